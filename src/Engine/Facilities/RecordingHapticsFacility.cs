namespace Engine.Facilities;

/// <summary>
/// The headless haptics facility: keeps a list of what would have been felt (tests read <see cref="Played"/>) and
/// writes one information line to the log per haptic, so a desktop run shows the feedback it would give.
/// </summary>
public sealed class RecordingHapticsFacility : IHapticsFacility
{
    // A haptic is felt in the middle of play: its log lines are made with the facility, at start-up, not each time.
    private readonly string[] playLines = Lines(PlayLine);
    private readonly string[] vibrateLines = Lines(VibrateLine);

    private readonly List<HapticPlay> played = new(64);
    private bool warnedUninitialized;

    /// <summary>Pretend to be a device without a haptic engine: only haptics with the fall-back flag are felt, as vibrations.</summary>
    public bool HasHapticEngine { get; set; } = true;

    public bool IsInitialized { get; private set; }

    public bool IsActive { get; private set; } = true;

    /// <summary>What was felt, oldest first.</summary>
    public IReadOnlyList<HapticPlay> Played => played;

    /// <summary>How many times <see cref="Initialize"/> and <see cref="Release"/> did something.</summary>
    public int InitializeCount { get; private set; }

    public int ReleaseCount { get; private set; }

    public void Initialize()
    {
        if (IsInitialized)
            return;
        IsInitialized = true;
        InitializeCount++;
    }

    public void SetActive(bool active) => IsActive = active;

    public void Play(HapticType type, bool fallBackToVibrate)
    {
        if (!IsInitialized)
        {
            if (!warnedUninitialized)
            {
                warnedUninitialized = true;
                GameRuntime.CurrentOrNull?.Logger.Write(LogLevel.Warning, $"Haptic {type} played before the haptics facility was initialised; nothing is felt.");
            }
            return;
        }
        if (!IsActive || type == HapticType.None)
            return;
        if (!HasHapticEngine)
        {
            if (fallBackToVibrate)
                Record(null, fallBackToVibrate, Line(vibrateLines, VibrateLine, type, fallBackToVibrate));
            return;
        }
        Record(type, fallBackToVibrate, Line(playLines, PlayLine, type, fallBackToVibrate));
    }

    public void Vibrate() => Record(null, false, "Vibrate");

    public void Release()
    {
        if (!IsInitialized)
            return;
        IsInitialized = false;
        ReleaseCount++;
    }

    /// <summary>Forgets what was played.</summary>
    public void Clear() => played.Clear();

    private static string PlayLine(HapticType type, bool fallBack) => $"Haptic {type} (fall back to vibrate: {(fallBack ? "on" : "off")})";

    private static string VibrateLine(HapticType type, bool fallBack) => $"Haptic {type}: no haptic engine, vibrating instead";

    private static string[] Lines(Func<HapticType, bool, string> line)
    {
        var kinds = Enum.GetValues<HapticType>();
        var highest = 0;
        foreach (var kind in kinds)
            highest = Math.Max(highest, (int)kind);
        var lines = new string[(highest + 1) * 2];
        foreach (var kind in kinds)
        {
            lines[(int)kind * 2] = line(kind, false);
            lines[(int)kind * 2 + 1] = line(kind, true);
        }
        return lines;
    }

    // A number stored in a scene that names no kind is written out as it comes.
    private static string Line(string[] lines, Func<HapticType, bool, string> line, HapticType type, bool fallBack)
    {
        var i = (int)type * 2 + (fallBack ? 1 : 0);
        return i >= 0 && i < lines.Length && lines[i] is { } made ? made : line(type, fallBack);
    }

    private void Record(HapticType? type, bool fallBack, string line)
    {
        var runtime = GameRuntime.CurrentOrNull;
        played.Add(new HapticPlay(type, fallBack, runtime?.Clock.FrameCount ?? 0, runtime?.Clock.GameTime ?? 0f));
        runtime?.Logger.Write(LogLevel.Info, line);
    }
}
