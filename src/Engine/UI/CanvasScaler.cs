namespace Engine.UI;

/// <summary>How a canvas maps overlay units to screen pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>One unit is <see cref="CanvasScaler.ScaleFactor"/> pixels, whatever the screen.</summary>
    ConstantPixelSize,

    /// <summary>The layout is made for <see cref="CanvasScaler.ReferenceResolution"/> and scaled to the screen.</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// Lets a layout made for one screen size fit another: put it next to a top-level <see cref="Canvas"/>.
/// </summary>
/// <remarks>
/// With <see cref="CanvasScaleMode.ScaleWithScreenSize"/>, the scale is taken between the width ratio and the height
/// ratio (screen over reference) by <see cref="MatchWidthOrHeight"/> on a logarithmic scale: 0 keeps the reference
/// width across the screen, 1 keeps the reference height, 0.5 balances both. The factor is read on every layout
/// query, so a resized window is followed in the same frame.
/// </remarks>
public sealed class CanvasScaler : Behaviour
{
    [SerializeField] private CanvasScaleMode scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    [SerializeField] private System.Numerics.Vector2 referenceResolution = new(1080f, 1920f);
    [SerializeField] private float matchWidthOrHeight;
    [SerializeField] private float scaleFactor = 1f;

    public CanvasScaleMode ScaleMode
    {
        get => scaleMode;
        set => scaleMode = value;
    }

    /// <summary>The screen size the layout was made for, in pixels.</summary>
    public System.Numerics.Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set => referenceResolution = value;
    }

    /// <summary>0 = match the width, 1 = match the height; clamped to 0..1.</summary>
    public float MatchWidthOrHeight
    {
        get => matchWidthOrHeight;
        set => matchWidthOrHeight = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The factor used by <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor
    {
        get => scaleFactor;
        set => scaleFactor = value;
    }

    /// <summary>Screen pixels per overlay unit for a screen of the given size.</summary>
    public float ComputeScaleFactor(int screenWidth, int screenHeight)
    {
        if (scaleMode == CanvasScaleMode.ConstantPixelSize || referenceResolution.X <= 0 || referenceResolution.Y <= 0)
            return scaleFactor > 0 ? scaleFactor : 1f;
        var logWidth = MathF.Log2(screenWidth / referenceResolution.X);
        var logHeight = MathF.Log2(screenHeight / referenceResolution.Y);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * matchWidthOrHeight);
    }

    protected internal override void Awake()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas is not null)
            canvas.scaler = this;
    }
}
