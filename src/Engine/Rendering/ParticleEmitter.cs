using System.Numerics;

namespace Engine.Rendering;

/// <summary>One live particle, in world space.</summary>
public record struct Particle(Vector3 Position, Vector3 Velocity, float Age, float Lifetime, float Size, Color Color)
{
    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float Progress => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

/// <summary>
/// A burst of small glowing particles, simulated here (scaled time) and drawn by the window backend as camera-facing quads.
/// Particles fly out from the object's position, fall with gravity, shrink and fade to <see cref="EndColor"/>.
/// </summary>
public sealed class ParticleEmitter : Component
{
    private List<Particle> particles = new();

    protected internal override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        particles = new List<Particle>();
        random = new Random(12345);
    }
    private Random random = new(12345);

    public int BurstCount { get; set; } = 24;

    /// <summary>Seconds each particle lives.</summary>
    public float Lifetime { get; set; } = 1f;

    /// <summary>Initial speed in units per second.</summary>
    public float Speed { get; set; } = 3f;

    public Color StartColor { get; set; } = new(1f, 0.78f, 0.3f, 1f);

    public Color EndColor { get; set; } = new(0.95f, 0.3f, 0.08f, 0f);

    /// <summary>Edge length of a particle at birth, in world units.</summary>
    public float Size { get; set; } = 0.2f;

    /// <summary>Downward acceleration in units per second squared.</summary>
    public float Gravity { get; set; } = 4f;

    /// <summary>Emit one burst on the first frame (an effect object spawned where something happened).</summary>
    public bool EmitOnStart { get; set; }

    /// <summary>Destroy the object once a burst has played out.</summary>
    public bool DestroyWhenDone { get; set; }

    /// <summary>Seeds the random directions, so a run is repeatable.</summary>
    public int Seed
    {
        set => random = new Random(value);
    }

    public IReadOnlyList<Particle> Particles => particles;

    public bool IsPlaying => particles.Count > 0;

    /// <summary>Emits <see cref="BurstCount"/> particles now.</summary>
    public void Emit() => Emit(BurstCount);

    public void Emit(int count)
    {
        var origin = Transform.Position;
        for (var i = 0; i < count; i++)
        {
            var dir = RandomDirection();
            var speed = Speed * (0.6f + 0.4f * (float)random.NextDouble());
            var life = Lifetime * (0.75f + 0.25f * (float)random.NextDouble());
            particles.Add(new Particle(origin, dir * speed, 0f, life, Size, StartColor));
        }
    }

    public void Clear() => particles.Clear();

    /// <summary>Advances every particle by <paramref name="dt"/> seconds; called each frame with scaled time.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f || particles.Count == 0)
            return;
        var gravity = new Vector3(0f, -Gravity, 0f);
        var write = 0;
        for (var i = 0; i < particles.Count; i++)
        {
            var p = particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
                continue;
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            var t = p.Progress;
            p.Color = Color.Lerp(StartColor, EndColor, t);
            p.Size = Size * (1f - 0.7f * t);
            particles[write++] = p;
        }
        particles.RemoveRange(write, particles.Count - write);
    }

    protected internal override void Start()
    {
        if (EmitOnStart)
            Emit();
    }

    protected internal override void Update()
    {
        var had = particles.Count > 0;
        Simulate(Time.DeltaTime);
        if (had && particles.Count == 0 && DestroyWhenDone)
            Destroy(SceneObject);
    }

    // Mostly upward: a removed block throws its sparks up and out, not into the board.
    private Vector3 RandomDirection()
    {
        var yaw = (float)random.NextDouble() * MathF.Tau;
        var up = 0.2f + 0.8f * (float)random.NextDouble();
        var flat = MathF.Sqrt(1f - up * up);
        return new Vector3(MathF.Cos(yaw) * flat, up, MathF.Sin(yaw) * flat);
    }
}
