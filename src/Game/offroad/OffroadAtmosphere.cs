using System.Numerics;
using BusGame.Engine.Core;
using BusGame.Engine.Rendering;

namespace BusGame.Offroad;

/// <summary>On a level root: when the level is switched on, sets its sky, fog, ambient light and sun, or night.</summary>
public sealed class OffroadAtmosphere : Behaviour
{
    /// <summary>Name of the pool of light the headlamps throw on the road, under each bus's model; switched on for night levels.</summary>
    public const string BeamsName = "headlight_beams";

    public Color SkyTop;
    public Color SkyHorizon;
    public Color Ambient;
    public Color Sun;
    public Vector3 SunDirection = new(-0.4f, -0.8f, 0.3f);
    public float FogStart = 120f;
    public float FogEnd = 500f;
    public bool Night;
    public Camera[] Cameras = Array.Empty<Camera>();

    protected override void OnEnabled()
    {
        var sky = World.GetSystem<RenderingSystem>().Sky;
        sky.TopColor = SkyTop;
        sky.HorizonColor = SkyHorizon;
        sky.FogColor = SkyHorizon;
        sky.FogEnabled = true;
        sky.FogStart = FogStart;
        sky.FogEnd = FogEnd;
        sky.AmbientColor = Ambient;
        foreach (var camera in Cameras)
        {
            camera.ClearColor = SkyHorizon;
            camera.Far = FogEnd + 50;
        }

        var c = busoffroad.Instance;
        if (c == null)
        {
            return;
        }

        // Where the clock and the weather rule sky, sun and night, the level keeps only its fog distances and cameras.
        if (Owner.GetComponentInChildren<Ambience.WeatherAndTimeManager>(includeInactive: true) != null)
        {
            c.day_directional_light?.SetActive(false);
            c.night_directional_light?.SetActive(false);
            return;
        }

        if (Night)
        {
            c.night_sky();
        }
        else
        {
            c.day_sky();
        }

        // At night the buses light the road ahead.
        foreach (var car in c.cars)
        {
            car?.FindChild("model")?.FindChild(BeamsName)?.SetActive(Night);
        }

        var light = (Night ? c.night_directional_light : c.day_directional_light)?.GetComponent<DirectionalLight>();
        if (light != null)
        {
            light.Color = Sun;
            light.Transform.Rotation = Transform.LookRotation(Vector3.Normalize(SunDirection), Vector3.UnitY);
        }
    }
}
