namespace Oberin.Levels;

/// <summary>A phase that performs an action and completes at once.</summary>
public abstract class InstantPhase : BasePhase
{
    public abstract void OnAction();

    public void PerformAction()
    {
        InjectFromBB();
        OnAction();
        CompletePhase();
    }

    public void ResetPhase()
    {
        InjectFromBB();
        OnLevelReset();
    }
}
