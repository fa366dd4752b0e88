using Engine;

namespace Tarvel.World;

/// <summary>A scene event carrying the log that is being cut.</summary>
public sealed class TarvelSplittableEvent : SceneEvent<TarvelSplittable>;
