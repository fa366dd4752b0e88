using System.Numerics;
using Engine;
using Engine.Physics;

namespace Oberin.Events;

/// <summary>A scene event carrying an int.</summary>
public sealed class IntEvent : SceneEvent<int>;

/// <summary>A scene event carrying a string.</summary>
public sealed class StringEvent : SceneEvent<string>;

/// <summary>A scene event carrying a float.</summary>
public sealed class FloatEvent : SceneEvent<float>;

/// <summary>A scene event carrying a bool.</summary>
public sealed class BoolEvent : SceneEvent<bool>;

/// <summary>A scene event carrying a colour.</summary>
public sealed class ColorEvent : SceneEvent<Color>;

/// <summary>A scene event carrying a 2-vector.</summary>
public sealed class Vector2Event : SceneEvent<Vector2>;

/// <summary>A scene event carrying a 3-vector.</summary>
public sealed class Vector3Event : SceneEvent<Vector3>;

/// <summary>A scene event carrying a transform.</summary>
public sealed class TransformEvent : SceneEvent<Transform>;

/// <summary>A scene event carrying a scene object.</summary>
public sealed class SceneObjectEvent : SceneEvent<GameObject>;

/// <summary>A scene event carrying a collider.</summary>
public sealed class ColliderEvent : SceneEvent<Collider>;
