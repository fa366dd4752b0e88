/*
 * Checks how AudioClip turns WAV and Ogg Vorbis data into interleaved float samples, and how it
 * refuses input it can't use. The WAV bytes are built in memory by Wav, with Pcm16 supplying
 * 16-bit data, so a test can bend a single header field. The Ogg tests read a fixture with a
 * different tone in each channel, which ZeroCrossings tells apart. Refusals must name the file or
 * clip, so that a bad asset can be found from the message alone.
 */
using System.Text;
using Engine.Audio;

namespace Engine.Tests.Audio;

public class AudioClipTests
{
    /// <summary>
    /// Builds a RIFF file with little-endian fields and checks none of its arguments, so tests can
    /// ask for invalid headers. Format 1 is PCM, 2 is ADPCM and 3 is float. For 16-bit stereo at
    /// 8000 Hz the byte rate comes to 32000 and the block size to 4.
    /// </summary>
    private static byte[] Wav(short format, short channels, int rate, short bits, byte[] data, bool extraChunk = false)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        // Holds the place of the RIFF size, which is known only once everything is written and is
        // filled in at the end.
        w.Write(0);
        w.Write(Encoding.ASCII.GetBytes("WAVE"));
        w.Write(Encoding.ASCII.GetBytes("fmt "));
        w.Write(16);
        w.Write(format);
        w.Write(channels);
        w.Write(rate);
        w.Write(rate * channels * bits / 8);
        w.Write((short)(channels * bits / 8));
        w.Write(bits);
        if (extraChunk)
        {
            w.Write(Encoding.ASCII.GetBytes("LIST"));
            // The chunk declares 3 bytes but 4 follow, because RIFF pads chunks to an even length.
            // A reader that forgets the pad byte looks for the data chunk one byte too early.
            w.Write(3);
            w.Write(new byte[] { 1, 2, 3, 0 });
        }
        w.Write(Encoding.ASCII.GetBytes("data"));
        w.Write(data.Length);
        w.Write(data);
        w.Flush();
        var bytes = ms.ToArray();
        // The RIFF size leaves out the first 8 bytes, the tag and the size field itself.
        BitConverter.GetBytes(bytes.Length - 8).CopyTo(bytes, 4);
        return bytes;
    }

    private static byte[] Pcm16(params short[] values)
    {
        var bytes = new byte[values.Length * 2];
        for (var i = 0; i < values.Length; i++)
            BitConverter.GetBytes(values[i]).CopyTo(bytes, i * 2);
        return bytes;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FromWav_Decodes16BitStereo_IntoInterleavedFloats(bool extraChunk)
    {
        // Six values in two channels make 3 frames. Each value is divided by 32768, so 16384 gives
        // 0.5, -32768 gives exactly -1, and 32767 stays just below 1.
        var bytes = Wav(1, 2, 8000, 16, Pcm16(0, 16384, -32768, 32767, -16384, 0), extraChunk);

        var clip = AudioClip.FromWav(bytes, "stereo.wav");

        Assert.Equal(2, clip.Channels);
        Assert.Equal(8000, clip.Frequency);
        Assert.Equal(3, clip.FrameCount);
        Assert.Equal(3f / 8000f, clip.Length, 6);
        Assert.Equal(new[] { 0f, 0.5f, -1f, 32767f / 32768f, -0.5f, 0f }, clip.Samples.ToArray());
        // The frame comes first, then the channel: frame 1, channel 0 is index 1 × 2 + 0 = 2, the
        // -32768.
        Assert.Equal(-1f, clip.GetSample(1, 0));
    }

    [Fact]
    public void FromWav_DecodesFloatAnd8Bit()
    {
        var floats = new byte[8];
        BitConverter.GetBytes(0.25f).CopyTo(floats, 0);
        BitConverter.GetBytes(-0.75f).CopyTo(floats, 4);
        Assert.Equal(new[] { 0.25f, -0.75f }, AudioClip.FromWav(Wav(3, 1, 22050, 32, floats)).Samples.ToArray());

        // 8-bit WAV samples are unsigned with silence at 128, so 192 becomes (192 - 128) / 128 =
        // 0.5.
        Assert.Equal(new[] { -1f, 0f, 0.5f }, AudioClip.FromWav(Wav(1, 1, 8000, 8, new byte[] { 0, 128, 192 })).Samples.ToArray());
    }

    /// <summary>
    /// The last value of each row is a word the error message must contain. The "no data" file is
    /// cut at 36 bytes, which is the 12-byte RIFF header plus the 24-byte fmt chunk, so the data
    /// chunk is missing altogether.
    /// </summary>
    public static TheoryData<string, byte[], string> BrokenFiles => new()
    {
        { "not riff", Encoding.ASCII.GetBytes("OggS and some more bytes"), "RIFF/WAVE" },
        { "adpcm", Wav(2, 1, 8000, 4, new byte[4]), "format" },
        { "no channels", Wav(1, 0, 8000, 16, new byte[4]), "channels" },
        { "no data", Wav(1, 1, 8000, 16, Array.Empty<byte>())[..36], "data" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void FromWav_RejectsBrokenFiles_NamingTheFileAndField(string what, byte[] bytes, string field)
    {
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.FromWav(bytes, "sfx/" + what + ".wav"));
        Assert.Contains("sfx/" + what + ".wav", e.Message);
        Assert.Contains(field, e.Message);
    }

    [Fact]
    public void FromWav_KeepsWhatArrived_OfATruncatedDataChunk()
    {
        var bytes = Wav(1, 1, 8000, 16, Pcm16(100, 200, 300, 400));
        // Of 8 data bytes 5 are left, though the header still announces 8. That is two whole
        // samples and one odd byte, which is dropped.
        var clip = AudioClip.FromWav(bytes.AsSpan(0, bytes.Length - 3));
        Assert.Equal(2, clip.FrameCount);
    }

    [Fact]
    public void Load_NamesTheFile_WhenMissingOrOfUnknownKind()
    {
        var dir = Directory.CreateTempSubdirectory();
        try
        {
            var missing = Path.Combine(dir.FullName, "gone.wav");
            Assert.Contains("gone.wav", Assert.Throws<FileNotFoundException>(() => AudioClip.Load(missing)).Message);

            var mp3 = Path.Combine(dir.FullName, "song.mp3");
            File.WriteAllBytes(mp3, new byte[10]);
            Assert.Contains("song.mp3", Assert.Throws<InvalidDataException>(() => AudioClip.Load(mp3)).Message);

            var wav = Path.Combine(dir.FullName, "beep.wav");
            File.WriteAllBytes(wav, Wav(1, 1, 8000, 16, Pcm16(1, 2)));
            var clip = AudioClip.Load(wav);
            // The name is the file name without its extension, while ResourcePath keeps the path
            // as it was passed in.
            Assert.Equal("beep", clip.Name);
            Assert.Equal(wav, clip.ResourcePath);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Counts sign changes between neighbouring frames, with zero taken as not negative. A pure
    /// tone changes sign twice per cycle, so the result is about 2 × frequency × seconds.
    /// </summary>
    private static int ZeroCrossings(AudioClip clip, int channel)
    {
        var crossings = 0;
        for (var f = 1; f < clip.FrameCount; f++)
            if (clip.GetSample(f - 1, channel) < 0 != clip.GetSample(f, channel) < 0)
                crossings++;
        return crossings;
    }

    [Fact]
    public void Load_DecodesAnOggVorbisFile_KeepingChannelsApart()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Audio", "Fixtures", "tone440-220.ogg");

        var clip = AudioClip.Load(path);

        Assert.Equal("tone440-220", clip.Name);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(22050, clip.Frequency);
        Assert.Equal(0.25f, clip.Length, 2);
        // In 0.25 s a 440 Hz tone crosses zero about 220 times and a 220 Hz tone about 110 times.
        // Swapped or mixed channels would miss these ranges.
        Assert.InRange(ZeroCrossings(clip, 0), 210, 230);
        Assert.InRange(ZeroCrossings(clip, 1), 105, 115);
        // Vorbis is lossy, so the peak is checked against a range and not an exact value.
        Assert.InRange(clip.Samples.ToArray().Max(), 0.3f, 0.45f);
    }

    [Fact]
    public void FromOgg_RejectsATruncatedFile_NamingTheFile()
    {
        var bytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Audio", "Fixtures", "tone440-220.ogg"));
        using var stream = new MemoryStream(bytes[..200]);
        // ThrowsAny lets any exception through, and IsType then demands exactly
        // InvalidDataException. An exception of the decoder's own type would fail here.
        var e = Assert.ThrowsAny<Exception>(() => AudioClip.FromOgg(stream, "cut.ogg"));
        Assert.IsType<InvalidDataException>(e);
        Assert.Contains("cut.ogg", e.Message);
    }

    [Fact]
    public void FromOgg_RejectsAStreamThatIsNotVorbis_NamingTheFile()
    {
        using var stream = new MemoryStream(Encoding.ASCII.GetBytes("RIFF....WAVEfmt definitely not ogg at all"));
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.FromOgg(stream, "music/loop.ogg"));
        Assert.Contains("music/loop.ogg", e.Message);
    }

    [Fact]
    public void Create_RejectsPartialFrames()
    {
        // Five samples can't be shared out over two channels, as that would be 2.5 frames.
        var e = Assert.Throws<ArgumentException>(() => AudioClip.Create("odd", new float[5], 2, 44100));
        Assert.Contains("odd", e.Message);
    }
}
