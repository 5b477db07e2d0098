using System.Numerics;
using BusGame.Engine.Core;

namespace BusGame.Ambience;

/// <summary>
/// After the weather manager has placed the sun: once it is below the horizon the same light shines from where the
/// moon stands (the sun's direction mirrored), and low light comes from a little above the horizon, so the ground is
/// never lit from beneath; under rain clouds the light is dimmed. The manager writes the light afresh every frame, so
/// nothing accumulates.
/// </summary>
public sealed class SunAndMoon : Behaviour
{
    public WeatherAndTimeManager? Weather;

    /// <summary>The lowest the light comes from, in degrees above the horizon.</summary>
    public float MinElevation = 12f;

    /// <summary>Share of the light that gets through the rain clouds.</summary>
    public float RainLight = 0.5f;

    protected override void OnLateUpdate()
    {
        var sun = Weather?.sun;
        if (sun == null)
        {
            return;
        }

        var d = sun.Direction;
        if (d.Y > 0)
        {
            d.Y = -d.Y;
        }

        float minY = -MathF.Sin(MinElevation * MathF.PI / 180f);
        if (d.Y > minY)
        {
            var flat = new Vector2(d.X, d.Z);
            flat = flat.LengthSquared() > 1e-8f ? Vector2.Normalize(flat) : Vector2.UnitY;
            float across = MathF.Sqrt(1 - (minY * minY));
            d = new Vector3(flat.X * across, minY, flat.Y * across);
        }

        sun.Transform.Rotation = Transform.LookRotation(d, Vector3.UnitY);
        if (Weather!.isRaining)
        {
            sun.Intensity *= RainLight;
        }
    }
}
