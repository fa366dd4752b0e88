namespace Engine.Cameras;

/// <summary>The space a virtual camera's follow offset is given in.</summary>
public enum FollowOffsetSpace
{
    /// <summary>The target's own space: the offset turns with the target.</summary>
    Target,

    /// <summary>The target's space turned only about the vertical axis (its heading): the camera ignores pitch and roll.</summary>
    TargetHeading,

    /// <summary>World axes: the offset never turns.</summary>
    World,
}
