/*
 * Builds small UI hierarchies for the tests so that they need not repeat anchor and component
 * setup. Centered and Stretched go through Rect, Image goes through Centered, and Button builds on
 * Image. Objects are created in whatever scene is current, so a test has to create its scene
 * first.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Small builders for overlay hierarchies in tests.</summary>
internal static class Overlay
{
    public static Canvas Canvas(string name, int sortingOrder = 0)
    {
        var go = new GameObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    public static UIRect Rect(Component parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent.Transform);
        var rect = go.AddComponent<UIRect>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>A rectangle centred on its parent at <paramref name="center"/> (overlay units from the parent's centre).</summary>
    public static UIRect Centered(Component parent, string name, Vector2 center, Vector2 size) =>
        Rect(parent, name, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), center, size);

    /// <summary>
    /// Anchors at opposite corners of the parent with a size delta of zero make the rectangle match
    /// its parent exactly.
    /// </summary>
    public static UIRect Stretched(Component parent, string name)
    {
        var r = Rect(parent, name, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        return r;
    }

    /// <summary>
    /// Adds a new component and returns it, so it suits setup chains; use GetComponent to reach one
    /// that is already there.
    /// </summary>
    public static T With<T>(this UIRect rect) where T : Component, new() => rect.GameObject.AddComponent<T>();

    public static Image Image(Component parent, string name, Vector2 center, Vector2 size, bool raycastTarget = true)
    {
        var image = Centered(parent, name, center, size).With<Image>();
        image.RaycastTarget = raycastTarget;
        return image;
    }

    public static Button Button(Component parent, string name, Vector2 center, Vector2 size)
    {
        // The image shares the button's object, which gives the button a raycast target and
        // something to tint.
        var image = Image(parent, name, center, size);
        return image.GameObject.AddComponent<Button>();
    }
}
