/*
 * Turns WAV bytes into samples: Decode checks the signature, walks the chunks to collect the
 * format fields and the data bytes, validates them, and only then converts. Because conversion
 * waits for the end of the walk, the data chunk may come before the format chunk. Problems found
 * by these checks are thrown through Bad, which names the file and the field.
 */
using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>Reads RIFF WAV bytes into interleaved floats.</summary>
internal static class WavDecoder
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    public static (float[] Samples, int Channels, int Frequency) Decode(ReadOnlySpan<byte> bytes, string name)
    {
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw Bad(name, "header", "missing RIFF/WAVE signature");

        var pos = 12;
        ushort format = 0, channels = 0, bits = 0;
        var frequency = 0;
        var haveFormat = false;
        ReadOnlySpan<byte> data = default;
        var haveData = false;
        // Stops when fewer than 8 bytes remain, too few for an id and a size, so a short tail is
        // ignored. Unknown chunks are skipped, and a repeated chunk replaces the earlier one.
        while (pos + 8 <= bytes.Length)
        {
            var id = bytes.Slice(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(pos + 4, 4));
            var body = pos + 8;
            var available = bytes.Length - body;
            // The uint and int are compared as long, so a size above int.MaxValue is still caught.
            // Past this block size is at most available, which makes the int casts below lossless.
            if (size > available)
            {
                // A truncated data chunk is common from streaming writers; keep what arrived.
                if (id.SequenceEqual("data"u8))
                    size = (uint)available;
                else
                    throw Bad(name, System.Text.Encoding.ASCII.GetString(id), $"chunk of {size} bytes runs past the end of the file");
            }
            var chunk = bytes.Slice(body, (int)size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (chunk.Length < 16)
                    throw Bad(name, "fmt", $"chunk is {chunk.Length} bytes, needs 16");
                format = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
                frequency = (int)BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
                // Here the real encoding is in the first two bytes of the sub-format at offset 24,
                // hence the 26-byte minimum.
                if (format == FormatExtensible)
                {
                    if (chunk.Length < 26)
                        throw Bad(name, "fmt", "extensible format without its sub-format");
                    format = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..]);
                }
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                data = chunk;
                haveData = true;
            }
            // Chunks are padded to an even length that size leaves out: a 5-byte body at 20 puts
            // the next header at 26.
            pos = body + (int)size + (int)(size & 1);
        }

        if (!haveFormat)
            throw Bad(name, "fmt", "chunk missing");
        if (!haveData)
            throw Bad(name, "data", "chunk missing");
        if (channels == 0)
            throw Bad(name, "channels", "is 0");
        if (frequency <= 0)
            throw Bad(name, "sample rate", $"is {frequency}");

        var bytesPerSample = bits / 8;
        var supported = format switch
        {
            FormatPcm => bits is 8 or 16 or 24 or 32,
            FormatFloat => bits is 32 or 64,
            _ => false,
        };
        // Rejecting other widths here also keeps frameBytes above zero for the division below.
        if (!supported)
            throw Bad(name, "format", $"{FormatName(format)} with {bits} bits per sample is not supported (PCM 8/16/24/32 or float 32/64)");

        var frameBytes = bytesPerSample * channels;
        // Integer division drops an incomplete last frame: 10 bytes of 16-bit stereo, at 4 bytes a
        // frame, give 2 frames and 4 samples.
        var frames = data.Length / frameBytes;
        var samples = new float[frames * channels];
        var n = samples.Length;
        switch (format, bits)
        {
            // 8-bit samples are unsigned with silence at 128, so 0 becomes -1 and 255 about 0.992.
            case (FormatPcm, 8):
                for (var i = 0; i < n; i++)
                    samples[i] = (data[i] - 128) / 128f;
                break;
            case (FormatPcm, 16):
                for (var i = 0; i < n; i++)
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(i * 2)..]) / 32768f;
                break;
            case (FormatPcm, 24):
                for (var i = 0; i < n; i++)
                {
                    var o = i * 3;
                    // The sbyte cast carries the sign of the top byte into the int: bytes 00 00 80
                    // give -8388608, which scales to -1.
                    var v = data[o] | (data[o + 1] << 8) | ((sbyte)data[o + 2] << 16);
                    samples[i] = v / 8388608f;
                }
                break;
            // Divides as double because a float can't hold every 32-bit integer; rounding happens
            // once, in the final cast.
            case (FormatPcm, 32):
                for (var i = 0; i < n; i++)
                    samples[i] = (float)(BinaryPrimitives.ReadInt32LittleEndian(data[(i * 4)..]) / 2147483648.0);
                break;
            // Float samples are taken unscaled and unclamped, so values outside [-1, 1] pass
            // through.
            case (FormatFloat, 32):
                for (var i = 0; i < n; i++)
                    samples[i] = BinaryPrimitives.ReadSingleLittleEndian(data[(i * 4)..]);
                break;
            // Only 64-bit float gets here, since the supported check has ruled out the other
            // pairs.
            default:
                for (var i = 0; i < n; i++)
                    samples[i] = (float)BinaryPrimitives.ReadDoubleLittleEndian(data[(i * 8)..]);
                break;
        }
        return (samples, channels, frequency);
    }

    private static string FormatName(ushort format) => format switch
    {
        FormatPcm => "PCM",
        FormatFloat => "float",
        _ => $"encoding {format}",
    };

    private static InvalidDataException Bad(string name, string field, string problem) =>
        new($"Audio file '{name}': WAV {field}: {problem}.");
}
