using BusGame.Ambience;
using BusGame.Engine.Core;
using BusGame.Engine.Rendering;

namespace BusGame.Offroad;

/// <summary>
/// With the clock deciding night, the buses' headlamps light the road whenever the night or rain sky is up, and the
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
        int dark = Weather.isRaining || (sky != null && sky == Weather.nightSkybox) ? 1 : 0;
        if (dark == _lit)
        {
            return;
        }

        _lit = dark;
        foreach (var car in c.cars)
        {
            car?.FindChild("model")?.FindChild(OffroadAtmosphere.BeamsName)?.SetActive(dark == 1);
        }
    }
}
