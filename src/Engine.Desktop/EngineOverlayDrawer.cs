/*
 * Paints the 2D layer of a frame: UI graphics first, then the debug interface over them.
 * DrawOverlay walks the UI module's draw items and the debug module's commands in list order, so a
 * later entry covers an earlier one, and a module that is absent is passed over. DrawItem and
 * DrawDebug each turn one entry into painter calls, and every clip they push is popped again
 * before they return. The colours, clips and order come ready with the entries; nothing is sorted
 * here. Only the last frame's graphic count is kept between frames.
 */
using System.Numerics;
using Engine.UI;
using Raylib_cs;
using UIText = Engine.UI.Text;
using Image = Engine.UI.Image;
using UITextAlignment = Engine.UI.TextAlignment;

namespace Engine.Desktop;

/// <summary>
/// Draws the engine's overlay: the canvases' images and texts in their drawing order (sorting order, then hierarchy),
/// with canvas-group alpha, button tints, clipping of scroll views, the grayscale and shine effects, and then the
/// immediate-mode debug interface on top.
/// </summary>
/// <remarks>Images draw their sprite (simple or nine-sliced) or a flat colour with rounded corners; texts wrap inside their rectangles.</remarks>
public sealed class EngineOverlayDrawer : IFrameDrawer
{
    private static readonly Color debugBox = new(0.08f, 0.10f, 0.14f, 0.78f);
    private static readonly Color debugButton = new(0.22f, 0.27f, 0.36f, 0.92f);
    private static readonly Color debugHover = new(0.30f, 0.38f, 0.52f, 0.95f);
    private static readonly Color debugActive = new(0.16f, 0.52f, 0.86f, 1f);
    private static readonly Color debugTrack = new(0.05f, 0.06f, 0.09f, 0.7f);
    private static readonly Color debugThumb = new(0.70f, 0.76f, 0.86f, 0.95f);

    private readonly GameRuntime runtime;
    private readonly GpuTextureCache textures;

    public EngineOverlayDrawer(GameRuntime runtime, GpuTextureCache textures)
    {
        this.runtime = runtime;
        this.textures = textures;
    }

    /// <summary>Overlay graphics drawn in the last frame.</summary>
    public int GraphicsDrawn { get; private set; }

    /// <summary>
    /// Empty because this drawer adds nothing to the 3D world; its output goes through DrawOverlay.
    /// </summary>
    public void DrawWorld(SceneRenderer renderer, int width, int height)
    {
    }

    public void DrawOverlay(OverlayPainter overlay, int width, int height)
    {
        // Reset before the module lookup, so a frame without a UI module reports 0 and not the
        // previous frame's count. Debug commands are not counted.
        GraphicsDrawn = 0;
        if (runtime.TryGetModule<UISystem>() is { } ui)
        {
            foreach (ref readonly var item in ui.DrawItems)
                DrawItem(overlay, item, width);
        }
        if (runtime.TryGetModule<DebugGuiContext>() is { } gui)
        {
            foreach (ref readonly var command in gui.Commands)
                DrawDebug(overlay, command);
        }
    }

    private void DrawItem(OverlayPainter overlay, in OverlayDrawItem item, int screenWidth)
    {
        var graphic = item.Graphic;
        // A listed graphic may be destroyed or disabled by the time it is drawn, so this test
        // comes before its rectangle or components are read.
        if (graphic.IsDestroyed || !graphic.IsActiveAndEnabled)
            return;
        var rect = graphic.Rect.ScreenRect;
        if (item.Clipped)
        {
            // An empty clip hides the whole item. Returning here, before the push, keeps pushes
            // and pops in balance; any return added further down would have to pop first.
            if (item.Clip.Width <= 0 || item.Clip.Height <= 0)
                return;
            overlay.PushClip(item.Clip);
        }
        var color = item.Color;
        var effect = graphic.GetComponent<GrayscaleEffect>();
        var hasEffect = effect is not null && effect.IsActiveAndEnabled;

        switch (graphic)
        {
            case Image image:
                var sprite = image.Sprite;
                // Only a sprite with a usable texture is drawn as a picture. No sprite, a flat
                // sprite or a failed texture lookup ends in the plain rectangle below.
                if (sprite is not null && !sprite.IsFlat && textures.TryGet(sprite.Texture, out var texture))
                {
                    // Grayscale needs the texture's own pixels, so its factor goes to the painter
                    // separately. The other modes, and grayscale at factor 0, are folded into the
                    // tint, so an effect is not applied twice.
                    var gray = hasEffect && effect!.Mode == ColorEffectMode.Grayscale ? effect.EffectFactor : 0f;
                    var tint = hasEffect && gray == 0f ? effect!.Apply(color * sprite.Color) : color * sprite.Color;
                    var px = sprite.Rect;
                    // Only the Sliced type passes its border on; other image types pass an empty
                    // one and are stretched as a whole.
                    var border = image.Type == ImageType.Sliced ? sprite.Border : default;
                    overlay.DrawSprite(texture, new Rectangle(px.X, px.Y, px.Width, px.Height), image.DrawRect, tint, border, MathF.Abs(image.Rect.PixelScale.Y), gray);
                }
                else
                {
                    // With no texture to turn gray, a flat fill can take the effect in any mode
                    // directly on its colour.
                    var flat = sprite is null ? color : color * sprite.Color;
                    overlay.DrawRect(image.DrawRect, hasEffect ? effect!.Apply(flat) : flat, image.PixelCornerRadius);
                }
                break;
            case UIText text:
                var (ax, ay) = Align(text.Alignment);
                // The box is narrowed for the text only; the shine below still uses the full
                // rectangle.
                overlay.DrawTextBlock(text.Value, KeepOnScreen(rect, screenWidth), text.PixelFontSize, hasEffect ? effect!.Apply(color) : color, ax, ay, text.Wrap, text.Bold, text.LineSpacing, shrinkToFit: true);
                break;
        }
        GraphicsDrawn++;

        // The shine is drawn before the item's clip is popped, so a graphic inside a scroll view
        // does not shine outside it.
        var shine = graphic.GetComponent<ShineEffect>();
        if (shine is not null && shine.IsActiveAndEnabled && shine.IsSweeping)
            DrawShine(overlay, rect, shine, item.Alpha);
        if (item.Clipped)
            overlay.PopClip();
    }

    /// <summary>A soft bright band across the rectangle at the effect's location, along its rotation.</summary>
    private static void DrawShine(OverlayPainter overlay, in ScreenRect rect, ShineEffect shine, float alpha)
    {
        // The bands are one and a half diagonals long and would spill over the neighbours without
        // this clip.
        overlay.PushClip(rect);
        var diagonal = MathF.Sqrt(rect.Width * rect.Width + rect.Height * rect.Height);
        var bandWidth = MathF.Max(2f, shine.Width * diagonal);
        var angle = shine.Rotation * (MathF.PI / 180f);
        var dir = new Vector2(MathF.Cos(angle), -MathF.Sin(angle));
        var travel = diagonal + bandWidth;
        // Location 0.5 puts the band's centre on the rectangle's centre, and 0 and 1 put it half a
        // travel to either side. For a 300 by 400 rectangle and Width 0.2, the diagonal is 500,
        // the band 100 and the travel 600, so Location 0 lies 300 pixels back.
        var centre = rect.Center + dir * ((shine.Location - 0.5f) * travel);
        var strength = shine.EffectFactor * shine.Brightness * alpha;
        // Three layered bands give the soft edge.
        for (var layer = 0; layer < 3; layer++)
        {
            var w = bandWidth * (1f - layer * 0.3f);
            // Each layer is narrower and stronger than the one before: widths of 100, 70 and 40
            // percent with weights 0.25, 0.45 and 0.65. Gloss 0 still leaves 30 percent of the
            // strength, and from 0.7 up it is full.
            var a = strength * (0.25f + layer * 0.2f) * MathF.Min(1f, shine.Gloss + 0.3f);
            var band = new Rectangle(centre.X, centre.Y, w, diagonal * 1.5f);
            Raylib.DrawRectanglePro(band, new Vector2(w * 0.5f, diagonal * 0.75f), -shine.Rotation + 90f, GpuMeshCache.ToBytes(new Color(1, 1, 1, Mathx.Clamp01(a))));
        }
        overlay.PopClip();
    }

    /// <summary>
    /// A text box wider than the window would put its text past the edges (a layout made for a wide screen seen in a
    /// portrait window); the box is narrowed to the window, less a small margin, so its text wraps or shrinks there.
    /// </summary>
    internal static ScreenRect KeepOnScreen(in ScreenRect box, float screenWidth)
    {
        // In a window 1000 wide the margin is 20, so a box from -100 to 1200 becomes 20 to 980,
        // while one from 50 to 350 is returned unchanged. Under 200 pixels the margin stays at 4.
        var margin = MathF.Max(4f, screenWidth * 0.02f);
        var left = MathF.Max(box.X, margin);
        var right = MathF.Min(box.XMax, screenWidth - margin);
        // Inside the window already, or wholly outside it (sliding in): left as it is.
        if (right - left <= 0f || (left == box.X && right == box.XMax))
            return box;
        return new ScreenRect(left, box.Y, right - left, box.Height);
    }

    /// <summary>
    /// Gives the share of the free space left of and above the text: 0 is left or top, 1 is right
    /// or bottom. A value not listed is centred.
    /// </summary>
    private static (float X, float Y) Align(UITextAlignment a) => a switch
    {
        UITextAlignment.UpperLeft => (0f, 0f),
        UITextAlignment.UpperCenter => (0.5f, 0f),
        UITextAlignment.UpperRight => (1f, 0f),
        UITextAlignment.MiddleLeft => (0f, 0.5f),
        UITextAlignment.MiddleRight => (1f, 0.5f),
        UITextAlignment.LowerLeft => (0f, 1f),
        UITextAlignment.LowerCenter => (0.5f, 1f),
        UITextAlignment.LowerRight => (1f, 1f),
        _ => (0.5f, 0.5f),
    };

    private static void DrawDebug(OverlayPainter overlay, in DebugGuiCommand c)
    {
        if (c.Clipped)
        {
            // As in DrawItem, an empty clip returns before anything is pushed.
            if (c.Clip.Width <= 0 || c.Clip.Height <= 0)
                return;
            overlay.PushClip(c.Clip);
        }
        const float text = 18f;
        switch (c.Kind)
        {
            case DebugGuiCommandKind.Box:
                overlay.DrawRect(c.Rect, debugBox, 6f);
                // A box without a title draws only its panel. The title sits at the top centre, 6
                // pixels in from the edges.
                if (c.Text is { Length: > 0 } title)
                    overlay.DrawTextBlock(title, c.Rect.Inflate(-6f), text, Color.White, 0.5f, 0f, wrap: false, bold: true);
                break;
            case DebugGuiCommandKind.Label:
                overlay.DrawTextBlock(c.Text ?? "", c.Rect, text, Color.White, 0f, 0.5f);
                break;
            case DebugGuiCommandKind.Button:
                var face = c.State switch
                {
                    DebugGuiControlState.Active => debugActive,
                    DebugGuiControlState.Hover => debugHover,
                    _ => debugButton,
                };
                overlay.DrawRect(c.Rect, face, 6f);
                overlay.DrawTextBlock(c.Text ?? "", c.Rect, text, Color.White, 0.5f, 0.5f, wrap: false);
                break;
            case DebugGuiCommandKind.ScrollbarTrack:
                // Half the shorter side as radius gives fully round ends for upright and lying
                // bars alike: a 12 by 200 track gets 6.
                overlay.DrawRect(c.Rect, debugTrack, MathF.Min(c.Rect.Width, c.Rect.Height) * 0.5f);
                break;
            case DebugGuiCommandKind.ScrollbarThumb:
                // Hovered and active thumbs share the same white; only the normal state uses the
                // dimmer colour.
                overlay.DrawRect(c.Rect, c.State == DebugGuiControlState.Normal ? debugThumb : Color.White, MathF.Min(c.Rect.Width, c.Rect.Height) * 0.5f);
                break;
        }
        if (c.Clipped)
            overlay.PopClip();
    }
}
