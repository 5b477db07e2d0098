using BusGame.Ambience;
using BusGame.Engine.Core;
using BusGame.Engine.Rendering;

namespace BusGame.Offroad;

/// <summary>With the clock deciding night, the buses' headlamps light the road whenever the night or rain sky is up.</summary>
public sealed class HeadlampsAfterDark : Behaviour
{
    public WeatherAndTimeManager? Weather;
    private int _lit = -1;

    protected override void OnEnabled() => _lit = -1;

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
