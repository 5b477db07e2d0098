using System.Numerics;
using BusGame.Ambience;
using BusGame.Art;
using BusGame.Engine.Audio;
using BusGame.Engine.Core;
using BusGame.Engine.Rendering;
using BusGame.Platform;

namespace BusGame.Scenes;

/// <summary>
/// The clock's sun and skies with the weather cycle, as every outdoor scene has them: the manager with a day look
/// of the scene's own, the night and rain skies, rain streaks round the camera with their sound, the moon's light
/// after the sun has set and the clouds drifting. A weather held by the settings is drawn once and never again.
/// </summary>
public static class WeatherRig
{
    private static readonly Lazy<Material> DayClouds = new(OffroadSkyArt.DaySky);
    private static readonly Lazy<Material> NightStars = new(OffroadSkyArt.NightSky);
    private static readonly Lazy<Mesh> RainMesh = new(() => AmbienceArt.RainCurtain(new RainCurtain().Period));

    /// <param name="palette">The scene's day sky colours, or null for the common day look.</param>
    /// <param name="sun">The scene's sun, or null for a new one under <paramref name="parent"/>.</param>
    /// <param name="alwaysNight">A night-themed place: its day look is the night's, lit by the moon at any hour.</param>
    public static WeatherAndTimeManager Build(SceneObject parent, SkyColors? palette, DirectionalLight? sun = null, bool alwaysNight = false)
    {
        sun ??= new SceneObject("sun", parent).AddComponent(new DirectionalLight());
        var rain = new SceneObject("rain", parent);
        rain.AddComponent(new RainCurtain());
        rain.AddComponent(new MeshRenderer { Mesh = RainMesh.Value, Material = AmbienceArt.RainMaterial(), CastShadows = false, MainViewOnly = true });
        var sound = new SceneObject("rain_sound", parent).AddComponent(new AudioSource { Clip = SoundSynth.Rain, Loop = true, Volume = 0.55f });

        var night = AmbienceArt.NightSky(NightStars.Value);
        var day = alwaysNight ? night : AmbienceArt.DaySky(DayClouds.Value);
        var dayFog = alwaysNight ? AmbienceArt.NightFog : AmbienceArt.DayFog;
        if (palette is { } p && !alwaysNight)
        {
            day.SkyColors = p;
            dayFog = p.Horizon;
        }

        var manager = parent.AddComponent(new WeatherAndTimeManager
        {
            sun = sun,
            sunColor = alwaysNight ? new ColorGradient((0f, AmbienceArt.SunColor().Evaluate(0)), (1f, AmbienceArt.SunColor().Evaluate(0))) : AmbienceArt.SunColor(),
            sunIntensity = alwaysNight ? new Engine.Animation.Curve((0f, AmbienceArt.SunIntensity().Evaluate(0)), (1f, AmbienceArt.SunIntensity().Evaluate(0))) : AmbienceArt.SunIntensity(),
            daySkybox = day,
            nightSkybox = night,
            rainSkybox = AmbienceArt.RainSky(),
            rainEffect = rain,
            rainSound = sound,
            fogColorDay = dayFog,
            fogColorNight = AmbienceArt.NightFog,
            fogColorRain = AmbienceArt.RainFog,
        });

        var held = GameSettings.Current.Weather;
        if (held != WeatherMode.Random)
        {
            manager.isRaining = held == WeatherMode.Rain;
            manager.nextWeatherChange = float.MaxValue;
            sound.PlayOnAwake = manager.isRaining;
        }

        rain.SetActive(manager.isRaining);
        parent.AddComponent(new SunAndMoon { Weather = manager });
        parent.AddComponent(new SkyboxCloudMover { rotationSpeed = 0.6f });
        return manager;
    }

    /// <summary>Drops on the windscreen of bus <paramref name="index"/>'s model, shown while it rains.</summary>
    public static void Windscreen(SceneObject ambience, SceneObject model, int index, WeatherAndTimeManager weather)
    {
        // The windscreen fills the front between the dashboard and the destination band.
        var look = BusModels.Looks[index];
        float bottom = 1.3f, top = look.Height - 0.5f;
        var drops = new SceneObject("windscreen_drops", model);
        drops.Transform.LocalPosition = new Vector3(0, (top + bottom) / 2, (look.Length / 2) + 0.02f);
        drops.AddComponent(new MeshRenderer { Mesh = DropsMesh(BusModels.Width - 0.3f, top - bottom - 0.1f), Material = DropsMaterial.Value, CastShadows = false, MainViewOnly = true });
        drops.SetActive(weather.isRaining);
        ambience.AddComponent(new RainOnGlass { Weather = weather, Drops = drops });
    }

    private static readonly Lazy<Material> DropsMaterial = new(() => new Material(Color.White, "windscreen_drops") { Unlit = true, Transparent = true });
    private static readonly Dictionary<(float, float), Mesh> Drops = new();

    private static Mesh DropsMesh(float width, float height)
    {
        lock (Drops)
        {
            if (!Drops.TryGetValue((width, height), out var mesh))
            {
                mesh = AmbienceArt.WindscreenDrops(width, height);
                Drops[(width, height)] = mesh;
            }

            return mesh;
        }
    }
}
