namespace Oberin.InteractionTool;

/// <summary>The plane the finger is projected onto to place the tool.</summary>
public enum MovingPlaneType
{
    /// <summary>Facing the camera, a set distance in front of it.</summary>
    Camera = 0,

    /// <summary>Horizontal, at a set height above the origin.</summary>
    Table = 1,

    /// <summary>Any plane, by its normal and a point on it.</summary>
    Custom = 2,
}
