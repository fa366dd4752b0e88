using System.Globalization;

namespace Tarvel.Play;

/// <summary>
/// The least warning a level's smart run gave of anything on its track (see <see cref="LeadTimeMeter"/>), on the
/// default wide window and on a phone held upright.
/// </summary>
/// <param name="Seconds">Shortest lead on the wide screen (1280×720).</param>
/// <param name="Of">What that lead was of: a bridge, a blade or a pickup, with its place.</param>
/// <param name="TallSeconds">Shortest lead on the tall screen (480×800).</param>
/// <param name="TallOf">What the tall screen's shortest lead was of.</param>
public sealed record LevelLead(float Seconds, string Of, float TallSeconds, string TallOf)
{
    /// <summary>Whether both shapes give at least <see cref="LeadTimeMeter.LeastShippable"/> seconds.</summary>
    public bool Enough => Seconds >= LeadTimeMeter.LeastShippable && TallSeconds >= LeadTimeMeter.LeastShippable;

    /// <summary>The meter's figures once the run is over; null when it reached nothing (or there was no meter).</summary>
    public static LevelLead? From(LeadTimeMeter? meter) =>
        meter?.LeastLead(0) is { } wide && meter.LeastLead(1) is { } tall ? new LevelLead(wide.Seconds, wide.What, tall.Seconds, tall.What) : null;

    /// <summary>Why the level's warning is too short, for the designer; null when it is long enough.</summary>
    public string? Problem()
    {
        if (Enough)
            return null;
        var c = CultureInfo.InvariantCulture;
        var parts = new List<string>();
        if (Seconds < LeadTimeMeter.LeastShippable)
            parts.Add(string.Format(c, "{0} is in sight {1:0.##} s before the character reaches it at 1280x720", Of, Seconds));
        if (TallSeconds < LeadTimeMeter.LeastShippable)
            parts.Add(string.Format(c, "{0} is in sight {1:0.##} s before the character reaches it at 480x800", TallOf, TallSeconds));
        return string.Join("; ", parts) + string.Format(c, " (at least {0} s wanted)", LeadTimeMeter.LeastShippable);
    }
}
