using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;

namespace Tarvel.World;

/// <summary>
/// Builds the runner's character: a low-poly figure of boxes and a ball, feet at its node's origin and facing +Z,
/// with an <see cref="Animator"/> whose controller has the three states "Surf" (balancing on the logs), "FallDown"
/// (toppling backwards, arms flailing) and "Cheer" (jumping with waving arms), each entered while its boolean
/// parameter of the same name is on.
/// </summary>
public static class CharacterFigure
{
    public const string SurfState = "Surf";
    public const string FallDownState = "FallDown";
    public const string CheerState = "Cheer";

    /// <summary>The bone every clip moves: hips and everything above them.</summary>
    public const string BodyBone = "Body";

    /// <summary>The node on top of the head that a hat is put under; it follows the body's every lean and hop.</summary>
    public const string HatAnchor = "Hat Anchor";

    /// <summary>Height of the figure standing.</summary>
    public const float Height = 1.25f;

    public static readonly Color Shirt = new(0.93f, 0.30f, 0.25f);
    public static readonly Color Trousers = new(0.20f, 0.32f, 0.62f);
    public static readonly Color Skin = new(0.98f, 0.78f, 0.62f);
    public static readonly Color Hair = new(0.32f, 0.20f, 0.12f);

    /// <summary>The figure as a child of <paramref name="parent"/> (or alone), its animator already holding <see cref="CreateController"/>.</summary>
    public static Animator Create(Transform? parent = null)
    {
        var root = new GameObject("Character Model", parent);
        root.Transform.LocalPosition = Vector3.Zero;
        root.Transform.LocalRotation = Quaternion.Identity;
        var shirt = Lit("Shirt", Shirt);
        var trousers = Lit("Trousers", Trousers);
        var skin = Lit("Skin", Skin);
        var hair = Lit("Hair", Hair);

        // Legs stand apart for balance; the body pivots at the hips so a lean tips the whole upper figure.
        Part("LeftLeg", root.Transform, new Vector3(-0.14f, 0.27f, 0f), new Vector3(0.15f, 0.54f, 0.17f), trousers, Rotations.Euler(0, 0, -8f));
        Part("RightLeg", root.Transform, new Vector3(0.14f, 0.27f, 0f), new Vector3(0.15f, 0.54f, 0.17f), trousers, Rotations.Euler(0, 0, 8f));
        var body = new GameObject(BodyBone, root.Transform).Transform;
        body.LocalPosition = new Vector3(0f, 0.52f, 0f);
        Part("Hips", body, new Vector3(0f, 0.04f, 0f), new Vector3(0.36f, 0.14f, 0.2f), trousers);
        Part("Torso", body, new Vector3(0f, 0.28f, 0f), new Vector3(0.38f, 0.38f, 0.22f), shirt);
        Part("Head", body, new Vector3(0f, 0.62f, 0f), new Vector3(0.27f, 0.28f, 0.26f), skin, shape: PrimitiveShape.Sphere);
        Part("Hair", body, new Vector3(0f, 0.72f, -0.02f), new Vector3(0.28f, 0.12f, 0.27f), hair);
        new GameObject(HatAnchor, body).Transform.LocalPosition = new Vector3(0f, 0.77f, -0.01f);
        Arm("LeftArm", body, -1f, shirt, skin);
        Arm("RightArm", body, 1f, shirt, skin);

        var animator = root.AddComponent<Animator>();
        animator.Controller = CreateController();
        return animator;
    }

    /// <summary>The state machine: "Surf" first; each state entered from any other while its parameter is on.</summary>
    public static AnimatorController CreateController()
    {
        var controller = new AnimatorController { Name = "Character", EntryState = SurfState }
            .AddBool(SurfState)
            .AddBool(FallDownState)
            .AddBool(CheerState);
        var surf = new CompositeClip
        {
            Name = SurfState,
            Length = 1.6f,
            Clips =
            [
                new BobClip { Bone = BodyBone, Amplitude = 0.035f, Cycles = 2f },
                new LeanClip { Bone = BodyBone, Axis = Vector3.UnitZ, Angle = 7f, Cycles = 1f },
                new LeanClip { Bone = "LeftArm", Axis = Vector3.UnitZ, Angle = 12f, Cycles = 1f },
                new LeanClip { Bone = "RightArm", Axis = Vector3.UnitZ, Angle = 12f, Cycles = 1f },
            ],
        };
        var fall = new CompositeClip
        {
            Name = FallDownState,
            Length = 0.7f,
            Loop = false,
            Clips =
            [
                new LeanClip { Bone = BodyBone, Axis = Vector3.UnitX, Angle = -75f, Cycles = 0f },
                new WaveArmsClip { RaiseAngle = 60f, WaveAngle = 35f, Waves = 3f },
            ],
        };
        var cheer = new CompositeClip
        {
            Name = CheerState,
            Length = 1.1f,
            Clips =
            [
                new JumpClip { Bone = BodyBone, Height = 0.22f, Hops = 2 },
                new WaveArmsClip { RaiseAngle = 110f, WaveAngle = 25f, Waves = 2f },
            ],
        };
        controller.AddState(SurfState, surf);
        controller.AddState(FallDownState, fall);
        controller.AddState(CheerState, cheer);
        controller.AddAnyStateTransition(SurfState).WhenTrue(SurfState).WithDuration(0.15f);
        controller.AddAnyStateTransition(FallDownState).WhenTrue(FallDownState).WithDuration(0.1f);
        controller.AddAnyStateTransition(CheerState).WhenTrue(CheerState).WithDuration(0.2f);
        return controller;
    }

    // An arm hangs from its shoulder pivot, held a little out for balance.
    private static void Arm(string name, Transform body, float side, Material sleeve, Material hand)
    {
        var shoulder = new GameObject(name, body).Transform;
        shoulder.LocalPosition = new Vector3(side * 0.25f, 0.44f, 0f);
        shoulder.LocalRotation = Rotations.Euler(0f, 0f, side * 35f);
        Part(name + " Sleeve", shoulder, new Vector3(0f, -0.2f, 0f), new Vector3(0.12f, 0.42f, 0.13f), sleeve);
        Part(name + " Hand", shoulder, new Vector3(0f, -0.45f, 0f), new Vector3(0.11f, 0.1f, 0.11f), hand);
    }

    private static void Part(string name, Transform parent, Vector3 position, Vector3 size, Material material,
        Quaternion? rotation = null, PrimitiveShape shape = PrimitiveShape.Cube)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        go.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        go.Transform.LocalScale = size;
        go.AddComponent<MeshFilter>().Primitive = shape;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
    }

    private static Material Lit(string name, Color color) => new(Shader.LitName) { Name = "Character " + name, Color = color };
}
