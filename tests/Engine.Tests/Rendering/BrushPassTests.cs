/*
 * Tests the brush strokes that paint on and erase from a render texture, run headless on the CPU.
 * The strength function is checked directly against distances from a stroke, then the paint and
 * erase shaders are run through a blit one after the other on the same canvas. The last test
 * checks that copying a render texture to an ordinary one first asks the backend for the current
 * pixels.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class BrushPassTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The end points travel in X and Y of their vectors, in 0 to 1 texture coordinates. The step
    /// is what a single pass applies, and the max is the limit it works towards.
    /// </summary>
    private static Material Stroke(string shader, Vector2 from, Vector2 to, float radius = 0.1f, float step = 1f, float max = 1f)
    {
        var m = new Material(shader);
        m.SetVector(BrushPasses.FromName, new Vector4(from, 0f, 0f));
        m.SetVector(BrushPasses.ToName, new Vector4(to, 0f, 0f));
        m.SetFloat(BrushPasses.RadiusName, radius);
        m.SetFloat(BrushPasses.OpacityName, step);
        m.SetFloat(BrushPasses.MaxOpacityName, max);
        return m;
    }

    /// <summary>
    /// Strength is full up to 0.075 from the stroke and falls to 0 at the radius, so 0.0875,
    /// halfway across that rim, gives 0.5. Beyond an end the distance is taken to the end point,
    /// which rounds the stroke off.
    /// </summary>
    public static TheoryData<Vector2, float> Strengths => new()
    {
        // Along a stroke from (0.2, 0.5) to (0.8, 0.5) of radius 0.1.
        { new(0.5f, 0.5f), 1f },
        { new(0.5f, 0.575f), 1f },
        { new(0.5f, 0.5875f), 0.5f },
        { new(0.5f, 0.6f), 0f },
        { new(0.8f + 0.0875f, 0.5f), 0.5f },
        { new(0.1f, 0.5f), 0f },
        { new(0.5f, 0.3f), 0f },
    };

    [Theory]
    [MemberData(nameof(Strengths))]
    public void Strength_IsFullInTheCore_FadesOverTheRim_AndEndsAtTheRadius(Vector2 uv, float expected) =>
        Assert.Equal(expected, BrushPasses.Strength(uv, new Vector2(0.2f, 0.5f), new Vector2(0.8f, 0.5f), 0.1f, null), 4);

    [Fact]
    public void Blit_OfTheBrushShaders_PaintsAndErasesHeadless_LeavingPixelsOffTheStrokeExactlyAsTheyWere()
    {
        var canvas = new RenderTexture(16, 16);
        var background = new Color(0.3f, 0.2f, 0.1f, 0.25f);
        canvas.Clear(background);

        // Both ends coincide, giving a round dab. Pixel (8, 8) has its centre about 0.044 from the
        // middle, inside the full core, so its colour goes half of the way to white and its alpha
        // from 0.25 to 0.75. Pixel (2, 8) lies far outside the radius.
        Graphics.Blit(null, canvas, Stroke(Shader.BrushPaintName, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), step: 0.5f));

        Assert.Equal(new Color(0.3f + (1f - 0.3f) * 0.5f, 0.2f + 0.8f * 0.5f, 0.1f + 0.9f * 0.5f, 0.75f), canvas.GetPixel(8, 8));
        Assert.Equal(background, canvas.GetPixel(2, 8));
        // Erasing at full step with a maximum of 0.9 stops at alpha 0.1 instead of going on to 0.
        Graphics.Blit(null, canvas, Stroke(Shader.BrushEraseName, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), step: 1f, max: 0.9f));
        Assert.Equal(0.1f, canvas.GetPixel(8, 8).A, 5);
        Assert.Equal(background, canvas.GetPixel(2, 8));
    }

    private sealed class CountingReadback : IRenderTextureReadback
    {
        public readonly List<RenderTexture> Read = new();

        public void ReadBack(RenderTexture texture)
        {
            Read.Add(texture);
            // The fill leaves a mark that the copied image can show only if the readback ran
            // before the copy.
            texture.PixelData.Fill(Color.Red);
        }
    }

    [Fact]
    public void CopyToTexture_AsksTheBackendToReadTheTargetBackFirst()
    {
        var canvas = new RenderTexture(4, 4);
        var readback = new CountingReadback();
        GraphicsCommands.Of(host.Runtime).Readback = readback;
        var image = new Texture2D(4, 4);

        Graphics.CopyToTexture(canvas, image);

        Assert.Same(canvas, Assert.Single(readback.Read));
        Assert.Equal(Color.Red, image.GetPixel(3, 3));
    }
}
