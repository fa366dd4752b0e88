/*
 * Builds the demo's screen overlay in code and gives the rest of the demo small calls to change
 * what it says. Build creates the canvas, adds this component to it and fills its text and image
 * fields through Label, so it has to run before any Show or Hide call. After that the object only
 * holds display state: callers pass in level, gem and hit numbers, and nothing is counted here.
 * The hint line is written from outside, as the autopilot does when the viewer takes over the
 * steering.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Oberin.Core;
using UIText = Engine.UI.Text;
using UITextAlignment = Engine.UI.TextAlignment;

namespace Oberin.Runner.Demo;

/// <summary>The demo's overlay: the level, the gems and hits of the run, a steering hint and the banner at the finish.</summary>
public sealed class RunnerDemoHud : StoredBehaviour
{
    public const string SteerHint = "Drag the mouse sideways to steer  (or hold the Left / Right arrow keys)";
    public const string AttractHint = "The runner steers itself until you drag the mouse or press an arrow key";

    public static readonly Color Navy = new(0.10f, 0.16f, 0.30f);

    /// <summary>
    /// These fields stay null until Build assigns them; a component added by hand would fail on its
    /// first ShowLevel or ShowScore.
    /// </summary>
    public UIText Title = null!;
    public UIText Score = null!;
    public UIText Hint = null!;
    public UIText Banner = null!;
    public Image BannerBack = null!;

    public static RunnerDemoHud Build()
    {
        var canvasObject = new GameObject("Overlay");
        canvasObject.AddComponent<Canvas>();
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        // The offsets, box sizes and font sizes below are chosen against this 1280 by 720 layout.
        scaler.ReferenceResolution = new Vector2(1280, 720);
        scaler.MatchWidthOrHeight = 1f;
        var hud = canvasObject.AddComponent<RunnerDemoHud>();
        hud.Title = Label(canvasObject, "Title", new Vector2(0f, 1f), new Vector2(28f, -20f), 30f, UITextAlignment.UpperLeft);
        hud.Score = Label(canvasObject, "Score", new Vector2(1f, 1f), new Vector2(-28f, -20f), 30f, UITextAlignment.UpperRight);
        hud.Hint = Label(canvasObject, "Hint", new Vector2(0.5f, 0f), new Vector2(0f, 24f), 22f, UITextAlignment.LowerCenter);
        var back = new GameObject("Banner", canvasObject.Transform);
        var rect = back.AddComponent<UIRect>();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = new Vector2(0f, 40f);
        rect.SizeDelta = new Vector2(760f, 110f);
        hud.BannerBack = back.AddComponent<Image>();
        hud.BannerBack.Color = new Color(1f, 1f, 1f, 0.85f);
        hud.BannerBack.RaycastTarget = false;
        // Parented to the panel rather than the canvas, so switching the panel on or off takes the
        // text with it. The 60-high label centred in the 110-high panel leaves 25 above and below.
        hud.Banner = Label(back, "Banner Text", new Vector2(0.5f, 0.5f), Vector2.Zero, 44f, UITextAlignment.MiddleCenter);
        back.SetActive(false);
        return hud;
    }

    private static UIText Label(GameObject parent, string name, Vector2 anchor, Vector2 position, float size, UITextAlignment alignment)
    {
        var go = new GameObject(name, parent.Transform);
        var rect = go.AddComponent<UIRect>();
        // One point serves as both anchors and pivot, so position is the gap between matching
        // corners of label and parent. For the score, anchor (1, 1) with (-28, -20) puts the
        // label's top right corner 28 left of and 20 below the canvas's.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = anchor;
        rect.AnchoredPosition = position;
        rect.SizeDelta = new Vector2(760f, 60f);
        var text = go.AddComponent<UIText>();
        text.FontSize = size;
        text.Bold = true;
        text.Color = Navy;
        text.Alignment = alignment;
        text.RaycastTarget = false;
        return text;
    }

    public void ShowLevel(int number, string name) => Title.Value = $"Level {number}  ·  {name}";

    public void ShowScore(int gems, int hits) => Score.Value = $"Gems {gems}    Hits {hits}";

    public void ShowBanner(string text)
    {
        // The text is set before the panel appears, and calling again while it is shown just
        // replaces the words.
        Banner.Value = text;
        BannerBack.GameObject.SetActive(true);
    }

    public void HideBanner() => BannerBack.GameObject.SetActive(false);

    public bool IsBannerShown => BannerBack.GameObject.ActiveSelf;
}
