using System.Numerics;
using Engine;
using Engine.Content;
using Oberin.Core;

namespace Tarvel.Shop;

/// <summary>
/// Where things stand in the shop's room and how the camera frames them (<c>ShopRoomSettings.json</c>): each
/// category on its own display of two rows of two plinths, the first upgrade front left, the last back right.
/// </summary>
public sealed class ShopRoomSettings : SettingsAsset<ShopRoomSettings>, IValidatedContent
{
    [SerializeField] private float categorySpacing = 12f;
    [SerializeField] private float columnSpacing = 2.5f;
    [SerializeField] private float backRowDepth = 2.2f;
    [SerializeField] private float backRowRise = 0.9f;
    [SerializeField] private Vector3 overviewCamera = new(0f, 5.8f, -7.6f);
    [SerializeField] private Vector3 overviewLookAt = new(0f, 1.05f, 1.3f);
    [SerializeField] private float overviewFieldOfView = 45f;
    [SerializeField] private Vector3 closeUpCamera = new(0f, 0.9f, -3.4f);
    [SerializeField] private Vector3 closeUpLookAt = new(0f, 0f, 0f);
    [SerializeField] private float closeUpFieldOfView = 40f;
    [SerializeField] private float tabFlightDuration = 0.45f;

    /// <summary>From the middle of one category's display to the next one's, along X.</summary>
    public float CategorySpacing => categorySpacing;

    /// <summary>From the left plinth of a row to the right one.</summary>
    public float ColumnSpacing => columnSpacing;

    /// <summary>How far behind the front row the back row stands.</summary>
    public float BackRowDepth => backRowDepth;

    /// <summary>How much taller the back row's plinths are, so that its items show over the front row's.</summary>
    public float BackRowRise => backRowRise;

    /// <summary>The camera framing a whole display, from the display's middle.</summary>
    public Vector3 OverviewCamera => overviewCamera;

    /// <summary>Where that camera looks, from the display's middle.</summary>
    public Vector3 OverviewLookAt => overviewLookAt;

    public float OverviewFieldOfView => overviewFieldOfView;

    /// <summary>The camera an unlocked item is shown from, from the middle of the item on its plinth.</summary>
    public Vector3 CloseUpCamera => closeUpCamera;

    /// <summary>Where that camera looks, from the middle of the item on its plinth.</summary>
    public Vector3 CloseUpLookAt => closeUpLookAt;

    public float CloseUpFieldOfView => closeUpFieldOfView;

    /// <summary>Seconds the camera takes from one display to the other when the tab changes.</summary>
    public float TabFlightDuration => tabFlightDuration;

    /// <summary>The settings with their shipped values, for code that builds the shop without the content's (tools, tests).</summary>
    public static ShopRoomSettings Create() => new();

    public string? Validate(out string field)
    {
        field = nameof(categorySpacing);
        if (!(categorySpacing > 0f) || !float.IsFinite(categorySpacing))
            return $"is {categorySpacing}; the displays stand more than 0 units apart.";
        field = nameof(columnSpacing);
        if (!(columnSpacing > 0f) || !float.IsFinite(columnSpacing))
            return $"is {columnSpacing}; the plinths of a row stand more than 0 units apart.";
        field = nameof(backRowDepth);
        if (!(backRowDepth > 0f) || !float.IsFinite(backRowDepth))
            return $"is {backRowDepth}; the back row stands more than 0 units behind the front one.";
        field = nameof(backRowRise);
        if (!(backRowRise >= 0f) || !float.IsFinite(backRowRise))
            return $"is {backRowRise}; the back row's plinths are at least as tall as the front row's.";
        foreach (var (name, fov) in new[] { (nameof(overviewFieldOfView), overviewFieldOfView), (nameof(closeUpFieldOfView), closeUpFieldOfView) })
        {
            field = name;
            if (!(fov is > 1f and < 179f))
                return $"is {fov}; a field of view lies between 1 and 179 degrees.";
        }
        foreach (var (name, from, to) in new[] { (nameof(overviewLookAt), overviewCamera, overviewLookAt), (nameof(closeUpLookAt), closeUpCamera, closeUpLookAt) })
        {
            field = name;
            if (Vector3.Distance(from, to) < 0.01f)
                return "is where its camera stands; the camera looks at a point away from itself.";
        }
        field = nameof(tabFlightDuration);
        if (!(tabFlightDuration >= 0f) || !float.IsFinite(tabFlightDuration))
            return $"is {tabFlightDuration}; a duration is 0 or more seconds.";
        field = "";
        return null;
    }
}
