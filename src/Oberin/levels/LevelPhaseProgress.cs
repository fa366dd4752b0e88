/*
 * Builds the row from a phase list and then moves it along as phases become current or completed.
 * Setup must run first: it fills the phase-to-marker dictionary through which SetCurrent and
 * SetCompleted find their marker. The dictionary and the holder's children describe the same row,
 * so Clear empties both.
 */
using Engine;

namespace Oberin.Levels;

/// <summary>A row of markers, one per visible phase, showing which phases are done and which is current.</summary>
public sealed class LevelPhaseProgress : Behaviour
{
    public GameObject? IndicatorsHolder;
    public LevelPhaseIndicator? LevelPhaseIndicatorPrefab;

    private readonly Dictionary<LevelPhase, LevelPhaseIndicator> indicators = new();

    public IReadOnlyDictionary<LevelPhase, LevelPhaseIndicator> Indicators => indicators;

    public void Setup(List<LevelPhase> phases, bool isRestart)
    {
        Clear();
        foreach (var phase in phases)
        {
            // A phase left out here has no dictionary entry, which later makes ShowFor hide the
            // whole row while that phase is reported.
            if (!phase.ShowIndicator || phase.ShouldSkip(isRestart))
                continue;
            var template = phase.HasCustomIndicator && phase.CustomPhaseIndicatorPrefab is not null
                ? phase.CustomPhaseIndicatorPrefab
                : LevelPhaseIndicatorPrefab;
            if (template is null || !IndicatorsHolder.Exists())
                continue;
            indicators[phase] = Instantiate(template, IndicatorsHolder.Transform, worldPositionStays: false);
        }
        // The row stays hidden until a phase that has a marker is reported.
        if (IndicatorsHolder.Exists())
            IndicatorsHolder.SetActive(false);
    }

    public void Clear()
    {
        indicators.Clear();
        if (!IndicatorsHolder.Exists())
            return;
        // Taken out of the holder at once, so the row's layout never counts markers that are about to go.
        var children = IndicatorsHolder.Transform.Children;
        // Runs backwards because detaching a child can shorten the list. Every child of the holder
        // goes, including objects Setup did not create.
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i].GameObject;
            child.SetActive(false);
            child.Transform.SetParent(null);
            Destroy(child);
        }
    }

    public void SetCurrent(LevelPhase phase)
    {
        if (ShowFor(phase))
            indicators[phase].SetCurrent();
    }

    public void SetCompleted(LevelPhase phase)
    {
        if (ShowFor(phase))
            indicators[phase].SetCompleted();
    }

    private bool ShowFor(LevelPhase phase)
    {
        var has = indicators.ContainsKey(phase);
        // The holder is switched before the caller touches the marker, so if activation is what
        // triggers the marker's Awake, that cannot hide a highlight just set.
        if (IndicatorsHolder.Exists())
            IndicatorsHolder.SetActive(has);
        return has;
    }
}
