using BusGame.Engine.Core;

namespace BusGame.Ambience;

/// <summary>Shows the drops on a windscreen while it rains.</summary>
public sealed class RainOnGlass : Behaviour
{
    public WeatherAndTimeManager? Weather;

    public SceneObject? Drops;

    protected override void OnLateUpdate()
    {
        if (Weather != null && Drops != null && Drops.ActiveSelf != Weather.isRaining)
        {
            Drops.SetActive(Weather.isRaining);
        }
    }
}
