using Engine.Rendering;

namespace Engine.Desktop.TestScene;

/// <summary>A mesh drawn at its object's placement with one surface style; the test scene's stand-in for a renderer.</summary>
public sealed class TestModel : Component
{
    public Mesh? Mesh;
    public SurfaceStyle Style = SurfaceStyle.Lit(Color.White);

    /// <summary>Radius of the soft shadow cast straight down; zero for none.</summary>
    public float ShadowRadius;
}
