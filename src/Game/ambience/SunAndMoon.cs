using System.Numerics;
using BusGame.Engine.Core;
using BusGame.Engine.Rendering;

namespace BusGame.Ambience;

/// <summary>
/// After the weather manager has placed the sun: once it is below the horizon the same light shines from where the
/// moon stands (the sun's direction mirrored), and low light comes from a little above the horizon, so the ground is
/// never lit from beneath; under rain clouds the light is dimmed, and at night so is the clouds' ambient light. The manager writes the light afresh every frame, so
/// nothing accumulates.
/// </summary>
public sealed class SunAndMoon : Behaviour
{
    public WeatherAndTimeManager? Weather;

    /// <summary>The lowest the light comes from, in degrees above the horizon.</summary>
    public float MinElevation = 12f;

    /// <summary>Share of the light that gets through the rain clouds.</summary>
    public float RainLight = 0.5f;

    /// <summary>Share of the rain sky's ambient light left at night: the same clouds, unlit by the sun.</summary>
    public float RainNightAmbient = 0.6f;

    protected override void OnLateUpdate()
    {
        var sun = Weather?.sun;
        if (sun == null)
        {
            return;
        }

        var d = sun.Direction;
        bool night = d.Y > 0;
        if (night)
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
            if (night)
            {
                var sky = World.GetSystem<RenderingSystem>().Sky;
                var a = sky.AmbientColor;
                sky.AmbientColor = new Color((byte)(a.R * RainNightAmbient), (byte)(a.G * RainNightAmbient), (byte)(a.B * RainNightAmbient));
            }
        }
    }
}
