using System.Numerics;

namespace Engine.Splines;

/// <summary>Where a path is at one spot: position, orientation (+Z along the path, +Y up, +X right) and unit tangent.</summary>
public readonly record struct SplineSample(Vector3 Position, Quaternion Rotation, Vector3 Tangent);
