using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Oberin.MeshCutting;

namespace Oberin.Tests.MeshCutting;

/// <summary>A headless runtime at 60 frames a second with an empty scene, and builders of splittable objects and planes.</summary>
public abstract class CutFixture : IDisposable
{
    protected CutFixture()
    {
        Host = new HeadlessHost(new GameRuntimeOptions { Seed = 5, ScreenWidth = 800, ScreenHeight = 600 });
        Host.Runtime.Scenes.CreateScene("Cut");
    }

    protected HeadlessHost Host { get; }

    protected ScriptedInput Script => Host.Input;

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>A physical box with a splittable of type <typeparamref name="T"/>: mesh, renderer, mesh collider and a body that gravity does not pull.</summary>
    protected static T SplittableBox<T>(string name, Vector3 position, Vector3 size, float mass = 10f, Mesh? mesh = null)
        where T : SplitableBehaviour, new()
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        mesh ??= PrimitiveMeshes.CreateBox(size, name);
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.LitName) { Name = name };
        var collider = go.AddComponent<MeshCollider>();
        collider.Mesh = mesh;
        collider.Convex = true;
        var body = go.AddComponent<Rigidbody>();
        body.Mass = mass;
        body.UseGravity = false;
        return go.AddComponent<T>();
    }

    /// <summary>A plane node: its position a point of the plane, its up direction the normal.</summary>
    protected static Transform PlaneNode(Vector3 point, Vector3 normal)
    {
        var go = new GameObject("Plane");
        go.Transform.Position = point;
        go.Transform.Up = normal;
        return go.Transform;
    }

    protected static List<T> All<T>() where T : class => GameRuntime.Current.FindObjectsOfType<T>();
}
