/*
 * Checks that sounds load through Resources like other content: by path without extension, cached,
 * and reachable from a field of a JSON asset. WriteWav and the inherited Write put files under
 * Root, and the tests then load them by their relative path. Damaged files show both how errors
 * are reported and when a sound is not read at all.
 */
using System.Text;
using Engine.Audio;
using Engine.Content;
using Engine.Tests.Content;

namespace Engine.Tests.Audio;

/// <summary>
/// The JSON texts below name this type in "$type", so renaming it means changing them too.
/// </summary>
public sealed class ImportedSoundHolder : Asset
{
    public AudioClip? Clip;
}

public class AudioImporterTests : ContentTestBase
{
    /// <summary>
    /// Writes a mono 16-bit PCM file at 22050 Hz. The RIFF size is 36 header bytes plus two per
    /// value, so four values give 44.
    /// </summary>
    private void WriteWav(string relativePath, params short[] values)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        w.Write(36 + values.Length * 2);
        w.Write(Encoding.ASCII.GetBytes("WAVEfmt "));
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(22050);
        w.Write(22050 * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write(Encoding.ASCII.GetBytes("data"));
        w.Write(values.Length * 2);
        foreach (var v in values)
            w.Write(v);
        w.Flush();
        var full = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, ms.ToArray());
    }

    [Fact]
    public void Load_Wav_AnswersOneCachedClip_NamedByItsPath()
    {
        WriteWav("Audio/Beep.wav", 0, 16384, -16384, 0);

        var clip = Resources.Load<AudioClip>("Audio/Beep");

        Assert.NotNull(clip);
        Assert.Same(clip, Resources.Load<AudioClip>("Audio/Beep"));
        Assert.Equal(("Beep", "Audio/Beep"), (clip.Name, clip.ResourcePath));
        Assert.Equal((1, 22050, 4), (clip.Channels, clip.Frequency, clip.FrameCount));
        Assert.Equal(new[] { 0f, 0.5f, -0.5f, 0f }, clip.Samples.ToArray());
    }

    [Fact]
    public void AssetField_RefersToASoundByPath_AndMeetsTheCachedClip()
    {
        WriteWav("Audio/Beep.wav", 1, 2);
        Write("Sounds/Beep.json", """{ "$type": "ImportedSoundHolder", "Clip": { "$asset": "Audio/Beep" } }""");

        var holder = Resources.Load<ImportedSoundHolder>("Sounds/Beep");

        Assert.NotNull(holder?.Clip);
        // The reference and a direct load must end in one shared clip, not two decoded copies.
        Assert.Same(Resources.Load<AudioClip>("Audio/Beep"), holder.Clip);
    }

    [Fact]
    public void AssetField_DamagedSound_FailsNamingTheSoundFile_AndCachesNothing()
    {
        Write("Audio/Beep.wav", "not a sound");
        Write("Sounds/Beep.json", """{ "$type": "ImportedSoundHolder", "Clip": { "$asset": "Audio/Beep" } }""");

        var e = Assert.Throws<ContentException>(() => Resources.Load<ImportedSoundHolder>("Sounds/Beep"));

        Assert.StartsWith("Audio/Beep.wav: can't be read:", e.Message);
        // The failed load must leave no half-filled holder in the cache; only then can the same
        // path succeed once the sound file has been replaced.
        Assert.False(ResourceStore.Of(Runtime).IsLoaded("Sounds/Beep"));
        WriteWav("Audio/Beep.wav", 1, 2);
        Assert.NotNull(Resources.Load<ImportedSoundHolder>("Sounds/Beep")?.Clip);
    }

    [Fact]
    public void Load_AsAnyAsset_NeverReadsASound()
    {
        // The damaged file serves as a probe: reading it would fail, so null, an empty list and no
        // logged error show that asking for plain Asset leaves it alone.
        Write("Audio/Beep.wav", "not a sound");

        Assert.Null(Resources.Load<Asset>("Audio/Beep"));
        Assert.Empty(Resources.LoadAll<Asset>("Audio"));
        Assert.Empty(Runtime.LogMemory.OfLevel(LogLevel.Error));
    }
}
