/*
 * Checks the particle system through its public counters and particle data: emission rate, bursts,
 * the pool limit, motion, seeding and restarting. Tests create a system through the Make helper in
 * a fresh test world, step a fixed number of frames and compare with counts worked out from rate,
 * lifetime and elapsed time. The order of calls matters: settings that shape the start are applied
 * before the system is activated or played, and a seed is set before the particles drawn from it.
 */
using System.Numerics;
using Engine;
using Engine.Tests.Support;
using Xunit;

namespace Engine.Tests.Behavior;

public class ParticleSystemTests
{
    /// <summary>
    /// Returns an active system. With playOnAwake it is already emitting on return; without it, it
    /// stays idle until Play or Emit is called.
    /// </summary>
    private static ParticleSystem Make(float rate, float lifetime, bool loop = true, float duration = 5f, bool playOnAwake = true)
    {
        var go = new GameObject("Fx");
        // Configure before it wakes: add to an inactive object, then activate.
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.EmissionRate = rate;
        ps.StartLifetime = lifetime;
        ps.Loop = loop;
        ps.Duration = duration;
        ps.PlayOnAwake = playOnAwake;
        go.SetActive(true);
        return ps;
    }

    [Fact]
    public void EmitsAtItsRateAndStopLetsLiveParticlesDie()
    {
        var w = new TestWorld(0.1);
        // The lifetime of 1.05 s falls between two frames, so after ten frames (1 s at 20 per
        // second) all 20 particles are alive and no death depends on rounding at a frame's edge.
        var ps = Make(rate: 20f, lifetime: 1.05f);
        w.Step(10);
        Assert.Equal(20, ps.ParticleCount);
        w.Step(10);
        // In the steady state rate times lifetime is 20 * 1.05 = 21, and whole frames put the
        // count one to either side.
        Assert.InRange(ps.ParticleCount, 20, 22);

        ps.Stop();
        Assert.False(ps.IsEmitting);
        // Stopping ends the emission alone; the system counts as playing until its last particle
        // is gone.
        Assert.True(ps.IsPlaying, "particles still alive");
        w.Step(1);
        Assert.InRange(ps.ParticleCount, 18, 20);
        // Together with the step before, 1.2 s have passed since the stop, longer than the 1.05 s
        // a particle lives.
        w.Step(11);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void BurstsFireOncePerCycleAndANonLoopingSystemEnds()
    {
        var w = new TestWorld(0.1);
        var ps = Make(rate: 0f, lifetime: 0.5f, loop: false, duration: 1f, playOnAwake: false);
        ps.Bursts = new[] { new ParticleBurst(0f, 30), new ParticleBurst(0.55f, 5) };
        Assert.False(ps.IsPlaying);
        ps.Play();
        // A burst due at time 0 fires inside Play, without waiting for a frame.
        Assert.Equal(30, ps.ParticleCount);
        w.Step(6);
        // At 0.6 s the first 30 have outlived their 0.5 s and the burst due at 0.55 s has fired,
        // leaving its 5.
        Assert.Equal(5, ps.ParticleCount);
        w.Step(6);
        // At 1.2 s those 5 have died as well, and the 1 s cycle has ended without firing the
        // bursts again.
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsEmitting);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void ALoopingSystemRepeatsItsBursts()
    {
        var w = new TestWorld(0.1);
        // A lifetime of 10 s outlasts the test, so the count is the plain sum of the bursts fired.
        var ps = Make(rate: 0f, lifetime: 10f, duration: 0.5f);
        // The system began playing on activation. Stopping it first lets Play begin a new cycle
        // that includes the burst at time 0.
        ps.Stop(clear: true);
        ps.Bursts = new[] { new ParticleBurst(0f, 4) };
        ps.Play();
        w.Step(12);
        // Bursts at 0, 0.5, 1.0 (and the one just due at 1.2 is not yet).
        Assert.Equal(4 * 3, ps.ParticleCount);
    }

    [Fact]
    public void ThePoolCapsTheCountAndClearEmptiesIt()
    {
        var w = new TestWorld(0.1);
        var ps = Make(rate: 1000f, lifetime: 5f);
        ps.MaxParticles = 50;
        // 1000 per second over 0.3 s would give 300 particles; the pool holds the count at 50.
        w.Step(3);
        Assert.Equal(50, ps.ParticleCount);
        ps.Emit(10);
        Assert.Equal(50, ps.ParticleCount);
        ps.MaxParticles = 20; // a smaller pool drops the particles beyond it and the system runs on
        Assert.Equal(20, ps.ParticleCount);
        w.Step(2);
        Assert.Equal(20, ps.ParticleCount);
        ps.Stop();
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
        // With emission stopped and nothing alive, the system ends at once, without another frame.
        Assert.False(ps.IsPlaying);
    }

    // A rate no frame can count one by one (a content file may say anything) fills the pool and the frame ends.
    [Theory]
    [InlineData(1e9f)]
    [InlineData(float.PositiveInfinity)]
    public async Task AHugeRateFillsThePoolAndTheFrameStillEnds(float rate)
    {
        var w = new TestWorld(0.1);
        var ps = Make(rate, lifetime: 5f);
        ps.MaxParticles = 50;

        // Runs on another thread so that a frame which never ends fails the test after ten seconds
        // instead of hanging it. WhenAny returns whichever task finished first, and the check
        // requires that to be the steps.
        var steps = Task.Run(() => w.Step(2));
        Assert.Same(steps, await Task.WhenAny(steps, Task.Delay(10000)));

        Assert.Equal(50, ps.ParticleCount);
        ps.Clear();
        ps.EmissionRate = 10f;
        // One second at 10 per second must give exactly 10, so the huge rate may leave no backlog
        // of particles still owed.
        w.Step(10);
        Assert.Equal(10, ps.ParticleCount);
    }

    [Fact]
    public void ParticlesFlyFromTheTransformAlongItsDirectionAndRepeatExactly()
    {
        // Builds a new world and system on each call, so equal results mean that the random draws
        // start from the same point.
        float[] Run()
        {
            var w = new TestWorld(0.05);
            var ps = Make(rate: 0f, lifetime: 3f, playOnAwake: false);
            ps.Transform.Position = new Vector3(5f, 0f, 0f);
            ps.Transform.Rotation = MathUtil.FromEuler(90f, 0f, 0f); // pitched down: local up now points along +Z
            ps.ConeAngle = 10f;
            ps.ShapeRadius = 0f;
            ps.StartSpeed = 2f;
            ps.Emit(8);
            w.Step(10);
            var result = new List<float>();
            foreach (var p in ps.Particles)
            {
                // In 0.5 s at speed 2 a particle travels 1 unit. Inside a 10 degree cone that is
                // at least 0.98 along Z and at most 0.17 sideways.
                Assert.True(p.Position.Z > 0.9f && MathF.Abs(p.Position.X - 5f) < 0.2f, $"{p.Position}");
                result.Add(p.Position.X);
                result.Add(p.Position.Y);
            }
            return result.ToArray();
        }
        Assert.Equal(Run(), Run());
    }

    // One particle shot straight up at 10 units per second, watched for 1 s of its 2 s life.
    [Theory]
    [InlineData(1f, 0f, 10f - 9.81f)]               // gravity takes 9.81 off its speed
    [InlineData(0f, 1f, 3.4867844f)]                // drag keeps 0.9 of it every tenth of a second: 10 * 0.9^10
    public void Particles_fall_with_gravity_slow_with_drag_and_change_size_and_colour_over_their_life(float gravity, float drag, float speed)
    {
        var w = new TestWorld(0.1);
        var ps = Make(rate: 0f, lifetime: 2f, playOnAwake: false);
        ps.ConeAngle = 0f;
        ps.ShapeRadius = 0f;
        // Without variation the particle lives exactly 2 s, so ten frames of 0.1 s stop at half
        // its life.
        ps.SizeVariation = ps.LifetimeVariation = 0f;
        ps.StartSpeed = 10f;
        ps.StartSize = 2f;
        // A fraction of the start size: the particle shrinks from 2 to 1 and is 1.5 at half its
        // life. As an absolute size it would give 1.25.
        ps.EndSize = 0.5f;
        ps.StartColor = Color.White;
        ps.EndColor = new Color(1f, 0f, 0f, 0f);
        ps.GravityModifier = gravity;
        ps.Drag = drag;

        ps.Emit(1);
        Assert.True(ps.IsPlaying, "particles emitted by hand play the system");
        w.Step(10);

        var p = ps.Particles[0];
        Assert.Equal(speed, p.Velocity.Y, 3);
        Assert.Equal(0f, p.Velocity.X, 5);
        Assert.Equal(1.5f, p.Size, 4); // half-way from 2 to half of it
        // Green and alpha both run from 1 to 0 over the life, so half remains.
        Assert.Equal(0.5f, p.Color.G, 4);
        Assert.Equal(0.5f, p.Color.A, 4);
    }

    [Fact]
    public void ASeedRepeatsTheSameBurstAndAnotherSeedGivesAnother()
    {
        // Needed although its value is dropped: game objects are created in the current world.
        _ = new TestWorld(0.05);
        // Clears first, so that the list holds just the six new particles, and sets the seed
        // before emitting because the draws start from it.
        float[] Burst(ParticleSystem ps, uint seed)
        {
            ps.Clear();
            ps.Seed = seed;
            ps.Emit(6);
            var drawn = new List<float>();
            foreach (var p in ps.Particles) { drawn.Add(p.Velocity.X); drawn.Add(p.Velocity.Z); drawn.Add(p.Lifetime); }
            return drawn.ToArray();
        }
        var a = Make(rate: 0f, lifetime: 2f, playOnAwake: false);
        var b = Make(rate: 0f, lifetime: 2f, playOnAwake: false);
        // A wide cone and varied lifetimes make the random draws visible in the values compared.
        foreach (var ps in new[] { a, b }) { ps.ConeAngle = 40f; ps.LifetimeVariation = 0.5f; }

        var first = Burst(a, 7);
        Assert.Equal(first, Burst(b, 7));
        // This system has already drawn six particles, so setting the same seed again must restart
        // the sequence, not continue it.
        Assert.Equal(first, Burst(a, 7));
        Assert.NotEqual(first, Burst(b, 8));
        Assert.Equal(Burst(a, 0), Burst(b, 1)); // no seed draws as seed 1, never a stuck generator
    }

    [Fact]
    public void ShowingTheObjectRestartsTheEffectAndHidingItEndsIt()
    {
        var w = new TestWorld(0.1);
        var ps = Make(rate: 10f, lifetime: 5f);
        w.Step(5);
        Assert.Equal(5, ps.ParticleCount);
        ps.GameObject.SetActive(false);
        // Hiding empties the system at once, with no frame in between.
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        ps.GameObject.SetActive(true);
        Assert.True(ps.IsEmitting);
        Assert.Equal(0f, ps.CycleTime);
        w.Step(2);
        // Two frames at 10 per second give 2: neither the old particles nor the earlier emission
        // time carry over.
        Assert.Equal(2, ps.ParticleCount);

        var quiet = Make(rate: 10f, lifetime: 5f, playOnAwake: false);
        quiet.GameObject.SetActive(false);
        quiet.GameObject.SetActive(true);
        // Being shown again does not start a system that was told not to play on waking.
        w.Step(3);
        Assert.False(quiet.IsPlaying);
        Assert.Equal(0, quiet.ParticleCount);
    }
}
