using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Facilities;
using Engine.Particles;
using Oberin.Haptics;
using Oberin.SFX;
using Tarvel.World;

namespace Tarvel.Feedback;

/// <summary>
/// What the player hears, feels and sees of the run's moments: a knock for each log laid across a river, climbing
/// with each log of that river; a crack and a jolt and a spray of wood chips at a cut; a buzz at a pickup (whose own
/// sound and burst are the pickup's); a thud and a jolt at a fall, and a splash where it leaves a river without its
/// next log; a rising note, a tap and a pop of the multiplier at each tile of the staircase; a cheer and a success
/// buzz at the end. Sounds go through the sound manager and haptics through the haptics manager, so the player's
/// switches hold for them.
/// </summary>
/// <remarks>
/// The chips and the splash are world-space effects moved to each moment's place and emitting there, so one pool of
/// particles serves every cut, every landing and every fall; the pops run on a small fixed set of slots. Nothing here
/// allocates while the run goes on.
/// </remarks>
public sealed class RunFeedback : Behaviour, IValidatedContent
{
    public SFXPlay LogLaidSound = new();

    /// <summary>How the knock climbs log after log of one river; each river starts low again.</summary>
    public RisingPitch LogLaidPitch = new();

    public SFXPlay CutSound = new();

    public SFXPlay FallSound = new();

    public SFXPlay CheerSound = new();

    public SFXPlay TileSound = new();

    /// <summary>How the note climbs tile after tile of the staircase.</summary>
    public RisingPitch TilePitch = new();

    public Haptic CutHaptic = new(oneTime: true, HapticType.HeavyImpact);

    public Haptic FallHaptic = new(oneTime: true, HapticType.Failure);

    public Haptic PickupHaptic = new(oneTime: true, HapticType.MediumImpact);

    public Haptic TileHaptic = new(oneTime: true, HapticType.LightImpact);

    public Haptic CheerHaptic = new(oneTime: true, HapticType.Success);

    /// <summary>Chips thrown where a saw cuts a log (a world-space effect, moved to each cut).</summary>
    public ParticleEffect? CutChips;

    public int CutChipCount = 30;

    /// <summary>Chips and spray thrown where a log lands across a river.</summary>
    public ParticleEffect? LandingChips;

    public int LandingChipCount = 14;

    /// <summary>Height above a landed log's centre the spray starts at (its top, level with the path).</summary>
    public float LandingHeight = 0.35f;

    /// <summary>
    /// A splash thrown up from the river where a fall leaves the gap without its next log; a fall on the path (the
    /// last log cut away) throws none.
    /// </summary>
    public ParticleEffect? FallSplash;

    public int FallSplashCount = 60;

    /// <summary>How far below the path's surface the splash starts (the river's face).</summary>
    public float FallSplashDepth = 0.3f;

    /// <summary>How much larger a tile's multiplier grows at the top of its pop (0.6: to 1.6 times its size).</summary>
    public float TilePopScale = 0.6f;

    /// <summary>Seconds of a pop, from its start back to rest.</summary>
    public float TilePopDuration = 0.4f;

    // A tile is reached about every few frames at most; a few slots hold every pop still going.
    private const int PopSlots = 8;

    private readonly Pop[] pops = new Pop[PopSlots];
    private readonly Action<LogLaid> handleLogLaid;
    private readonly Action<TarvelSplittable> handleCut;
    private readonly Action<FinishTile> handleTile;
    private readonly Action<TarvelPowerUp> handlePickup;
    private readonly Action handleFall;
    private readonly Action handleCheer;
    private readonly Action handleReset;
    [NonSerialized] private TarvelController? player;
    [NonSerialized] private CharacterAnimatorController? animator;
    [NonSerialized] private bool listening;
    [NonSerialized] private int activePops;
    [NonSerialized] private int tilesReached;

    public RunFeedback()
    {
        handleLogLaid = HandleLogLaid;
        handleCut = HandleCut;
        handleTile = HandleTile;
        handlePickup = HandlePickup;
        handleFall = HandleFall;
        handleCheer = HandleCheer;
        handleReset = HandleReset;
    }

    /// <summary>Pops of multiplier labels still going.</summary>
    public int ActivePops => activePops;

    /// <summary>Gives feedback on <paramref name="controller"/>'s run and on <paramref name="animation"/>'s cheer from now on.</summary>
    public void Attach(TarvelController controller, CharacterAnimatorController? animation)
    {
        ArgumentNullException.ThrowIfNull(controller);
        Unsubscribe();
        player = controller;
        animator = animation;
        if (IsActiveAndEnabled)
            Subscribe();
    }

    protected override void OnEnable() => Subscribe();

    // The run's sprays are born here first, while the scene is set up, so the first log laid does not stutter.
    protected override void Start()
    {
        CutChips?.Prime();
        LandingChips?.Prime();
        FallSplash?.Prime();
    }

    protected override void OnDisable() => Unsubscribe();

    protected override void Update()
    {
        if (activePops > 0)
            AdvancePops(Time.DeltaTime);
    }

    private void Subscribe()
    {
        if (listening || player is null)
            return;
        listening = true;
        var stack = player.LogStack;
        stack.OnLogLaid.AddListener(handleLogLaid);
        stack.OnLogCut.AddListener(handleCut);
        stack.OnTileReached.AddListener(handleTile);
        player.OnPowerUpHit.AddListener(handlePickup);
        player.OnFallDown.AddListener(handleFall);
        player.OnReset.AddListener(handleReset);
        animator?.OnCheer.AddListener(handleCheer);
    }

    private void Unsubscribe()
    {
        if (!listening || player is null)
            return;
        listening = false;
        var stack = player.LogStack;
        stack.OnLogLaid.RemoveListener(handleLogLaid);
        stack.OnLogCut.RemoveListener(handleCut);
        stack.OnTileReached.RemoveListener(handleTile);
        player.OnPowerUpHit.RemoveListener(handlePickup);
        player.OnFallDown.RemoveListener(handleFall);
        player.OnReset.RemoveListener(handleReset);
        animator?.OnCheer.RemoveListener(handleCheer);
    }

    private void HandleLogLaid(LogLaid laid)
    {
        LogLaidSound.Play(LogLaidPitch.FactorFor(laid.Bridge.CurrentLogs));
        Spray(LandingChips, laid.Log.Transform.Position + Vector3.UnitY * LandingHeight, LandingChipCount);
    }

    private void HandleCut(TarvelSplittable log)
    {
        CutSound.Play();
        CutHaptic.Play();
        var at = log.Transform.Parent is { } holder ? holder.Position : log.Transform.Position;
        Spray(CutChips, at, CutChipCount);
    }

    private void HandlePickup(TarvelPowerUp powerUp) => PickupHaptic.Play();

    private void HandleFall()
    {
        FallSound.Play();
        FallHaptic.Play();
        if (player is null || player.LogStack.PathManager is not { } paths)
            return;
        var bridge = paths.GetBridgeAtDistance(player.Movement.currentDistance);
        if (bridge is null)
            return;
        // Where the next log would have gone: the water the character drops into.
        var point = paths.GetPointAtDistance(MathF.Min(bridge.NextLogDistance, bridge.EndDistance));
        Spray(FallSplash, point.Position - Vector3.Transform(Vector3.UnitY, point.Orientation) * FallSplashDepth, FallSplashCount);
    }

    private void HandleTile(FinishTile tile)
    {
        tilesReached++;
        TileSound.Play(TilePitch.FactorFor(tilesReached));
        TileHaptic.Play();
        for (var i = 0; i < tile.MultiplierText.Count; i++)
            StartPop(tile.MultiplierText[i].Transform);
    }

    private void HandleCheer()
    {
        CheerSound.Play();
        CheerHaptic.Play();
    }

    private void HandleReset()
    {
        // A new attempt climbs the staircase from its first note again; pops of the last one's tiles end with them.
        tilesReached = 0;
        for (var i = 0; i < pops.Length; i++)
            EndPop(ref pops[i]);
    }

    private static void Spray(ParticleEffect? effect, Vector3 at, int count)
    {
        if (!effect.Exists() || count <= 0)
            return;
        effect.Transform.Position = at;
        effect.Emit(count);
    }

    private void StartPop(Transform label)
    {
        var slot = -1;
        for (var i = 0; i < pops.Length; i++)
        {
            if (pops[i].Node == label)
            {
                // Popped again before it settled: it starts over from its own rest size, not from where it stands.
                slot = i;
                break;
            }
            if (slot < 0 && pops[i].Node is null)
                slot = i;
        }
        if (slot < 0)
            slot = OldestPop();
        ref var pop = ref pops[slot];
        if (pop.Node != label)
        {
            EndPop(ref pop);
            pop.Node = label;
            pop.Rest = label.LocalScale;
            activePops++;
        }
        pop.Age = 0f;
    }

    private int OldestPop()
    {
        var oldest = 0;
        for (var i = 1; i < pops.Length; i++)
            if (pops[i].Age > pops[oldest].Age)
                oldest = i;
        return oldest;
    }

    private void AdvancePops(float dt)
    {
        var duration = MathF.Max(1e-3f, TilePopDuration);
        for (var i = 0; i < pops.Length; i++)
        {
            ref var pop = ref pops[i];
            if (pop.Node is null)
                continue;
            if (!pop.Node.Exists())
            {
                pop.Node = null;
                activePops--;
                continue;
            }
            pop.Age += dt;
            if (pop.Age >= duration)
            {
                EndPop(ref pop);
                continue;
            }
            pop.Node.LocalScale = pop.Rest * PopFactor(pop.Age / duration, TilePopScale);
        }
    }

    private void EndPop(ref Pop pop)
    {
        if (pop.Node is null)
            return;
        if (pop.Node.Exists())
            pop.Node.LocalScale = pop.Rest;
        pop.Node = null;
        activePops--;
    }

    /// <summary>
    /// The size of a pop at <paramref name="progress"/> (0 to 1) of its time, as a factor of the rest size: it swells
    /// to 1 + <paramref name="scale"/> within the first seventh, shrinks a little past its rest, swings back and
    /// settles at exactly 1.
    /// </summary>
    public static float PopFactor(float progress, float scale)
    {
        var u = Math.Clamp(progress, 0f, 1f);
        return 1f + scale * MathF.Sin(3f * MathF.PI * u) * (1f - u) * (1f - u) * 1.4f;
    }

    public string? Validate(out string field)
    {
        field = nameof(CutChipCount);
        if (CutChipCount < 0)
            return $"is {CutChipCount}; a cut throws 0 chips or more.";
        field = nameof(LandingChipCount);
        if (LandingChipCount < 0)
            return $"is {LandingChipCount}; a landing throws 0 chips or more.";
        field = nameof(FallSplashCount);
        if (FallSplashCount < 0)
            return $"is {FallSplashCount}; a splash throws 0 drops or more.";
        field = nameof(FallSplashDepth);
        if (!float.IsFinite(FallSplashDepth))
            return $"is {FallSplashDepth}; the splash starts this far below the path's surface.";
        field = nameof(TilePopScale);
        if (!(TilePopScale > -1f) || !float.IsFinite(TilePopScale))
            return $"is {TilePopScale}; a pop grows the label by this share of its size (more than -1).";
        field = nameof(TilePopDuration);
        if (!(TilePopDuration > 0f) || !float.IsFinite(TilePopDuration))
            return $"is {TilePopDuration}; a pop lasts more than 0 seconds.";
        field = "";
        return null;
    }

    private struct Pop
    {
        public Transform? Node;
        public Vector3 Rest;
        public float Age;
    }
}
