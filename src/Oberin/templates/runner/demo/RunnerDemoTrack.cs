/*
 * Makes the demo's geometry, colliders and track objects from primitives. For each level
 * RunnerDemoLevelController asks it for a tile and a finish template, pads and rows, and
 * RunnerDemoScene borrows Box, Lit and KinematicBody for the scenery and the runner. AddRow turns
 * map characters into objects through Block, GemAt and GhostAt, the first two built on
 * TrackObject. Levels are laid with x = 0 as the middle lane, y = 0 as the ground's surface and z
 * growing towards the finish. The runner's set-up and the level check also use these layers and
 * sizes, so changing one reaches beyond the track.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Oberin.SimpleAnimations;

namespace Oberin.Runner.Demo;

/// <summary>
/// Builds what the runner demo's levels are made of: the tile and finish templates the track is laid from and the
/// track objects of a level's rows, drawn with one set of plain materials kept for the scene's life.
/// </summary>
public sealed class RunnerDemoTrack
{
    /// <summary>
    /// Each layer is matched through a mask: ground by the runner's movement, player by the finish
    /// line and track objects, fader by track objects.
    /// </summary>
    public const int GroundLayer = 8;
    public const int PlayerLayer = 9;
    public const int FaderLayer = 10;

    public const float TileSize = 4f;
    public const float TrackWidth = 5f;
    public const float SteerWidth = 4f;
    public const float LaneSpacing = 1.5f;
    public const float FirstRowZ = 10f;
    public const float RowSpacing = 6f;
    /// <summary>
    /// Faster than the runner's forward speed of 7, so a ghost draws ahead and reaches the blocks
    /// of its lane first.
    /// </summary>
    public const float GhostSpeed = 11f;

    public static readonly Color Sky = new(0.60f, 0.82f, 0.98f);
    public static readonly Color Grass = new(0.45f, 0.75f, 0.36f);
    public static readonly Color HazardRed = new(0.90f, 0.22f, 0.20f);
    public static readonly Color HazardDark = new(0.35f, 0.10f, 0.12f);
    public static readonly Color Gem = new(1.00f, 0.82f, 0.15f);
    public static readonly Color Ghost = new(0.45f, 0.95f, 1.00f, 0.6f);
    public static readonly Color Curb = new(0.92f, 0.25f, 0.25f);
    public static readonly Color Chalk = new(0.97f, 0.97f, 0.95f);
    public static readonly Color Ink = new(0.12f, 0.12f, 0.14f);

    /// <summary>
    /// Keyed by colour, so callers asking for one colour share one material, and changing that
    /// material recolours whatever is drawn with it.
    /// </summary>
    private readonly Dictionary<Color, Material> materials = new();

    /// <summary>
    /// Lanes 0, 1 and 2 lie at x = -1.5, 0 and 1.5.
    /// </summary>
    public static float LaneX(int lane) => (lane - 1) * LaneSpacing;

    public static float RowZ(int row) => FirstRowZ + row * RowSpacing;

    public Material Lit(Color color)
    {
        if (materials.TryGetValue(color, out var m))
            return m;
        m = new Material(Shader.LitName) { Name = "Runner Demo " + color.ToHex(), Color = color };
        // A see-through colour such as Ghost, with alpha 0.6, needs blending; the others are left
        // with the material's default mode.
        if (color.A < 1f)
            m.SetBlendMode(BlendMode.Alpha);
        materials[color] = m;
        return m;
    }

    public static GameObject Box(string name, Transform? parent, Vector3 localPosition, Vector3 scale, Material material, PrimitiveShape shape = PrimitiveShape.Cube)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshFilter>().Primitive = shape;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        return go;
    }

    /// <summary>A body that follows its object's moves, so its colliders' contacts move with it.</summary>
    public static void KinematicBody(GameObject go)
    {
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
    }

    /// <summary>A solid slab on the ground layer, its top at y = 0, from local z = 0 to <paramref name="length"/>.</summary>
    private static void Solid(GameObject go, float length)
    {
        go.Layer = GroundLayer;
        var box = go.AddComponent<BoxCollider>();
        // The centre below is half a length forward, so the object's origin is the slab's near
        // edge and tiles and pads can be placed by their starting z.
        box.Size = new Vector3(TrackWidth, 1f, length);
        box.Center = new Vector3(0f, -0.5f, length * 0.5f);
    }

    /// <summary>A tile: two coloured halves, dashed lane lines and red and white curbs.</summary>
    public GameObject TileTemplate(RunnerDemoLevel level)
    {
        var tile = GameObject.CreateTemplate("Tile");
        Solid(tile, TileSize);
        var half = TileSize * 0.5f;
        Box("Slab", tile.Transform, new Vector3(0f, -0.25f, half * 0.5f), new Vector3(TrackWidth, 0.5f, half), Lit(level.TileColor));
        Box("Slab", tile.Transform, new Vector3(0f, -0.25f, half * 1.5f), new Vector3(TrackWidth, 0.5f, half), Lit(level.StripeColor));
        // The lines fall midway between lanes, at x = -0.75 and 0.75, and rise 0.01 above the slab
        // so that the surfaces do not flicker against each other.
        foreach (var x in new[] { -LaneSpacing * 0.5f, LaneSpacing * 0.5f })
            Box("Lane Line", tile.Transform, new Vector3(x, 0.005f, half), new Vector3(0.08f, 0.01f, half * 0.6f), Lit(Chalk));
        Curbs(tile.Transform);
        return tile;
    }

    private void Curbs(Transform tile)
    {
        var half = TileSize * 0.5f;
        // Each curb is 0.3 wide and starts at the track's edge, from 2.5 to 2.8 off the middle.
        // The near half is red and the far half white, so consecutive tiles go on alternating.
        foreach (var side in new[] { -1f, 1f })
            for (var i = 0; i < 2; i++)
                Box("Curb", tile, new Vector3(side * (TrackWidth * 0.5f + 0.15f), -0.1f, half * (i + 0.5f)), new Vector3(0.3f, 0.4f, half), Lit(i == 0 ? Curb : Chalk));
    }

    /// <summary>The finish tile: a chequered line under an arch, with the finish line's trigger across the track.</summary>
    public GameObject FinishTemplate()
    {
        var tile = GameObject.CreateTemplate("Finish");
        Solid(tile, TileSize);
        // Five columns at x = -2 to 2 by two rows at z = 0.5 and 1.5 cover the track's width and
        // the tile's first 2 units; the plain slab after them covers the rest.
        for (var row = 0; row < 2; row++)
            for (var column = 0; column < 5; column++)
                Box("Check", tile.Transform, new Vector3(-2f + column, -0.25f, 0.5f + row), new Vector3(1f, 0.5f, 1f), Lit((row + column) % 2 == 0 ? Ink : Chalk));
        Box("Slab", tile.Transform, new Vector3(0f, -0.25f, 3f), new Vector3(TrackWidth, 0.5f, 2f), Lit(Chalk));
        Curbs(tile.Transform);
        foreach (var side in new[] { -1f, 1f })
            Box("Post", tile.Transform, new Vector3(side * 2.9f, 1.5f, 1f), new Vector3(0.25f, 3f, 0.25f), Lit(Ink));
        Box("Banner", tile.Transform, new Vector3(0f, 3.1f, 1f), new Vector3(6.1f, 0.7f, 0.15f), Lit(HazardRed));
        var label = new GameObject("Finish Label", tile.Transform);
        // At z = 0.9 the label stands just in front of the banner's near face at 0.925, on the
        // side the runner comes from.
        label.Transform.LocalPosition = new Vector3(0f, 3.1f, 0.9f);
        var text = label.AddComponent<TextLabel>();
        text.Text = "FINISH";
        text.FontSize = 0.5f;
        // Upright to the runner behind it, whichever way the arch was turned.
        text.FaceCamera = true;
        text.Bold = true;
        text.Color = Chalk;

        // The trigger spans the track from y = 0 to 2 and z = 0.8 to 1.2, so the line lies about
        // one unit into the finish tile. Its Player mask holds the runner's layer, and no Fader
        // mask is set here, although a ghost's run crosses the line.
        var line = new GameObject("Finish Line", tile.Transform);
        line.Transform.LocalPosition = new Vector3(0f, 1f, 1f);
        var trigger = line.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(TrackWidth, 2f, 0.4f);
        trigger.IsTrigger = true;
        var interactable = line.AddComponent<InteractableObject>();
        interactable.Player = LayerMask.Of(PlayerLayer);
        line.AddComponent<FinishLine>();
        return tile;
    }

    /// <summary>Flat ground before the first tile or past the finish, <paramref name="length"/> long from <paramref name="fromZ"/>.</summary>
    public GameObject Pad(string name, float fromZ, float length, Color color, Transform? parent)
    {
        var pad = new GameObject(name, parent);
        // A start pad from z = -8 with length 8 ends at 0, where the track begins.
        pad.Transform.Position = new Vector3(0f, 0f, fromZ);
        Solid(pad, length);
        Box("Slab", pad.Transform, new Vector3(0f, -0.25f, length * 0.5f), new Vector3(TrackWidth, 0.5f, length), Lit(color));
        return pad;
    }

    /// <summary>The track objects of one row, at <paramref name="z"/>, under <paramref name="parent"/>.</summary>
    public void AddRow(string row, float z, float finishZ, Transform parent)
    {
        for (var lane = 0; lane < row.Length; lane++)
        {
            var at = new Vector3(LaneX(lane), 0f, z);
            // A '.' has no case and leaves its lane empty.
            switch (row[lane])
            {
                case 'H':
                    Block(parent, at, slide: 0f);
                    break;
                case 'S':
                    // Sliders stay over the lanes: from x = 1.5 to -1.5, from -1.5 to 1.5, and
                    // from the middle to 1.5.
                    Block(parent, at, slide: lane == 2 ? -2f * LaneSpacing : lane == 0 ? 2f * LaneSpacing : LaneSpacing);
                    break;
                case 'P':
                    GemAt(parent, at);
                    break;
                case 'G':
                    GhostAt(parent, at, finishZ);
                    break;
            }
        }
    }

    private InteractableObject TrackObject(string name, Transform parent, Vector3 at, Vector3 triggerSize)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = at;
        var trigger = go.AddComponent<BoxCollider>();
        trigger.Size = triggerSize;
        trigger.Center = new Vector3(0f, triggerSize.Y * 0.5f, 0f);
        trigger.IsTrigger = true;
        var interactable = go.AddComponent<InteractableObject>();
        interactable.Player = LayerMask.Of(PlayerLayer);
        interactable.Fader = LayerMask.Of(FaderLayer);
        return interactable;
    }

    private void Block(Transform parent, Vector3 at, float slide)
    {
        var interactable = TrackObject(slide == 0f ? "Block" : "Slider", parent, at, new Vector3(1.1f, 1.1f, 0.6f));
        var go = interactable.GameObject;
        Box("Body", go.Transform, new Vector3(0f, 0.4f, 0f), new Vector3(1.1f, 0.8f, 0.5f), Lit(HazardRed));
        Box("Band", go.Transform, new Vector3(0f, 0.45f, -0.26f), new Vector3(1.12f, 0.18f, 0.04f), Lit(HazardDark));
        for (var i = -1; i <= 1; i++)
        {
            var spike = Box("Spike", go.Transform, new Vector3(i * 0.35f, 0.85f, 0f), new Vector3(0.22f, 0.22f, 0.22f), Lit(HazardDark));
            spike.Transform.LocalRotation = Rotations.Euler(45f, 0f, 45f);
        }
        // Added before the early return so that still blocks are hazards too; the body and the
        // animation after it are for sliders.
        go.AddComponent<Hazard>();
        if (slide == 0f)
            return;
        KinematicBody(go);
        var sequence = go.AddComponent<AnimationSequence>();
        sequence.Loop = true;
        sequence.AnimationParts =
        [
            new AnimationAddMovement { Target = go.Transform, Movement = new Vector3(slide, 0f, 0f), Duration = 1.1f, Ease = Engine.Tweening.Ease.InOutSine, PlayReverse = true },
        ];
        go.AddComponent<AnimatedInteractableObject>();
    }

    private void GemAt(Transform parent, Vector3 at)
    {
        var interactable = TrackObject("Gem", parent, at, new Vector3(0.9f, 1.2f, 0.9f));
        // The spinner turns about the vertical while the stone inside keeps its tilt. It must
        // remain the gem's first child, because RunnerDemoReactions scales and lifts child 0 on a
        // hit.
        var spinner = new GameObject("Spinner", interactable.Transform);
        spinner.Transform.LocalPosition = new Vector3(0f, 0.7f, 0f);
        var gem = Box("Stone", spinner.Transform, Vector3.Zero, new Vector3(0.42f), Lit(Gem));
        gem.Transform.LocalRotation = Rotations.Euler(45f, 0f, 35f);
        var sequence = interactable.GameObject.AddComponent<AnimationSequence>();
        sequence.Loop = true;
        sequence.AnimationParts =
        [
            new AnimationAddRotation { Target = spinner.Transform, Rotation = new Vector3(0f, 360f, 0f), Duration = 1.4f, Ease = Engine.Tweening.Ease.Linear },
        ];
        interactable.GameObject.AddComponent<PowerUp>();
        interactable.GameObject.AddComponent<AnimatedInteractableObject>();
    }

    private void GhostAt(Transform parent, Vector3 at, float finishZ)
    {
        // This is the layer that TrackObject puts in the Fader mask of blocks and gems, separate
        // from the runner's layer in their Player mask.
        var go = new GameObject("Ghost", parent) { Layer = FaderLayer };
        go.Transform.Position = at;
        var shape = go.AddComponent<BoxCollider>();
        shape.Size = new Vector3(0.8f, 0.8f, 0.8f);
        shape.Center = new Vector3(0f, 0.5f, 0f);
        KinematicBody(go);
        Box("Glow", go.Transform, new Vector3(0f, 0.55f, 0f), new Vector3(0.8f), Lit(Ghost), PrimitiveShape.Sphere);
        var fader = go.AddComponent<Fader>();
        fader.FadeTime = 0.6f;
        go.AddComponent<InteractableObject>();
        // The run ends 2 units past the start of the finish tile: from z = 10 with finishZ = 56 it
        // is 48 units, about 4.4 s at 11 per second, before the final 0.5 s climb.
        // RunnerDemoLevel.Check keeps rows at least 2 short of the finish, so run is at least 4
        // and the duration stays positive.
        var run = finishZ + 2f - at.Z;
        var sequence = go.AddComponent<AnimationSequence>();
        sequence.AnimationParts =
        [
            new AnimationAddMovement { Target = go.Transform, Movement = new Vector3(0f, 0f, run), Duration = run / GhostSpeed, Ease = Engine.Tweening.Ease.Linear },
            new AnimationAddMovement { Target = go.Transform, Movement = new Vector3(0f, 3f, 2f), Duration = 0.5f, Ease = Engine.Tweening.Ease.InQuad },
        ];
        go.AddComponent<AnimatedInteractableObject>();
    }
}
