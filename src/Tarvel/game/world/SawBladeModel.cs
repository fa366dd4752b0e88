using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Rendering;

namespace Tarvel.World;

/// <summary>
/// Gives a saw written in a content file its blade when it wakes: a flat disc in its local XZ plane (spinning about
/// local Y), with hooked teeth round its rim, a bright band inside them and three dark slots that show the turn even
/// when the teeth blur, put into its mesh filter. Blades of the same shape share one mesh.
/// </summary>
/// <remarks>
/// The blade is only the look of a hazard: what cuts is the hazard's volume beside it, whose plane the blade need
/// not lie in. Leave the mesh filter empty in the file; a filter that holds a mesh keeps it.
/// </remarks>
public sealed class SawBladeModel : Behaviour, IValidatedContent
{
    // Every blade of a level (and of the next) has the same few shapes: one mesh each for the whole run.
    private static readonly Dictionary<(float, int, float, float), Mesh> Shared = [];

    /// <summary>Distance from the centre to a tooth's tip.</summary>
    public float Radius = 0.5f;

    /// <summary>Teeth round the rim.</summary>
    public int Teeth = 16;

    /// <summary>How far a tooth stands out of the disc, towards the centre from <see cref="Radius"/>.</summary>
    public float ToothDepth = 0.09f;

    /// <summary>The blade's thickness along its axis.</summary>
    public float Thickness = 0.03f;

    protected override void Awake()
    {
        if (Validate(out var field) is { } problem)
        {
            Log.Error($"SawBladeModel '{Name}': {field} {problem} The saw keeps the shape it has.", this);
            return;
        }
        if (GetComponent<MeshFilter>() is not { SharedMesh: null } filter)
            return;
        var key = (Radius, Teeth, ToothDepth, Thickness);
        if (!Shared.TryGetValue(key, out var mesh) || mesh.IsDestroyed)
            Shared[key] = mesh = CreateMesh(Radius, Teeth, ToothDepth, Thickness);
        filter.SharedMesh = mesh;
    }

    public string? Validate(out string field)
    {
        field = nameof(Radius);
        if (!(Radius > 0f) || !float.IsFinite(Radius))
            return $"is {Radius}; a blade is wider than 0.";
        field = nameof(Teeth);
        if (Teeth < 3 || Teeth > 256)
            return $"is {Teeth}; a blade has 3 to 256 teeth.";
        field = nameof(ToothDepth);
        if (!(ToothDepth > 0f) || !(ToothDepth < Radius * 0.5f))
            return $"is {ToothDepth}; a tooth stands out more than 0 and less than half the radius ({Radius * 0.5f}).";
        field = nameof(Thickness);
        if (!(Thickness > 0f) || !float.IsFinite(Thickness))
            return $"is {Thickness}; a blade is thicker than 0.";
        field = "";
        return null;
    }

    // Vertex colours, multiplied into the steel material: a darker plate, a bright band just inside the teeth, bright
    // tips and almost black slots.
    private static readonly Color Plate = new(0.62f, 0.66f, 0.72f);
    private static readonly Color Band = new(1f, 1f, 1f);
    private static readonly Color Tip = new(1f, 1f, 1f);
    private static readonly Color Slot = new(0.18f, 0.19f, 0.22f);
    private const int SlotCount = 3;

    // Where a tooth's tip stands between its gullet (0) and the next (1).
    private const float ToothLead = 0.25f;

    /// <summary>
    /// The blade's mesh: both faces (up and down its axis) and the rim's wall, flat-shaded, the teeth's steep faces
    /// leading when the blade turns by a positive turn about +Y.
    /// </summary>
    public static Mesh CreateMesh(float radius, int teeth, float toothDepth, float thickness)
    {
        var rim = new List<Vector3>();
        var inner = radius - toothDepth;
        for (var k = 0; k < teeth; k++)
        {
            // A tooth rises steeply from the gullet to its tip and slopes back slowly to the next: a hook that reads as
            // a saw. A positive turn about +Y takes +X towards -Z, so the steep face, at the lower angle, leads.
            var a0 = MathF.Tau * k / teeth;
            var a1 = MathF.Tau * (k + ToothLead) / teeth;
            rim.Add(OnCircle(a0, inner));
            rim.Add(OnCircle(a1, radius));
        }

        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Color>();
        var triangles = new List<int>();
        var half = thickness * 0.5f;
        var bandInner = inner - (radius - inner) * 0.9f;
        var slotInner = radius * 0.3f;
        var slotOuter = radius * 0.62f;
        foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
        {
            var n = new Vector3(0f, side, 0f);
            var y = half * side;
            // Rings from the centre out: plate (with slots), band, teeth.
            const int ringSegments = 48;
            for (var k = 0; k < ringSegments; k++)
            {
                var a0 = MathF.Tau * k / ringSegments;
                var a1 = MathF.Tau * (k + 1) / ringSegments;
                var slot = IsSlot(k, ringSegments);
                Ring(a0, a1, 0f, slotInner, Plate);
                Ring(a0, a1, slotInner, slotOuter, slot ? Slot : Plate);
                Ring(a0, a1, slotOuter, bandInner, Plate);
                Ring(a0, a1, bandInner, inner, Band);
            }
            for (var k = 0; k < teeth; k++)
            {
                var gullet = rim[2 * k] with { Y = y };
                var tip = rim[2 * k + 1] with { Y = y };
                var next = rim[(2 * k + 2) % rim.Count] with { Y = y };
                // The tooth's foot lies on the inner circle between its two gullets.
                var footAngle = MathF.Tau * (k + ToothLead) / teeth;
                Triangle(gullet, tip, OnCircle(footAngle, inner) with { Y = y }, n, Band, Tip, Band);
                Triangle(OnCircle(footAngle, inner) with { Y = y }, tip, next, n, Band, Tip, Band);
            }

            void Ring(float a0, float a1, float r0, float r1, Color color)
            {
                var p00 = OnCircle(a0, r0) with { Y = y };
                var p01 = OnCircle(a1, r0) with { Y = y };
                var p10 = OnCircle(a0, r1) with { Y = y };
                var p11 = OnCircle(a1, r1) with { Y = y };
                if (r0 > 0f)
                    Triangle(p00, p01, p11, n, color, color, color);
                Triangle(p00, p11, p10, n, color, color, color);
            }
        }
        for (var i = 0; i < rim.Count; i++)
        {
            var a = rim[i];
            var b = rim[(i + 1) % rim.Count];
            var outward = Vector3.Normalize(Vector3.Cross(b - a, Vector3.UnitY));
            if (Vector3.Dot(outward, a + b) < 0f)
                outward = -outward;
            var top0 = a with { Y = half };
            var top1 = b with { Y = half };
            var bottom0 = a with { Y = -half };
            var bottom1 = b with { Y = -half };
            Triangle(top0, top1, bottom1, outward, Tip, Tip, Tip);
            Triangle(top0, bottom1, bottom0, outward, Tip, Tip, Tip);
        }

        var mesh = new Mesh("Saw Blade")
        {
            Vertices = [.. vertices],
            Normals = [.. normals],
            Colors = [.. colors],
            UV = new Vector2[vertices.Count],
            Triangles = [.. triangles],
        };
        mesh.RecalculateBounds();
        return mesh;

        void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 facing, Color ca, Color cb, Color cc)
        {
            // Front faces run clockwise as seen from where they face: their cross product points out of them.
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), facing) < 0f)
                (b, c, cb, cc) = (c, b, cc, cb);
            var first = vertices.Count;
            vertices.Add(a);
            vertices.Add(b);
            vertices.Add(c);
            normals.Add(facing);
            normals.Add(facing);
            normals.Add(facing);
            colors.Add(ca);
            colors.Add(cb);
            colors.Add(cc);
            triangles.Add(first);
            triangles.Add(first + 1);
            triangles.Add(first + 2);
        }
    }

    // Three slots, each a sixth of a turn wide, a third of a turn apart.
    private static bool IsSlot(int segment, int segments)
    {
        var perSlot = segments / SlotCount;
        return segment % perSlot < perSlot / 3;
    }

    private static Vector3 OnCircle(float angle, float radius) => new(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
}
