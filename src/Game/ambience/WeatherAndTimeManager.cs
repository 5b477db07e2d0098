using BusGame.Engine.Animation;
using BusGame.Engine.Audio;
using BusGame.Engine.Core;
using BusGame.Engine.Rendering;
using BusGame.Engine.Timing;

namespace BusGame.Ambience;

/// <summary>
/// The sun, sky and fog follow the device's clock every frame; on top of that the weather is drawn again every one
/// to three minutes of game time, and while it rains the rain sky and fog win whatever the hour.
/// </summary>
public sealed class WeatherAndTimeManager : Behaviour
{
    public DirectionalLight? sun;
    public ColorGradient? sunColor;
    public Curve? sunIntensity;
    public Material? daySkybox;
    public Material? nightSkybox;
    public Material? rainSkybox;
    public SceneObject? rainEffect;
    public AudioSource? rainSound;
    public Color fogColorDay;
    public Color fogColorNight;
    public Color fogColorRain;
    public bool isRaining;
    public float nextWeatherChange;

    protected override void OnUpdate()
    {
        UpdateTimeCycle();
        UpdateWeatherCycle();
    }

    private void UpdateTimeCycle()
    {
        var now = DeviceClock.Now;

        // Minutes count as a fraction of the hour, so 18:01 already lies past 18.
        float hours = now.Hour + (now.Minute / 60f);
        float t = hours / 24f;
        if (sun != null)
        {
            sun.Transform.Rotation = Transform.FromEuler((t * 360f) - 90f, 170f, 0f);
            if (sunColor != null)
            {
                sun.Color = sunColor.Evaluate(t);
            }

            if (sunIntensity != null)
            {
                sun.Intensity = sunIntensity.Evaluate(t);
            }
        }

        Material? skybox;
        Color fog;
        if (isRaining)
        {
            skybox = rainSkybox;
            fog = fogColorRain;
        }
        else if (hours >= 6f && hours <= 18f)
        {
            skybox = daySkybox;
            fog = fogColorDay;
        }
        else
        {
            skybox = nightSkybox;
            fog = fogColorNight;
        }

        var sky = World.GetSystem<RenderingSystem>().Sky;
        sky.SkyMaterial = skybox;
        sky.FogColor = fog;
        sky.RecomputeAmbient();
    }

    private void UpdateWeatherCycle()
    {
        if (Clock.Time < nextWeatherChange)
        {
            return;
        }

        isRaining = GameRandom.Value < 0.5f;
        nextWeatherChange = (float)Clock.Time + GameRandom.Range(60, 180);
        if (isRaining)
        {
            rainEffect?.SetActive(true);
            rainSound?.Play();
        }
        else
        {
            rainEffect?.SetActive(false);
            rainSound?.Stop();
        }
    }
}
