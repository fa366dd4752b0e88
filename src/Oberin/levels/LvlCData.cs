using Engine;

namespace Oberin.Levels;

/// <summary>The controller's record on the blackboard: the phase subject holder, the variant and the controller's transform.</summary>
public sealed class LvlCData
{
    public LvlCData(GameObject? phaseSubjectHolder, bool isSpecial, Transform lvlCTransform)
    {
        PhaseSubjectHolder = phaseSubjectHolder;
        IsSpecial = isSpecial;
        Transform = lvlCTransform;
    }

    public GameObject? PhaseSubjectHolder { get; }

    public bool IsSpecial { get; }

    public Transform Transform { get; }
}
