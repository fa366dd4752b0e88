namespace Engine.UI;

/// <summary>A picture or a flat colour filling its rectangle, optionally with rounded corners.</summary>
public class Image : Graphic
{
    [SerializeField] private float cornerRadius;
    [SerializeField] private bool preserveAspect;

    /// <summary>Radius of the rounded corners in overlay units; 0 draws square corners.</summary>
    public float CornerRadius
    {
        get => cornerRadius;
        set => cornerRadius = MathF.Max(0f, value);
    }

    /// <summary>Draw the sprite at its own aspect ratio, centred in the rectangle, instead of stretching it.</summary>
    public bool PreserveAspect
    {
        get => preserveAspect;
        set => preserveAspect = value;
    }
}
