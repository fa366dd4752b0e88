using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Tarvel.World;

/// <summary>
/// Builds the runner's log: a <see cref="TarvelSplittable"/> template of a cylinder lying across the path (its axis
/// along local X), bark on the side and growth rings on both ends from one wood texture whose right half the cut
/// faces use too, with a rigid body, a convex collider and the palette of colours the stack gives logs it loses to
/// a cut.
/// </summary>
public static class LogTemplate
{
    /// <summary>Where the wood texture's ring half begins: the side maps into the left half, ends and cuts into the right.</summary>
    public const float RingRegion = 0.5f;

    public const string Name = "Log";

    private const int Segments = 14;

    /// <summary>Tints of the cut logs: bright, apart from each other and from the bark.</summary>
    public static readonly Color[] CutColors =
    [
        new(0.98f, 0.45f, 0.45f), new(0.99f, 0.66f, 0.30f), new(0.99f, 0.87f, 0.32f),
        new(0.55f, 0.85f, 0.40f), new(0.35f, 0.75f, 0.95f), new(0.62f, 0.52f, 0.95f),
    ];

    /// <summary>The uncut log's tint: the texture carries its colours.</summary>
    public static readonly Color BarkTint = Color.White;

    /// <summary>
    /// The log template, <paramref name="diameter"/> thick (a stack slot and a bridge tile) and
    /// <paramref name="length"/> long across the path.
    /// </summary>
    public static TarvelSplittable Create(float diameter = 0.75f, float length = 1.5f, float mass = 4f)
    {
        var go = GameObject.CreateTemplate(Name);
        var log = AddLogParts(go, CreateMesh(diameter * 0.5f, length), kinematic: true);
        log.Renderer!.SharedMaterial = Wood("Log Bark", WoodTexture(), BarkTint);
        log.PhysicsBody!.Mass = mass;
        log.UseCapUV = true;
        log.CustomUV = true;
        log.CapUVMin = new Vector2(RingRegion + 0.02f, 0.02f);
        log.CapUVMax = new Vector2(0.98f, 0.98f);
        CutHalfShadow.AddTo(go);
        return log;
    }

    /// <summary>
    /// Gives <paramref name="go"/> what makes it a carried log: the mesh in a filter and a renderer, a convex mesh
    /// collider of it, a rigid body without gravity (kinematic while carried) and a convex <see cref="TarvelSplittable"/>
    /// that knows all three.
    /// </summary>
    public static TarvelSplittable AddLogParts(GameObject go, Mesh mesh, bool kinematic)
    {
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = go.AddComponent<MeshRenderer>();
        var collider = go.AddComponent<MeshCollider>();
        collider.Mesh = mesh;
        collider.Convex = true;
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = kinematic;
        body.UseGravity = false;
        var log = go.AddComponent<TarvelSplittable>();
        log.Renderer = renderer;
        log.PhysicsBody = body;
        log.Collider = collider;
        log.Convex = true;
        return log;
    }

    /// <summary>The cut colours as materials on the same wood, so that a cut log keeps its grain and rings.</summary>
    public static List<Material> CutMaterials(TarvelSplittable template)
    {
        var wood = template.Renderer?.SharedMaterial?.MainTexture ?? WoodTexture();
        return CutMaterials(wood);
    }

    private static Material Wood(string name, Texture wood, Color tint) =>
        new(Shader.LitName) { Name = name, Color = tint, MainTexture = wood };

    /// <summary>A cylinder along X: the side's UVs wrap once round the left half of the texture, each end shows the rings.</summary>
    public static Mesh CreateMesh(float radius, float length, string name = Name)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var triangles = new List<int>();
        var half = length * 0.5f;

        // The side: a seam column repeated so the bark wraps without a smear.
        for (var i = 0; i <= Segments; i++)
        {
            var a = MathF.Tau * i / Segments;
            var n = new Vector3(0f, MathF.Cos(a), MathF.Sin(a));
            var u = 0.02f + (RingRegion - 0.04f) * i / Segments;
            vertices.Add(new Vector3(-half, 0f, 0f) + n * radius);
            normals.Add(n);
            uv.Add(new Vector2(u, 0.02f));
            vertices.Add(new Vector3(half, 0f, 0f) + n * radius);
            normals.Add(n);
            uv.Add(new Vector2(u, 0.98f));
        }
        for (var i = 0; i < Segments; i++)
        {
            var b = i * 2;
            triangles.AddRange([b, b + 2, b + 1, b + 1, b + 2, b + 3]);
        }

        // The ends: a fan each, facing out along ±X.
        foreach (var side in new[] { -1f, 1f })
        {
            var centre = vertices.Count;
            var normal = new Vector3(side, 0f, 0f);
            vertices.Add(normal * half);
            normals.Add(normal);
            uv.Add(RingUV(0f, 0f));
            for (var i = 0; i < Segments; i++)
            {
                var a = MathF.Tau * i / Segments;
                var (cy, sz) = (MathF.Cos(a), MathF.Sin(a));
                vertices.Add(normal * half + new Vector3(0f, cy, sz) * radius);
                normals.Add(normal);
                uv.Add(RingUV(cy, sz));
            }
            for (var i = 0; i < Segments; i++)
            {
                var p = centre + 1 + i;
                var q = centre + 1 + (i + 1) % Segments;
                if (side > 0)
                    triangles.AddRange([centre, p, q]);
                else
                    triangles.AddRange([centre, q, p]);
            }
        }

        var mesh = new Mesh(name)
        {
            Vertices = [.. vertices],
            Normals = [.. normals],
            UV = [.. uv],
            Triangles = [.. triangles],
        };
        mesh.RecalculateTangents();
        mesh.RecalculateBounds();
        return mesh;
    }

    private static Vector2 RingUV(float x, float y) =>
        new(RingRegion + 0.02f + (0.48f - 0.02f) * (x * 0.5f + 0.5f), 0.02f + 0.96f * (y * 0.5f + 0.5f));

    /// <summary>The shipped wood's colours: brown bark and pale end grain.</summary>
    public static readonly WoodColors PlainWood = new(new Color(0.58f, 0.37f, 0.2f), 0.72f, new Color(0.96f, 0.8f, 0.56f), new Color(0.5f, 0.31f, 0.16f));

    /// <summary>Bark in long dark and light strips on the left half (they show the roll); pale end grain with rings on the right.</summary>
    public static Texture2D WoodTexture() => WoodTexture(PlainWood, "Log Wood");

    /// <summary>The wood texture in <paramref name="colors"/>: the same strips, knots and rings, so every skin rolls and cuts alike.</summary>
    public static Texture2D WoodTexture(WoodColors colors, string name)
    {
        const int size = 64;
        var texture = new Texture2D(size, size) { Name = name };
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                Color c;
                if (x < size / 2)
                {
                    var strip = (x / 4) % 2 == 0 ? 1f : colors.StripShade;
                    var knot = (x * 7 + y * 3) % 23 == 0 ? 0.75f : 1f;
                    c = Scaled(colors.Bark, strip * knot);
                }
                else
                {
                    var dx = (x - size * 0.75f + 0.5f) / (size * 0.25f);
                    var dy = (y - size * 0.5f + 0.5f) / (size * 0.5f);
                    var r = MathF.Sqrt(dx * dx + dy * dy);
                    var ring = (int)(r * 5f) % 2 == 0 ? 1f : 0.86f;
                    c = r > 0.9f ? colors.Rim : Scaled(colors.Grain, ring);
                }
                texture.SetPixel(x, y, c);
            }
        }
        texture.Apply();
        return texture;
    }

    private static Color Scaled(Color c, float k) => new(c.R * k, c.G * k, c.B * k);

    /// <summary>A log material of <paramref name="name"/>: the wood texture under <paramref name="tint"/>.</summary>
    public static Material WoodMaterial(string name, Texture wood, Color tint) => Wood(name, wood, tint);

    /// <summary>The cut colours on <paramref name="wood"/>.</summary>
    public static List<Material> CutMaterials(Texture wood) => [.. CutColors.Select((c, i) => Wood("Log Cut " + (i + 1), wood, c))];
}

/// <summary>The colours a wood texture is painted in: the bark, how dark its alternate strips are, the end grain and its rim.</summary>
public readonly record struct WoodColors(Color Bark, float StripShade, Color Grain, Color Rim);
