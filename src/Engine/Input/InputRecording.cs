using System.Numerics;
using System.Text;

namespace Engine;

/// <summary>
/// A recorded run: the seed of its random source, the screen it ran on and, frame by frame, the input the engine saw
/// with each frame's time step, equal frames in a row kept once with a count.
/// </summary>
/// <remarks>
/// The file is small and binary, little-endian: the eight bytes "INPUTREC", a 16-bit version, the seed, the screen
/// width and height (32-bit each), the application's context (a length-prefixed UTF-8 text); then runs of equal frames, each a 32-bit count above zero followed by the frame
/// (step, a byte of button flags, pointer x and y, scroll, a 64-bit mask of held keys); then a count of zero and the
/// total number of frames, so that a file cut short is told apart from a finished one.
/// </remarks>
public sealed class InputRecording
{
    public const ushort Version = 1;

    internal static ReadOnlySpan<byte> Magic => "INPUTREC"u8;

    internal const byte FlagPrimaryHeld = 1;
    internal const byte FlagPrimaryHeldByKey = 2;
    internal const byte FlagPrimaryTapped = 4;
    internal const byte FlagSecondaryHeld = 8;
    private const byte KnownFlags = FlagPrimaryHeld | FlagPrimaryHeldByKey | FlagPrimaryTapped | FlagSecondaryHeld;

    public InputRecording(int seed, int screenWidth, int screenHeight, string context, IReadOnlyList<(int Count, InputFrame Frame)> runs)
    {
        Seed = seed;
        Context = context ?? throw new ArgumentNullException(nameof(context));
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        Runs = runs;
        foreach (var run in runs)
            FrameCount += run.Count;
    }

    public int Seed { get; }

    public int ScreenWidth { get; }

    public int ScreenHeight { get; }

    /// <summary>What the application needs besides the seed to start the run as it started (where the player was, say); its own text.</summary>
    public string Context { get; }

    /// <summary>Runs of equal frames in order, each with how many frames in a row it stands for.</summary>
    public IReadOnlyList<(int Count, InputFrame Frame)> Runs { get; }

    public int FrameCount { get; }

    /// <summary>Reads a recording; a file that is not one, or is damaged or cut short, throws an <see cref="InputRecordingException"/> naming it.</summary>
    public static InputRecording Read(string path)
    {
        try
        {
            using var stream = File.OpenRead(path);
            return Read(stream, path);
        }
        catch (IOException e) when (e is not EndOfStreamException)
        {
            throw new InputRecordingException(path, $"cannot be read: {e.Message}", e);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new InputRecordingException(path, $"cannot be read: {e.Message}", e);
        }
    }

    /// <summary>Reads a recording from <paramref name="stream"/>; <paramref name="name"/> is the file named in errors.</summary>
    public static InputRecording Read(Stream stream, string name)
    {
        using var reader = new BinaryReader(stream, Encoding.UTF8, leaveOpen: true);
        try
        {
            Span<byte> magic = stackalloc byte[Magic.Length];
            if (stream.ReadAtLeast(magic, magic.Length, throwOnEndOfStream: false) < magic.Length || !magic.SequenceEqual(Magic))
                throw new InputRecordingException(name, "is not an input recording (it does not begin with \"INPUTREC\").");
            var version = reader.ReadUInt16();
            if (version != Version)
                throw new InputRecordingException(name, $"is an input recording of version {version}; this build reads version {Version}.");
            var seed = reader.ReadInt32();
            var width = reader.ReadInt32();
            var height = reader.ReadInt32();
            if (width <= 0 || height <= 0)
                throw new InputRecordingException(name, $"is damaged: the screen size {width}x{height} is not a size.");
            var context = reader.ReadString();
            var runs = new List<(int, InputFrame)>();
            long total = 0;
            while (true)
            {
                var count = reader.ReadInt32();
                if (count == 0)
                    break;
                if (count < 0)
                    throw new InputRecordingException(name, $"is damaged: run {runs.Count} counts {count} frames.");
                var step = reader.ReadSingle();
                var flags = reader.ReadByte();
                var x = reader.ReadSingle();
                var y = reader.ReadSingle();
                var scroll = reader.ReadSingle();
                var keys = reader.ReadUInt64();
                if ((flags & ~KnownFlags) != 0 || !float.IsFinite(step) || step < 0 || !float.IsFinite(x) || !float.IsFinite(y) || !float.IsFinite(scroll))
                    throw new InputRecordingException(name, $"is damaged: run {runs.Count} holds values no input has.");
                total += count;
                if (total > int.MaxValue)
                    throw new InputRecordingException(name, "is damaged: it counts more frames than a run can have.");
                runs.Add((count, new InputFrame(step,
                    (flags & FlagPrimaryHeld) != 0, (flags & FlagPrimaryHeldByKey) != 0, (flags & FlagPrimaryTapped) != 0, (flags & FlagSecondaryHeld) != 0,
                    new Vector2(x, y), scroll, keys)));
            }
            var said = reader.ReadInt32();
            if (said != total)
                throw new InputRecordingException(name, $"is damaged: it ends saying {said} frames but holds {total}.");
            if (stream.ReadByte() != -1)
                throw new InputRecordingException(name, "is damaged: something follows its end.");
            return new InputRecording(seed, width, height, context, runs);
        }
        catch (EndOfStreamException e)
        {
            throw new InputRecordingException(name, "is cut short: it ends before the recording does (was the run stopped before it could finish writing?).", e);
        }
    }

    internal static byte FlagsOf(in InputFrame frame) => (byte)(
        (frame.PrimaryHeld ? FlagPrimaryHeld : 0)
        | (frame.PrimaryHeldByKey ? FlagPrimaryHeldByKey : 0)
        | (frame.PrimaryTapped ? FlagPrimaryTapped : 0)
        | (frame.SecondaryHeld ? FlagSecondaryHeld : 0));
}
