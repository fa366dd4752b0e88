/*
 * Switches one marker between plain, current and completed by toggling a highlight image and
 * swapping the background sprite, skipping an image that is missing. No method puts the old sprite
 * back, so starting over takes a new marker, which LevelPhaseProgress.Setup creates.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Oberin.Levels;

/// <summary>One marker of the phase progress row.</summary>
public sealed class LevelPhaseIndicator : Behaviour
{
    public Image? IndicatorBackgroundImage;
    public Image? CurrentPhaseIndicatorImage;
    public Sprite? CompletedPhaseSprite;

    protected override void Awake()
    {
        // A prefab saved with its highlight on still starts out plain.
        if (CurrentPhaseIndicatorImage.Exists())
            CurrentPhaseIndicatorImage.GameObject.SetActive(false);
    }

    public void SetCurrent()
    {
        if (CurrentPhaseIndicatorImage.Exists())
            CurrentPhaseIndicatorImage.GameObject.SetActive(true);
    }

    public void SetCompleted()
    {
        if (IndicatorBackgroundImage.Exists())
            IndicatorBackgroundImage.Sprite = CompletedPhaseSprite;
        if (CurrentPhaseIndicatorImage.Exists())
            CurrentPhaseIndicatorImage.GameObject.SetActive(false);
    }
}
