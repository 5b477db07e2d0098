/*
 * Sets up particle effects in code. Fireworks builds a small tree of new objects, a show holding
 * shells that each hold a trail, and returns its root, while CoinSparkles and Burst add one effect
 * to an object the caller supplies and return that effect. Fireworks and Burst have an emission
 * rate of zero and get their particles from timed bursts; CoinSparkles relies on its rate alone.
 */
using System.Numerics;
using BusGame.Engine.Core;
using BusGame.Engine.Rendering;

namespace BusGame.Art;

/// <summary>The offroad mode's particle effects: fireworks over the final stop, coin sparkles, gift and marker bursts.</summary>
public static class OffroadEffects
{
    /// <summary>
    /// One colour per shell in Fireworks; the index wraps, so the counts may differ.
    /// </summary>
    private static readonly Color[] FireworkColors =
    {
        new(255, 90, 80), new(255, 210, 60), new(90, 200, 255), new(150, 255, 120), new(240, 120, 255), new(255, 160, 60),
    };

    /// <summary>A show of several shells bursting in turn above <paramref name="parent"/>, looping while it is on.</summary>
    public static SceneObject Fireworks(SceneObject parent, string name)
    {
        var show = new SceneObject(name, parent);
        for (int i = 0; i < 6; i++)
        {
            // Steps of 1.9 radians, about 109 degrees, scatter successive shells to different
            // sides.
            float a = i * 1.9f;
            var shell = new SceneObject($"shell_{i}", show);
            // The i % 3 terms give widths of 6, 10 or 14 and heights of 11, 14 or 17; depth stays
            // between 0 and 16. Shell 1 lands near (-3.2, 14, 15.6).
            shell.Transform.LocalPosition = new Vector3(MathF.Cos(a) * (6 + (i % 3 * 4)), 11 + (i % 3 * 3), 8 + (MathF.Sin(a) * 8));
            var c = FireworkColors[i % FireworkColors.Length];
            // Bursts are 0.35 s apart, the last at 1.75 s, inside the 2.4 s duration. Keep that so
            // if shells are added.
            shell.AddComponent(new ParticleEffect
            {
                EmissionRate = 0,
                Duration = 2.4f,
                Loop = true,
                Lifetime = 1.6f,
                Speed = 10f,
                SpreadAngle = 180,
                Gravity = new Vector3(0, -5, 0),
                Drag = 1.2f,
                // Blended, not added: added light washes out to white against a daylight sky.
                StartColor = c,
                EndColor = c.WithAlpha(0),
                StartSize = 0.9f,
                EndSize = 0.3f,
                MaxParticles = 160,
            }).Bursts.Add(new ParticleBurst(0.35f * i, 90));

            // The rising trail of the shell.
            var trail = new SceneObject("trail", shell);
            // Starts 10 units below the point where the shell bursts.
            trail.Transform.LocalPosition = new Vector3(0, -10, 0);
            // The trail fires 0.9 s, its own lifetime, before the shell: shell 5 bursts at 1.75 s
            // and its trail at 0.85 s. For shells 0 to 2 that would be negative, so their trails
            // start at 0.
            trail.AddComponent(new ParticleEffect
            {
                EmissionRate = 0,
                Duration = 2.4f,
                Lifetime = 0.9f,
                Speed = 15f,
                SpreadAngle = 4,
                Gravity = new Vector3(0, -4, 0),
                StartColor = new Color(255, 230, 170),
                EndColor = new Color(255, 160, 60, 0),
                StartSize = 0.35f,
                EndSize = 0.1f,
                Additive = true,
                MaxParticles = 40,
            }).Bursts.Add(new ParticleBurst(MathF.Max(0, (0.35f * i) - 0.9f), 12));
        }

        return show;
    }

    /// <summary>Gold sparkles rising around the bus while a coin pick-up is celebrated.</summary>
    public static ParticleEffect CoinSparkles(SceneObject owner) => owner.AddComponent(new ParticleEffect
    {
        EmissionRate = 40,
        Duration = 1,
        Lifetime = 1.1f,
        Speed = 3f,
        SpreadAngle = 40,
        EmitBox = new Vector3(2.6f, 0.5f, 6f),
        Gravity = new Vector3(0, -2, 0),
        StartColor = new Color(255, 220, 60),
        EndColor = new Color(255, 160, 30, 0),
        StartSize = 0.45f,
        EndSize = 0.1f,
        Additive = true,
        MaxParticles = 120,
    });

    /// <summary>One burst of coloured confetti (gifts, markers, tickets).</summary>
    public static ParticleEffect Burst(SceneObject owner, Color color, int count = 50) => owner.AddComponent(new ParticleEffect
    {
        EmissionRate = 0,
        Duration = 2,
        Loop = false,
        Lifetime = 1.2f,
        Speed = 6f,
        SpreadAngle = 70,
        Gravity = new Vector3(0, -8, 0),
        Drag = 0.5f,
        StartColor = color,
        EndColor = color.WithAlpha(0),
        StartSize = 0.5f,
        EndSize = 0.15f,
        Additive = true,
        MaxParticles = count,
    }).WithBurst(count);

    /// <summary>
    /// Returns the effect it was given, so Burst can stay a single expression.
    /// </summary>
    private static ParticleEffect WithBurst(this ParticleEffect effect, int count)
    {
        // Everything goes off at time 0. Burst sets MaxParticles to the same count, leaving room
        // for the whole burst.
        effect.Bursts.Add(new ParticleBurst(0, count));
        return effect;
    }
}
