using System.Numerics;
using Engine;
using Engine.Content;
using Oberin.Core;

namespace Tarvel.Shop;

/// <summary>
/// Where things stand in the shop's room and how the camera frames them (<c>ShopRoomSettings.json</c>): each
/// category on its own display of one row of plinths (two on an upright screen), the first upgrade on the left.
/// </summary>
public sealed class ShopRoomSettings : SettingsAsset<ShopRoomSettings>, IValidatedContent
{
    [SerializeField] private float categorySpacing = 12f;
    [SerializeField] private float itemSpacing = 2.2f;
    [SerializeField] private float rowCurve = 0.3f;
    [SerializeField] private float stepRise = 2.3f;
    [SerializeField] private float stepDepth = 1.6f;
    [SerializeField] private float overviewPitch = 22f;
    [SerializeField] private float overviewFieldOfView = 40f;
    [SerializeField] private float overviewMargin = 0.03f;
    [SerializeField] private Vector3 closeUpCamera = new(0f, 0.9f, -4.4f);
    [SerializeField] private Vector3 closeUpLookAt = new(0f, -0.25f, 0f);
    [SerializeField] private float closeUpFieldOfView = 40f;
    [SerializeField] private float tabFlightDuration = 0.45f;

    /// <summary>From the middle of one category's display to the next one's, along X.</summary>
    public float CategorySpacing => categorySpacing;

    /// <summary>From one plinth of a row to the next.</summary>
    public float ItemSpacing => itemSpacing;

    /// <summary>How far the plinths at the ends of a row stand forward of its middle, so that the row wraps round the camera.</summary>
    public float RowCurve => rowCurve;

    /// <summary>On an upright screen, where a display stands in two rows: how high the back row's step is.</summary>
    public float StepRise => stepRise;

    /// <summary>How far behind the front row the back row's step stands.</summary>
    public float StepDepth => stepDepth;

    /// <summary>Degrees the overview camera looks down at a display.</summary>
    public float OverviewPitch => overviewPitch;

    public float OverviewFieldOfView => overviewFieldOfView;

    /// <summary>The room kept round a framed display inside the part of the screen the interface leaves free, as a share of the screen's height.</summary>
    public float OverviewMargin => overviewMargin;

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
        field = nameof(itemSpacing);
        if (!(itemSpacing > 0f) || !float.IsFinite(itemSpacing))
            return $"is {itemSpacing}; the plinths of a row stand more than 0 units apart.";
        field = nameof(rowCurve);
        if (!(rowCurve >= 0f) || !float.IsFinite(rowCurve))
            return $"is {rowCurve}; the ends of a row stand 0 or more units forward of its middle.";
        field = nameof(stepRise);
        if (!(stepRise >= 0f) || !float.IsFinite(stepRise))
            return $"is {stepRise}; the back row's step is 0 or more units high.";
        field = nameof(stepDepth);
        if (!(stepDepth > 0f) || !float.IsFinite(stepDepth))
            return $"is {stepDepth}; the back row stands more than 0 units behind the front one.";
        field = nameof(overviewPitch);
        if (!(overviewPitch is >= 0f and < 90f))
            return $"is {overviewPitch}; the camera looks down by 0 to under 90 degrees.";
        field = nameof(overviewMargin);
        if (!(overviewMargin is >= 0f and < 0.25f))
            return $"is {overviewMargin}; the margin is a share of the screen from 0 to under 0.25.";
        foreach (var (name, fov) in new[] { (nameof(overviewFieldOfView), overviewFieldOfView), (nameof(closeUpFieldOfView), closeUpFieldOfView) })
        {
            field = name;
            if (!(fov is > 1f and < 179f))
                return $"is {fov}; a field of view lies between 1 and 179 degrees.";
        }
        field = nameof(closeUpLookAt);
        if (Vector3.Distance(closeUpCamera, closeUpLookAt) < 0.01f)
            return "is where its camera stands; the camera looks at a point away from itself.";
        field = nameof(tabFlightDuration);
        if (!(tabFlightDuration >= 0f) || !float.IsFinite(tabFlightDuration))
            return $"is {tabFlightDuration}; a duration is 0 or more seconds.";
        field = "";
        return null;
    }
}
