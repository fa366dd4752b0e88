using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Tarvel.Paths;
using Tarvel.World;
using UIText = Engine.UI.Text;
using UITextAlignment = Engine.UI.TextAlignment;

namespace Tarvel.Flow;

/// <summary>
/// How far the run has come: a bar from the start to the finish line that fills as the character runs, a row of
/// steps after it for the staircase that light up tile by tile, the character's place on it as a dot, and the level
/// number at its ends (the one played, the one that follows).
/// </summary>
/// <remarks>
/// The track takes <see cref="TrackShare"/> of the bar whatever its length, so a short staircase after a long track
/// is still seen. Everything is read from the level's network once per set-up; a frame only moves rectangles.
/// </remarks>
public sealed class ProgressBar : Behaviour
{
    /// <summary>The share of the bar's length that stands for the track; the staircase has the rest.</summary>
    public const float TrackShare = 0.8f;

    /// <summary>Most steps drawn for the staircase; a longer one is shown in as many groups of tiles.</summary>
    public const int MaxSteps = 6;

    public const float Width = 540f;

    public const float Height = 44f;

    private const float EndSize = 44f;
    private const float BarHeight = 20f;
    private const float Inset = 4f;

    // From the start of the track to the end of the staircase, between the two level numbers.
    private const float Left = EndSize + 8f;
    private const float Length = Width - 2f * Left;
    private const float TrackLength = Length * TrackShare;
    private const float StairsGap = 5f;

    private static readonly Color Ink = HandPicture.Ink;
    private static readonly Color Pending = new(1f, 1f, 1f, 0.95f);
    private static readonly Color FillColor = new(0.30f, 0.74f, 0.33f);
    private static readonly string?[] Numbers = new string?[1024];

    public TarvelLevelController? Controller;

    public TarvelController? Player;

    public UIRect? Fill;

    public UIRect? Runner;

    public UIText? CurrentLevelText;

    public UIText? NextLevelText;

    public Image[] Steps = [];

    private PathManager? shownNetwork;
    private float finishLine;
    private float stairsEnd;
    private int tileCount;
    private int shownLevel = int.MinValue;
    private int litSteps = -1;
    private readonly Color[] stepColors = new Color[MaxSteps];

    /// <summary>The part of the track run, 0 at the start, 1 at the finish line.</summary>
    public float TrackFill { get; private set; }

    /// <summary>The part of the staircase run, 0 at the finish line, 1 at the far edge of its last tile.</summary>
    public float StairsFill { get; private set; }

    /// <summary>The character's place along the whole bar, 0 at its start, 1 at its end.</summary>
    public float RunnerPlace => TrackShare * TrackFill + (1f - TrackShare) * StairsFill;

    /// <summary>
    /// The track's and the staircase's fill at a network distance, for a run from <paramref name="start"/> to the
    /// finish line at <paramref name="finishLine"/> and a staircase that ends at <paramref name="stairsEnd"/>.
    /// </summary>
    public static (float Track, float Stairs) FillAt(float distance, float start, float finishLine, float stairsEnd)
    {
        var track = finishLine > start ? Math.Clamp((distance - start) / (finishLine - start), 0f, 1f) : distance >= finishLine ? 1f : 0f;
        var stairs = stairsEnd > finishLine ? Math.Clamp((distance - finishLine) / (stairsEnd - finishLine), 0f, 1f) : 0f;
        return (track, stairs);
    }

    /// <summary>Builds the bar under the top of <paramref name="overlay"/>, <paramref name="top"/> units below its edge.</summary>
    public static ProgressBar Build(GameObject overlay, float top)
    {
        ArgumentNullException.ThrowIfNull(overlay);
        var root = new GameObject("Progress Bar", overlay.Transform);
        var rect = root.AddComponent<UIRect>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.AnchoredPosition = new Vector2(0f, -top);
        rect.SizeDelta = new Vector2(Width, Height);
        var bar = root.AddComponent<ProgressBar>();

        Box(root, "Bar Edge", Left - Inset, 0f, TrackLength + 2f * Inset, BarHeight, Ink, BarHeight * 0.5f);
        Box(root, "Bar", Left, 0f, TrackLength, BarHeight - 2f * Inset, Pending, (BarHeight - 2f * Inset) * 0.5f);
        bar.Fill = Box(root, "Fill", Left, 0f, 0f, BarHeight - 2f * Inset, FillColor, (BarHeight - 2f * Inset) * 0.5f).Rect;

        // The finish line: a flag on a pole where the track ends.
        Box(root, "Finish Pole", Left + TrackLength - 1.5f, 6f, 3f, Height - 4f, Ink, 1f);
        Box(root, "Finish Flag", Left + TrackLength + 1.5f, Height * 0.5f - 4f, 12f, 9f, Ink, 1f);

        // The staircase: steps rising to the right from the bar's foot, each a little taller than the one before.
        var stairsLeft = Left + TrackLength + StairsGap;
        var stepWidth = (Length - TrackLength - StairsGap) / MaxSteps;
        bar.Steps = new Image[MaxSteps];
        for (var i = 0; i < MaxSteps; i++)
        {
            var h = 12f + 24f * i / (MaxSteps - 1);
            var edge = Box(root, "Step " + (i + 1).ToString(CultureInfo.InvariantCulture), stairsLeft + stepWidth * i, (h - BarHeight) * 0.5f, stepWidth + 2f, h, Ink, 2f);
            bar.Steps[i] = Box(edge.GameObject, "Face", 2.5f, 0f, stepWidth - 3f, h - 5f, Pending, 1f);
        }

        bar.CurrentLevelText = End(root, "Current Level", 0f, Ink, Color.White);
        bar.NextLevelText = End(root, "Next Level", Width - EndSize, Color.White, Ink);

        // Drawn last, so that it is seen over the level number it sets off from.
        var runner = Box(root, "Runner", Left - 13f, 0f, 26f, 26f, Ink, 13f);
        Box(runner.GameObject, "Runner Face", 4f, 0f, 18f, 18f, new Color(0.86f, 0.26f, 0.22f), 9f);
        bar.Runner = runner.Rect;
        return bar;
    }

    // A circle with the level's number: a dark disc with a white number, or the other way round with a dark edge.
    private static UIText End(GameObject root, string name, float x, Color face, Color ink)
    {
        var edge = Box(root, name, x, 0f, EndSize, EndSize, Ink, EndSize * 0.5f);
        Box(edge.GameObject, "Face", 3f, 0f, EndSize - 6f, EndSize - 6f, face, (EndSize - 6f) * 0.5f);
        var go = new GameObject("Number", edge.Transform);
        var rect = go.AddComponent<UIRect>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        var text = go.AddComponent<UIText>();
        text.FontSize = 24f;
        text.Bold = true;
        text.Wrap = false;
        text.Color = ink;
        text.Alignment = UITextAlignment.MiddleCenter;
        return text;
    }

    // A rounded box whose left edge is x units from its parent's left and whose middle is y above the parent's middle.
    private static Image Box(GameObject parent, string name, float x, float y, float width, float height, Color color, float radius)
    {
        var go = new GameObject(name, parent.Transform);
        var rect = go.AddComponent<UIRect>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0f, 0.5f);
        rect.Pivot = new Vector2(0f, 0.5f);
        rect.AnchoredPosition = new Vector2(x, y);
        rect.SizeDelta = new Vector2(width, height);
        var image = go.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        image.RaycastTarget = false;
        return image;
    }

    private static string Number(int n) => (uint)n < (uint)Numbers.Length
        ? Numbers[n] ??= n.ToString(CultureInfo.InvariantCulture)
        : n.ToString(CultureInfo.InvariantCulture);

    protected override void LateUpdate()
    {
        if (Controller is not { CurrentLevel: not null } controller || Player is null)
            return;
        var level = controller.GetDisplayableCurrentLevel();
        if (level != shownLevel)
        {
            shownLevel = level;
            if (CurrentLevelText is not null)
                CurrentLevelText.Value = Number(level);
            if (NextLevelText is not null)
                NextLevelText.Value = Number(level == int.MaxValue ? level : level + 1);
        }
        var network = controller.Blackboard.Get<PathManager>();
        // A network whose generation failed has no tiles; the bar then stands empty.
        if (network is null || network.FinishTiles.Tiles.Count == 0)
        {
            Show(0f, 0f);
            return;
        }
        if (network != shownNetwork || network.FinishTiles.Tiles.Count != tileCount)
            Measure(network);
        var (track, stairs) = FillAt(Player.Movement.Distance, Player.StartDistance, finishLine, stairsEnd);
        Show(track, stairs);
    }

    private void Measure(PathManager network)
    {
        shownNetwork = network;
        finishLine = network.GetFinishLineDistance();
        var tiles = network.FinishTiles.Tiles;
        tileCount = tiles.Count;
        stairsEnd = finishLine;
        for (var i = 0; i < tiles.Count; i++)
            stairsEnd += tiles[i].Length;
        var colors = network.FinishTiles.FinishTileColors;
        for (var i = 0; i < Steps.Length; i++)
        {
            // Each step stands for a run of tiles; it takes the colour of the first of them, and a staircase shorter
            // than the row shows only as many steps as it has tiles.
            var firstTile = tileCount <= Steps.Length ? i : i * tileCount / Steps.Length;
            Steps[i].Transform.Parent!.GameObject.SetActive(i < tileCount);
            stepColors[i] = colors.Count > 0 ? colors[firstTile % colors.Count] : FillColor;
        }
        litSteps = -1;
    }

    private void Show(float track, float stairs)
    {
        TrackFill = track;
        StairsFill = stairs;
        if (Fill is not null)
            Fill.SizeDelta = new Vector2(TrackLength * track, Fill.SizeDelta.Y);
        if (Runner is not null)
            Runner.AnchoredPosition = new Vector2(Left - Runner.SizeDelta.X * 0.5f + Length * RunnerPlace, 0f);
        var shownSteps = Math.Min(tileCount, Steps.Length);
        var lit = shownSteps == 0 ? 0 : (int)MathF.Ceiling(stairs * shownSteps - 1e-4f);
        if (lit == litSteps)
            return;
        litSteps = lit;
        for (var i = 0; i < Steps.Length; i++)
        {
            // A step not reached yet is white; one reached shows its tile's colour.
            Steps[i].Color = i < lit ? stepColors[i] : Pending;
        }
    }
}
