using System.Numerics;
using Engine;

namespace Tarvel.Play;

/// <summary>
/// Plays the game by holding alone: touches the tap area once it is shown, holds the pointer for the whole run and
/// presses Enter once on each level end popup when it is shown. Other input passes through untouched.
/// </summary>
public sealed class HoldAutoplay : IInputSource
{
    /// <summary>Frames a popup is shown before Enter goes down: long enough for a watcher to read it.</summary>
    public const int PressAfterFrames = 30;

    private readonly GameScene game;
    private readonly IInputSource? inner;
    private int tapShownFrames;
    private int popupShownFrames;

    public HoldAutoplay(GameScene game, IInputSource? inner)
    {
        this.game = game ?? throw new ArgumentNullException(nameof(game));
        this.inner = inner;
    }

    public void Sample(int frame, InputSample sample)
    {
        inner?.Sample(frame, sample);
        var popupShown = game.CompletedPopup.Popup.IsShown || game.FailedPopup.Popup.IsShown;
        popupShownFrames = popupShown ? popupShownFrames + 1 : 0;
        var tapShown = game.Canvas.TapToStart is { } tap && tap.GameObject.ActiveInHierarchy;
        tapShownFrames = tapShown ? tapShownFrames + 1 : 0;

        sample.PointerPosition = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
        // A press needs a release before it: let go while a popup shows and on the tap area's first frame.
        sample.PrimaryHeld = !popupShown && (!tapShown || tapShownFrames > 1);
        // Enter goes down once the popup has been shown a moment and up on the next frame: one press per popup.
        sample.KeysHeld[(int)Key.Enter] = popupShownFrames == PressAfterFrames;
    }
}
