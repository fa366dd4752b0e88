using System.Numerics;
using Engine;
using Engine.UI;
using Oberin.Core;
using Oberin.Core.Utilities;

namespace Oberin.SafeArea;

/// <summary>
/// Answers whether the primary pointer went down or up inside the screen's safe area, and, when asked, away from the
/// interface. Made at application start on an overlay of its own that holds the safe area it tests against.
/// </summary>
public sealed class SafeAreaInput : SingletonBehaviour<SafeAreaInput>
{
    /// <summary>The rectangle the pointer is tested against.</summary>
    public UIRect? SafeArea;

    /// <summary>The pointer whose position is tested against the interface.</summary>
    [SerializeField] private int fingerId;

    [RunBeforeSceneLoad]
    public static void OnBeforeSceneLoad()
    {
        if (Instance is not null)
            return;
        var service = CreateIfDoesntExist();
        service.GameObject.AddComponent<Canvas>();
        // The component applies the screen's safe area as it is added; afterwards only a change applies it again.
        var safeArea = service.GameObject.AddComponent<SafeArea>();
        var panel = safeArea.GetRect();
        if (panel is null)
            return;
        panel.StretchFullScreen();
        service.SafeArea = panel;
    }

    /// <summary>
    /// Whether the primary pointer went down this frame inside the safe area; with <paramref name="notOverUI"/>, only
    /// when the pointer is not over an interface element either.
    /// </summary>
    public bool MouseDown(bool notOverUI) => Input.PrimaryDown && Answer(notOverUI);

    /// <summary>The same as <see cref="MouseDown"/> for the primary pointer going up this frame.</summary>
    public bool MouseUp(bool notOverUI) => Input.PrimaryUp && Answer(notOverUI);

    /// <summary>The pointer's position on the screen, in pixels from the top-left corner (x, y, 0).</summary>
    public Vector3 MousePosition()
    {
        var p = Input.PointerPosition;
        return new Vector3(p.X, p.Y, 0f);
    }

    private bool Answer(bool notOverUI)
    {
        var inside = SafeArea.Exists() && SafeArea.ScreenRect.Contains(Input.PointerPosition);
        if (!inside || !notOverUI)
            return inside;
        return !Input.IsPointerOverUi(fingerId);
    }
}
