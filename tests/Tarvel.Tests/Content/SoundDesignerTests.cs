/*
 * Checks the tool that synthesises the game's sounds, and that the sound files in the content
 * still match it. WriteAll writes the whole bank to a folder and returns the paths, while
 * RenderSound gives the samples of one named sound. The tests compare these two with each other
 * and with the committed files, so a change to a sound's recipe also needs its file written again.
 */
using System.Buffers.Binary;
using Engine.Audio;
using SoundDesigner;

namespace Tarvel.Tests.Content;

public class SoundDesignerTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "tarvel-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that writes nothing leaves no folder, and the resulting
        // DirectoryNotFoundException is an IOException, so it is ignored here.
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    private static string CommittedAudio => Path.Combine(AppContext.BaseDirectory, "Content", "Audio");

    [Fact]
    public void WriteAll_TwiceIntoFreshFolders_WritesTheSameBytes()
    {
        var first = SoundBank.WriteAll(Path.Combine(root, "a"));
        var second = SoundBank.WriteAll(Path.Combine(root, "b"));

        // Equal names in equal order let the loop below compare the files by index.
        Assert.Equal(first.Select(Path.GetFileName), second.Select(Path.GetFileName));
        for (var i = 0; i < first.Count; i++)
            Assert.True(File.ReadAllBytes(first[i]).AsSpan().SequenceEqual(File.ReadAllBytes(second[i])), $"{Path.GetFileName(first[i])} differs between runs.");
    }

    [Fact]
    public void WriteAll_WritesSmallMono16BitPcmFiles_ThatDecodeToWhatWasRendered()
    {
        var paths = SoundBank.WriteAll(root);

        Assert.Equal(SoundBank.Names.Count, paths.Count);
        foreach (var path in paths)
        {
            var bytes = File.ReadAllBytes(path);
            var name = Path.GetFileNameWithoutExtension(path);
            // Offsets in a standard WAV header: 20 is the format, where 1 means PCM, 22 the
            // channel count, 24 the sample rate and 34 the bits per sample.
            Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(20)));
            Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22)));
            Assert.Contains(BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)), new[] { 22050, 44100 });
            Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(34)));
            Assert.True(bytes.Length < 1024 * 1024, $"{name}.wav is {bytes.Length / 1024} KiB.");

            var rendered = SoundBank.RenderSound(name);
            var decoded = AudioClip.FromWav(bytes, name).Samples;
            Assert.Equal(rendered.Length, decoded.Length);
            for (var i = 0; i < rendered.Length; i++)
                Assert.True(Math.Abs(rendered[i] - decoded[i]) <= 1.5f / 32768f, $"{name}.wav sample {i}: rendered {rendered[i]}, decoded {decoded[i]}.");
        }
    }

    [Fact]
    public void CommittedSounds_AreWhatTheToolWritesNow()
    {
        foreach (var name in SoundBank.Names)
        {
            var path = Path.Combine(CommittedAudio, name + ".wav");
            Assert.True(File.Exists(path), $"{name}.wav is missing from the game's content; run the sound designer.");
            var committed = AudioClip.FromWav(File.ReadAllBytes(path), name).Samples;
            var rendered = SoundBank.RenderSound(name);
            // Checked before the loop, which indexes both arrays by the rendered length.
            Assert.Equal(rendered.Length, committed.Length);
            // One 16-bit step of slack: the last bit of a sine may round differently on another processor.
            var worst = 0f;
            for (var i = 0; i < rendered.Length; i++)
                worst = Math.Max(worst, Math.Abs(rendered[i] - committed[i]));
            // The 1.5 steps allowed for a round trip through 16 bits in the test above, plus the
            // one step of slack.
            Assert.True(worst <= 2.5f / 32768f, $"{name}.wav differs from the tool's output by {worst * 32768:F1} steps; regenerate the sounds.");
        }
    }

    [Fact]
    public void RenderSound_UnknownName_NamesItAndTheKnownSounds()
    {
        var e = Assert.Throws<ArgumentException>(() => SoundBank.RenderSound("Boing"));

        Assert.Contains("'Boing'", e.Message);
        Assert.Contains(SoundBank.MusicName, e.Message);
    }
}
