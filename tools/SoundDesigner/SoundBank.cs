using Engine;

namespace SoundDesigner;

/// <summary>Every sound of the game by file name, and writing them all as WAV files.</summary>
public static class SoundBank
{
    /// <summary>Small files that still sound clean on a phone speaker.</summary>
    public const int SampleRate = 22050;

    /// <summary>Fixes every noise burst and sparkle, so each run writes the same bytes.</summary>
    public const int Seed = 20261223;

    public const string MusicName = "Music";

    private delegate float[] Render(RandomSource random, int sampleRate);

    private static readonly (string Name, Render Render)[] Sounds =
    {
        ("Button", Effects.ButtonPress),
        ("PhaseEnter", Effects.PhaseEnter),
        ("ItemBought", Effects.ItemBought),
        ("LogLaid", Effects.LogLaid),
        ("Cut", Effects.Cut),
        ("PowerUp", Effects.PowerUp),
        ("Fall", Effects.Fall),
        ("Cheer", Effects.Cheer),
        (MusicName, MusicLoop.Render),
        // New sounds go last: each sound's noise is seeded by its place in the list.
        ("Tile", Effects.Tile),
        ("Coins", Effects.Coins),
    };

    /// <summary>The file names (without extension) in the order they are written.</summary>
    public static IReadOnlyList<string> Names
    {
        get
        {
            var names = new string[Sounds.Length];
            for (var i = 0; i < Sounds.Length; i++)
                names[i] = Sounds[i].Name;
            return names;
        }
    }

    /// <summary>
    /// Renders the sound named <paramref name="name"/>. Each sound draws from its own source seeded from
    /// <see cref="Seed"/> and its place in the list, so reworking one sound leaves the others' bytes alone.
    /// </summary>
    public static float[] RenderSound(string name)
    {
        for (var i = 0; i < Sounds.Length; i++)
            if (Sounds[i].Name == name)
                return Sounds[i].Render(new RandomSource(Seed + i), SampleRate);
        throw new ArgumentException($"There is no sound named '{name}'; known: {string.Join(", ", Names)}.", nameof(name));
    }

    /// <summary>Writes every sound into <paramref name="folder"/> (created if missing) as NAME.wav; answers the paths written.</summary>
    public static List<string> WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var written = new List<string>();
        foreach (var (name, _) in Sounds)
        {
            var path = Path.Combine(folder, name + ".wav");
            File.WriteAllBytes(path, WavWriter.Encode(RenderSound(name), SampleRate));
            written.Add(path);
        }
        return written;
    }
}
