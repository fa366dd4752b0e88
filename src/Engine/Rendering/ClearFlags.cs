namespace Engine.Rendering;

/// <summary>What a camera clears before drawing.</summary>
public enum ClearFlags
{
    /// <summary>Colour (to <see cref="Camera.BackgroundColor"/>) and depth.</summary>
    SolidColor,

    /// <summary>Depth only: draws over what earlier cameras drew.</summary>
    Depth,

    /// <summary>Nothing.</summary>
    Nothing,
}
