using Engine;
using Engine.UI;
using Oberin.Core;
using Oberin.UI;

namespace Tarvel.Flow;

/// <summary>The overlay elements the game's phases show and listen to, found on the blackboard.</summary>
public sealed class CanvasElementsStorage : StoredBehaviour
{
    /// <summary>Full-screen area whose pointer-down starts the run.</summary>
    public PointerEventTarget? TapToStart;

    /// <summary>Hint shown until the first touch.</summary>
    public GameObject? TapTutorial;

    public Popup? LevelCompletedPopup;

    public Button? LevelCompletedButton;

    public Popup? LevelFailedPopup;

    public Button? LevelFailedButton;

    /// <summary>Shown when the level cannot go on: says so and offers to start it again.</summary>
    public Popup? LevelStuckPopup;

    public Button? LevelStuckButton;
}
