using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Tarvel.Paths;
using Tarvel.World;
using UIText = Engine.UI.Text;
using UITextAlignment = Engine.UI.TextAlignment;

namespace Tarvel.Flow;

/// <summary>
/// How far the run has come: a bar from the start to the finish line that fills as the character runs, a row of
/// steps after it for the staircase that light up as it is climbed, the character's place on it as a dot, and the level
/// number at its ends (the one played, the one that follows).
/// </summary>
/// <remarks>
/// The track takes <see cref="TrackShare"/> of the bar whatever its length, so a short staircase after a long track
/// is still seen.
/// </remarks>
public sealed class ProgressBar : Behaviour
{
    /// <summary>The share of the bar's length that stands for the track; the staircase has the rest.</summary>
    public const float TrackShare = 0.8f;

    /// <summary>Steps drawn for the staircase, each for an equal share of its tiles.</summary>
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
    private const float StepEdgeWidth = 2.5f;

    private static readonly Color Ink = HandPicture.Ink;
    private static readonly Color Pending = new(1f, 1f, 1f, 0.95f);
    private static readonly Color FillColor = new(0.30f, 0.74f, 0.33f);

    public TarvelLevelController? Controller;

    public TarvelController? Player;

    public UIRect? Fill;

    public UIRect? Runner;

    public UIText? CurrentLevelText;

    public UIText? NextLevelText;

    public Image[] Steps = [];

    private readonly Action onReset;
    private TarvelController? listened;
    private bool levelChanged = true;
    private bool measured;
    private float finishLine;
    private float stairsEnd;
    private int tileCount;
    private int litSteps = -1;

    public ProgressBar() => onReset = () => levelChanged = true;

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

        // The still parts are painted once into pictures; only the fill, the lit steps and the runner move.
        var barMin = new Vector2(Left - Inset, Height * 0.5f - BarHeight * 0.5f);
        var barSize = new Vector2(TrackLength + 2f * Inset, BarHeight);
        ReadOnlySpan<PaintedBox> barBoxes =
        [
            new(Vector2.Zero, barSize, BarHeight * 0.5f, Ink),
            new(new Vector2(Inset), barSize - new Vector2(Inset), BarHeight * 0.5f - Inset, Pending),
        ];
        Picture(root, "Bar", barMin, barSize, HudPainter.Paint("Progress Bar", barSize, barBoxes));
        bar.Fill = Box(root, "Fill", Left, 0f, 0f, BarHeight - 2f * Inset, FillColor, (BarHeight - 2f * Inset) * 0.5f).Rect;

        // The finish line (a flag on a pole where the track ends), then the staircase: steps rising to the right from
        // the bar's foot, each a little taller than the one before, white until the run reaches them.
        var stairsMin = new Vector2(Left + TrackLength - 2f, 0f);
        var stairsSize = new Vector2(Length - TrackLength + 3f, Height);
        Span<PaintedBox> stairBoxes = stackalloc PaintedBox[2 + 2 * MaxSteps];
        var finish = Left + TrackLength - stairsMin.X;
        stairBoxes[0] = new(new Vector2(finish - 1.5f, 3f), new Vector2(finish + 1.5f, Height - 2f), 1f, Ink);
        stairBoxes[1] = new(new Vector2(finish + 1.5f, Height - 11f), new Vector2(finish + 13.5f, Height - 2f), 1f, Ink);
        for (var i = 0; i < MaxSteps; i++)
        {
            var (edgeMin, edgeMax) = StepEdge(i);
            stairBoxes[2 + 2 * i] = new(edgeMin - stairsMin, edgeMax - stairsMin, 2f, Ink);
            stairBoxes[3 + 2 * i] = new(edgeMin - stairsMin + new Vector2(StepEdgeWidth), edgeMax - stairsMin - new Vector2(StepEdgeWidth), 1f, Pending);
        }
        Picture(root, "Finish And Stairs", stairsMin, stairsSize, HudPainter.Paint("Progress Stairs", stairsSize, stairBoxes));
        // The steps reached are coloured over the picture.
        bar.Steps = new Image[MaxSteps];
        for (var i = 0; i < MaxSteps; i++)
        {
            var (edgeMin, edgeMax) = StepEdge(i);
            var faceMin = edgeMin + new Vector2(StepEdgeWidth);
            var faceSize = edgeMax - edgeMin - new Vector2(2f * StepEdgeWidth);
            bar.Steps[i] = Box(root, "Step " + (i + 1).ToString(CultureInfo.InvariantCulture), faceMin.X, faceMin.Y + faceSize.Y * 0.5f - Height * 0.5f, faceSize.X, faceSize.Y, FillColor, 1f);
            bar.Steps[i].GameObject.SetActive(false);
        }

        bar.CurrentLevelText = End(Box(root, "Current Level", 0f, 0f, EndSize, EndSize, Ink, EndSize * 0.5f), Color.White);
        var next = Picture(root, "Next Level", new Vector2(Width - EndSize, (Height - EndSize) * 0.5f), new Vector2(EndSize), HudPainter.Disc("Next Level", EndSize, 3f, Ink, Color.White));
        bar.NextLevelText = End(next, Ink);

        // Drawn last, so that it is seen over the level number it sets off from.
        const float runnerSize = 26f;
        var runner = Picture(root, "Runner", new Vector2(Left - runnerSize * 0.5f, (Height - runnerSize) * 0.5f), new Vector2(runnerSize), HudPainter.Disc("Runner", runnerSize, 4f, Ink, new Color(0.86f, 0.26f, 0.22f)));
        bar.Runner = runner.Rect;
        return bar;
    }

    // The dark edge of step i, from the bar's foot up, in the bar's units from its bottom-left corner.
    private static (Vector2 Min, Vector2 Max) StepEdge(int i)
    {
        var left = Left + TrackLength + StairsGap;
        var width = (Length - TrackLength - StairsGap) / MaxSteps;
        var foot = Height * 0.5f - BarHeight * 0.5f;
        var h = 10f + 20f * i / (MaxSteps - 1);
        // Each step's edge overlaps the one before it, so that neighbours share one edge.
        return (new Vector2(left + width * i, foot), new Vector2(left + width * (i + 1) + StepEdgeWidth, foot + h));
    }

    // The level's number on its disc.
    private static UIText End(Image disc, Color ink)
    {
        var go = new GameObject("Number", disc.Transform);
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

    // A painted picture whose bottom-left corner is min units from the bar's bottom-left corner.
    private static Image Picture(GameObject parent, string name, Vector2 min, Vector2 size, Texture2D texture)
    {
        var image = Box(parent, name, min.X, min.Y + size.Y * 0.5f - Height * 0.5f, size.X, size.Y, Color.White, 0f);
        image.Sprite = Sprite.Create(texture);
        return image;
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

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    // The network and the level's number change only when a level is set up, which resets the character: they are
    // read then, and a frame reads nothing but the character's distance.
    protected override void LateUpdate()
    {
        if (Player != listened)
        {
            listened?.OnReset.RemoveListener(onReset);
            listened = Player;
            listened?.OnReset.AddListener(onReset);
            levelChanged = true;
        }
        if (Controller is not { CurrentLevel: not null } controller || Player is null)
            return;
        if (levelChanged)
        {
            levelChanged = false;
            var level = controller.GetDisplayableCurrentLevel();
            if (CurrentLevelText is not null)
                CurrentLevelText.Value = Number(level);
            if (NextLevelText is not null)
                NextLevelText.Value = Number(level == int.MaxValue ? level : level + 1);
            // A network whose generation failed has no tiles; the bar then stands empty.
            var network = controller.Blackboard.Get<PathManager>();
            measured = network is not null && network.FinishTiles.Tiles.Count > 0;
            if (measured)
                Measure(network!);
        }
        if (!measured)
        {
            Show(0f, 0f);
            return;
        }
        var (track, stairs) = FillAt(Player.Movement.Distance, Player.StartDistance, finishLine, stairsEnd);
        Show(track, stairs);
    }

    protected override void OnDestroy() => listened?.OnReset.RemoveListener(onReset);

    private void Measure(PathManager network)
    {
        finishLine = network.GetFinishLineDistance();
        var tiles = network.FinishTiles.Tiles;
        tileCount = tiles.Count;
        stairsEnd = finishLine;
        for (var i = 0; i < tiles.Count; i++)
            stairsEnd += tiles[i].Length;
        var colors = network.FinishTiles.FinishTileColors;
        for (var i = 0; i < Steps.Length; i++)
        {
            // Each step stands for an equal share of the staircase and takes the colour of its first tile.
            var firstTile = i * tileCount / Steps.Length;
            Steps[i].Color = colors.Count > 0 ? colors[firstTile % colors.Count] : FillColor;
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
        var lit = (int)MathF.Ceiling(stairs * Steps.Length - 1e-4f);
        if (lit == litSteps)
            return;
        litSteps = lit;
        // A step reached shows its tile's colour over the white one painted under it; the others are switched off.
        for (var i = 0; i < Steps.Length; i++)
            Steps[i].GameObject.SetActive(i < lit);
    }
}
