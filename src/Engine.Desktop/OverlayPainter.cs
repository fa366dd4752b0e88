using Engine.UI;
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>Horizontal placement of a line of text inside a rectangle.</summary>
public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>
/// Draws the 2D overlay over the 3D scene: flat or rounded rectangles, textures and text with the TTF fonts,
/// clipped to nested rectangles. Call between the window's begin and end of drawing, after the scene.
/// </summary>
/// <remarks>Text goes through a reused UTF-8 buffer, so drawing a frame's text allocates nothing.</remarks>
public sealed class OverlayPainter : IDisposable
{
    private readonly Stack<ScreenRect> clips = new();
    private readonly List<TextLine> lines = new();
    private readonly Func<char, float> advance;
    private Font measuring;
    private float measuringScale;
    private float measuringSpacing;
    private byte[] utf8 = new byte[256];

    /// <summary>Loads the fonts; needs an open window. Missing fonts fall back to the built-in font with one warning.</summary>
    public OverlayPainter(string fontFolder, Logger? log = null)
    {
        (Regular, Bold) = LoadFonts(fontFolder, log);
        advance = Advance;
        grayShader = Raylib.LoadShaderFromMemory(null, GrayscaleFragment);
        grayAmountLoc = Raylib.GetShaderLocation(grayShader, "amount");
    }

    private const string GrayscaleFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float amount;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float g = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(mix(c.rgb, vec3(g), amount), c.a);
        }
        """;

    private readonly Shader grayShader;
    private readonly int grayAmountLoc;

    public OverlayFont Regular { get; }

    public OverlayFont Bold { get; }

    public const string FontPackFileName = "Inter.fontpack";

    private static (OverlayFont Regular, OverlayFont Bold) LoadFonts(string folder, Logger? log)
    {
        var path = Path.Combine(folder, FontPackFileName);
        string problem;
        if (!File.Exists(path))
        {
            problem = $"font pack '{path}' is missing";
        }
        else
        {
            try
            {
                var fonts = EmbeddedFontPack.ReadFonts(path);
                var regular = Find(fonts, "Inter-Regular.ttf", "Inter-Medium.ttf");
                var bold = Find(fonts, "Inter-Bold.ttf", "Inter-SemiBold.ttf") ?? regular;
                if (regular is not null && bold is not null)
                {
                    var r = OverlayFont.FromTtf(regular, "Inter Regular");
                    var b = OverlayFont.FromTtf(bold, "Inter Bold");
                    if (r is not null && b is not null)
                        return (r, b);
                    r?.Dispose();
                    b?.Dispose();
                    problem = $"the fonts in '{path}' could not be rasterised";
                }
                else
                {
                    problem = $"font pack '{path}' has no Inter-Regular.ttf";
                }
            }
            catch (InvalidDataException e)
            {
                problem = e.Message;
            }
        }
        log?.Write(LogLevel.Warning, $"Overlay text uses the built-in font: {problem}.");
        var builtIn = OverlayFont.BuiltIn();
        return (builtIn, builtIn);
    }

    private static byte[]? Find(IReadOnlyDictionary<string, byte[]> fonts, params string[] names)
    {
        foreach (var name in names)
            foreach (var (path, bytes) in fonts)
                if (path.EndsWith("/" + name, StringComparison.OrdinalIgnoreCase) || path.Equals(name, StringComparison.OrdinalIgnoreCase))
                    return bytes;
        return null;
    }

    /// <summary>A filled rectangle; <paramref name="cornerRadius"/> in pixels rounds its corners.</summary>
    public void DrawRect(in ScreenRect r, Color color, float cornerRadius = 0f)
    {
        var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
        var c = GpuMeshCache.ToBytes(color);
        var shortSide = MathF.Min(r.Width, r.Height);
        if (cornerRadius <= 0f || shortSide <= 0f)
            Raylib.DrawRectangleRec(rect, c);
        else
            Raylib.DrawRectangleRounded(rect, MathF.Min(1f, 2f * cornerRadius / shortSide), 12, c);
    }

    /// <summary>A rectangle outline of the given thickness.</summary>
    public void DrawRectOutline(in ScreenRect r, Color color, float thickness, float cornerRadius = 0f)
    {
        var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
        var shortSide = MathF.Min(r.Width, r.Height);
        var roundness = cornerRadius <= 0f || shortSide <= 0f ? 0f : MathF.Min(1f, 2f * cornerRadius / shortSide);
        Raylib.DrawRectangleRoundedLinesEx(rect, roundness, 12, thickness, GpuMeshCache.ToBytes(color));
    }

    /// <summary>A texture stretched over a rectangle, tinted.</summary>
    public void DrawTexture(Texture2D texture, in ScreenRect r, Color tint)
    {
        var source = new Rectangle(0, 0, texture.Width, texture.Height);
        Raylib.DrawTexturePro(texture, source, new Rectangle(r.X, r.Y, r.Width, r.Height), Vector2.Zero, 0f, GpuMeshCache.ToBytes(tint));
    }

    /// <summary>
    /// Part of a texture (<paramref name="source"/> in texels from the bottom-left, as engine textures store them)
    /// over a rectangle, tinted; with <paramref name="border"/> (left, bottom, right, top, in texels) the edges keep
    /// their size scaled by <paramref name="borderScale"/> and only the middle stretches.
    /// </summary>
    public void DrawSprite(Texture2D texture, Rectangle source, in ScreenRect r, Color tint, Vector4 border = default, float borderScale = 1f, float grayscale = 0f)
    {
        var color = GpuMeshCache.ToBytes(tint);
        var gray = grayscale > 0f && grayShader.Id != 0;
        if (gray)
        {
            Raylib.SetShaderValue(grayShader, grayAmountLoc, Mathx.Clamp01(grayscale), ShaderUniformDataType.Float);
            Raylib.BeginShaderMode(grayShader);
        }
        if (border == default)
        {
            Piece(texture, source.X, source.Y, source.Width, source.Height, r.X, r.Y, r.Width, r.Height, color);
        }
        else
        {
            // Texel columns and rows of the nine pieces (rows from the bottom), and the screen columns and rows (from the top).
            float l = border.X, b = border.Y, rr = border.Z, t = border.W;
            Span<float> sx = stackalloc float[3];
            sx[0] = source.X;
            sx[1] = source.X + l;
            sx[2] = source.X + source.Width - rr;
            Span<float> sw = stackalloc float[3];
            sw[0] = l;
            sw[1] = source.Width - l - rr;
            sw[2] = rr;
            Span<float> sy = stackalloc float[3];
            sy[0] = source.Y + source.Height - t;
            sy[1] = source.Y + b;
            sy[2] = source.Y;
            Span<float> sh = stackalloc float[3];
            sh[0] = t;
            sh[1] = source.Height - t - b;
            sh[2] = b;
            float dl = l * borderScale, dr = rr * borderScale, dt = t * borderScale, db = b * borderScale;
            Span<float> dx = stackalloc float[3];
            dx[0] = r.X;
            dx[1] = r.X + dl;
            dx[2] = r.X + r.Width - dr;
            Span<float> dw = stackalloc float[3];
            dw[0] = dl;
            dw[1] = r.Width - dl - dr;
            dw[2] = dr;
            Span<float> dy = stackalloc float[3];
            dy[0] = r.Y;
            dy[1] = r.Y + dt;
            dy[2] = r.Y + r.Height - db;
            Span<float> dh = stackalloc float[3];
            dh[0] = dt;
            dh[1] = r.Height - dt - db;
            dh[2] = db;
            for (var row = 0; row < 3; row++)
                for (var col = 0; col < 3; col++)
                    if (sw[col] > 0 && sh[row] > 0 && dw[col] > 0 && dh[row] > 0)
                        Piece(texture, sx[col], sy[row], sw[col], sh[row], dx[col], dy[row], dw[col], dh[row], color);
        }
        if (gray)
            Raylib.EndShaderMode();
    }

    // Rows are stored bottom first, so a piece is read with a negative height: raylib then flips it upright.
    private static void Piece(Texture2D texture, float sx, float sy, float sw, float sh, float dx, float dy, float dw, float dh, Raylib_cs.Color color) =>
        Raylib.DrawTexturePro(texture, new Rectangle(sx, sy, sw, -sh), new Rectangle(dx, dy, dw, dh), Vector2.Zero, 0f, color);

    /// <summary>Size in pixels of one line of text.</summary>
    public Vector2 MeasureText(string text, float size, bool bold = false)
    {
        var font = bold ? Bold : Regular;
        unsafe
        {
            fixed (byte* p = Encode(text))
                return Raylib.MeasureTextEx(font.ForSize(size), (sbyte*)p, size, Spacing(size));
        }
    }

    /// <summary>One line of text with its top-left corner at <paramref name="position"/>.</summary>
    public void DrawText(string text, Vector2 position, float size, Color color, bool bold = false)
    {
        var font = (bold ? Bold : Regular).ForSize(size);
        unsafe
        {
            fixed (byte* p = Encode(text))
                Raylib.DrawTextEx(font, (sbyte*)p, new Vector2(MathF.Round(position.X), MathF.Round(position.Y)), size, Spacing(size), GpuMeshCache.ToBytes(color));
        }
    }

    /// <summary>One line of text placed in a rectangle: aligned horizontally, centred vertically.</summary>
    public void DrawText(string text, in ScreenRect r, float size, Color color, TextAlign align = TextAlign.Center, bool bold = false)
    {
        var measured = MeasureText(text, size, bold);
        var x = align switch
        {
            TextAlign.Left => r.X,
            TextAlign.Right => r.X + r.Width - measured.X,
            _ => r.X + (r.Width - measured.X) * 0.5f,
        };
        DrawText(text, new Vector2(x, r.Y + (r.Height - measured.Y) * 0.5f), size, color, bold);
    }

    /// <summary>
    /// Text in a rectangle: wrapped at its width when <paramref name="wrap"/> is on, aligned horizontally and
    /// vertically (0 = left/top, 0.5 = centre, 1 = right/bottom), lines <paramref name="lineSpacing"/> sizes apart.
    /// With <paramref name="shrinkToFit"/>, text that does not fit the rectangle even wrapped is drawn smaller
    /// (see <see cref="TextLayout.FitSize"/>).
    /// </summary>
    public void DrawTextBlock(string text, in ScreenRect r, float size, Color color, float alignX, float alignY, bool wrap = true, bool bold = false, float lineSpacing = 1f, bool shrinkToFit = false)
    {
        if (text.Length == 0 || size <= 0f)
            return;
        if (shrinkToFit)
        {
            PrepareMeasuring(bold, size);
            size = TextLayout.FitSize(text, r.Width, r.Height, size, wrap, lineSpacing, advance, lines);
        }
        var font = (bold ? Bold : Regular).ForSize(size);
        measuring = font;
        measuringScale = size / font.BaseSize;
        measuringSpacing = Spacing(size);
        TextLayout.BreakLines(text, r.Width + 0.5f, wrap, advance, lines);
        var lineHeight = size * lineSpacing;
        var blockHeight = lineHeight * (lines.Count - 1) + size;
        var y = r.Y + (r.Height - blockHeight) * alignY;
        var tint = GpuMeshCache.ToBytes(color);
        var spacing = Spacing(size);
        foreach (var line in lines)
        {
            var x = r.X + (r.Width - line.Width) * alignX;
            unsafe
            {
                fixed (byte* p = Encode(text.AsSpan(line.Start, line.Length)))
                    Raylib.DrawTextEx(font, (sbyte*)p, new Vector2(MathF.Round(x), MathF.Round(y)), size, spacing, tint);
            }
            y += lineHeight;
        }
    }

    private void PrepareMeasuring(bool bold, float size)
    {
        measuring = (bold ? Bold : Regular).ForSize(size);
        measuringScale = size / measuring.BaseSize;
        measuringSpacing = Spacing(size);
    }

    private unsafe float Advance(char c)
    {
        var index = Raylib.GetGlyphIndex(measuring, c);
        var g = measuring.Glyphs[index];
        var a = g.AdvanceX != 0 ? g.AdvanceX : measuring.Recs[index].Width;
        return a * measuringScale + measuringSpacing;
    }

    /// <summary>Clips drawing to a rectangle (inside any clip already pushed) until <see cref="PopClip"/>.</summary>
    public void PushClip(in ScreenRect r)
    {
        var clip = clips.Count > 0 ? clips.Peek().Intersect(r) : r;
        clips.Push(clip);
        ApplyClip();
    }

    public void PopClip()
    {
        if (clips.Count == 0)
            throw new InvalidOperationException("PopClip without PushClip.");
        clips.Pop();
        ApplyClip();
    }

    private void ApplyClip()
    {
        Raylib.EndScissorMode();
        if (clips.Count == 0)
            return;
        var c = clips.Peek();
        Raylib.BeginScissorMode((int)MathF.Floor(c.X), (int)MathF.Floor(c.Y), (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
    }

    private static float Spacing(float size) => size / 40f;

    private byte[] Encode(string text) => Encode(text.AsSpan());

    private byte[] Encode(ReadOnlySpan<char> text)
    {
        var needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (needed > utf8.Length)
            utf8 = new byte[Math.Max(needed, utf8.Length * 2)];
        var written = Encoding.UTF8.GetBytes(text, utf8);
        utf8[written] = 0;
        return utf8;
    }

    public void Dispose()
    {
        if (grayShader.Id != 0)
            Raylib.UnloadShader(grayShader);
        Regular.Dispose();
        if (!ReferenceEquals(Bold, Regular))
            Bold.Dispose();
    }
}
