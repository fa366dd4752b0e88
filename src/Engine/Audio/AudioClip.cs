using NVorbis;

namespace Engine.Audio;

/// <summary>
/// A sound held in memory as interleaved float PCM in [-1, 1]: decoded from a WAV or OGG Vorbis file, or made in code
/// (see <see cref="AudioSynth"/>). Clips are assets: shared by reference between sources and never copied with objects.
/// </summary>
public sealed class AudioClip : Asset
{
    private readonly float[] samples;

    private AudioClip(string name, float[] samples, int channels, int frequency)
    {
        Name = name;
        this.samples = samples;
        Channels = channels;
        Frequency = frequency;
    }

    /// <summary>Interleaved samples (frame by frame, one value per channel).</summary>
    public ReadOnlySpan<float> Samples => samples;

    /// <summary>The backing array of <see cref="Samples"/>, for a backend that uploads the clip once; do not write to it.</summary>
    internal float[] SampleArray => samples;

    public int Channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }

    /// <summary>Sample frames (samples per channel).</summary>
    public int FrameCount => samples.Length / Channels;

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => (float)FrameCount / Frequency;

    /// <summary>A clip over <paramref name="samples"/> (interleaved, taken over without copying).</summary>
    /// <exception cref="ArgumentException">Channels or frequency are not positive, or the samples do not fill whole frames.</exception>
    public static AudioClip Create(string name, float[] samples, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels <= 0)
            throw new ArgumentException($"Audio clip '{name}': channels must be positive, not {channels}.", nameof(channels));
        if (frequency <= 0)
            throw new ArgumentException($"Audio clip '{name}': frequency must be positive, not {frequency}.", nameof(frequency));
        if (samples.Length % channels != 0)
            throw new ArgumentException($"Audio clip '{name}': {samples.Length} samples do not fill whole frames of {channels} channels.", nameof(samples));
        return new AudioClip(name, samples, channels, frequency);
    }

    /// <summary>Decodes a RIFF WAV file: integer PCM of 8, 16, 24 or 32 bits, or 32/64-bit float.</summary>
    /// <param name="bytes">The whole file.</param>
    /// <param name="name">Names the clip and the file in error messages.</param>
    /// <exception cref="InvalidDataException">The file is not a WAV file this decoder reads; the message names the file and the field.</exception>
    public static AudioClip FromWav(ReadOnlySpan<byte> bytes, string name = "wav")
    {
        var (s, channels, frequency) = WavDecoder.Decode(bytes, name);
        return new AudioClip(name, s, channels, frequency);
    }

    /// <summary>Decodes a whole OGG Vorbis stream into memory.</summary>
    /// <exception cref="InvalidDataException">The stream is not OGG Vorbis or is damaged; the message names the file.</exception>
    public static AudioClip FromOgg(Stream stream, string name = "ogg")
    {
        ArgumentNullException.ThrowIfNull(stream);
        try
        {
            using var reader = new VorbisReader(stream, closeOnDispose: false);
            var channels = reader.Channels;
            var frequency = reader.SampleRate;
            if (channels <= 0 || frequency <= 0)
                throw new InvalidDataException($"Audio file '{name}': OGG stream has {channels} channels at {frequency} Hz.");
            var total = reader.TotalSamples > 0 && reader.TotalSamples < int.MaxValue / channels
                ? (int)reader.TotalSamples * channels
                : 0;
            var buffer = new float[Math.Max(total, channels * 4096)];
            var count = 0;
            while (true)
            {
                if (count == buffer.Length)
                    Array.Resize(ref buffer, buffer.Length * 2);
                var read = reader.ReadSamples(buffer, count, buffer.Length - count);
                if (read <= 0)
                    break;
                count += read;
            }
            count -= count % channels;
            if (count != buffer.Length)
                Array.Resize(ref buffer, count);
            return new AudioClip(name, buffer, channels, frequency);
        }
        catch (Exception e) when (e is not OutOfMemoryException && !(e is InvalidDataException && e.Message.StartsWith("Audio file", StringComparison.Ordinal)))
        {
            // The decoder reports damage with whatever exception its parser hit; the game needs one kind naming the file.
            throw new InvalidDataException($"Audio file '{name}': not a readable OGG Vorbis stream ({e.Message}).", e);
        }
    }

    /// <summary>Reads a <c>.wav</c> or <c>.ogg</c> file by its extension.</summary>
    /// <exception cref="FileNotFoundException">The file does not exist.</exception>
    /// <exception cref="InvalidDataException">Unknown extension or damaged file; the message names the file.</exception>
    public static AudioClip Load(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        if (!File.Exists(path))
            throw new FileNotFoundException($"Audio file '{path}' does not exist.", path);
        var ext = Path.GetExtension(path).ToLowerInvariant();
        AudioClip clip;
        switch (ext)
        {
            case ".wav":
                clip = FromWav(File.ReadAllBytes(path), path);
                break;
            case ".ogg":
            {
                using var stream = File.OpenRead(path);
                clip = FromOgg(stream, path);
                break;
            }
            default:
                throw new InvalidDataException($"Audio file '{path}': extension '{ext}' is not .wav or .ogg.");
        }
        clip.Name = name;
        clip.ResourcePath = path;
        return clip;
    }

    /// <summary>The sample of <paramref name="channel"/> at <paramref name="frame"/>.</summary>
    public float GetSample(int frame, int channel) => samples[frame * Channels + channel];
}
