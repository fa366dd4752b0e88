/*
 * Renders the popups scene in a real window and judges it by single pixels. The one test hands
 * Draw to SceneWindow.Run, and Draw walks through the level-completed popup, the question, the
 * failed popup and the message in turn. Capture lets the screen settle and takes a shot, and At
 * picks a pixel relative to a component's rectangle. Each popup is hidden before the next is
 * judged, since the final check needs a backdrop with nothing left over it.
 */
using Engine;
using Engine.Desktop;
using Engine.UI;
using Tarvel.Demo;

namespace Tarvel.App.Tests;

/// <summary>Draws the app's popups scene in a real window and reads back what each kind of popup looks like.</summary>
public class PopupsSceneRenderTests
{
    private const int Width = 640;
    private const int Height = 360;

    [DisplayFact]
    public void EachKindOfPopup_DrawsItsCardOverTheDimmedScreen()
    {
        SceneWindow.Run(Width, Height, (_, host) => Draw(host));
    }

    /// <summary>
    /// RequestCapture comes before the last Step, because that step draws the frame LastCapture
    /// then holds. Even with zero frames asked for, one frame is drawn. The wait for tweens ends
    /// after 240 steps, so a tween that never ends cannot hang the test.
    /// </summary>
    private static ScreenCapture Capture(DesktopHost host, int frames = 2)
    {
        host.RunFrames(frames);
        // The window's frames take real time: let a popup finish coming in before it is drawn.
        for (var i = 0; i < 240 && Engine.Tweening.Tweens.PlayingCount() > 0; i++)
            host.Step();
        host.RequestCapture();
        host.Step();
        return host.LastCapture!;
    }

    /// <summary>
    /// Offsets are fractions of the rectangle's size, measured from its centre: on a 200 pixel wide
    /// button, dx -0.35 lands 70 pixels left of the middle, 30 inside the edge.
    /// </summary>
    private static (byte R, byte G, byte B, byte A) At(ScreenCapture shot, Component c, float dx = 0f, float dy = 0f)
    {
        var r = c.GameObject.GetComponent<UIRect>()!.ScreenRect;
        return shot.GetPixel((int)(r.Center.X + dx * r.Width), (int)(r.Center.Y + dy * r.Height));
    }

    private static void Draw(DesktopHost host)
    {
        var scene = PopupsScene.Build(GameRuntime.Current);
        var backdrop = PopupsScene.Backdrop;
        // Black at alpha 110/255 over the backdrop leaves 145/255 of each channel, so a full
        // channel of 255 falls to 145.
        var dimmed = (R: backdrop.R * 255 * (1 - 110f / 255f), B: backdrop.B * 255 * (1 - 110f / 255f));

        var shot = Capture(host);
        var corner = shot.GetPixel(4, 4);
        Assert.True(MathF.Abs(corner.R - dimmed.R) < 12 && MathF.Abs(corner.B - dimmed.B) < 12, $"the screen behind a popup is the backdrop dimmed, found {corner}");
        var panel = scene.Completed.Title.Transform.Parent!.GetComponent<Image>()!;
        var card = At(shot, panel, dx: -0.4f);
        Assert.True(card.R > 230 && card.G > 225 && card.B > 215, $"the card is a light panel, found {card}");
        var button = At(shot, scene.Completed.Button, dx: -0.35f);
        Assert.True(button.G > button.R + 60 && button.G > button.B + 60, $"the main button is green, found {button}");

        scene.Completed.Popup.Hide();
        scene.Ask();
        shot = Capture(host);
        var yes = At(shot, scene.Confirmation.PositiveButton!, dx: -0.35f);
        var no = At(shot, scene.Confirmation.NegativeButton!, dx: -0.35f);
        Assert.True(yes.G > yes.R + 60, $"the positive button is green, found {yes}");
        Assert.True(Math.Abs(no.R - no.G) < 20 && no.R > 100, $"the negative button is grey, found {no}");
        Assert.True(CenterOf(scene.Confirmation.PositiveButton!).X < Width / 2f && CenterOf(scene.Confirmation.NegativeButton!).X > Width / 2f,
            "the two buttons stand side by side about the middle");

        scene.Confirmation.Popup!.Hide();
        scene.Failed.Popup.Show();
        shot = Capture(host);
        var again = At(shot, scene.Failed.Button, dx: -0.35f);
        Assert.True(again.G > again.R + 60, $"the failed popup's button is green, found {again}");
        scene.Failed.Popup.Hide();
        scene.Message.Show("Not enough coins");
        // Likewise the message, which is an animation rather than a tween.
        var group = scene.Message.MessageText!.GetComponentInParent<CanvasGroup>()!;
        for (var i = 0; i < 120 && group.Alpha < 1f; i++)
            host.Step();
        shot = Capture(host, frames: 0);
        var pill = At(shot, scene.Message.MessageText!, dx: -0.45f);
        Assert.True(pill.R < 60 && pill.G < 60 && pill.B < 70, $"the message shows on a dark pill, found {pill}");
        // The same corner pixel as in the first shot, now expected well above the dimmed blue,
        // which shows that hiding the popups also removed the dimming.
        var clear = shot.GetPixel(4, 4);
        Assert.True(clear.B > dimmed.B + 40, $"with no popup shown the backdrop is not dimmed, found {clear}");
    }

    private static System.Numerics.Vector2 CenterOf(Component c) => c.GameObject.GetComponent<UIRect>()!.ScreenRect.Center;
}
