namespace Engine.UI;

/// <summary>
/// One graphic to draw, in drawing order, with what the hierarchy above it adds: the sorting order of its canvas,
/// the alpha of its canvas groups, whether it blocks the pointer, and the rectangle it is clipped to.
/// </summary>
public readonly record struct OverlayDrawItem(
    Graphic Graphic,
    int SortingOrder,
    int Sequence,
    float Alpha,
    bool BlocksRaycasts,
    bool Clipped,
    ScreenRect Clip);
