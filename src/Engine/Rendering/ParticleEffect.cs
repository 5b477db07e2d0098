using System.Numerics;
using BusGame.Engine.Core;
using BusGame.Engine.Timing;

namespace BusGame.Engine.Rendering;

/// <summary>
/// Emits and moves particles from its object's position: a steady rate and timed bursts per cycle of
/// <see cref="Duration"/> seconds, each particle living <see cref="Lifetime"/> seconds, leaving along
/// <see cref="Direction"/> within <see cref="SpreadAngle"/>, pulled by <see cref="Gravity"/>, fading from
/// <see cref="StartColor"/> to <see cref="EndColor"/> and growing from <see cref="StartSize"/> to <see cref="EndSize"/>.
/// The engine simulates it every frame, so tests can count and follow the particles.
/// </summary>
public sealed class ParticleEffect : Component
{
    // Room made up front when a smaller bound is set (32 bytes a particle).
    private const int ReservedAtMost = 512;
    private Particle[] _particles = Array.Empty<Particle>();
    private int _maxParticles = 1000;
    private int _count;
    private float _cycleTime;
    private float _emitDebt;
    private int _nextBurst;
    private bool _started;

    public ParticleMode Mode { get; set; } = ParticleMode.Sprites;

    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate { get; set; } = 10f;

    public List<ParticleBurst> Bursts { get; } = new();

    /// <summary>Length of one cycle in seconds; bursts repeat every cycle while looping.</summary>
    public float Duration { get; set; } = 5f;

    public bool Loop { get; set; } = true;

    public bool PlayOnAwake { get; set; } = true;

    public float Lifetime { get; set; } = 2f;

    /// <summary>0 to 1: how much each lifetime and speed may fall short of the nominal value, at random.</summary>
    public float Randomness { get; set; } = 0.3f;

    public float Speed { get; set; } = 3f;

    /// <summary>The direction particles leave in, in the object's space.</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitY;

    /// <summary>Half-angle of the cone around <see cref="Direction"/>, in degrees; 180 for every direction.</summary>
    public float SpreadAngle { get; set; } = 25f;

    /// <summary>Particles start anywhere in this box around the object (rain over a street); zero for a point.</summary>
    public Vector3 EmitBox { get; set; }

    /// <summary>World acceleration, in m/s².</summary>
    public Vector3 Gravity { get; set; }

    /// <summary>Fraction of velocity lost per second.</summary>
    public float Drag { get; set; }

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha((byte)0);

    /// <summary>Size in metres (sprites) at birth and at death.</summary>
    public float StartSize { get; set; } = 0.3f;

    public float EndSize { get; set; } = 0.1f;

    /// <summary>
    /// At most this many alive at once. Setting it makes room for them at once (when the effect is built), so the
    /// first burst in play does not grow the buffer; left at the default, room is made as particles come.
    /// </summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            _maxParticles = value;
            if (_count == 0 && value > 0 && value <= ReservedAtMost)
            {
                _particles = new Particle[value];
            }
        }
    }

    /// <summary>Sprite picture; a soft disc without one.</summary>
    public Picture? Texture { get; set; }

    /// <summary>Adds light rather than covering (fireworks, sparks).</summary>
    public bool Additive { get; set; }

    /// <summary>Advances in real time, so it keeps moving while the game is paused.</summary>
    public bool UseRealTime { get; set; }

    public bool IsPlaying { get; private set; }

    /// <summary>True while playing or while particles are still alive.</summary>
    public bool HasParticles => IsPlaying || _count > 0;

    public int ParticleCount => _count;

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public void Play()
    {
        IsPlaying = true;
        _cycleTime = 0;
        _emitDebt = 0;
        _nextBurst = 0;
        _started = true;
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the live particles vanish too.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        _started = true;
        if (clear)
        {
            _count = 0;
        }
    }

    public void Clear() => _count = 0;

    /// <summary>Emits particles now, whether playing or not.</summary>
    public void Emit(int count)
    {
        if (!HasOwner)
        {
            return;
        }

        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        for (int i = 0; i < count; i++)
        {
            Spawn(origin, rotation);
        }
    }

    public Color ColorAt(in Particle p) => Color.Lerp(StartColor, EndColor, p.Life);

    public float SizeAt(in Particle p) => StartSize + ((EndSize - StartSize) * p.Life);

    protected internal override void BecameActive()
    {
        World.GetSystem<RenderingSystem>().Add(this);
        if (PlayOnAwake && !_started)
        {
            Play();
        }
    }

    protected internal override void BecameInactive()
    {
        World.GetSystem<RenderingSystem>().Remove(this);
        _count = 0;
    }

    protected internal override void Copied()
    {
        // The copy shares the original's buffer until here: it gets room of the same size of its own.
        _particles = _particles.Length > 0 ? new Particle[_particles.Length] : Array.Empty<Particle>();
        _count = 0;
        _started = false;
        IsPlaying = false;
    }

    internal void Simulate()
    {
        float dt = UseRealTime ? Clock.RealDeltaTime : Clock.DeltaTime;
        if (dt <= 0)
        {
            return;
        }

        Age(dt);
        if (IsPlaying)
        {
            EmitOverTime(dt);
        }
    }

    private void Age(float dt)
    {
        float keep = Drag > 0 ? MathF.Max(0, 1 - (Drag * dt)) : 1;
        var gravity = Gravity * dt;
        int write = 0;
        for (int i = 0; i < _count; i++)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                continue;
            }

            p.Velocity = (p.Velocity + gravity) * keep;
            p.Position += p.Velocity * dt;
            _particles[write++] = p;
        }

        _count = write;
    }

    private void EmitOverTime(float dt)
    {
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        float end = _cycleTime + dt;

        // Bursts due in this step of the cycle; a loop wraps and rearms them.
        while (true)
        {
            while (_nextBurst < Bursts.Count && Bursts[_nextBurst].Time <= end)
            {
                for (int i = 0; i < Bursts[_nextBurst].Count; i++)
                {
                    Spawn(origin, rotation);
                }

                _nextBurst++;
            }

            if (end < Duration || Duration <= 0)
            {
                break;
            }

            if (!Loop)
            {
                IsPlaying = false;
                break;
            }

            end -= Duration;
            _nextBurst = 0;
        }

        _cycleTime = end;
        if (!IsPlaying && !Loop)
        {
            return;
        }

        _emitDebt += EmissionRate * RenderQuality.ParticleDensity * dt;
        int n = (int)_emitDebt;
        _emitDebt -= n;
        for (int i = 0; i < n; i++)
        {
            Spawn(origin, rotation);
        }
    }

    private void Spawn(Vector3 origin, Quaternion rotation)
    {
        int cap = Math.Max(1, MaxParticles);
        if (_count >= cap)
        {
            return;
        }

        if (_count == _particles.Length)
        {
            Array.Resize(ref _particles, Math.Min(cap, Math.Max(16, _particles.Length * 2)));
        }

        var local = Direction.LengthSquared() > 1e-12f ? Vector3.Normalize(Direction) : Vector3.UnitY;
        var dir = Vector3.Transform(RandomInCone(local, SpreadAngle), rotation);
        var offset = EmitBox == Vector3.Zero
            ? Vector3.Zero
            : Vector3.Transform(new Vector3(GameRandom.Range(-0.5f, 0.5f), GameRandom.Range(-0.5f, 0.5f), GameRandom.Range(-0.5f, 0.5f)) * EmitBox, rotation);
        float r = Math.Clamp(Randomness, 0f, 1f);
        _particles[_count++] = new Particle
        {
            Position = origin + offset,
            Velocity = dir * Speed * (1 - (r * GameRandom.Value)),
            Age = 0,
            Lifetime = MathF.Max(0.01f, Lifetime * (1 - (r * GameRandom.Value))),
        };
    }

    private static Vector3 RandomInCone(Vector3 axis, float halfAngleDegrees)
    {
        float half = Math.Clamp(halfAngleDegrees, 0f, 180f) * MathF.PI / 180f;
        float cosMin = MathF.Cos(half);
        float z = cosMin + ((1 - cosMin) * GameRandom.Value);
        float phi = 2 * MathF.PI * GameRandom.Value;
        float s = MathF.Sqrt(MathF.Max(0, 1 - (z * z)));
        var local = new Vector3(s * MathF.Cos(phi), s * MathF.Sin(phi), z);
        var rot = Transform.LookRotation(axis, MathF.Abs(axis.Y) > 0.99f ? Vector3.UnitX : Vector3.UnitY);
        return Vector3.Transform(local, rot);
    }
}
