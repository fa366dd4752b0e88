using Engine;
using Engine.Content;
using Oberin.Core;

namespace Tarvel.Flow;

/// <summary>When the teaching hints count a move as learnt and how early they warn of a saw (<c>TeachingSettings.json</c>).</summary>
public sealed class TeachingSettings : SettingsAsset<TeachingSettings>, IValidatedContent
{
    [SerializeField] private float holdLearntDistance = 3f;
    [SerializeField] private float sawWarningDistance = 22f;

    /// <summary>How far the character must have run with the pointer held for "Hold to run" to be learnt.</summary>
    public float HoldLearntDistance => holdLearntDistance;

    /// <summary>How far ahead along the path a moving saw in the picture is warned of with "Let go to stop!".</summary>
    public float SawWarningDistance => sawWarningDistance;

    /// <summary>Settings with other values, for code that builds the game without the content's (tools, tests).</summary>
    public static TeachingSettings Create(float holdLearntDistance, float sawWarningDistance) => new()
    {
        holdLearntDistance = holdLearntDistance,
        sawWarningDistance = sawWarningDistance,
    };

    public string? Validate(out string field)
    {
        field = nameof(holdLearntDistance);
        if (!(holdLearntDistance > 0f) || !float.IsFinite(holdLearntDistance))
            return $"is {holdLearntDistance}; the hold is learnt after a run of more than 0 units.";
        field = nameof(sawWarningDistance);
        if (!(sawWarningDistance > 0f) || !float.IsFinite(sawWarningDistance))
            return $"is {sawWarningDistance}; a saw is warned of some units ahead, more than 0.";
        field = "";
        return null;
    }
}
