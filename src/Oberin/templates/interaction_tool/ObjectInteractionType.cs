namespace Oberin.InteractionTool;

/// <summary>Whether the tool lands on the objects under it or stays on its moving plane.</summary>
public enum ObjectInteractionType
{
    SnapToObject = 0,
    StayOnMovingPlane = 1,
}
