using System.Numerics;

namespace Engine.Rendering;

/// <summary>Where text sits relative to its object's position.</summary>
public enum TextAlignment
{
    Left,
    Center,
    Right,
}

/// <summary>
/// A line (or lines) of text placed in the world at its object: drawn in the object's XY plane facing along its
/// forward axis (readable from a camera looking along +Z), or turned towards the camera when
/// <see cref="FaceCamera"/> is on. Changes are drawn from the next frame.
/// </summary>
public sealed class TextLabel : Behaviour
{
    [SerializeField]
    private string text = "";

    /// <summary>Height of one line of text in world units (before the object's scale).</summary>
    public float FontSize = 1f;

    public Color Color = Color.White;

    public TextAlignment Alignment = TextAlignment.Center;

    /// <summary>Turns the text to face the drawing camera instead of the object's forward.</summary>
    public bool FaceCamera;

    /// <summary>Draws the text with the bold face.</summary>
    public bool Bold;

    /// <summary>
    /// Colour of a rim drawn round every glyph, so that light text stays readable on a light background; fully
    /// transparent (the default) draws none.
    /// </summary>
    public Color OutlineColor = new(0f, 0f, 0f, 0f);

    /// <summary>How far the rim reaches out of the glyphs, as a share of <see cref="FontSize"/>.</summary>
    public float OutlineWidth = 0.06f;

    /// <summary>Whether a rim is drawn: a visible colour and a width above 0.</summary>
    public bool HasOutline => OutlineColor.A > 0f && OutlineWidth > 0f;

    /// <summary>Increments when the text changes.</summary>
    public int TextVersion { get; private set; }

    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (value == text)
                return;
            text = value;
            TextVersion++;
        }
    }

    /// <summary>The world position the text is anchored at.</summary>
    public Vector3 Position => Transform.Position;

    /// <summary>
    /// The world rotation to draw the text with for <paramref name="camera"/>: the camera's own rotation when
    /// <see cref="FaceCamera"/> is on (the text lies in the view plane, upright on screen), else the object's.
    /// </summary>
    public Quaternion RotationFor(Camera camera) => FaceCamera ? camera.Transform.Rotation : Transform.Rotation;

    protected internal override void OnEnable()
    {
        if (GameRuntime.CurrentOrNull is { } rt)
            RenderRegistry.Of(rt).Labels.Add(this);
    }

    protected internal override void OnDisable()
    {
        if (GameRuntime.CurrentOrNull is { } rt)
            RenderRegistry.Of(rt).Labels.Remove(this);
    }
}
