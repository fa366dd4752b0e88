using System.Numerics;

namespace Engine.Particles;

/// <summary>
/// A CPU particle effect: emits particles by a rate and by bursts over <see cref="Duration"/> (repeating when
/// <see cref="Loop"/>), moves them under gravity and drag, and fades their colour and size over their life. Good for a
/// burst of confetti or a trail of sparks. The desktop backend draws <see cref="Positions"/>, <see cref="Colors"/>,
/// <see cref="Sizes"/> and <see cref="Rotations"/> each frame.
/// </summary>
/// <remarks>
/// Particle storage is allocated once, when the effect wakes, for <see cref="MaxParticles"/> particles (again on
/// <see cref="Play"/> if that number changed); a frame allocates nothing. Emission past the limit is dropped.
/// The effect simulates in its frame update with the scaled frame time. Play, Stop and Clear take effect at once;
/// the first particles of a play appear in the next frame update. Random choices come from the effect's own
/// source, seeded from the engine's random source when the effect wakes (or from <see cref="RandomSeed"/>
/// on every play when <see cref="UseAutoRandomSeed"/> is off), so a seeded game replays the same particles.
/// </remarks>
public sealed class ParticleEffect : Behaviour
{
    /// <summary>Gravity that <see cref="GravityModifier"/> scales, in world units per second squared.</summary>
    public static Vector3 Gravity => new(0f, -9.81f, 0f);

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration = 5f;

    /// <summary>Start a new cycle when one ends, emitting until stopped.</summary>
    public bool Loop = true;

    /// <summary>Start playing when the effect wakes.</summary>
    public bool PlayOnAwake = true;

    /// <summary>Seconds between <see cref="Play"/> and the start of the first cycle.</summary>
    public float StartDelay;

    public float LifetimeMin = 1f;
    public float LifetimeMax = 1f;

    /// <summary>Start speed along the emission direction, in units per second.</summary>
    public float StartSpeedMin = 5f;
    public float StartSpeedMax = 5f;

    public float StartSizeMin = 1f;
    public float StartSizeMax = 1f;

    /// <summary>Size at the end of life as a factor of the start size; the size changes linearly with age.</summary>
    public float EndSizeFactor = 1f;

    /// <summary>Start rotation in degrees, drawn between the two values.</summary>
    public float StartRotationMin;
    public float StartRotationMax;

    /// <summary>Spin in degrees per second, drawn between the two values.</summary>
    public float AngularSpeedMin;
    public float AngularSpeedMax;

    /// <summary>Colour of every new particle (times a palette colour when <see cref="StartColors"/> has any).</summary>
    public Color StartColor = Color.White;

    /// <summary>A palette: when it has colours, each particle takes one of them at random (confetti).</summary>
    public Color[]? StartColors;

    /// <summary>Tint at the start of a particle's life; the tint moves linearly to <see cref="ColorOverLifeEnd"/>.</summary>
    public Color ColorOverLifeStart = Color.White;

    /// <summary>Tint at the end of a particle's life (for example white with alpha 0 to fade out).</summary>
    public Color ColorOverLifeEnd = Color.White;

    /// <summary>Factor on <see cref="Gravity"/>; 0 floats, 1 falls like a stone.</summary>
    public float GravityModifier;

    /// <summary>Fraction of velocity lost per second (air resistance), 0 for none.</summary>
    public float Drag;

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate = 10f;

    /// <summary>Bursts fired once per cycle at their time.</summary>
    public List<ParticleBurst> Bursts = new();

    public ParticleShape Shape = ParticleShape.Cone;

    /// <summary>Radius of the sphere, or of the cone's base disc.</summary>
    public float ShapeRadius = 1f;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ConeAngle = 25f;

    public ParticleSimulationSpace SimulationSpace = ParticleSimulationSpace.Local;

    /// <summary>Most particles alive at once.</summary>
    public int MaxParticles = 1000;

    /// <summary>Seed from the engine's random source (on) or from <see cref="RandomSeed"/> at every play (off).</summary>
    public bool UseAutoRandomSeed = true;

    public int RandomSeed;

    // Frame times are floats: sixty steps of 1/60 s add up to a hair under 1 s, and a 1 s lifetime must still end on the 60th.
    private const float TimeTolerance = 1e-5f;

    private readonly List<ParticleEffect> family = new();
    private RandomSource random = new(0);

    // The draws of a priming particle come from here, never from an effect's own sequence.
    private static readonly RandomSource primingRandom = new(0);
    private Vector3[] positions = Array.Empty<Vector3>();
    private Vector3[] velocities = Array.Empty<Vector3>();
    private Color[] colors = Array.Empty<Color>();
    private Color[] startColors = Array.Empty<Color>();
    private float[] sizes = Array.Empty<float>();
    private float[] startSizes = Array.Empty<float>();
    private float[] rotations = Array.Empty<float>();
    private float[] angularSpeeds = Array.Empty<float>();
    private float[] ages = Array.Empty<float>();
    private float[] lifetimes = Array.Empty<float>();
    private int count;
    private bool emitting;
    private bool paused;
    private float delayLeft;
    private float cycleTime;
    private float emitCarry;

    /// <summary>Particles alive now.</summary>
    public int ParticleCount => count;

    /// <summary>Positions of the alive particles, in the effect's local space or in world space (<see cref="SimulationSpace"/>).</summary>
    public ReadOnlySpan<Vector3> Positions => positions.AsSpan(0, count);

    /// <summary>Velocities of the alive particles, in the simulation space.</summary>
    public ReadOnlySpan<Vector3> Velocities => velocities.AsSpan(0, count);

    public ReadOnlySpan<Color> Colors => colors.AsSpan(0, count);

    public ReadOnlySpan<float> Sizes => sizes.AsSpan(0, count);

    /// <summary>Rotations of the alive particles in degrees, about the view axis.</summary>
    public ReadOnlySpan<float> Rotations => rotations.AsSpan(0, count);

    /// <summary>Seconds each alive particle has lived.</summary>
    public ReadOnlySpan<float> Ages => ages.AsSpan(0, count);

    public ReadOnlySpan<float> Lifetimes => lifetimes.AsSpan(0, count);

    /// <summary>True while this effect emits (a play that has not ended or been stopped).</summary>
    public bool IsEmitting => emitting;

    /// <summary>True while this effect emits or has particles alive (child effects not counted; see <see cref="IsAlive"/>).</summary>
    public bool IsPlaying => emitting || count > 0;

    /// <summary>True between <see cref="Pause"/> and the next <see cref="Play"/>.</summary>
    public bool IsPaused => paused;

    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => cycleTime;

    /// <summary>World position of alive particle <paramref name="index"/>.</summary>
    public Vector3 GetWorldPosition(int index)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)count, nameof(index));
        return SimulationSpace == ParticleSimulationSpace.World ? positions[index] : Transform.TransformPoint(positions[index]);
    }

    /// <summary>Whether this effect, or with <paramref name="withChildren"/> any effect below it, emits or has particles.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (!withChildren)
            return IsPlaying;
        CollectFamily();
        for (var i = 0; i < family.Count; i++)
            if (family[i].IsPlaying)
                return true;
        return false;
    }

    /// <summary>
    /// Starts a new emission cycle (alive particles stay), or resumes a paused effect. An effect that is already
    /// emitting goes on undisturbed.
    /// </summary>
    public void Play(bool withChildren = true)
    {
        if (!withChildren)
        {
            PlaySelf();
            return;
        }
        CollectFamily();
        for (var i = 0; i < family.Count; i++)
            family[i].PlaySelf();
    }

    /// <summary>Stops emitting; with <see cref="ParticleStopBehavior.StopEmittingAndClear"/> also removes every particle.</summary>
    public void Stop(bool withChildren = true, ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting)
    {
        if (!withChildren)
        {
            StopSelf(behavior);
            return;
        }
        CollectFamily();
        for (var i = 0; i < family.Count; i++)
            family[i].StopSelf(behavior);
    }

    /// <summary>Removes every alive particle; emission goes on if it was running.</summary>
    public void Clear(bool withChildren = true)
    {
        if (!withChildren)
        {
            count = 0;
            return;
        }
        CollectFamily();
        for (var i = 0; i < family.Count; i++)
            family[i].count = 0;
    }

    /// <summary>Freezes emission and particles until <see cref="Play"/>.</summary>
    public void Pause(bool withChildren = true)
    {
        if (!withChildren)
        {
            paused = true;
            return;
        }
        CollectFamily();
        for (var i = 0; i < family.Count; i++)
            family[i].paused = true;
    }

    /// <summary>Emits <paramref name="amount"/> particles now, whether playing or not (as many as fit).</summary>
    public void Emit(int amount)
    {
        EnsureStorage();
        for (var i = 0; i < amount && count < positions.Length; i++)
            Spawn();
    }

    /// <summary>
    /// Runs one particle through its birth and one step of its life and takes it away again, so that the first
    /// emission of a game (a spray at the first cut) costs no more than every later one. The effect's own random
    /// sequence is left where it was, and an effect with particles alive is left alone. Call it while a scene is set
    /// up, not in a frame of play.
    /// </summary>
    public void Prime()
    {
        EnsureStorage();
        if (count > 0 || positions.Length == 0)
            return;
        var own = random;
        random = primingRandom;
        try
        {
            Spawn();
            Simulate(1f / 60f);
        }
        finally
        {
            count = 0;
            random = own;
        }
    }

    protected internal override void Awake()
    {
        if (UseAutoRandomSeed)
            random = new RandomSource((int)GameRuntime.Current.Random.NextUInt());
        EnsureStorage();
        if (PlayOnAwake)
            PlaySelf();
    }

    protected internal override void Update()
    {
        if (paused)
            return;
        var dt = Time.DeltaTime;
        if (dt <= 0f)
            return;
        Simulate(dt);
        if (emitting)
            AdvanceEmission(dt);
    }

    private void PlaySelf()
    {
        if (paused)
        {
            paused = false;
            if (emitting)
                return;
        }
        if (emitting)
            return;
        EnsureStorage();
        if (!UseAutoRandomSeed)
            random.Reseed(RandomSeed);
        emitting = true;
        delayLeft = MathF.Max(0f, StartDelay);
        cycleTime = 0f;
        emitCarry = 0f;
    }

    private void StopSelf(ParticleStopBehavior behavior)
    {
        emitting = false;
        paused = false;
        if (behavior == ParticleStopBehavior.StopEmittingAndClear)
            count = 0;
    }

    private void CollectFamily()
    {
        family.Clear();
        GameObject.GetComponentsInChildren(true, family);
    }

    private void EnsureStorage()
    {
        var max = Math.Max(0, MaxParticles);
        if (positions.Length == max)
            return;
        Array.Resize(ref positions, max);
        Array.Resize(ref velocities, max);
        Array.Resize(ref colors, max);
        Array.Resize(ref startColors, max);
        Array.Resize(ref sizes, max);
        Array.Resize(ref startSizes, max);
        Array.Resize(ref rotations, max);
        Array.Resize(ref angularSpeeds, max);
        Array.Resize(ref ages, max);
        Array.Resize(ref lifetimes, max);
        count = Math.Min(count, max);
    }

    private void Simulate(float dt)
    {
        var gravity = Gravity * GravityModifier;
        if (SimulationSpace == ParticleSimulationSpace.Local && gravity != Vector3.Zero)
            gravity = Transform.InverseTransformDirection(gravity);
        var damping = MathF.Max(0f, 1f - Drag * dt);
        var i = 0;
        while (i < count)
        {
            var age = ages[i] + dt;
            if (age + TimeTolerance >= lifetimes[i])
            {
                RemoveAt(i);
                continue;
            }
            ages[i] = age;
            var v = (velocities[i] + gravity * dt) * damping;
            velocities[i] = v;
            positions[i] += v * dt;
            rotations[i] += angularSpeeds[i] * dt;
            Shade(i);
            i++;
        }
    }

    private void AdvanceEmission(float dt)
    {
        if (delayLeft > 0f)
        {
            if (dt <= delayLeft)
            {
                delayLeft -= dt;
                return;
            }
            dt -= delayLeft;
            delayLeft = 0f;
        }
        var duration = MathF.Max(Duration, 1e-4f);
        // A long frame may cross several cycle ends; bound the work so a stall can't spin here.
        for (var guard = 0; guard < 64 && dt > 0f; guard++)
        {
            var end = cycleTime + dt;
            var cycleEnds = end + TimeTolerance >= duration;
            var until = cycleEnds ? duration : end;
            FireBursts(cycleTime, until, includeEnd: false);
            emitCarry += EmissionRate * (until - cycleTime);
            var whole = (int)(emitCarry + TimeTolerance);
            emitCarry -= whole;
            for (var k = 0; k < whole && count < positions.Length; k++)
                Spawn();
            dt -= until - cycleTime;
            cycleTime = until;
            if (!cycleEnds)
                break;
            if (!Loop)
            {
                FireBursts(duration, duration, includeEnd: true);
                emitting = false;
                break;
            }
            cycleTime = 0f;
        }
    }

    private void FireBursts(float from, float to, bool includeEnd)
    {
        for (var b = 0; b < Bursts.Count; b++)
        {
            var burst = Bursts[b];
            var t = burst.Time;
            if (t >= from && (t < to || (includeEnd && t <= to)))
                for (var k = 0; k < burst.Count && count < positions.Length; k++)
                    Spawn();
        }
    }

    private void Spawn()
    {
        var i = count++;
        Vector3 local;
        Vector3 direction;
        switch (Shape)
        {
            case ParticleShape.Sphere:
                local = random.InsideUnitSphere() * ShapeRadius;
                direction = local.LengthSquared() > 1e-8f ? Vector3.Normalize(local) : random.OnUnitSphere();
                break;
            case ParticleShape.Cone:
            {
                var disc = random.InsideUnitCircle() * ShapeRadius;
                local = new Vector3(disc.X, 0f, disc.Y);
                var cosMax = MathF.Cos(Math.Clamp(ConeAngle, 0f, 180f) * (MathF.PI / 180f));
                var cos = random.Range(cosMax, 1f);
                var sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
                var phi = random.Range(0f, MathF.Tau);
                direction = new Vector3(sin * MathF.Cos(phi), cos, sin * MathF.Sin(phi));
                break;
            }
            default:
                local = Vector3.Zero;
                direction = random.OnUnitSphere();
                break;
        }
        var velocity = direction * random.Range(StartSpeedMin, StartSpeedMax);
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            local = Transform.TransformPoint(local);
            velocity = Transform.TransformDirection(velocity);
        }
        positions[i] = local;
        velocities[i] = velocity;
        ages[i] = 0f;
        lifetimes[i] = MathF.Max(1e-4f, random.Range(LifetimeMin, LifetimeMax));
        startSizes[i] = random.Range(StartSizeMin, StartSizeMax);
        rotations[i] = random.Range(StartRotationMin, StartRotationMax);
        angularSpeeds[i] = random.Range(AngularSpeedMin, AngularSpeedMax);
        var palette = StartColors;
        startColors[i] = palette is { Length: > 0 } ? StartColor * palette[random.Range(0, palette.Length)] : StartColor;
        Shade(i);
    }

    private void Shade(int i)
    {
        var life = Math.Clamp(ages[i] / lifetimes[i], 0f, 1f);
        sizes[i] = startSizes[i] * (1f + (EndSizeFactor - 1f) * life);
        colors[i] = startColors[i] * Color.LerpUnclamped(ColorOverLifeStart, ColorOverLifeEnd, life);
    }

    private void RemoveAt(int i)
    {
        var last = --count;
        if (i == last)
            return;
        positions[i] = positions[last];
        velocities[i] = velocities[last];
        colors[i] = colors[last];
        startColors[i] = startColors[last];
        sizes[i] = sizes[last];
        startSizes[i] = startSizes[last];
        rotations[i] = rotations[last];
        angularSpeeds[i] = angularSpeeds[last];
        ages[i] = ages[last];
        lifetimes[i] = lifetimes[last];
    }
}
