using System.Numerics;

namespace Tarvel.Paths;

/// <summary>
/// A place on the path network: its world position and the path's world orientation there (local +Z is the direction
/// of travel, +Y up, +X to the right).
/// </summary>
public readonly record struct Point(Vector3 Position, Quaternion Orientation);
