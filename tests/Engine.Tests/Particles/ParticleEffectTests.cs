/*
 * Checks particle effects by stepping a headless game with a fixed seed and reading back counts,
 * ages, positions, velocities, sizes and colours. Effects come from NewEffect, or from Burst when
 * one burst at time zero is enough. Creating an effect emits nothing by itself: particles appear
 * when the host steps a frame or a test calls Emit. Expected values rest on 60 frames per second,
 * so 30 frames are half a second. Unless a test overrides them, an effect emits for one second
 * without looping and its particles live for two.
 */
using System.Numerics;
using Engine.Particles;

namespace Engine.Tests.Particles;

public class ParticleEffectTests : IDisposable
{
    private readonly HeadlessHost host = new(new GameRuntimeOptions { Seed = 3 });

    public ParticleEffectTests() => host.Runtime.Scenes.CreateScene("Test");

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Builds an effect with a plain baseline: no loop, one second long, no steady emission and a
    /// fixed lifetime of two seconds. The configure callback runs after these defaults and can
    /// therefore override each of them.
    /// </summary>
    private static ParticleEffect NewEffect(string name = "Confetti", Transform? parent = null, Action<ParticleEffect>? configure = null)
    {
        var go = new GameObject(name, parent);
        // The object stays inactive until the effect is configured, so an effect that plays on
        // awake starts with its final settings. Adding the component to an active object would
        // start it on the component's own defaults.
        go.SetActive(false);
        var effect = go.AddComponent<ParticleEffect>();
        effect.Loop = false;
        effect.Duration = 1f;
        effect.EmissionRate = 0f;
        effect.LifetimeMin = effect.LifetimeMax = 2f;
        configure?.Invoke(effect);
        go.SetActive(true);
        return effect;
    }

    private static ParticleEffect Burst(int count, float lifetime = 2f, Transform? parent = null) =>
        NewEffect(parent: parent, configure: e =>
        {
            e.Bursts.Add(new ParticleBurst(0f, count));
            e.LifetimeMin = e.LifetimeMax = lifetime;
        });

    [Fact]
    public void Burst_EmitsItsCount_OnTheFirstFrame_AndOnlyOnce()
    {
        var effect = Burst(30);
        Assert.True(effect.IsPlaying);
        // A burst at time zero belongs to the first simulated frame, so an effect that is already
        // playing still has no particles here.
        Assert.Equal(0, effect.ParticleCount);

        host.Step();
        Assert.Equal(30, effect.ParticleCount);

        // 90 frames are 1.5 seconds: past the one second of emission but short of the two second
        // lifetime. The effect therefore no longer emits, yet still counts as playing because its
        // particles are alive.
        host.RunFrames(90);
        Assert.Equal(30, effect.ParticleCount);
        Assert.False(effect.IsEmitting);
        Assert.True(effect.IsPlaying);
    }

    [Fact]
    public void Particles_LiveExactlyTheirLifetime_ThenTheEffectEnds()
    {
        var effect = Burst(10, lifetime: 0.5f);
        host.Step();
        // Particles have age zero at the end of the frame that emits them. After 29 more frames
        // they are 29/60, about 0.483 seconds old, and the 30th brings them to 0.5, where they are
        // removed.
        host.RunFrames(29);
        Assert.Equal(10, effect.ParticleCount);

        host.Step();
        Assert.Equal(0, effect.ParticleCount);
        // The effect's own duration is one second, so it outlasts these short-lived particles.
        // Another 60 frames take it past that end.
        host.RunFrames(60);
        Assert.False(effect.IsPlaying);
    }

    /// <summary>
    /// Without looping, emission ends after the one second duration, so three seconds still give 10
    /// × 1 = 10 particles; looping gives 10 × 3 = 30. The long lifetime keeps deaths out of the
    /// count.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 10)]
    [InlineData(true, 3f, 30)]
    [InlineData(false, 3f, 10)]
    public void EmissionRate_EmitsRateTimesEmittingSeconds(bool loop, float seconds, int expected)
    {
        var effect = NewEffect(configure: e =>
        {
            e.EmissionRate = 10f;
            e.Loop = loop;
            e.LifetimeMin = e.LifetimeMax = 100f;
            e.MaxParticles = 100;
        });
        // The extra 0.05 seconds absorb rounding at the boundary without admitting another
        // particle, since at 10 per second the next is due 0.1 seconds later.
        host.RunSeconds(seconds + 0.05f);
        Assert.Equal(expected, effect.ParticleCount);
        Assert.Equal(loop, effect.IsEmitting);
    }

    [Fact]
    public void LoopingBursts_FireOncePerCycle()
    {
        var effect = NewEffect(configure: e =>
        {
            e.Loop = true;
            e.Duration = 0.5f;
            e.Bursts.Add(new ParticleBurst(0.25f, 4));
            e.LifetimeMin = e.LifetimeMax = 100f;
        });
        // Two seconds hold four cycles of 0.5 seconds, with bursts at 0.25, 0.75, 1.25 and 1.75,
        // hence 4 × 4 = 16 particles that all outlive the run.
        host.RunSeconds(2f);
        Assert.Equal(16, effect.ParticleCount);
    }

    [Fact]
    public void MaxParticles_CapsEmission()
    {
        var effect = NewEffect(configure: e =>
        {
            e.MaxParticles = 20;
            e.Bursts.Add(new ParticleBurst(0f, 50));
        });
        host.Step();
        Assert.Equal(20, effect.ParticleCount);
        Assert.Equal(20, effect.Positions.Length);
    }

    [Fact]
    public void Emit_AddsParticlesAtOnce_EvenWhenStopped_UpToTheCap()
    {
        // With PlayOnAwake off, nothing but Emit can create particles. Emit leaves IsEmitting
        // false, but living particles make IsPlaying true. The second call has room for only 8 - 5
        // = 3 of its five.
        var effect = NewEffect(configure: e => { e.PlayOnAwake = false; e.MaxParticles = 8; });
        effect.Emit(5);
        Assert.Equal(5, effect.ParticleCount);
        Assert.False(effect.IsEmitting);
        Assert.True(effect.IsPlaying);

        effect.Emit(5);
        Assert.Equal(8, effect.ParticleCount);
    }

    /// <summary>
    /// Prime must not disturb the effect's random sequence. Two effects with the same settings and
    /// no automatic seed emit alike; only one is primed, and then both emit three more. Had Prime
    /// consumed random numbers without restoring them, the later positions would differ. The row
    /// with two living particles also checks that Prime leaves existing ones in place.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Prime_LeavesNoParticleBehind_AndTheEffectsOwnSequenceWhereItWas(int alive)
    {
        static void Configure(ParticleEffect e)
        {
            e.PlayOnAwake = false;
            e.UseAutoRandomSeed = false;
            e.Shape = ParticleShape.Sphere;
            e.ShapeRadius = 1f;
            e.StartSpeedMin = 1f;
            e.StartSpeedMax = 3f;
        }
        var primed = NewEffect(configure: Configure);
        var twin = NewEffect(configure: Configure);
        primed.Emit(alive);
        twin.Emit(alive);

        primed.Prime();
        Assert.Equal(alive, primed.ParticleCount);

        primed.Emit(3);
        twin.Emit(3);
        for (var i = 0; i < alive + 3; i++)
            Assert.Equal(twin.GetWorldPosition(i), primed.GetWorldPosition(i));
    }

    [Fact]
    public void Clear_RemovesParticles_ButKeepsEmitting()
    {
        // At 60 particles per second each frame emits one, so exactly one particle after Clear and
        // a single step shows that emission went on uninterrupted.
        var effect = NewEffect(configure: e => { e.Loop = true; e.EmissionRate = 60f; });
        host.RunFrames(10);
        effect.Clear();

        Assert.Equal(0, effect.ParticleCount);
        Assert.True(effect.IsEmitting);
        host.Step();
        Assert.Equal(1, effect.ParticleCount);
    }

    [Fact]
    public void Stop_StopsEmittingOfChildren_WhileTheirParticlesLiveOn()
    {
        var parent = NewEffect("Parent", configure: e => { e.Loop = true; e.EmissionRate = 60f; });
        var child = NewEffect("Child", parent.Transform, e => { e.Loop = true; e.EmissionRate = 60f; });
        host.RunFrames(10);

        // Stop includes children by default and leaves living particles alone. The count staying
        // equal over the next step shows that the child neither emits nor loses any.
        parent.Stop();

        Assert.False(parent.IsEmitting);
        Assert.False(child.IsEmitting);
        Assert.True(parent.IsAlive());
        var before = child.ParticleCount;
        host.Step();
        Assert.Equal(before, child.ParticleCount);
        // Slightly longer than the two second lifetime, so the last particles of parent and child
        // are gone and IsAlive turns false.
        host.RunSeconds(2.1f);
        Assert.False(parent.IsAlive());
    }

    [Fact]
    public void Stop_WithoutChildren_LeavesChildrenEmitting_AndIsAliveCountsThem()
    {
        var parent = NewEffect("Parent", configure: e => { e.Loop = true; e.EmissionRate = 60f; });
        var child = NewEffect("Child", parent.Transform, e => { e.Loop = true; e.EmissionRate = 60f; });
        host.Step();

        // Clearing leaves the parent with nothing of its own, so the two IsAlive calls below
        // differ only through the child that still emits.
        parent.Stop(withChildren: false, ParticleStopBehavior.StopEmittingAndClear);

        Assert.Equal(0, parent.ParticleCount);
        Assert.False(parent.IsPlaying);
        Assert.True(child.IsEmitting);
        Assert.True(parent.IsAlive(withChildren: true));
        Assert.False(parent.IsAlive(withChildren: false));
    }

    [Fact]
    public void Play_AfterTheEnd_StartsANewCycle_AndPlaysChildren()
    {
        var parent = Burst(5, lifetime: 0.1f);
        var child = NewEffect("Child", parent.Transform, e => { e.PlayOnAwake = false; e.Bursts.Add(new ParticleBurst(0f, 3)); });
        // 1.5 seconds pass both the parent's one second duration and the 0.1 second lifetime. The
        // child does not play on awake, so its three particles can only come from the parent's
        // Play reaching it.
        host.RunSeconds(1.5f);
        Assert.False(parent.IsAlive());

        parent.Play();
        host.Step();

        Assert.Equal(5, parent.ParticleCount);
        Assert.Equal(3, child.ParticleCount);
    }

    [Fact]
    public void Pause_FreezesParticles_UntilPlay()
    {
        var effect = Burst(5);
        host.Step();
        effect.Pause();
        // ToArray takes a copy, so the comparison after ten frames is against the ages at the
        // pause and not against the effect's live data.
        var ages = effect.Ages.ToArray();
        host.RunFrames(10);
        Assert.Equal(ages, effect.Ages.ToArray());

        effect.Play();
        host.Step();
        Assert.True(effect.Ages[0] > ages[0]);
    }

    [Fact]
    public void StartDelay_HoldsBackTheFirstBurst()
    {
        var effect = NewEffect(configure: e => { e.StartDelay = 0.5f; e.Bursts.Add(new ParticleBurst(0f, 7)); });
        // 0.45 seconds stop short of the 0.5 second delay and the next 0.1 go past it, so neither
        // check depends on the exact frame in which the burst fires.
        host.RunSeconds(0.45f);
        Assert.Equal(0, effect.ParticleCount);
        host.RunSeconds(0.1f);
        Assert.Equal(7, effect.ParticleCount);
    }

    /// <summary>
    /// After one second the speed is 9.81 and the ideal fall is 9.81 / 2 = 4.905. Stepping at 1/60
    /// second gives about 4.82 or 4.99, depending on whether position or velocity is updated first,
    /// and the range accepts both. The point shape and zero start speed leave gravity as the only
    /// motion.
    /// </summary>
    [Fact]
    public void Gravity_AcceleratesParticlesDownwards()
    {
        var effect = NewEffect(configure: e =>
        {
            e.Shape = ParticleShape.Point;
            e.StartSpeedMin = e.StartSpeedMax = 0f;
            e.GravityModifier = 1f;
            e.Bursts.Add(new ParticleBurst(0f, 1));
        });
        host.Step();
        host.RunSeconds(1f);

        Assert.Equal(-9.81f, effect.Velocities[0].Y, 2);
        Assert.InRange(effect.Positions[0].Y, -5.1f, -4.8f);
        Assert.Equal(0f, effect.Positions[0].X, 4);
    }

    [Fact]
    public void Drag_SlowsParticles()
    {
        var effect = NewEffect(configure: e =>
        {
            e.Shape = ParticleShape.Point;
            e.StartSpeedMin = e.StartSpeedMax = 10f;
            e.Drag = 1f;
            e.Bursts.Add(new ParticleBurst(0f, 1));
        });
        host.Step();
        host.RunSeconds(1f);
        // Drag of 1 decays speed exponentially: 10 × e^-1 is about 3.68 after one second. Applying
        // 1 - 1/60 per frame gives about 3.65, which the range also allows.
        Assert.InRange(effect.Velocities[0].Length(), 3.5f, 3.8f);
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.Local, 10f)]
    [InlineData(ParticleSimulationSpace.World, 0f)]
    public void SimulationSpace_DecidesWhetherParticlesFollowTheEffect(ParticleSimulationSpace space, float expectedX)
    {
        var effect = NewEffect(configure: e =>
        {
            e.SimulationSpace = space;
            e.Shape = ParticleShape.Point;
            e.StartSpeedMin = e.StartSpeedMax = 0f;
            e.Bursts.Add(new ParticleBurst(0f, 1));
        });
        host.Step();
        // Only the effect moves, after its particle exists. A local particle is carried along to x
        // = 10, while a world particle stays where it was emitted.
        effect.Transform.Position = new Vector3(10f, 0f, 0f);
        host.Step();
        Assert.Equal(expectedX, effect.GetWorldPosition(0).X, 4);
    }

    [Fact]
    public void ColorAndSize_FollowTheParticlesLife()
    {
        var effect = NewEffect(configure: e =>
        {
            e.StartSizeMin = e.StartSizeMax = 2f;
            e.EndSizeFactor = 0f;
            e.StartColor = new Color(1f, 0f, 0f);
            e.ColorOverLifeStart = Color.White;
            e.ColorOverLifeEnd = Color.White.WithAlpha(0f);
            e.LifetimeMin = e.LifetimeMax = 1f;
            e.Bursts.Add(new ParticleBurst(0f, 1));
        });
        host.Step();
        Assert.Equal(2f, effect.Sizes[0]);
        Assert.Equal(1f, effect.Colors[0].A);

        // 30 frames are half of the one second life: size goes from 2 towards 2 × 0 and reads 1,
        // and alpha fades from 1 to 0.5. The red start colour is multiplied by white, so its hue
        // stays. Alpha is rounded because the colours are compared exactly.
        host.RunFrames(30);
        Assert.Equal(1f, effect.Sizes[0], 3);
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), effect.Colors[0] with { A = MathF.Round(effect.Colors[0].A, 3) });
    }

    [Fact]
    public void Palette_GivesEachParticleOneOfItsColours()
    {
        var palette = new[] { Color.Red, Color.Green, Color.Blue };
        // Sixty particles make it practically certain that each of the three colours is drawn, and
        // the fixed seed of the host keeps the outcome repeatable.
        var effect = NewEffect(configure: e => { e.StartColors = palette; e.Bursts.Add(new ParticleBurst(0f, 60)); });
        host.Step();
        var seen = effect.Colors.ToArray().Distinct().ToArray();
        Assert.Equal(3, seen.Length);
        Assert.All(seen, c => Assert.Contains(c, palette));
    }

    [Fact]
    public void Cone_EmitsUpwardsWithinItsAngle_FromItsDisc()
    {
        var effect = NewEffect(configure: e =>
        {
            e.Shape = ParticleShape.Cone;
            e.ConeAngle = 20f;
            e.ShapeRadius = 0.5f;
            e.Bursts.Add(new ParticleBurst(0f, 200));
            e.MaxParticles = 200;
        });
        host.Step();
        // The Y part of a unit direction is the cosine of its angle to the vertical. Cosine falls
        // as the angle grows, so staying within 20 degrees means Y is at least about 0.94, less a
        // small tolerance for rounding.
        var cosMax = MathF.Cos(20f * MathF.PI / 180f);
        for (var i = 0; i < effect.ParticleCount; i++)
        {
            var dir = Vector3.Normalize(effect.Velocities[i]);
            Assert.True(dir.Y >= cosMax - 1e-4f, $"particle {i} leaves the cone: {dir}");
        }
    }

    [Fact]
    public void Sphere_EmitsOutwardsFromInsideItsRadius()
    {
        var effect = NewEffect(configure: e =>
        {
            e.Shape = ParticleShape.Sphere;
            e.ShapeRadius = 2f;
            e.StartSpeedMin = e.StartSpeedMax = 1f;
            e.Bursts.Add(new ParticleBurst(0f, 100));
        });
        host.Step();
        for (var i = 0; i < effect.ParticleCount; i++)
        {
            var p = effect.Positions[i] - effect.Velocities[i] * (1f / 60f);
            Assert.True(p.Length() <= 2f + 1e-3f);
            // A non-negative dot product means the velocity does not point back towards the centre
            // of the sphere.
            Assert.True(Vector3.Dot(p, effect.Velocities[i]) >= -1e-4f);
        }
    }

    [Fact]
    public void FixedSeed_ReplaysTheSameParticles_OnEveryPlay()
    {
        ParticleEffect Seeded() => NewEffect(configure: e =>
        {
            e.UseAutoRandomSeed = false;
            e.RandomSeed = 42;
            e.Shape = ParticleShape.Sphere;
            e.Bursts.Add(new ParticleBurst(0f, 8));
        });
        var a = Seeded();
        var b = Seeded();
        host.Step();
        Assert.Equal(a.Positions.ToArray(), b.Positions.ToArray());

        var first = a.Positions.ToArray();
        // Clearing before Play makes the second run start empty. The fixed seed is then applied
        // afresh, so the same eight positions return.
        a.Stop(behavior: ParticleStopBehavior.StopEmittingAndClear);
        a.Play();
        host.Step();
        Assert.Equal(first, a.Positions.ToArray());
    }

    [Fact]
    public void EngineSeed_ReplaysTheSameParticles_InANewGame()
    {
        // Each run has a host of its own. NewEffect takes no host, so the effect has to be created
        // after h, while h is the current game. The comparison of seeds 9 and 10 also guards
        // against two empty arrays passing as equal.
        Vector3[] Run(int seed)
        {
            using var h = new HeadlessHost(new GameRuntimeOptions { Seed = seed });
            h.Runtime.Scenes.CreateScene("Replay");
            var effect = NewEffect(configure: e => { e.Shape = ParticleShape.Sphere; e.Bursts.Add(new ParticleBurst(0f, 8)); });
            h.Step();
            return effect.Positions.ToArray();
        }
        Assert.Equal(Run(9), Run(9));
        Assert.NotEqual(Run(9), Run(10));
    }

    [Fact]
    public void SteadyFrames_AllocateNothing()
    {
        var effect = NewEffect(configure: e =>
        {
            e.Loop = true;
            e.EmissionRate = 300f;
            e.Bursts.Add(new ParticleBurst(0.5f, 50));
            e.GravityModifier = 1f;
            e.LifetimeMin = 0.5f;
        });
        // Two seconds of warm-up cover two full cycles with their bursts and the longest lifetime,
        // so one-time allocations are over before measuring.
        host.RunFrames(120);

        var before = GC.GetAllocatedBytesForCurrentThread();
        // Update is called directly, so the byte count covers the effect alone and not the rest of
        // a host frame. 200 calls still span emission, deaths, bursts and the loop's restart.
        for (var i = 0; i < 200; i++)
            effect.Update();
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
