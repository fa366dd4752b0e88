using System.Numerics;
using Engine;
using Engine.Rendering;
using Tarvel.World;

namespace Tarvel.Shop;

/// <summary>The room round the displays: boards underfoot, a panelled back wall with lamps, a rug per display and a warm light.</summary>
public sealed partial class ShopScene
{
    private static readonly Color[] Boards = [new(0.78f, 0.56f, 0.36f), new(0.72f, 0.50f, 0.31f), new(0.82f, 0.61f, 0.40f)];
    private static readonly Color Seam = new(0.42f, 0.28f, 0.17f);
    private static readonly Color Panel = new(0.64f, 0.43f, 0.26f);
    private static readonly Color PanelDark = new(0.58f, 0.38f, 0.23f);
    private static readonly Color Plaster = new(0.96f, 0.88f, 0.74f);
    private static readonly Color Shelf = new(0.50f, 0.32f, 0.19f);
    private static readonly Color Rug = new(0.72f, 0.24f, 0.22f);
    private static readonly Color RugInner = new(0.93f, 0.72f, 0.42f);
    private static readonly Color Lamp = new(1f, 0.86f, 0.52f);

    /// <summary>Where the back wall's face stands along Z, behind every display.</summary>
    private const float WallFace = 2.4f;

    private const float BoardWidth = 0.9f;
    private const float PanelHeight = 1.6f;

    /// <summary>An evening shop's light: warm ambient, a warm lamp-coloured key light from the front left, no fog.</summary>
    private static void LightRoom(GameRuntime runtime)
    {
        var settings = RenderSettings.Of(runtime);
        settings.AmbientColor = new Color(0.56f, 0.47f, 0.40f);
        settings.Fog = false;
        var lamp = new GameObject("Lamp Light");
        lamp.Transform.Rotation = Rotations.LookRotation(new Vector3(0.35f, -0.9f, 0.6f));
        var light = lamp.AddComponent<DirectionalLight>();
        light.Color = new Color(1f, 0.88f, 0.72f);
        light.Intensity = 0.85f;
    }

    /// <summary>
    /// The room's shell under <paramref name="root"/>, <paramref name="width"/> wide: boards from the wall to well in
    /// front of the farthest camera, the wall with panels up to a rail, plaster above, and at each display centre of
    /// <paramref name="centres"/> a rug under its row, <paramref name="rowWidth"/> wide, and a lamp either side.
    /// </summary>
    private static void BuildShell(Transform root, float width, IReadOnlyList<Vector3> centres, float rowWidth)
    {
        const float depth = 40f;
        var front = WallFace - depth;
        TrackScenery.Add("Floor", PrimitiveShape.Cube, new Vector3(0f, -0.08f, front + depth * 0.5f), new Vector3(width, 0.1f, depth), Lit(Seam), root);
        var boards = Array.ConvertAll(Boards, Lit);
        var count = (int)MathF.Ceiling(width / BoardWidth);
        for (var i = 0; i < count; i++)
        {
            // Boards run away from the camera, so that their seams lead the eye to the wall.
            var x = -width * 0.5f + (i + 0.5f) * BoardWidth;
            TrackScenery.Add("Board", PrimitiveShape.Cube, new Vector3(x, -0.05f, front + depth * 0.5f), new Vector3(BoardWidth - 0.04f, 0.1f, depth),
                boards[(i * 7 + i / 3) % boards.Length], root);
        }

        const float wallHeight = 16f;
        TrackScenery.Add("Plaster", PrimitiveShape.Cube, new Vector3(0f, wallHeight * 0.5f, WallFace + 0.1f), new Vector3(width, wallHeight, 0.2f), Lit(Plaster), root);
        var panel = Lit(Panel);
        var panelDark = Lit(PanelDark);
        const int rows = 4;
        for (var r = 0; r < rows; r++)
        {
            var h = PanelHeight / rows;
            TrackScenery.Add("Panel", PrimitiveShape.Cube, new Vector3(0f, (r + 0.5f) * h, WallFace - 0.02f), new Vector3(width, h - 0.03f, 0.06f),
                r % 2 == 0 ? panel : panelDark, root);
        }
        var shelf = Lit(Shelf);
        TrackScenery.Add("Rail", PrimitiveShape.Cube, new Vector3(0f, PanelHeight + 0.04f, WallFace - 0.06f), new Vector3(width, 0.1f, 0.14f), shelf, root);
        TrackScenery.Add("Skirting", PrimitiveShape.Cube, new Vector3(0f, 0.08f, WallFace - 0.07f), new Vector3(width, 0.16f, 0.1f), shelf, root);

        var rug = Lit(Rug);
        var rugInner = Lit(RugInner);
        var lamp = new Material(Shader.UnlitName) { Name = "Shop Lamp", Color = Lamp };
        for (var c = 0; c < centres.Count; c++)
        {
            var centre = centres[c];
            TrackScenery.Add("Rug", PrimitiveShape.Cube, centre + new Vector3(0f, 0.005f, 0f), new Vector3(rowWidth + 1.2f, 0.02f, 3.2f), rug, root);
            TrackScenery.Add("Rug Inside", PrimitiveShape.Cube, centre + new Vector3(0f, 0.01f, 0f), new Vector3(rowWidth + 0.6f, 0.02f, 2.6f), rugInner, root);
            TrackScenery.Add("Rug Middle", PrimitiveShape.Cube, centre + new Vector3(0f, 0.015f, 0f), new Vector3(rowWidth, 0.02f, 2.1f), rug, root);

            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var x = centre.X + side * (rowWidth * 0.5f + 1.3f);
                TrackScenery.Add("Lamp Arm", PrimitiveShape.Cube, new Vector3(x, PanelHeight + 0.3f, WallFace - 0.12f), new Vector3(0.08f, 0.5f, 0.2f), shelf, root);
                TrackScenery.Add("Lamp", PrimitiveShape.Sphere, new Vector3(x, PanelHeight + 0.62f, WallFace - 0.3f), new Vector3(0.34f), lamp, root);
            }
        }
    }
}
