using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Oberin.Core.Utilities;
using Oberin.GameplaySettings;
using Oberin.UI;
using SafeAreaPanel = Oberin.SafeArea.SafeArea;
using UIText = Engine.UI.Text;
using UITextAlignment = Engine.UI.TextAlignment;

namespace Tarvel.Flow;

/// <summary>The pieces the pause menu and the settings panel are built of, in the popups' style.</summary>
internal static class PauseMenuLook
{
    /// <summary>Side of the HUD's round buttons, in overlay units.</summary>
    public const float HudButtonSize = 64f;

    /// <summary>
    /// Distance of the HUD buttons' top below the screen's top edge: under the row of phase markers, where an upright
    /// phone's progress bar, which spans nearly the whole width, leaves the corner free.
    /// </summary>
    public const float HudButtonTop = HudOverlay.PhaseRowTop + 38f;

    private const float CardWidth = 520f;
    private const float RowHeight = 100f;
    private const float CardTop = 130f;

    private static readonly Color Ink = new(0.10f, 0.18f, 0.30f);
    private static readonly Color HudFace = new(0.99f, 0.97f, 0.93f, 0.92f);
    private static readonly Color ToggleOn = new(0.30f, 0.74f, 0.33f);
    private static readonly Color ToggleOff = new(0.70f, 0.68f, 0.66f);

    /// <summary>A full-screen layer, closed: a dimmed screen that catches the pointer, with a safe area to lay a card in.</summary>
    public static (GameObject Screen, GameObject Safe) Screen(GameObject root, string name)
    {
        var screen = new GameObject(name, root.Transform);
        screen.SetActive(false);
        screen.AddComponent<UIRect>().StretchFullScreen();
        screen.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.45f);
        var safe = new GameObject("Safe Area", screen.Transform);
        safe.AddComponent<UIRect>().StretchFullScreen();
        safe.AddComponent<SafeAreaPanel>();
        return (screen, safe);
    }

    /// <summary>A card in the middle of <paramref name="safe"/> with its title and room for <paramref name="rows"/> rows.</summary>
    public static GameObject Card(GameObject safe, string title, int rows)
    {
        var card = Rect(safe, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(CardWidth, CardTop + rows * RowHeight + 20f));
        var image = card.GameObject.AddComponent<Image>();
        image.Color = PopupTemplates.PanelColor;
        image.CornerRadius = 28f;
        var titleRect = Rect(card.GameObject, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -28f), new Vector2(CardWidth - 40f, 56f));
        titleRect.Pivot = new Vector2(0.5f, 1f);
        var text = titleRect.GameObject.AddComponent<UIText>();
        text.Value = title;
        text.FontSize = 44f;
        text.Bold = true;
        text.Color = PopupTemplates.TitleColor;
        text.Alignment = UITextAlignment.UpperCenter;
        text.RaycastTarget = false;
        return card.GameObject;
    }

    /// <summary>A wide button on row <paramref name="row"/> of a card.</summary>
    public static Button CardButton(GameObject card, string name, string label, int row, bool main)
    {
        var (button, _) = PopupTemplates.AddButton(card, name, label, new Vector2(0.5f, 1f), new Vector2(0f, RowY(row)), new Vector2(400f, 80f),
            main ? PopupTemplates.MainButtonColor : PopupTemplates.OtherButtonColor,
            main ? PopupTemplates.MainButtonShadowColor : PopupTemplates.OtherButtonShadowColor);
        button.GameObject.AddComponent<Dugme>();
        return button;
    }

    /// <summary>A row of a card: the setting's name on the left, its switch on the right.</summary>
    public static GameplaySettingsButton ToggleRow(GameObject card, string label, string settingName, int row)
    {
        var labelRect = Rect(card, label + " Label", new Vector2(0.5f, 1f), new Vector2(-80f, RowY(row)), new Vector2(240f, 56f));
        var text = labelRect.GameObject.AddComponent<UIText>();
        text.Value = label;
        text.FontSize = 36f;
        text.Bold = true;
        text.Color = PopupTemplates.TitleColor;
        text.Alignment = UITextAlignment.MiddleLeft;
        text.RaycastTarget = false;

        var size = new Vector2(112f, 56f);
        var toggleRect = Rect(card, label + " Toggle", new Vector2(0.5f, 1f), new Vector2(130f, RowY(row)), size);
        var go = toggleRect.GameObject;
        var image = go.AddComponent<Image>();
        var on = Sprite.Create(Switch(label + " On", size, ToggleOn, knobRight: true));
        var off = Sprite.Create(Switch(label + " Off", size, ToggleOff, knobRight: false));
        image.Sprite = on;
        var button = go.AddComponent<Button>();
        button.TargetGraphic = image;
        button.PressedColor = new Color(0.82f, 0.88f, 0.82f);
        var toggle = go.AddComponent<ToggleButton>();
        toggle.OnImage = on;
        toggle.OffImage = off;
        var setting = go.AddComponent<GameplaySettingsButton>();
        setting.SettingName = settingName;
        go.AddComponent<Dugme>();
        return setting;
    }

    /// <summary>A round button of the HUD, the <paramref name="index"/>-th from the left under the log count.</summary>
    public static Button HudButton(GameObject hud, string name, Texture2D icon, int index)
    {
        var rect = Rect(hud, name, new Vector2(0f, 1f), new Vector2(20f + index * (HudButtonSize + 14f), -HudButtonTop), new Vector2(HudButtonSize));
        rect.Pivot = new Vector2(0f, 1f);
        var image = rect.GameObject.AddComponent<Image>();
        image.Sprite = Sprite.Create(icon);
        var button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.PressedColor = new Color(0.82f, 0.88f, 0.82f);
        rect.GameObject.AddComponent<Dugme>();
        return button;
    }

    /// <summary>Two bars on a light disc.</summary>
    public static Texture2D PauseIcon()
    {
        var s = HudButtonSize;
        ReadOnlySpan<PaintedBox> boxes =
        [
            new(Vector2.Zero, new Vector2(s), s * 0.5f, Ink),
            new(new Vector2(3f), new Vector2(s - 3f), s * 0.5f - 3f, HudFace),
            new(new Vector2(s * 0.33f, s * 0.28f), new Vector2(s * 0.45f, s * 0.72f), 3f, Ink),
            new(new Vector2(s * 0.55f, s * 0.28f), new Vector2(s * 0.67f, s * 0.72f), 3f, Ink),
        ];
        return HudPainter.Paint("Pause Icon", new Vector2(s), boxes);
    }

    /// <summary>A shopping cart on a light disc: a basket on two wheels, its handle up at the back.</summary>
    public static Texture2D ShopIcon()
    {
        var s = HudButtonSize;
        var basket = new Color(1f, 0.72f, 0.22f);
        ReadOnlySpan<PaintedBox> boxes =
        [
            new(Vector2.Zero, new Vector2(s), s * 0.5f, Ink),
            new(new Vector2(3f), new Vector2(s - 3f), s * 0.5f - 3f, HudFace),
            new(new Vector2(s * 0.17f, s * 0.66f), new Vector2(s * 0.32f, s * 0.72f), 2f, Ink),
            new(new Vector2(s * 0.26f, s * 0.36f), new Vector2(s * 0.32f, s * 0.72f), 2f, Ink),
            new(new Vector2(s * 0.28f, s * 0.36f), new Vector2(s * 0.8f, s * 0.62f), 5f, Ink),
            new(new Vector2(s * 0.28f + 3f, s * 0.36f + 3f), new Vector2(s * 0.8f - 3f, s * 0.62f - 3f), 3f, basket),
            new(new Vector2(s * 0.33f, s * 0.2f), new Vector2(s * 0.45f, s * 0.32f), s * 0.06f, Ink),
            new(new Vector2(s * 0.62f, s * 0.2f), new Vector2(s * 0.74f, s * 0.32f), s * 0.06f, Ink),
        ];
        return HudPainter.Paint("Shop Icon", new Vector2(s), boxes);
    }

    /// <summary>A toothed wheel with a hole on a light disc.</summary>
    public static Texture2D GearIcon()
    {
        var background = HudPainter.Disc("Gear Icon", HudButtonSize, 3f, Ink, HudFace);
        var w = background.Width;
        var h = background.Height;
        var pixels = background.GetPixels();
        var centre = new Vector2(w, h) * 0.5f;
        var unit = w / HudButtonSize;
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var d = new Vector2(x + 0.5f, y + 0.5f) - centre;
                var r = d.Length() / unit;
                var angle = MathF.Atan2(d.Y, d.X);
                // Eight teeth: the rim reaches out where the cosine of eight times the angle is high.
                var rim = MathF.Cos(8f * angle) > 0.2f ? 21f : 16f;
                var cover = Math.Clamp(rim - r + 0.5f, 0f, 1f) * Math.Clamp(r - 6.5f + 0.5f, 0f, 1f);
                if (cover <= 0f)
                    continue;
                var c = pixels[y * w + x];
                pixels[y * w + x] = new Color(Ink.R * cover + c.R * (1f - cover), Ink.G * cover + c.G * (1f - cover), Ink.B * cover + c.B * (1f - cover), MathF.Max(c.A, cover));
            }
        }
        background.SetPixels(pixels);
        background.Apply();
        return background;
    }

    /// <summary>A switch: a pill of <paramref name="color"/> with its white knob at the right (on) or the left (off).</summary>
    private static Texture2D Switch(string name, Vector2 size, Color color, bool knobRight)
    {
        var knob = size.Y - 10f;
        var knobMin = new Vector2(knobRight ? size.X - 5f - knob : 5f, 5f);
        ReadOnlySpan<PaintedBox> boxes =
        [
            new(Vector2.Zero, size, size.Y * 0.5f, color),
            new(knobMin, knobMin + new Vector2(knob), knob * 0.5f, Color.White),
        ];
        return HudPainter.Paint(name, size, boxes);
    }

    private static float RowY(int row) => -CardTop - RowHeight * 0.5f - row * RowHeight + 10f;

    /// <summary>A rectangle under <paramref name="parent"/>, placed by its middle at <paramref name="position"/> from <paramref name="anchor"/>.</summary>
    public static UIRect Rect(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = new GameObject(name, parent.Transform).AddComponent<UIRect>();
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }
}
