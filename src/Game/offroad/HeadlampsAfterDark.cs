using BusGame.Ambience;
using BusGame.Driving;
using BusGame.Engine.Core;
using BusGame.Engine.Rendering;

namespace BusGame.Offroad;

/// <summary>
/// With the clock deciding night, the buses' headlamps light the road whenever the night or rain sky is up (the
/// player's bus: whenever its driver's lamps are on), and the
/// scene's fixed day and night lights stay off (the weather's sun is the one light), whichever switched on first.
/// </summary>
public sealed class HeadlampsAfterDark : Behaviour
{
    public WeatherAndTimeManager? Weather;
    private int _lit = -1;

    protected override void OnEnabled()
    {
        _lit = -1;
        if (busoffroad.Instance is { } c)
        {
            c.day_directional_light?.SetActive(false);
            c.night_directional_light?.SetActive(false);
        }
    }

    protected override void OnLateUpdate()
    {
        if (Weather == null || busoffroad.Instance is not { } c)
        {
            return;
        }

        var sky = World.GetSystem<RenderingSystem>().Sky.SkyMaterial;
        bool dark = Weather.isRaining || (sky != null && sky == Weather.nightSkybox);
        // One set of lights: a bus with driver's lamps shows its beams exactly while those are on (so L switches both);
        // the others follow the dark.
        int lit = 0;
        for (int i = 0; i < c.cars.Length && i < 30; i++)
        {
            if (c.cars[i] is { } car && (car.GetComponent<BusLights>() is { } lights ? lights.HeadlightsOn : dark))
            {
                lit |= 1 << i;
            }
        }

        if (lit == _lit)
        {
            return;
        }

        _lit = lit;
        for (int i = 0; i < c.cars.Length && i < 30; i++)
        {
            c.cars[i]?.FindChild("model")?.FindChild(OffroadAtmosphere.BeamsName)?.SetActive((lit & (1 << i)) != 0);
        }
    }
}
