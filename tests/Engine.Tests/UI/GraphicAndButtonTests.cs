/*
 * Checks how a Button shows its state on its graphic or transform, and how Text and Image derive
 * their sizes. All tests share one canvas on an 800 by 600 screen, and controls placed at
 * Vector2.Zero lie under Middle. Pointer changes need a host step before they take effect, whereas
 * property changes such as disabling a button or resizing an image are checked immediately, with
 * no frame in between.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class GraphicAndButtonTests : IDisposable
{
    private static readonly Vector2 Middle = new(400, 300);

    private readonly HeadlessHost host = new(new GameRuntimeOptions { Seed = 1, ScreenWidth = 800, ScreenHeight = 600 });
    private readonly Canvas canvas;

    public GraphicAndButtonTests()
    {
        host.Runtime.Scenes.CreateScene("Test");
        canvas = Overlay.Canvas("Canvas");
    }

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData("hover", ButtonState.Highlighted)]
    [InlineData("press", ButtonState.Pressed)]
    [InlineData("disable", ButtonState.Disabled)]
    [InlineData("leave", ButtonState.Normal)]
    public void ColorTint_ShowsTheStateColour_OnTargetGraphic(string action, ButtonState expected)
    {
        var button = Overlay.Button(canvas, "B", Vector2.Zero, new(100, 100));
        // With no fade the tint reaches its final colour at once and can be compared exactly.
        button.FadeDuration = 0f;
        button.NormalColor = Color.White;
        button.HighlightedColor = Color.Yellow;
        button.PressedColor = Color.Gray;
        button.DisabledColor = Color.Red;
        // Each case starts from a hovered button, so "leave" tests a real exit and "disable" has
        // to override the highlight.
        host.Input.Next(s => s.PointerPosition = Middle);
        host.Step();
        switch (action)
        {
            case "press": host.Input.Hold(Middle); host.Step(); break;
            case "disable": button.Interactable = false; break;
            case "leave": host.Input.Next(s => s.PointerPosition = Vector2.Zero); host.Step(); break;
        }

        Assert.Equal(expected, button.State);
        var colour = expected switch
        {
            ButtonState.Highlighted => Color.Yellow,
            ButtonState.Pressed => Color.Gray,
            ButtonState.Disabled => Color.Red,
            _ => Color.White,
        };
        Assert.Equal(colour, button.TargetGraphic!.TintColor);
        // The tint is multiplied into the graphic's own colour for display, and Color itself keeps
        // its value.
        Assert.Equal(button.TargetGraphic.Color * colour, button.TargetGraphic.DisplayColor);
    }

    [Fact]
    public void ColorTint_FadesOverFadeDuration()
    {
        var button = Overlay.Button(canvas, "B", Vector2.Zero, new(100, 100));
        button.FadeDuration = 0.2f;
        button.PressedColor = new Color(0, 0, 0);

        host.Input.Hold(Middle);
        host.Step();
        // One frame into the 0.2 s fade the tint should lie strictly between white and black; the
        // 0.3 s run that follows outlasts the fade.
        var during = button.TargetGraphic!.TintColor;
        host.RunSeconds(0.3f);

        Assert.InRange(during.R, 0.01f, 0.99f);
        Assert.Equal(new Color(0, 0, 0), button.TargetGraphic.TintColor);
    }

    [Fact]
    public void ScaleTransition_ShrinksWhilePressed_AndRestoresRestScale()
    {
        var button = Overlay.Button(canvas, "B", Vector2.Zero, new(100, 100));
        button.Transition = ButtonTransition.Scale;
        button.PressedScale = 0.5f;
        // A rest scale other than one shows that PressedScale multiplies it: (2, 2, 1) * 0.5 = (1,
        // 1, 0.5), z included.
        button.Transform.LocalScale = new Vector3(2, 2, 1);

        host.Input.Hold(Middle);
        host.Step();
        Assert.Equal(new Vector3(1, 1, 0.5f), button.Transform.LocalScale);
        // The on-screen width follows the scale: 100 * 2 * 0.5 = 100.
        Assert.Equal(100f, button.GetComponent<UIRect>()!.ScreenRect.Width, 3);
        host.Input.Release();
        host.Step();
        Assert.Equal(new Vector3(2, 2, 1), button.Transform.LocalScale);

        host.Input.Hold(Middle);
        host.Step();
        // Disabling in mid-press has to restore the rest scale on the spot, since no frame runs
        // before the check; otherwise the button would stay shrunk.
        button.Enabled = false;
        Assert.Equal(new Vector3(2, 2, 1), button.Transform.LocalScale);
    }

    [Fact]
    public void TextPixelSize_FollowsCanvasScale()
    {
        var scaler = canvas.GameObject.AddComponent<CanvasScaler>();
        // An 800 by 600 screen over a 400 by 300 reference gives a scale of 2, so font size 20
        // becomes 40 pixels.
        scaler.ReferenceResolution = new Vector2(400, 300);
        var text = Overlay.Centered(canvas, "T", Vector2.Zero, new(100, 40)).With<Text>();
        text.FontSize = 20;
        // The setter turns null into an empty string, so readers of Value need no null check for
        // this case.
        text.Value = null!;

        Assert.Equal(40f, text.PixelFontSize, 3);
        Assert.Equal("", text.Value);
        Assert.False(text.RaycastTarget);
    }

    /// <summary>
    /// The sprite is scaled by the smaller of the two ratios and centred. A 50 by 100 sprite in a
    /// 200 by 200 rectangle doubles to 100 by 200, leaving 50 on each side, so x is 300 + 50 = 350.
    /// </summary>
    [Theory]
    [InlineData(200f, 100f, 300f, 250f, 200f, 100f)]
    [InlineData(50f, 100f, 350f, 200f, 100f, 200f)]
    public void PreserveAspect_FitsSpriteCentredInRect(float spriteW, float spriteH, float x, float y, float w, float h)
    {
        var image = Overlay.Image(canvas, "I", Vector2.Zero, new(200, 200));
        image.Sprite = Sprite.CreateFlat(Color.White, spriteW, spriteH);
        Assert.Equal(new ScreenRect(300, 200, 200, 200), image.DrawRect);

        image.PreserveAspect = true;
        Assert.Equal(new ScreenRect(x, y, w, h), image.DrawRect);

        // Writes the sprite's size into the rectangle itself, whereas PreserveAspect only changes
        // the area drawn.
        image.SetNativeSize();
        Assert.Equal(new Vector2(spriteW, spriteH), image.Rect.SizeDelta);
    }
}
