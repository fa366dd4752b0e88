/*
 * Gives physics tests a fresh seeded host, its physics world, and builders for boxes and simple
 * meshes. Derived classes inherit the set-up: the constructor creates the host, then the scene,
 * then fetches the world, and Dispose ends the host after each test. The builders take no host, so
 * they may be called only once the constructor has run.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Rendering;

namespace Engine.Tests.Physics;

/// <summary>A headless runtime with an empty scene and helpers to build physics objects.</summary>
public abstract class PhysicsFixture : IDisposable
{
    /// <summary>
    /// At the default of 50 frames a second one step lasts 0.02 s, so tests can turn frames into
    /// seconds; a derived class may pass another rate.
    /// </summary>
    protected PhysicsFixture(float frameRate = 50f)
    {
        Host = new HeadlessHost(new GameRuntimeOptions { Seed = 7 }, frameRate);
        Host.Runtime.Scenes.CreateScene("Test");
        World = PhysicsWorld.Of(Host.Runtime);
    }

    protected HeadlessHost Host { get; }

    protected PhysicsWorld World { get; }

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    public enum Kind
    {
        Static,
        Kinematic,
        Dynamic,
    }

    /// <summary>
    /// Without a size the box is a unit cube. The mass is used only for kinematic and dynamic
    /// boxes.
    /// </summary>
    protected static GameObject Box(string name, Vector3 position, Kind kind = Kind.Static, bool trigger = false, Vector3? size = null, float mass = 1f)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size ?? Vector3.One;
        box.IsTrigger = trigger;
        // A static box is one without a Rigidbody, so there is nothing to configure for it.
        if (kind != Kind.Static)
        {
            var rb = go.AddComponent<Rigidbody>();
            rb.IsKinematic = kind == Kind.Kinematic;
            rb.Mass = mass;
        }
        return go;
    }

    /// <summary>A flat square in the XZ plane facing up, with UVs running 0..1 along +X and +Z.</summary>
    protected static Mesh Quad(float size = 2f)
    {
        var h = size / 2f;
        var mesh = new Mesh("Quad")
        {
            Vertices = [new(-h, 0, -h), new(h, 0, -h), new(h, 0, h), new(-h, 0, h)],
        };
        mesh.UV = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        // Both triangles share the diagonal from corner 0 to corner 2. In this order the cross
        // product of their first two edges points along +Y.
        mesh.Triangles = [0, 2, 1, 0, 3, 2];
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>A unit cube centred on the origin; the top face (+Y) carries UVs 0..1 along +X and +Z, other faces zero.</summary>
    protected static Mesh Cube()
    {
        var v = new List<Vector3>();
        var uv = new List<Vector2>();
        var tris = new List<int>();
        // Appends one face with outward normal n; u and w must be unit vectors along its edges, at
        // right angles to n and each other. The top face, for instance, starts at (-0.5, 0.5,
        // -0.5) with UV (0, 0), and its third corner is (0.5, 0.5, 0.5) with UV (1, 1).
        void Face(Vector3 n, Vector3 u, Vector3 w, bool top)
        {
            // Indices are relative to the face's first vertex: 0 for the first face, 4 for the
            // second. Faces share no vertices, because a corner needs different UVs on the top
            // than on the sides, so the cube has 24 vertices and 36 indices.
            var start = v.Count;
            var c = n * 0.5f;
            v.Add(c - u * 0.5f - w * 0.5f);
            v.Add(c + u * 0.5f - w * 0.5f);
            v.Add(c + u * 0.5f + w * 0.5f);
            v.Add(c - u * 0.5f + w * 0.5f);
            // Each face adds four UVs, zeros included, to keep the list as long as the vertex
            // list.
            uv.AddRange(top ? [new(0, 0), new(1, 0), new(1, 1), new(0, 1)] : [default, default, default, default]);
            // Wound counter-clockwise seen from outside.
            if (Vector3.Dot(Vector3.Cross(u, w), n) > 0)
                tris.AddRange([start, start + 2, start + 1, start, start + 3, start + 2]);
            else
                tris.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
        }
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, true);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, false);
        Face(Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, false);
        Face(-Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, false);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, false);
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, false);
        var mesh = new Mesh("Cube") { Vertices = v.ToArray() };
        mesh.UV = uv.ToArray();
        mesh.Triangles = tris.ToArray();
        // Comes after the vertices are set, since the bounds are derived from them.
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>Records the trigger moments its object receives as "enter:Other" / "exit:Other".</summary>
    protected sealed class TriggerLog : Behaviour
    {
        public readonly List<string> Events = new();

        protected internal override void OnTriggerEnter(Collider other) => Events.Add("enter:" + other.Name);

        protected internal override void OnTriggerExit(Collider other) => Events.Add("exit:" + other.Name);
    }
}
