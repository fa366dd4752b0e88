using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Particles;
using Engine.Rendering;
using Engine.UI;
using Oberin.Shop;
using Oberin.Zoomable;
using Tarvel.Flow;
using Tarvel.World;

namespace Tarvel.Shop;

/// <summary>
/// The shop: a room with one display per shop category, the log skins on the left, the hats on the right. Every
/// item has a plinth with a grey likeness of it, which the item's own model replaces once it is owned: a small stack
/// of logs in the skin, the hat on a bust. <see cref="TarvelShopSceneController"/> shows the owned ones and plays the
/// unlock show; <see cref="ShopUI"/> is the interface over it, whose back button returns to the game.
/// </summary>
public sealed partial class ShopScene
{
    public const string SceneName = "Shop";

    /// <summary>The sparkles thrown up round a bought item.</summary>
    public const string ItemBoughtPath = "Shop/ItemBought";

    /// <summary>The look of an item not yet owned.</summary>
    public static readonly Color Likeness = new(0.56f, 0.57f, 0.6f);

    private static readonly Color Plinth = new(0.99f, 0.97f, 0.93f);
    private static readonly Color PlinthTop = new(0.30f, 0.74f, 0.33f);
    private static readonly Color Mannequin = new(0.93f, 0.88f, 0.80f);

    /// <summary>How much room a framing keeps beside the middle of a plinth: the item's half width and a little.</summary>
    private const float DisplayMargin = 1.5f;

    /// <summary>Half the width of a plinth with its item on it, as the overview frames it.</summary>
    private const float DisplayHalfWidth = 0.95f;

    /// <summary>Height of a bust's hat anchor above its plinth.</summary>
    private const float BustHeight = 1.2f;

    private const float PlinthHeight = 0.5f;

    /// <summary>From the middle of a plinth to its tag, just off its round side.</summary>
    private const float TagDistance = 0.86f;

    /// <summary>The tag's middle above the floor: its two lines on the plinth's side, clear of the rug.</summary>
    private const float TagHeight = 0.28f;

    /// <summary>The farthest camera from which a tag reads at its own size.</summary>
    private const float TagReadDistance = 10f;

    private ShopScene()
    {
    }

    public TarvelShopSceneController Controller { get; private set; } = null!;

    public ShopUI UI { get; private set; } = null!;

    public Camera Camera { get; private set; } = null!;

    /// <summary>The categories on display, left to right: the log skins, then the hats.</summary>
    public IReadOnlyList<ShopCategory> Categories { get; private set; } = [];

    /// <summary>Each item's own model (shown once owned) and its grey likeness.</summary>
    public IReadOnlyDictionary<ShopItem, (GameObject Model, GameObject Likeness)> Displays { get; private set; } =
        new Dictionary<ShopItem, (GameObject, GameObject)>();

    /// <summary>Each item's tag on the front of its plinth: its name and its price, or whether it is worn.</summary>
    public IReadOnlyDictionary<ShopItem, ShopItemTag> Tags { get; private set; } = new Dictionary<ShopItem, ShopItemTag>();

    /// <summary>The camera pose that frames each category's display.</summary>
    public IReadOnlyList<ZoomData> Overviews { get; private set; } = [];

    /// <summary>
    /// Builds the shop into the runtime's active scene; with no scene loaded yet, the shop is loaded as the scene
    /// "Shop", so the start hooks make the services first. <paramref name="back"/> is what the back button does;
    /// by default it swaps the game in again at the level the player is on.
    /// </summary>
    public static ShopScene Build(GameRuntime runtime, Action? back = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (runtime.Scenes.SceneCount == 0)
        {
            ShopScene? built = null;
            if (runtime.Scenes.GetDefinition(SceneName) is null)
                runtime.Scenes.AddToBuild(new SceneDefinition(SceneName, _ => built = BuildInto(runtime, back)));
            runtime.Scenes.LoadScene(SceneName);
            return built ?? throw new InvalidOperationException($"The scene \"{SceneName}\" in the build list is not the shop's.");
        }
        return BuildInto(runtime, back);
    }

    /// <summary>Swaps the game (or whatever shows) for the shop at the next frame; its back button swaps the game in again.</summary>
    public static SceneSwap Open(GameRuntime runtime, Action<GameScene>? wireGame = null) =>
        SceneSwap.To(runtime, () => Build(runtime, () => GameScene.Open(runtime, wireGame)));

    private static ShopScene BuildInto(GameRuntime runtime, Action? back)
    {
        // The services the shop stands on, also when it is the first scene the app opens.
        TarvelInventory.AddInventoryOnSceneIfMissing();
        var room = ShopRoomSettings.GlobalInstance ?? ShopRoomSettings.Create();
        var scene = new ShopScene();
        scene.Categories = [LoadCategory(CharacterWear.LogSkinsPath), LoadCategory(CharacterWear.HatsPath)];

        LightRoom(runtime);
        scene.Camera = TrackScenery.MainCamera(room.OverviewFieldOfView);
        scene.Camera.BackgroundColor = Plaster;
        ZoomableManager.CreateIfDoesntExist();

        var sceneSettings = BuildRoom(scene, room, Aspect(runtime));
        var particles = EngineObject.Instantiate(WorldRig.Load<ParticleEffect>(ItemBoughtPath), scene.Camera.Transform, worldPositionStays: false);
        // In front of the camera wherever it flies: in a close-up, at the item's foot, bursting up round it.
        particles.Transform.LocalPosition = new Vector3(0f, -0.9f, 3f);

        scene.UI = ShopUI.Build(scene.Categories, [], room.TabFlightDuration, back ?? (() => GameScene.Open(runtime)));
        // Framed once the interface is laid out, in the part of the screen it leaves free.
        var free = scene.UI.FreeArea(runtime.Screen.Height * room.OverviewMargin);
        var overviews = new List<ZoomData>();
        for (var c = 0; c < scene.Categories.Count; c++)
            overviews.Add(Frame(scene.Camera, DisplayCorners(room, scene.Categories[c], c, scene.Categories.Count, Rows(Aspect(runtime))), room.OverviewPitch, room.OverviewFieldOfView, free));
        scene.Overviews = overviews;
        scene.UI.Overviews = [.. overviews];
        for (var c = 0; c < scene.Categories.Count; c++)
            foreach (var item in scene.Categories[c].Levels)
                FaceTag(scene.Tags[item], overviews[c].Position);
        scene.Camera.Transform.Position = overviews[0].Position;
        scene.Camera.Transform.EulerAngles = overviews[0].Rotation;

        var controllerObject = new GameObject("Shop Controller");
        controllerObject.SetActive(false);
        var controller = controllerObject.AddComponent<TarvelShopSceneController>();
        controller.ShopItemSceneSettings = sceneSettings;
        controller.ShopUI = scene.UI.Interface;
        controller.ItemBoughtParticleSystem = particles;
        controllerObject.SetActive(true);
        scene.Controller = controller;
        return scene;
    }

    private static ShopCategory LoadCategory(string path) =>
        Resources.Load<ShopCategory>(path) ?? throw new ContentException(path + ".json", "", "the shop category is missing.");

    /// <summary>The middle of category <paramref name="index"/>'s display on the floor.</summary>
    public static Vector3 CategoryCentre(ShopRoomSettings room, int index, int count) =>
        new((index - (count - 1) * 0.5f) * room.CategorySpacing, 0f, 0f);

    /// <summary>
    /// Where item <paramref name="index"/> of <paramref name="count"/> stands, in <paramref name="rows"/> rows from the
    /// front left: one row has its ends bent forward; with two, the back row stands on a step behind the front one,
    /// high enough to show whole over it.
    /// </summary>
    public static Vector3 SlotPosition(ShopRoomSettings room, Vector3 centre, int index, int count, int rows = 1)
    {
        var columns = (count + rows - 1) / Math.Max(1, rows);
        var (row, column) = (index / columns, index % columns);
        var x = (column - (columns - 1) * 0.5f) * room.ItemSpacing;
        if (rows > 1)
            return centre + new Vector3(x, row * room.StepRise, row * room.StepDepth);
        var half = (columns - 1) * 0.5f * room.ItemSpacing;
        var bend = half > 0f ? x / half : 0f;
        return centre + new Vector3(x, 0f, -room.RowCurve * bend * bend);
    }

    /// <summary>One row on a wide screen; an upright one, too narrow for four abreast, takes two.</summary>
    public static int Rows(float aspect) => aspect < 1f ? 2 : 1;

    /// <summary>The corners of the box round each plinth of category <paramref name="index"/>'s display with its item on it.</summary>
    private static Vector3[] DisplayCorners(ShopRoomSettings room, ShopCategory category, int index, int count, int rows)
    {
        var centre = CategoryCentre(room, index, count);
        var corners = new Vector3[category.Levels.Count * 8];
        for (var i = 0; i < category.Levels.Count; i++)
        {
            var foot = SlotPosition(room, centre, i, category.Levels.Count, rows);
            var top = PlinthHeight + ModelHeight(category.Levels[i]) + 0.1f;
            for (var k = 0; k < 8; k++)
            {
                // The plinth's foot is as deep as it is wide, the item's top is a log or a hat in the middle.
                var (y, depth) = (k & 2) == 0 ? (0f, DisplayHalfWidth) : (top, DisplayHalfWidth * 0.4f);
                corners[i * 8 + k] = foot + new Vector3((k & 1) == 0 ? -DisplayHalfWidth : DisplayHalfWidth, y, (k & 4) == 0 ? -depth : depth);
            }
        }
        return corners;
    }

    /// <summary>
    /// The pose of <paramref name="camera"/>, looking down by <paramref name="pitch"/> degrees, from which every one of
    /// <paramref name="corners"/> shows inside <paramref name="free"/> (pixels), as close as that allows: the nearest
    /// distance at which the corners' extent fits, the camera moved across its view so that the extent's middle is the
    /// free area's.
    /// </summary>
    public static ZoomData Frame(Camera camera, ReadOnlySpan<Vector3> corners, float pitch, float fieldOfView, ScreenRect free)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var centre = Vector3.Zero;
        foreach (var c in corners)
            centre += c;
        centre /= Math.Max(1, corners.Length);
        var rotation = Rotations.Euler(pitch, 0f, 0f);
        camera.FieldOfView = fieldOfView;
        camera.Transform.Rotation = rotation;
        camera.Transform.Position = Vector3.Zero;
        var aim = Vector3.Normalize(camera.ScreenPointToRay(free.Center).Direction);
        var (near, far) = (0.5f, 400f);
        for (var i = 0; i < 40; i++)
        {
            var middle = (near + far) * 0.5f;
            if (Place(camera, corners, centre, aim, middle, free))
                far = middle;
            else
                near = middle;
        }
        Place(camera, corners, centre, aim, far, free);
        return new ZoomData(camera.Transform.Position, Rotations.ToEuler(rotation), fieldOfView);
    }

    /// <summary>Puts the camera <paramref name="distance"/> from the corners' middle, their extent centred on the free area; whether it fits there.</summary>
    private static bool Place(Camera camera, ReadOnlySpan<Vector3> corners, Vector3 centre, Vector3 aim, float distance, ScreenRect free)
    {
        camera.Transform.Position = centre - aim * distance;
        // Perspective moves the extent's middle off the aim: a few steps across the view bring it back.
        for (var step = 0; step < 20; step++)
        {
            var (min, max) = Extent(camera, corners);
            if (!float.IsFinite(min.X) || !float.IsFinite(max.X))
                return false;
            var seen = Vector3.Normalize(camera.ScreenPointToRay((min + max) * 0.5f).Direction);
            camera.Transform.Position += (seen - aim) * distance;
        }
        var (lo, hi) = Extent(camera, corners);
        const float slack = 1f;
        return lo.X >= free.X - slack && hi.X <= free.XMax + slack && lo.Y >= free.Y - slack && hi.Y <= free.YMax + slack;
    }

    private static (Vector2 Min, Vector2 Max) Extent(Camera camera, ReadOnlySpan<Vector3> corners)
    {
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var c in corners)
        {
            var p = camera.WorldToScreenPoint(c);
            // A corner behind the camera cannot be framed.
            if (p.Z <= camera.NearClipPlane)
                return (new Vector2(float.NegativeInfinity), new Vector2(float.PositiveInfinity));
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return (min, max);
    }

    /// <summary>
    /// The camera at <paramref name="position"/> looking at <paramref name="lookAt"/>; on a screen too narrow to show
    /// <paramref name="halfWidth"/> either side of that point (an upright phone's), moved back along its view until it does.
    /// </summary>
    public static ZoomData Pose(Vector3 position, Vector3 lookAt, float fieldOfView, float aspect, float halfWidth)
    {
        var back = position - lookAt;
        var seen = back.Length() * MathF.Tan(fieldOfView * 0.5f * MathF.PI / 180f) * aspect;
        if (seen > 0f && seen < halfWidth)
            position = lookAt + back * (halfWidth / seen);
        return new ZoomData(position, Rotations.ToEuler(Rotations.LookRotation(lookAt - position)), fieldOfView);
    }

    private static float Aspect(GameRuntime runtime) =>
        runtime.Screen.Height > 0 ? (float)runtime.Screen.Width / runtime.Screen.Height : 16f / 9f;

    private static ShopItemSceneSettings BuildRoom(ShopScene scene, ShopRoomSettings room, float aspect)
    {
        var root = new GameObject("Shop Room");
        var centres = new Vector3[scene.Categories.Count];
        var rowWidth = 0f;
        for (var c = 0; c < centres.Length; c++)
        {
            centres[c] = CategoryCentre(room, c, centres.Length);
            var columns = (scene.Categories[c].Levels.Count + Rows(aspect) - 1) / Rows(aspect);
            rowWidth = MathF.Max(rowWidth, Math.Max(0, columns - 1) * room.ItemSpacing + 2f * DisplayHalfWidth);
        }
        BuildShell(root.Transform, room.CategorySpacing * (scene.Categories.Count + 2), centres, rowWidth);

        var sceneSettings = root.AddComponent<ShopItemSceneSettings>();
        var displays = new Dictionary<ShopItem, (GameObject, GameObject)>();
        var tags = new Dictionary<ShopItem, ShopItemTag>();
        var plinth = Lit(Plinth);
        var plinthTop = Lit(PlinthTop);
        var likeness = Lit(Likeness);
        var mannequin = Lit(Mannequin);
        for (var c = 0; c < scene.Categories.Count; c++)
        {
            var category = scene.Categories[c];
            var centre = CategoryCentre(room, c, scene.Categories.Count);
            var display = new GameObject(category.Name + " Display", root.Transform);
            var rows = Rows(aspect);
            if (rows > 1)
            {
                var columns = (category.Levels.Count + rows - 1) / rows;
                var back = SlotPosition(room, centre, category.Levels.Count - 1, category.Levels.Count, rows);
                TrackScenery.Add("Step", PrimitiveShape.Cube, new Vector3(centre.X, back.Y * 0.5f, back.Z + 0.1f),
                    new Vector3(columns * room.ItemSpacing + 0.3f, back.Y, room.StepDepth + 0.2f), Lit(Shelf), display.Transform);
            }
            for (var i = 0; i < category.Levels.Count; i++)
            {
                var item = category.Levels[i];
                var foot = SlotPosition(room, centre, i, category.Levels.Count, rows);
                const float height = PlinthHeight;
                var slot = new GameObject(item.Name, display.Transform);
                slot.Transform.Position = foot;
                // A primitive cylinder is 2 high: half the height as its scale.
                TrackScenery.Add("Plinth", PrimitiveShape.Cylinder, slot.Transform.Position + new Vector3(0f, height * 0.5f, 0f),
                    new Vector3(1.5f, height * 0.5f, 1.5f), plinth, slot.Transform);
                TrackScenery.Add("Plinth Top", PrimitiveShape.Cylinder, slot.Transform.Position + new Vector3(0f, height, 0f),
                    new Vector3(1.56f, 0.03f, 1.56f), plinthTop, slot.Transform);
                var top = new GameObject("Stand", slot.Transform);
                top.Transform.Position = slot.Transform.Position + new Vector3(0f, height + 0.03f, 0f);
                var (model, grey) = item switch
                {
                    LogSkinItem skin => LogStacks(skin, top.Transform, likeness),
                    HatItem hat => HatOnBust(hat, top.Transform, likeness, mannequin),
                    _ => (Box(item.Name, top.Transform, Lit(PlinthTop)), Box(item.Name + " Likeness", top.Transform, likeness)),
                };
                displays[item] = (model, grey);
                tags[item] = Tag(item, category, slot.Transform);
                var focus = top.Transform.Position + new Vector3(0f, ModelHeight(item) * 0.5f, 0f);
                sceneSettings.Set(item, new ShopItemSceneSetting
                {
                    ZoomData = Pose(focus + room.CloseUpCamera, focus + room.CloseUpLookAt, room.CloseUpFieldOfView, aspect, DisplayMargin),
                    ShopItemModel = model,
                    ModelsToHide = { grey },
                });
            }
        }
        scene.Displays = displays;
        scene.Tags = tags;
        return sceneSettings;
    }

    /// <summary>The tag on the front of the plinth of <paramref name="slot"/>, turned to the camera so that it reads from any side.</summary>
    private static ShopItemTag Tag(ShopItem item, ShopCategory category, Transform slot)
    {
        var tag = new GameObject("Tag", slot);
        tag.SetActive(false);
        tag.Transform.Position = slot.Position + new Vector3(0f, TagHeight, -TagDistance);
        TextLabel Line(string name, float y, float size, bool bold)
        {
            var line = new GameObject(name, tag.Transform);
            line.Transform.LocalPosition = new Vector3(0f, y, 0f);
            var label = line.AddComponent<TextLabel>();
            label.FaceCamera = true;
            label.FontSize = size;
            label.Bold = bold;
            label.Color = ShopItemTag.NameColor;
            return label;
        }
        var component = tag.AddComponent<ShopItemTag>();
        component.Item = item;
        component.Category = category;
        component.NameLabel = Line("Name", 0.08f, 0.19f, bold: true);
        component.NoteLabel = Line("Note", -0.095f, 0.15f, bold: true);
        tag.SetActive(true);
        return component;
    }

    /// <summary>Puts a tag on the side of its plinth that faces the camera at <paramref name="camera"/>, where it reads under the item.</summary>
    private static void FaceTag(ShopItemTag tag, Vector3 camera)
    {
        var slot = tag.Transform.Parent!.Position;
        var towards = camera - slot;
        towards.Y = 0f;
        towards = towards.LengthSquared() > 0.0001f ? Vector3.Normalize(towards) : -Vector3.UnitZ;
        tag.Transform.Position = slot + new Vector3(0f, TagHeight, 0f) + towards * TagDistance;
        // A camera drawn far back (an upright screen's) would leave the tag too small to read: it grows, as far as its plinth allows.
        tag.Transform.LocalScale = new Vector3(Math.Clamp(Vector3.Distance(camera, tag.Transform.Position) / TagReadDistance, 1f, 1.5f));
    }

    /// <summary>How tall an item's model stands on its plinth: a close-up looks at its middle.</summary>
    private static float ModelHeight(ShopItem item) => item switch
    {
        // The top log lies on the two below: its middle 2.75 radii up, its top one more.
        LogSkinItem => WorldRig.LogSize * 0.5f * (2.75f + 1f),
        HatItem => BustHeight + 0.3f,
        _ => 0.6f,
    };

    /// <summary>Three logs, two below and one on them, across the plinth: in the skin, and in grey.</summary>
    private static (GameObject Model, GameObject Likeness) LogStacks(LogSkinItem skin, Transform stand, Material likeness)
    {
        var mesh = LogTemplate.CreateMesh(WorldRig.LogSize * 0.5f, 1.3f, "Shop Log");
        var bark = skin.BarkMaterial(skin.PaintWood());
        return (LogStack(skin.Name + " Logs", stand, mesh, bark), LogStack(skin.Name + " Likeness", stand, mesh, likeness));
    }

    private static GameObject LogStack(string name, Transform stand, Mesh mesh, Material material)
    {
        var stack = new GameObject(name, stand);
        stack.Transform.LocalPosition = Vector3.Zero;
        var r = WorldRig.LogSize * 0.5f;
        ReadOnlySpan<Vector3> places = [new(-r * 1.02f, r, 0f), new(r * 1.02f, r, 0f), new(0f, r * 2.75f, 0f)];
        for (var i = 0; i < places.Length; i++)
        {
            var log = new GameObject($"{name} {i + 1}", stack.Transform);
            log.Transform.LocalPosition = places[i];
            // End on to the camera, turned a little so that the bark shows beside the rings.
            log.Transform.LocalRotation = Rotations.Euler(0f, 70f, 0f);
            log.AddComponent<MeshFilter>().SharedMesh = mesh;
            log.AddComponent<MeshRenderer>().SharedMaterial = material;
        }
        return stack;
    }

    /// <summary>A bust on the plinth with the hat on its head, and the same bust's head under a grey hat.</summary>
    private static (GameObject Model, GameObject Likeness) HatOnBust(HatItem hat, Transform stand, Material likeness, Material mannequin)
    {
        var bust = new GameObject("Bust", stand);
        bust.Transform.LocalPosition = Vector3.Zero;
        // A hat's front is the runner's, who runs away from the camera: the bust turns round to show it.
        bust.Transform.LocalRotation = Rotations.Euler(0f, 180f, 0f);
        TrackScenery.Add("Shoulders", PrimitiveShape.Sphere, Vector3.Zero, new Vector3(0.95f, 0.55f, 0.55f), mannequin, bust.Transform).Transform.LocalPosition = new Vector3(0f, 0.22f, 0f);
        TrackScenery.Add("Neck", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(0.22f, 0.12f, 0.22f), mannequin, bust.Transform).Transform.LocalPosition = new Vector3(0f, 0.58f, 0f);
        TrackScenery.Add("Head", PrimitiveShape.Sphere, Vector3.Zero, new Vector3(0.56f, 0.6f, 0.54f), mannequin, bust.Transform).Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        var anchor = new GameObject(CharacterFigure.HatAnchor, bust.Transform);
        anchor.Transform.LocalPosition = new Vector3(0f, BustHeight, 0f);
        // The hats are made for the runner's head, half the bust's.
        anchor.Transform.LocalScale = new Vector3(2f);
        return (hat.BuildModel(anchor.Transform, hat.Name), hat.BuildModel(anchor.Transform, hat.Name + " Likeness", likeness));
    }

    private static GameObject Box(string name, Transform stand, Material material)
    {
        var box = TrackScenery.Add(name, PrimitiveShape.Cube, Vector3.Zero, new Vector3(0.6f), material, stand);
        box.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
        return box;
    }

    private static Material Lit(Color color) => new(Shader.LitName) { Name = "Shop " + color.ToHex(), Color = color };
}
