using Engine;

namespace Tarvel.World;

/// <summary>A log laid across a gap: the log, and the bridge it lies on (whose count already includes it).</summary>
public readonly record struct LogLaid(TarvelSplittable Log, TarvelBridge Bridge);

/// <summary>A scene event carrying a log just laid on a bridge.</summary>
public sealed class LogLaidEvent : SceneEvent<LogLaid>;
