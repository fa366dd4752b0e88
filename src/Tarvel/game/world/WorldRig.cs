using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Content;
using Engine.Particles;
using Engine.Physics;
using Tarvel.Paths;

namespace Tarvel.World;

/// <summary>
/// The runner's world as the game builds it and its demos reuse it: the character on its stack, the camera rig that
/// follows it and blends by stack size, the ground under the network, the distance cues of the moving blades and the
/// character's animation switch with its confetti. Each builder makes its objects in the active scene from the
/// content templates under <c>World/</c>; the rig's framing is the content's alone.
/// </summary>
public static class WorldRig
{
    public const string CameraRigPath = "World/CameraRig";
    public const string GroundPath = "World/Ground";
    public const string ConfettiPath = "World/Confetti";

    /// <summary>The log's thickness: a stack slot, and a bridge tile of the path pieces.</summary>
    public const float LogSize = 0.75f;

    /// <summary>
    /// The character: body, movement, stack and controller on one object, the stack's node half a log above the
    /// path (so the bottom log rests on it) and the figure's node kept on the top log.
    /// </summary>
    public static (TarvelController Controller, Animator Animator) BuildCharacter(int startLogs)
    {
        var root = new GameObject("Character");
        // Built switched off, so that every component wakes with its fields in place.
        root.SetActive(false);
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        body.Mass = 60f;
        var movement = root.AddComponent<PathMeshMovement>();
        movement.MaxSpeed = 8f;
        movement.AccelerationSmoothing = 0.25f;
        var stack = root.AddComponent<LogStack>();
        var stackNode = new GameObject("Stack Position", root.Transform).Transform;
        stackNode.LocalPosition = new Vector3(0f, LogSize * 0.5f, 0f);
        var modelHolder = new GameObject("Model Holder", root.Transform).Transform;
        var animator = CharacterFigure.Create(modelHolder);
        stack.StackPosition = stackNode;
        stack.ModelHolder = modelHolder;
        stack.Movement = movement;
        stack.LogPrefab = LogTemplate.Create(LogSize);
        stack.LogColors = LogTemplate.CutMaterials(stack.LogPrefab);
        stack.StartLogCount = startLogs;
        stack.LogSize = LogSize;
        stack.Inclination = 0.35f;
        stack.LogSplitForce = new Vector2(260f, 320f);
        stack.LogSplitTorque = 60f;
        var controller = root.AddComponent<TarvelController>();
        controller.LogStack = stack;
        controller.Movement = movement;
        controller.PhysicsBody = body;
        root.SetActive(true);
        RunnerShadow.AddTo(controller);
        CharacterWear.AddTo(controller, animator.Transform.Find(CharacterFigure.BodyBone + "/" + CharacterFigure.HatAnchor));
        return (controller, animator);
    }

    /// <summary>
    /// The camera rig (main camera, mixer, close, far and finish framings, shake) following
    /// <paramref name="controller"/>'s character, starting at the close framing and, with
    /// <paramref name="followStack"/>, re-blending on every change of its stack; its finish and its cuts and fall are
    /// framed and shaken by the rig's own components.
    /// </summary>
    public static CameraController BuildCameraRig(TarvelController controller, bool followStack = true)
    {
        ArgumentNullException.ThrowIfNull(controller);
        var rig = EngineObject.Instantiate(Load<CameraController>(CameraRigPath));
        rig.GameObject.Name = "Camera Rig";
        rig.SetTarget(controller.Transform);
        var stack = controller.LogStack;
        // The weights start where an empty stack puts them; the first blend then runs from there to the stack's size.
        rig.MixingCamera!.SetWeight(rig.CloseCamera!, 1f);
        rig.MixingCamera.SetWeight(rig.FarCamera!, 0f);
        rig.Reset();
        // The game's play phase does this itself, and only while the run is on.
        if (followStack)
            stack.OnStackChange.AddListener(() => rig.AdjustCameraForStackCount(stack.StackCount));
        rig.AdjustCameraForStackCount(stack.StackCount);
        rig.GetComponent<FinishFraming>()?.Watch(controller);
        rig.GetComponent<CameraShake>()?.Watch(controller);
        return rig;
    }

    /// <summary>Lays the ground under the generated network of <paramref name="manager"/>.</summary>
    public static TarvelGroundSpawner SpawnGround(PathManager manager, float groundHeight = -0.5f)
    {
        ArgumentNullException.ThrowIfNull(manager);
        var spawner = new GameObject("Ground Spawner").AddComponent<TarvelGroundSpawner>();
        spawner.GroundPrefab = Load<GameObject>(GroundPath);
        spawner.PathManager = manager;
        spawner.GroundHeight = groundHeight;
        spawner.SetupGround();
        return spawner;
    }

    /// <summary>
    /// Arms the distance cues of the network's pieces (the moving blades) against <paramref name="controller"/>'s
    /// distance; they are checked every frame from the start of its run.
    /// </summary>
    public static AnimationDistanceManager ArmDistanceCues(PathManager manager, TarvelController controller)
    {
        ArgumentNullException.ThrowIfNull(manager);
        ArgumentNullException.ThrowIfNull(controller);
        // On the object the pieces are generated under, so the cues of every piece are below it.
        var holder = manager.PathHolder.GameObject;
        var cues = holder.GetComponent<AnimationDistanceManager>() ?? holder.AddComponent<AnimationDistanceManager>();
        cues.PathManager = manager;
        cues.SetPlayerMovement(controller.Movement);
        cues.SetupAnimationTriggers();
        controller.OnStartRun.AddListener(cues.StartUpdate);
        controller.LogStack.OnMissingLog.AddListener(cues.StopUpdate);
        return cues;
    }

    /// <summary>
    /// The animation switch of the character driven by <paramref name="animator"/>, on the controller's object, with
    /// confetti above <paramref name="confettiParent"/> (the model's node); set to surfing.
    /// </summary>
    public static CharacterAnimatorController AddCharacterAnimation(TarvelController controller, Animator animator, Transform confettiParent)
    {
        ArgumentNullException.ThrowIfNull(controller);
        var animation = controller.GameObject.GetComponent<CharacterAnimatorController>() ?? controller.GameObject.AddComponent<CharacterAnimatorController>();
        animation.Animator = animator;
        var confetti = EngineObject.Instantiate(Load<ParticleEffect>(ConfettiPath), confettiParent, worldPositionStays: false);
        confetti.Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);
        animation.FinishParticles = confetti;
        animation.Surf();
        return animation;
    }

    /// <summary>The template at <paramref name="path"/> among the content; a missing one is a content error naming its file.</summary>
    public static T Load<T>(string path) where T : EngineObject =>
        Resources.Load<T>(path) ?? throw new ContentException(path + ".json", "", $"the {typeof(T).Name} template is missing.");
}
