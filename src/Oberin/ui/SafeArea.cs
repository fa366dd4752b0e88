using System.Numerics;
using Engine;
using Engine.UI;

namespace Oberin.SafeArea;

/// <summary>A phone whose screen's safe area the editor can simulate.</summary>
public enum SimDevice
{
    None = 0,
    iPhoneX = 1,
    iPhoneXsMax = 2,
    Pixel3XL_LSL = 3,
    Pixel3XL_LSR = 4,
}

/// <summary>
/// Keeps its rectangle fitted to the screen's safe area (the part free of notches and corner cut-outs), applying it
/// again whenever the safe area, the screen's size or its orientation changes. In the editor, <see cref="Sim"/> puts a
/// simulated phone's safe area in place of the screen's own.
/// </summary>
public sealed class SafeArea : Behaviour
{
    /// <summary>The phone simulated in the editor; outside the editor it is not looked at.</summary>
    public static SimDevice Sim = SimDevice.None;

    // Normalised safe areas (x, y, width, height as fractions of the screen, y up): index 0 portrait, 1 landscape.
    public static readonly IReadOnlyList<LayoutRect> NSA_iPhoneX =
    [
        new(0f, 102f / 2436f, 1f, 2202f / 2436f),
        new(132f / 2436f, 63f / 1125f, 2172f / 2436f, 1062f / 1125f),
    ];

    public static readonly IReadOnlyList<LayoutRect> NSA_iPhoneXsMax =
    [
        new(0f, 102f / 2688f, 1f, 2454f / 2688f),
        new(132f / 2688f, 63f / 1242f, 2424f / 2688f, 1179f / 1242f),
    ];

    public static readonly IReadOnlyList<LayoutRect> NSA_Pixel3XL_LSL =
    [
        new(0f, 0f, 1f, 2789f / 2960f),
        new(0f, 0f, 2789f / 2960f, 1f),
    ];

    public static readonly IReadOnlyList<LayoutRect> NSA_Pixel3XL_LSR =
    [
        new(0f, 0f, 1f, 2789f / 2960f),
        new(171f / 2960f, 0f, 2789f / 2960f, 1f),
    ];

    /// <summary>The rectangle fitted to the safe area: the component's own.</summary>
    public UIRect? Panel;

    /// <summary>The safe area last applied, in pixels from the bottom-left corner.</summary>
    public LayoutRect LastSafeArea = new(0f, 0f, 0f, 0f);

    /// <summary>The screen's size when the safe area was last applied.</summary>
    public (int Width, int Height) LastScreenSize = (0, 0);

    /// <summary>The screen's orientation when the safe area was last applied; none (the screen free to rotate) before the first.</summary>
    public ScreenOrientation? LastOrientation;

    /// <summary>The normalised safe areas of a simulated phone, portrait first; none for <see cref="SimDevice.None"/>.</summary>
    public static IReadOnlyList<LayoutRect>? SafeAreasOf(SimDevice device) => device switch
    {
        SimDevice.iPhoneX => NSA_iPhoneX,
        SimDevice.iPhoneXsMax => NSA_iPhoneXsMax,
        SimDevice.Pixel3XL_LSL => NSA_Pixel3XL_LSL,
        SimDevice.Pixel3XL_LSR => NSA_Pixel3XL_LSR,
        _ => null,
    };

    public UIRect? GetRect() => Panel;

    protected override void Awake()
    {
        Panel = GetComponent<UIRect>();
        if (Panel is null)
        {
            Log.Error("Cannot apply safe area - no RectTransform found on " + GameObject.Name, this);
            Destroy(GameObject);
            return;
        }
        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (Panel is null)
            return;
        var r = GetSafeArea();
        if (float.IsNaN(r.X) || float.IsNaN(r.Y) || float.IsNaN(r.Width) || float.IsNaN(r.Height))
            return;
        var screen = GameRuntime.Current.Screen;
        if (r != LastSafeArea || screen.Width != LastScreenSize.Width || screen.Height != LastScreenSize.Height || screen.Orientation != LastOrientation)
        {
            LastScreenSize = (screen.Width, screen.Height);
            LastOrientation = screen.Orientation;
            ApplySafeArea(r);
        }
    }

    /// <summary>The screen's safe area in pixels from the bottom-left corner, or the simulated phone's in the editor.</summary>
    private static LayoutRect GetSafeArea()
    {
        var runtime = GameRuntime.Current;
        var screen = runtime.Screen;
        var area = screen.SafeArea;
        var safeArea = new LayoutRect(area.X, area.Y, area.Z, area.W);
        if (runtime.Options.IsEditor && SafeAreasOf(Sim) is { } simulated)
        {
            var n = simulated[screen.Height > screen.Width ? 0 : 1];
            safeArea = new LayoutRect(n.X * screen.Width, n.Y * screen.Height, n.Width * screen.Width, n.Height * screen.Height);
        }
        return safeArea;
    }

    private void ApplySafeArea(LayoutRect r)
    {
        LastSafeArea = r;
        var screen = GameRuntime.Current.Screen;
        Panel!.AnchorMin = new Vector2(r.X / screen.Width, r.Y / screen.Height);
        Panel.AnchorMax = new Vector2((r.X + r.Width) / screen.Width, (r.Y + r.Height) / screen.Height);
    }
}
