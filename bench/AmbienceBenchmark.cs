/*
 * Prices the ambience in two ways, one after the other. First its behaviours run in a small world
 * built by hand, with an empty world timed for comparison. Then the offroad scene is loaded and
 * left to the automatic driver, and its frame is timed with the weather manager's object switched
 * on and off in turn. Settings, clock, level number and stored player are static state shared with
 * the game, so they are set before the scene loads.
 */
using System.Numerics;
using BusGame.Ambience;
using BusGame.Art;
using BusGame.Engine.Animation;
using BusGame.Engine.Core;
using BusGame.Engine.Rendering;
using BusGame.Menus;
using BusGame.Platform;
using BusGame.Scenes;
using BusGame.State;

namespace BusGame.Bench;

/// <summary>
/// The played offroad level's frame with its ambience running and with the ambience switched off, side by side: the
/// difference is what the weather, sky, sun, rain, birds and props cost a frame.
/// </summary>
public static class AmbienceBenchmark
{
    public static void Run()
    {
        BehavioursAlone();
        InTheLevel();
    }

    // The per-frame behaviours of one level's ambience, in a world of their own: their cost without the level's.
    private static void BehavioursAlone()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        // Set to 23:00 of the current day, so the hour at which the benchmark is started doesn't
        // decide which part of the day is measured.
        DeviceClock.Set(DateTime.Today + new TimeSpan(23, 0, 0));
        new SceneObject(world, "camera").AddComponent(new Camera());
        var rain = new SceneObject(world, "rain");
        rain.AddComponent(new RainCurtain());
        var sun = new SceneObject(world, "sun").AddComponent(new DirectionalLight());
        var manager = new SceneObject(world, "weather").AddComponent(new WeatherAndTimeManager
        {
            sun = sun,
            sunColor = AmbienceArt.SunColor(),
            sunIntensity = AmbienceArt.SunIntensity(),
            daySkybox = AmbienceArt.RainSky(),
            nightSkybox = AmbienceArt.RainSky(),
            rainSkybox = AmbienceArt.RainSky(),
            rainEffect = rain,
        });
        manager.Owner.AddComponent(new SunAndMoon { Weather = manager });
        manager.Owner.AddComponent(new SkyboxCloudMover());
        var way = new Transform[9];
        for (int k = 0; k < way.Length; k++)
        {
            var p = new SceneObject(world, $"wp{k}");
            // Points lie on a circle of radius 40 at height 30, one radian apart. A full turn is
            // about 6.28 radians, so k = 7 lands at about 0.72, between the first two points.
            p.Transform.Position = new Vector3(MathF.Cos(k) * 40, 30, MathF.Sin(k) * 40);
            way[k] = p.Transform;
        }

        for (int b = 0; b < 12; b++)
        {
            new SceneObject(world, $"bird{b}").AddComponent(new birds { Speed = 11, Speed1 = 1.6f, Distance = 6, Way = way });
        }

        new SceneObject(world, "hub").AddComponent(new Rotateballoon { speed = 40 });
        new SceneObject(world, "balloon").AddComponent(new Rotateballoon { speed = 8 });
        for (int r = 0; r < 2; r++)
        {
            new SceneObject(world, $"sign{r}").AddComponent(new Rotator { curve = new Curve((0f, 0.2f), (6f, 1.2f)), speed = 1 });
        }

        host.Step(10);
        Measure.Report("ambience behaviours alone (weather, sky, sun and moon, rain, 12 birds, 4 turning props)", 300, 5000, () => world.Frame(1.0 / 60));
        using var empty = new HeadlessHost();
        empty.Step(10);
        Measure.Report("an empty world, for comparison", 300, 5000, () => empty.World.Frame(1.0 / 60));
    }

    private static void InTheLevel()
    {
        using var host = new HeadlessHost(GameScenes.CreateRegistry());
        GameSettings.Current.AdFill = AdFillMode.Always;
        GameSettings.Current.Weather = WeatherMode.Rain;
        DeviceClock.Set(DateTime.Today + new TimeSpan(23, 0, 0));
        host.World.BuildDeferred(GameServices.Install);
        // Counted from zero: 6 here is the level that the line printed below calls 7.
        LevelsController2.LevelNo = 6;
        PrefStore.SetInt(PrefKeys.CurrentPlayer, 0);
        BusGame.Offroad.AutoDriver.Requested = true;
        host.Load(GameSceneNames.Offroad);
        host.StepSeconds(40); // past the opening, driving

        // Looked up once and kept, so the loop can switch the object back on without having to
        // find it while inactive. A scene without a manager throws here.
        var ambience = host.World.FindFirst<BusGame.Ambience.WeatherAndTimeManager>()!.Owner;
        Console.WriteLine($"offroad level 7, raining at 23:00: {host.World.FindAll<BusGame.Ambience.birds>().Count} birds, {host.World.FindAll<BusGame.Ambience.PoolHit>().Count} hit props");
        for (int round = 0; round < 3; round++)
        {
            ambience.SetActive(true);
            // Each report runs 120 + 1,200 frames, 22 s of game time, and the world is not reset
            // in between. The two figures of a round therefore cover different stretches of the
            // drive, which the three alternating rounds help to even out.
            Measure.Report("frame with the ambience", 120, 1200, () => host.World.Frame(1.0 / 60));
            ambience.SetActive(false);
            Measure.Report("frame without it", 120, 1200, () => host.World.Frame(1.0 / 60));
        }
    }
}
