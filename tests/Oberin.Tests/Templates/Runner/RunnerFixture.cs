using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Oberin.Runner;
using Oberin.Tests.Support;

namespace Oberin.Tests.Templates.Runner;

/// <summary>
/// An awake scene with a runner on the ground layer's boxes: the character carries the controller, the drag input,
/// the forward movement and a small kinematic body on the player layer.
/// </summary>
internal sealed class RunnerFixture : IDisposable
{
    public const int GroundLayer = 8;
    public const int PlayerLayer = 9;
    public const int FaderLayer = 10;

    public RunnerFixture(float pathWidth = 4f)
    {
        World = new TestWorld();
        World.Empty();
        var character = new GameObject("Runner");
        character.SetActive(false);
        character.Layer = PlayerLayer;
        Controller = character.AddComponent<RunnerController>();
        Input = character.AddComponent<MouseDeltaInput>();
        Movement = character.AddComponent<ConstantForwardMovement>();
        Movement.RunnerController = Controller;
        Movement.MouseDeltaInput = Input;
        Movement.PathMask = LayerMask.Of(GroundLayer);
        Movement.PathWidth = pathWidth;
        Movement.ForwardMovementSpeed = 6f;
        Movement.HorizontalMovementSpeed = 8f;
        Movement.HorizontalMovementSmoothing = 0.1f;
        Movement.PlayerRadius = 0.3f;
        var body = new GameObject("Body", character.Transform) { Layer = PlayerLayer };
        body.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        body.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 1f, 0.6f);
        var rigidbody = character.AddComponent<Rigidbody>();
        rigidbody.IsKinematic = true;
        rigidbody.UseGravity = false;
        character.SetActive(true);
    }

    public TestWorld World { get; }

    public HeadlessHost Host => World.Host;

    public RunnerController Controller { get; }

    public MouseDeltaInput Input { get; }

    public ConstantForwardMovement Movement { get; }

    public Vector3 Position => Movement.Transform.Position;

    /// <summary>A solid box on the ground layer whose top is at <paramref name="top"/>, from <paramref name="fromZ"/> to <paramref name="toZ"/>.</summary>
    public GameObject Ground(float fromZ, float toZ, float top = 0f, float width = 6f)
    {
        var go = new GameObject("Ground") { Layer = GroundLayer };
        go.Transform.Position = new Vector3(0f, top - 0.5f, (fromZ + toZ) * 0.5f);
        go.AddComponent<BoxCollider>().Size = new Vector3(width, 1f, toZ - fromZ);
        return go;
    }

    /// <summary>A track object's trigger box at <paramref name="position"/> that the player's and the faders' layers touch.</summary>
    public InteractableObject Interactable(string name, Vector3 position, bool withRenderer = false)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 1f, 0.5f);
        box.IsTrigger = true;
        if (withRenderer)
        {
            go.AddComponent<MeshFilter>().Primitive = PrimitiveShape.Cube;
            go.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.LitName) { Color = new Color(0.9f, 0.2f, 0.2f) };
        }
        var interactable = go.AddComponent<InteractableObject>();
        interactable.Player = LayerMask.Of(PlayerLayer);
        interactable.Fader = LayerMask.Of(FaderLayer);
        return interactable;
    }

    /// <summary>Adds <typeparamref name="T"/> beside the interactable and switches the object on.</summary>
    public T Arm<T>(InteractableObject interactable) where T : Component, new()
    {
        var reaction = interactable.GameObject.AddComponent<T>();
        interactable.GameObject.SetActive(true);
        return reaction;
    }

    /// <summary>A fader with a small kinematic body on the faders' layer.</summary>
    public Fader FaderAt(Vector3 position, float fadeTime = 1f)
    {
        var go = new GameObject("Fader") { Layer = FaderLayer };
        go.SetActive(false);
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = new Vector3(0.4f);
        var rigidbody = go.AddComponent<Rigidbody>();
        rigidbody.IsKinematic = true;
        rigidbody.UseGravity = false;
        var fader = go.AddComponent<Fader>();
        fader.FadeTime = fadeTime;
        go.SetActive(true);
        return fader;
    }

    /// <summary>Runs frames until the character's z passes <paramref name="z"/>.</summary>
    public void RunPast(float z, float seconds = 10f) => Host.RunUntil($"runner past z = {z}", () => Position.Z > z, seconds);

    public void Dispose() => World.Dispose();
}
