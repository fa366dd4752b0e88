using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// One typeface rasterised at a few sizes; text is drawn from the smallest atlas at least as large as asked, so
/// small and large text both stay crisp.
/// </summary>
public sealed class OverlayFont : IDisposable
{
    private static readonly int[] atlasSizes = [12, 16, 24, 32, 48, 64, 96];
    private readonly Font[] atlases;
    private readonly bool owned;

    private OverlayFont(Font[] atlases, bool owned, string name)
    {
        this.atlases = atlases;
        this.owned = owned;
        Name = name;
    }

    public string Name { get; }

    /// <summary>True when this is raylib's small built-in bitmap font (no TTF could be loaded).</summary>
    public bool IsBuiltIn => !owned;

    /// <summary>Rasterises a TTF from memory; needs an open window. Null when the data is not a usable font.</summary>
    public static OverlayFont? FromTtf(byte[] ttf, string name)
    {
        var codepoints = Codepoints();
        // Raylib warns about every glyph taller than the nominal size (| and accents): normal for real fonts.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            return Rasterise(ttf, name, codepoints);
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    private static OverlayFont? Rasterise(byte[] ttf, string name, int[] codepoints)
    {
        var list = new Font[atlasSizes.Length];
        for (var i = 0; i < atlasSizes.Length; i++)
        {
            var font = Raylib.LoadFontFromMemory(".ttf", ttf, atlasSizes[i], codepoints, codepoints.Length);
            if (font.GlyphCount == 0 || font.Texture.Id == 0 || font.BaseSize != atlasSizes[i])
            {
                for (var j = 0; j <= i; j++)
                    if (list[j].Texture.Id != 0 && list[j].Texture.Id != Raylib.GetFontDefault().Texture.Id)
                        Raylib.UnloadFont(list[j]);
                return null;
            }
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            list[i] = font;
        }
        return new OverlayFont(list, owned: true, name);
    }

    /// <summary>Raylib's built-in font, the fallback when no TTF is available.</summary>
    public static OverlayFont BuiltIn() => new([Raylib.GetFontDefault()], owned: false, "built-in");

    /// <summary>The atlas to draw text of <paramref name="size"/> pixels from.</summary>
    public Font ForSize(float size)
    {
        for (var i = 0; i < atlases.Length; i++)
            if (atlases[i].BaseSize >= size)
                return atlases[i];
        return atlases[^1];
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++)
            list.Add(c);
        for (var c = 160; c <= 383; c++)
            list.Add(c);
        list.Add(0x2022); // bullet
        list.Add(0x2026); // ellipsis
        list.Add(0x20AC); // euro
        return list.ToArray();
    }

    public void Dispose()
    {
        if (!owned)
            return;
        foreach (var f in atlases)
            Raylib.UnloadFont(f);
    }
}
