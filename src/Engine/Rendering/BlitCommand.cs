namespace Engine.Rendering;

/// <summary>What a recorded full-target pass does.</summary>
public enum BlitKind
{
    /// <summary>Runs <see cref="BlitCommand.Material"/> (or a plain copy of the source without one) over the whole target.</summary>
    Blit,

    /// <summary>Fills the target with <see cref="BlitCommand.ClearColor"/>.</summary>
    Clear,
}

/// <summary>
/// One recorded full-target pass, for the backend to execute in order. The material's values are captured when the
/// pass is recorded (in <see cref="Values"/>), since code often changes them between passes of one frame.
/// </summary>
public sealed class BlitCommand
{
    internal BlitCommand()
    {
    }

    public BlitKind Kind { get; internal set; }

    public Texture? Source { get; internal set; }

    public RenderTexture Target { get; internal set; } = null!;

    public Material? Material { get; internal set; }

    /// <summary>The pass number; -1 runs every enabled pass in order.</summary>
    public int Pass { get; internal set; }

    /// <summary>The material's set values at the moment of recording (empty without a material).</summary>
    public MaterialProperties Values { get; } = new();

    public Color ClearColor { get; internal set; }
}
