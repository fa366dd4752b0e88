using System.Numerics;
using Engine;
using Engine.UI;

namespace Oberin.Tests.Support;

/// <summary>Pieces of the screen overlay that tests of the pointer stand on.</summary>
internal static class OverlayFixtures
{
    /// <summary>An overlay with a button of the interface over the left half of the screen.</summary>
    public static void ButtonOverLeftHalf()
    {
        var canvas = new GameObject("Overlay");
        canvas.AddComponent<Canvas>();
        var button = new GameObject("Button", canvas.Transform);
        var rect = button.AddComponent<UIRect>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.SizeDelta = Vector2.Zero;
        button.AddComponent<Image>();
        button.AddComponent<Button>();
    }
}
