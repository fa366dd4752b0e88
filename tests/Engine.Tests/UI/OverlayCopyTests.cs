/*
 * Checks what survives when a template with a button and pointer entries is instantiated under a
 * canvas. Layout, event types and internal references should carry over to the copy, while
 * listeners added in code should not. A tap on the copy exercises both halves at once.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class OverlayCopyTests : IDisposable
{
    private readonly HeadlessHost host = new(new GameRuntimeOptions { Seed = 1, ScreenWidth = 800, ScreenHeight = 600 });

    public OverlayCopyTests() => host.Runtime.Scenes.CreateScene("Test");

    public void Dispose() => host.Dispose();

    [Fact]
    public void CopiedButton_KeepsLayoutAndWiring_ButNotListeners()
    {
        var canvas = Overlay.Canvas("Canvas");
        var template = GameObject.CreateTemplate("Entry");
        var rect = template.AddComponent<UIRect>();
        rect.SizeDelta = new Vector2(120, 40);
        rect.AnchoredPosition = new Vector2(-200, 0);
        var image = template.AddComponent<Image>();
        var button = template.AddComponent<Button>();
        button.TargetGraphic = image;
        // Throws so that a listener wrongly carried over would show up as a logged error when the
        // copy is tapped.
        button.OnClick.AddListener(() => throw new InvalidOperationException("template listener"));
        var target = template.AddComponent<PointerEventTarget>();
        var entry = new PointerEventEntry(PointerEventType.PointerDown);
        entry.Callback.AddListener(_ => throw new InvalidOperationException("template entry"));
        target.Entries.Add(entry);

        // With worldPositionStays false the anchored layout is applied to the new parent: the
        // centre is 400 - 200 = 200 across and 300 down, hence the rectangle from (140, 280).
        var copy = EngineObject.Instantiate(template, canvas.Transform, worldPositionStays: false);
        var copyButton = copy.GetComponent<Button>()!;
        var clicks = 0;
        copyButton.OnClick.AddListener(() => clicks++);

        host.Input.Tap(new Vector2(200, 300));
        host.Step();

        Assert.Equal(new ScreenRect(140, 280, 120, 40), copy.GetComponent<UIRect>()!.ScreenRect);
        // The reference must point to the copy's own image; otherwise the copy would tint the
        // template.
        Assert.Same(copy.GetComponent<Image>(), copyButton.TargetGraphic);
        Assert.Equal(1, clicks);
        var copiedEntry = Assert.Single(copy.GetComponent<PointerEventTarget>()!.Entries);
        Assert.Equal(PointerEventType.PointerDown, copiedEntry.EventType);
        // The entry and its event type are copied, but its callback starts out empty.
        Assert.Equal(0, copiedEntry.Callback.ListenerCount);
        Assert.Empty(host.Runtime.LogMemory.OfLevel(LogLevel.Error));
    }
}
