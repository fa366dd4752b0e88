using Engine;
using Engine.Content;
using Engine.Particles;
using Engine.Physics;
using Oberin.ColliderTrigger;
using Oberin.SFX;

namespace Tarvel.World;

/// <summary>
/// A pickup on the path that gives the character one more log at the bottom of its stack: when the character (or
/// anything it carries) enters the pickup's trigger volume, the log goes to the stack, a sound and a small burst
/// play, and the pickup disappears.
/// </summary>
/// <remarks>
/// The character's body and its logs may all enter in the same physics step; the pickup is taken once. Keep the
/// burst outside the pickup's own object (a sibling), so it outlives the pickup; it stays with the path piece.
/// </remarks>
public sealed class TarvelPowerUp : Behaviour, IValidatedContent
{
    /// <summary>The log the pickup hands to the stack (an object of the scene, shown at the pickup until taken).</summary>
    public TarvelSplittable Log = null!;

    /// <summary>Played when the pickup is taken.</summary>
    public SFXPlay? PickupSound;

    /// <summary>Played where the pickup stood when it is taken.</summary>
    public ParticleEffect? PickupBurst;

    [NonSerialized]
    private ColliderTrigger? colliderTrigger;

    [NonSerialized]
    private bool collected;

    private readonly Action<Collider> handleEnter;

    public TarvelPowerUp() => handleEnter = HandleEnter;

    /// <summary>True once the pickup was taken.</summary>
    public bool IsCollected => collected;

    protected override void Awake()
    {
        colliderTrigger = GetComponent<ColliderTrigger>();
        if (colliderTrigger is null)
            Engine.Log.Error($"TarvelPowerUp '{Name}' has no ColliderTrigger on its object; it can't be picked up.", this);
        if (!Log.Exists())
            Engine.Log.Error($"TarvelPowerUp '{Name}' has no Log to hand over.", this);
    }

    protected override void OnEnable() => colliderTrigger?.OnEnter.AddListener(handleEnter);

    protected override void OnDisable() => colliderTrigger?.OnEnter.RemoveListener(handleEnter);

    private void HandleEnter(Collider other)
    {
        // The object goes at the end of the frame; a second collider of the character in the same step finds it still here.
        if (collected || !Log.Exists())
            return;
        var controller = other.GameObject.GetComponentInParent<TarvelController>();
        if (controller is null)
            return;
        collected = true;
        controller.PowerUpHit(this);
        PickupSound?.Play();
        if (PickupBurst.Exists())
        {
            PickupBurst.Transform.Position = Transform.Position;
            PickupBurst.Play();
        }
        Destroy(GameObject);
    }

    public string? Validate(out string field)
    {
        field = nameof(Log);
        if (Log is null)
            return "is not set; a pickup hands a log of the scene to the stack.";
        field = nameof(PickupBurst);
        if (PickupBurst is not null && PickupBurst.Transform.IsChildOf(Transform))
            return $"'{PickupBurst.GameObject.Name}' is below the pickup and would go with it; make it a sibling.";
        field = "";
        return null;
    }
}
