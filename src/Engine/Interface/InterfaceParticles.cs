using System.Numerics;
using BusGame.Engine.Core;
using BusGame.Engine.Rendering;
using BusGame.Engine.Timing;

namespace BusGame.Engine.Interface;

/// <summary>
/// A burst of sparkles drawn in the interface (coins flying up to the counter, a ticket's glitter). It plays when
/// shown or on <see cref="Play"/>, simulated in real time so it also plays over a paused game.
/// </summary>
public sealed class InterfaceParticles : Widget
{
    private readonly List<Particle> _particles = new();
    private float _elapsed;
    private float _emitted;

    public InterfaceParticles()
    {
        BlocksPointer = false;
    }

    public int Burst { get; set; } = 24;

    public float Lifetime { get; set; } = 0.9f;

    public float Speed { get; set; } = 320f;

    public float Gravity { get; set; } = 600f;

    public float ParticleSize { get; set; } = 14f;

    public Color StartColor { get; set; } = new(255, 214, 60);

    public Color EndColor { get; set; } = new(255, 140, 20, 0);

    public Picture? Picture { get; set; }

    public bool PlayOnShow { get; set; } = true;

    public bool IsPlaying { get; private set; }

    public IReadOnlyList<Particle> Particles => _particles;

    public void Play()
    {
        _particles.Clear();
        _elapsed = 0;
        _emitted = 0;
        IsPlaying = true;
        for (int i = 0; i < Burst; i++)
        {
            float angle = GameRandom.Range(0f, MathF.Tau);
            float speed = Speed * GameRandom.Range(0.4f, 1f);
            _particles.Add(new Particle(Vector2.Zero, new Vector2(MathF.Cos(angle), MathF.Sin(angle) - 0.6f) * speed, 0, GameRandom.Range(0.7f, 1.3f)));
        }
    }

    public void Stop()
    {
        IsPlaying = false;
        _particles.Clear();
    }

    protected internal override void BecameActive()
    {
        World.GetSystem<InterfaceSystem>().Effects.Add(this);
        if (PlayOnShow)
        {
            Play();
        }
    }

    protected internal override void BecameInactive()
    {
        World.GetSystem<InterfaceSystem>().Effects.Remove(this);
        Stop();
    }

    /// <summary>Advances the particles; the interface system calls it every frame with real time.</summary>
    internal void Advance(float dt)
    {
        if (!IsPlaying)
        {
            return;
        }

        _elapsed += dt;
        _emitted += dt;
        for (int i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            var velocity = p.Velocity + new Vector2(0, Gravity * dt);
            var next = p with { Offset = p.Offset + (velocity * dt), Velocity = velocity, Age = p.Age + dt };
            if (next.Age >= Lifetime)
            {
                _particles.RemoveAt(i);
            }
            else
            {
                _particles[i] = next;
            }
        }

        if (_particles.Count == 0)
        {
            IsPlaying = false;
        }
    }

    /// <summary>Colour of a particle of this age (fading over its life).</summary>
    public Color ColorAt(float age) => Color.Lerp(StartColor, EndColor, Lifetime > 0 ? age / Lifetime : 1);

    public readonly record struct Particle(Vector2 Offset, Vector2 Velocity, float Age, float Scale);
}
