using System.Numerics;

namespace Engine;

/// <summary>
/// Emits and simulates particles in world space, in the engine, every frame: a steady
/// rate plus bursts over a cycle of <see cref="Duration"/> seconds, repeated while
/// <see cref="Loop"/> is set. Particles start at the transform, fly inside a cone around
/// the local <see cref="Direction"/>, fade and grow, and die after their lifetime.
/// The pool is fixed at <see cref="MaxParticles"/>; a frame allocates nothing.
/// Random numbers come from <see cref="Seed"/>, so a run repeats exactly.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    [SerializeField] private bool playOnAwake = true;
    [SerializeField] private bool loop = true;
    [SerializeField] private float duration = 5f;
    [SerializeField] private float emissionRate = 10f;
    [SerializeField] private ParticleBurst[]? bursts;
    [SerializeField] private Color startColor = Color.White;
    [SerializeField] private Color endColor = new(1f, 1f, 1f, 0f);
    [SerializeField] private float startSize = 0.5f;
    [SerializeField] private float sizeVariation = 0.3f;
    [SerializeField] private float lifetimeVariation;
    [SerializeField] private float endSize = 1f;
    [SerializeField] private float startLifetime = 2f;
    [SerializeField] private float startSpeed = 1f;
    [SerializeField] private float coneAngle = 25f;
    [SerializeField] private float shapeRadius = 0.1f;
    [SerializeField] private Vector3 direction = Vector3.UnitY;
    [SerializeField] private float gravityModifier;
    [SerializeField] private float drag;
    [SerializeField] private int maxParticles = 500;
    [SerializeField] private uint seed = 12345;

    private Particle[] particles = Array.Empty<Particle>();
    private int count;
    private bool emitting;
    private bool playing;
    private float cycleTime;
    private float emitDebt;
    private int nextBurst;
    private uint rng;
    private World? registeredIn;

    /// <summary>Start playing each time the object becomes active (and on creation).</summary>
    public bool PlayOnAwake { get => playOnAwake; set => playOnAwake = value; }

    /// <summary>Repeat the emission cycle; otherwise emission ends after <see cref="Duration"/>.</summary>
    public bool Loop { get => loop; set => loop = value; }

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get => duration; set => duration = Math.Max(0.01f, value); }

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get => emissionRate; set => emissionRate = Math.Max(0f, value); }

    /// <summary>Bursts emitted as the system plays.</summary>
    public ParticleBurst[] Bursts { get => bursts ?? Array.Empty<ParticleBurst>(); set => bursts = value; }

    /// <summary>Colour of a new particle.</summary>
    public Color StartColor { get => startColor; set => startColor = value; }

    /// <summary>Colour a particle reaches at the end of its life (alpha 0 fades it out).</summary>
    public Color EndColor { get => endColor; set => endColor = value; }

    /// <summary>Size of a new particle (not below 0).</summary>
    public float StartSize { get => startSize; set => startSize = Math.Max(0f, value); }

    /// <summary>Share by which a particle's start size may fall short of <see cref="StartSize"/> (0..1); clouds look less regular.</summary>
    public float SizeVariation { get => sizeVariation; set => sizeVariation = MathUtil.Clamp01(value); }

    /// <summary>Share by which a particle's lifetime may fall short of <see cref="StartLifetime"/> (0..1).</summary>
    public float LifetimeVariation { get => lifetimeVariation; set => lifetimeVariation = MathUtil.Clamp01(value); }

    /// <summary>Size at death, relative to the start size.</summary>
    public float EndSize { get => endSize; set => endSize = Math.Max(0f, value); }

    /// <summary>Seconds a new particle lives (at least 0.01).</summary>
    public float StartLifetime { get => startLifetime; set => startLifetime = Math.Max(0.01f, value); }

    /// <summary>Speed of a new particle, in world units per second.</summary>
    public float StartSpeed { get => startSpeed; set => startSpeed = value; }

    /// <summary>Half-angle in degrees of the cone particles leave in.</summary>
    public float ConeAngle { get => coneAngle; set => coneAngle = Math.Clamp(value, 0f, 180f); }

    /// <summary>Radius of the disc around the transform that particles start on.</summary>
    public float ShapeRadius { get => shapeRadius; set => shapeRadius = Math.Max(0f, value); }

    /// <summary>Main emission direction in the transform's local space.</summary>
    public Vector3 Direction { get => direction; set => direction = value; }

    /// <summary>Share of the world's physics gravity (−9.81 on Y unless changed) applied to particles.</summary>
    public float GravityModifier { get => gravityModifier; set => gravityModifier = value; }

    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag { get => drag; set => drag = Math.Max(0f, value); }

    /// <summary>Size of the particle pool; emission beyond it is dropped.</summary>
    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            maxParticles = Math.Max(0, value);
            if (particles.Length > maxParticles) { Array.Resize(ref particles, maxParticles); count = Math.Min(count, maxParticles); }
        }
    }

    /// <summary>Seed of the system's random numbers, so a burst repeats exactly.</summary>
    public uint Seed { get => seed; set { seed = value; rng = value == 0 ? 1u : value; } }

    /// <summary>True from <see cref="Play"/> until emission has ended and the last particle died.</summary>
    public bool IsPlaying => playing;

    /// <summary>New particles are being made (between Play and Stop, within the cycle).</summary>
    public bool IsEmitting => emitting;

    /// <summary>Emitting, or particles still alive.</summary>
    public bool HasWork => count > 0 || emitting;

    /// <summary>Particles alive now.</summary>
    public int ParticleCount => count;

    /// <summary>The live particles, oldest first at no fixed order.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>Seconds into the current emission cycle.</summary>
    public float CycleTime => cycleTime;

    /// <summary>Starts emitting (from the start of its cycle unless it already was) and simulating.</summary>
    public void Play()
    {
        EnsurePool();
        if (!emitting) { cycleTime = 0f; emitDebt = 0f; nextBurst = 0; }
        emitting = true;
        playing = true;
        EmitDueBursts();
    }

    /// <summary>Stops emitting; live particles play out unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        emitting = false;
        if (clear) Clear();
        if (count == 0) playing = false;
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear()
    {
        count = 0;
        if (!emitting) playing = false;
    }

    /// <summary>Emits <paramref name="n"/> particles now, playing or not.</summary>
    public void Emit(int n)
    {
        EnsurePool();
        for (int i = 0; i < n && count < particles.Length; i++) Spawn();
        if (count > 0) playing = true;
    }

    /// <summary>Advances emission and every particle by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        UpdateParticles(dt);
        if (emitting) UpdateEmission(dt);
        if (!emitting && count == 0) playing = false;
    }

    /// <inheritdoc/>
    protected internal override void Awake()
    {
        rng = seed == 0 ? 1u : seed;
        registeredIn = GameObject.World;
        if (registeredIn is not null) RenderRegistry.Of(registeredIn).ParticleSystems.Add(this);
    }

    // Showing the object starts the effect again; hiding it ends the effect and its particles.
    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        if (playOnAwake) Play();
    }

    /// <inheritdoc/>
    protected internal override void OnDisable() => Stop(clear: true);

    /// <inheritdoc/>
    protected internal override void Update() => Simulate(Time.DeltaTime);

    /// <inheritdoc/>
    protected internal override void OnDestroy()
    {
        if (registeredIn is not null) RenderRegistry.Of(registeredIn).ParticleSystems.Remove(this);
        registeredIn = null;
    }

    private void EnsurePool()
    {
        if (particles.Length != maxParticles) Array.Resize(ref particles, maxParticles);
        if (count > particles.Length) count = particles.Length;
    }

    private void UpdateParticles(float dt)
    {
        var gravity = OwnerWorld.Physics.Gravity * (gravityModifier * dt);
        float keep = drag > 0f ? MathF.Max(0f, 1f - drag * dt) : 1f;
        for (int i = 0; i < count;)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }
            p.Velocity = (p.Velocity + gravity) * keep;
            p.Position += p.Velocity * dt;
            float t = p.Age / p.Lifetime;
            p.Color = Color.Lerp(startColor, endColor, t);
            p.Size = p.BirthSize * (1f + (endSize - 1f) * t);
            i++;
        }
    }

    private void UpdateEmission(float dt)
    {
        float remaining = dt;
        while (remaining > 0f && emitting)
        {
            float step = MathF.Min(remaining, duration - cycleTime);
            emitDebt += emissionRate * step;
            if (emitDebt >= 1f)
            {
                // Taken off at once, not one by one: past 2^24 a float minus 1 is the same float.
                float whole = MathF.Floor(emitDebt);
                emitDebt = float.IsFinite(whole) ? emitDebt - whole : 0f;
                int room = particles.Length - count;
                for (int i = 0, n = whole < room ? (int)whole : room; i < n; i++) Spawn();
            }
            cycleTime += step;
            remaining -= step;
            EmitDueBursts();
            if (cycleTime >= duration - 1e-6f)
            {
                if (!loop) { emitting = false; break; }
                cycleTime = 0f;
                nextBurst = 0;
                EmitDueBursts();
            }
            if (step <= 0f) break;
        }
    }

    private void EmitDueBursts()
    {
        var list = bursts;
        if (list is null) return;
        // Bursts are taken in authored order; each fires once per cycle when its time has come.
        while (nextBurst < list.Length && list[nextBurst].Time <= cycleTime + 1e-6f)
        {
            int n = list[nextBurst++].Count;
            for (int i = 0; i < n && count < particles.Length; i++) Spawn();
        }
    }

    private void Spawn()
    {
        var t = Transform;
        var rot = t.Rotation;
        var axis = MathUtil.NormalizeSafe(direction);
        if (axis == Vector3.Zero) axis = Vector3.UnitY;
        // A random direction inside the cone around the axis.
        var side = MathF.Abs(axis.Y) < 0.99f ? Vector3.Normalize(Vector3.Cross(axis, Vector3.UnitY)) : Vector3.UnitX;
        var up = Vector3.Cross(side, axis);
        float spin = Next01() * MathF.PI * 2f;
        float cosMax = MathF.Cos(coneAngle * MathUtil.Deg2Rad);
        float cos = 1f - Next01() * (1f - cosMax);
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        var local = axis * cos + (side * MathF.Cos(spin) + up * MathF.Sin(spin)) * sin;
        float r = shapeRadius * MathF.Sqrt(Next01());
        float a = Next01() * MathF.PI * 2f;
        var offset = (side * MathF.Cos(a) + up * MathF.Sin(a)) * r;
        float size = startSize * (1f - sizeVariation * Next01());
        particles[count++] = new Particle
        {
            Position = t.Position + Vector3.Transform(offset, rot),
            Velocity = Vector3.Transform(local, rot) * startSpeed,
            Color = startColor,
            Size = size,
            BirthSize = size,
            Age = 0f,
            Lifetime = startLifetime * (1f - lifetimeVariation * Next01()),
        };
    }

    // xorshift32: cheap, repeatable, no allocation.
    private float Next01()
    {
        rng ^= rng << 13;
        rng ^= rng >> 17;
        rng ^= rng << 5;
        return (rng >> 8) * (1f / 16777216f);
    }
}
