/*
 * Checks sky, fog, sunlight and rain against a device clock set by hand, with game time advanced
 * through a HeadlessHost. Build sets the clock, creates the scene objects and wires them to a
 * WeatherAndTimeManager, and each test then steps the host before reading the results from the
 * Fixture. Two clocks matter: DeviceClock gives the hour of day, while Clock drives weather draws
 * and sky rotation. Some tests add SkyboxCloudMover or SunAndMoon, which work on the sky and light
 * the manager has set.
 */
using System.Numerics;
using BusGame.Ambience;
using BusGame.Engine.Animation;
using BusGame.Engine.Audio;
using BusGame.Engine.Core;
using BusGame.Engine.Rendering;
using BusGame.Engine.Timing;

namespace BusGame.Game.Tests.Ambience;

public class WeatherAndTimeTests
{
    private static readonly Color DayFog = new(200, 220, 240), NightFog = new(20, 30, 60), RainFog = new(120, 125, 130);

    /// <summary>
    /// Owns the host, so disposing the fixture ends the whole world. Sky is looked up on each
    /// access instead of being kept.
    /// </summary>
    private sealed record Fixture(HeadlessHost Host, WeatherAndTimeManager Manager, DirectionalLight Sun, SceneObject Rain, AudioSource RainSound) : IDisposable
    {
        public SkySettings Sky => Host.World.GetSystem<RenderingSystem>().Sky;

        public void Dispose() => Host.Dispose();
    }

    // A gradient and a curve that give the day fraction back, so what was read at t shows in the light.
    private static Fixture Build(string clock, int seed = GameRandom.DefaultSeed, bool? raining = null)
    {
        var host = new HeadlessHost(seed: seed);
        var world = host.World;
        // The hour has to be set before the first step, since that is when the manager first reads
        // it. Only the time of day matters to these tests; today's date merely completes the
        // value.
        DeviceClock.Set(DateTime.Today + TimeOnly.Parse(clock).ToTimeSpan());
        var sun = new SceneObject(world, "sun").AddComponent(new DirectionalLight());
        var rain = new SceneObject(world, "rain");
        var sound = new SceneObject(world, "rain_sound").AddComponent(new AudioSource { Clip = new AudioClip("rain", new float[48000], 48000), Loop = true });
        // Each sky material has its own name and each fog its own colour, so a test can tell which
        // look was chosen. Only the day sky carries SkyColors.
        var manager = new SceneObject(world, "weather").AddComponent(new WeatherAndTimeManager
        {
            sun = sun,
            sunColor = new ColorGradient((0, Color.Black), (1, Color.White)),
            sunIntensity = new Curve((0, 0), (1, 1)),
            daySkybox = new Material(Color.White, "day") { SkyColors = new SkyColors(Color.Blue, Color.White, new Color(150, 150, 150)) },
            nightSkybox = new Material(Color.White, "night"),
            rainSkybox = new Material(Color.White, "rain"),
            rainEffect = rain,
            rainSound = sound,
            fogColorDay = DayFog,
            fogColorNight = NightFog,
            fogColorRain = RainFog,
        });
        // With raining left null the manager makes its own draw from the seed. With a value given,
        // the next change is put out of reach, so the chosen weather holds.
        if (raining is { } r)
        {
            // Held weather: the draw lies beyond the test.
            manager.isRaining = r;
            manager.nextWeatherChange = float.MaxValue;
        }

        return new Fixture(host, manager, sun, rain, sound);
    }

    [Theory]
    [InlineData("18:00", "day")]
    [InlineData("18:01", "night")]
    [InlineData("05:59", "night")]
    [InlineData("06:00", "day")]
    [InlineData("00:00", "night")]
    [InlineData("12:00", "day")]
    public void The_sky_and_fog_follow_the_clock_with_both_ends_of_the_day_inclusive(string clock, string look)
    {
        using var f = Build(clock, raining: false);
        f.Host.Step();
        Assert.Equal(look, f.Sky.SkyMaterial?.Name);
        Assert.Equal(look == "day" ? DayFog : NightFog, f.Sky.FogColor);
    }

    [Theory]
    [InlineData("00:00", -90f, 0.0f)]
    [InlineData("06:00", 0f, 0.25f)]
    [InlineData("12:00", 90f, 0.5f)]
    [InlineData("18:00", 180f, 0.75f)]
    [InlineData("21:30", 232.5f, 0.895833f)]
    public void The_sun_stands_where_the_hour_puts_it_and_takes_its_colour_and_strength_at_that_fraction(string clock, float pitch, float t)
    {
        using var f = Build(clock, raining: false);
        f.Host.Step();
        // The pitch is the day fraction times 360, less 90: 21:30 is 21.5 / 24 = 0.8958, giving
        // 322.5 - 90 = 232.5. The yaw stays at 170 at every hour.
        var expected = Vector3.Transform(Vector3.UnitZ, Transform.FromEuler(pitch, 170, 0));
        Assert.True(Vector3.Distance(expected, f.Sun.Direction) < 1e-4f, $"{f.Sun.Direction} against {expected}");
        Assert.Equal(t, f.Sun.Intensity, 3);
        Assert.Equal(Color.Lerp(Color.Black, Color.White, t), f.Sun.Color);
        if (clock == "12:00")
        {
            Assert.True(f.Sun.Direction.Y < -0.9999f, "noon: straight down");
        }
    }

    [Theory]
    [InlineData("03:00")]
    [InlineData("12:00")]
    [InlineData("18:00")]
    [InlineData("23:59")]
    public void Rain_keeps_its_sky_at_any_hour_while_the_sun_follows_the_clock(string clock)
    {
        using var f = Build(clock, raining: true);
        f.Host.Step();
        Assert.Equal(("rain", RainFog), (f.Sky.SkyMaterial?.Name, f.Sky.FogColor));
        // The intensity curve returns the day fraction itself, so 03:00 must read 3 / 24 = 0.125
        // even in rain.
        float t = (float)(TimeOnly.Parse(clock).ToTimeSpan().TotalHours / 24);
        Assert.Equal(t, f.Sun.Intensity, 3);
    }

    [Fact]
    public void A_sky_with_its_own_colours_brings_its_gradient_and_ambient_light()
    {
        using var f = Build("10:00", raining: false);
        f.Host.Step();
        Assert.Equal((Color.Blue, Color.White, new Color(150, 150, 150)), (f.Sky.TopColor, f.Sky.HorizonColor, f.Sky.AmbientColor));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(12345)]
    public void The_first_frame_draws_the_weather_and_the_next_draw_comes_a_whole_60_to_179_seconds_later(int seed)
    {
        using var f = Build("12:00", seed);
        f.Host.Step();
        float first = f.Manager.nextWeatherChange;
        double drawnAt = Clock.Time;
        // The small excess over 179 allows for float rounding. The next check compares the delay
        // with its rounded self, which shows it is a whole number of seconds.
        Assert.InRange(first - drawnAt, 60, 179.0001);
        Assert.Equal(Math.Round(first - drawnAt), first - drawnAt, 3);
        Assert.Equal(f.Manager.isRaining, f.Rain.ActiveSelf);
        Assert.Equal(f.Manager.isRaining, f.RainSound.IsPlaying);

        // No draw before its time, one when it comes.
        f.Host.StepUntil(() => Clock.Time >= first - 0.5, 200, 0.1);
        // Half a second before the due time the value must be untouched, as any draw would have
        // moved it on by at least 60.
        Assert.Equal(first, f.Manager.nextWeatherChange);
        f.Host.StepUntil(() => f.Manager.nextWeatherChange != first, 2, 0.1);
        // The limit is 180 here, not 179, because the draw happens on the first 0.1 s frame at or
        // after the due time and so can start slightly late.
        Assert.InRange(f.Manager.nextWeatherChange - first, 60, 180);
        Assert.Equal(f.Manager.isRaining, f.Rain.ActiveSelf);
    }

    [Fact]
    public void Rain_and_dry_both_come_up_across_the_draws()
    {
        using var f = Build("12:00", seed: 3);
        var seen = new HashSet<bool>();
        // Twenty draws from a fixed seed give the same sequence on each run, so the outcome does
        // not vary by chance.
        for (int i = 0; i < 20; i++)
        {
            f.Host.Step(1, 0.1);
            seen.Add(f.Manager.isRaining);
            f.Manager.nextWeatherChange = 0; // draw again next frame
        }

        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void Paused_no_new_weather_is_drawn_and_the_sky_does_not_turn_but_the_sun_follows_the_clock()
    {
        using var f = Build("11:00");
        new SceneObject(f.Host.World, "clouds").AddComponent(new SkyboxCloudMover { rotationSpeed = 2 });
        // Ten running frames first give the sky a rotation above zero; without that, an unchanged
        // angle after pausing would prove nothing.
        f.Host.Step(10);
        float turned = f.Sky.Rotation;
        Assert.True(turned > 0);

        Clock.TimeScale = 0;
        DeviceClock.Set(DateTime.Today + new TimeSpan(15, 0, 0));
        f.Manager.nextWeatherChange = (float)Clock.Time; // due now, yet game time stands still
        float next = f.Manager.nextWeatherChange;
        f.Host.Step(30);
        // A draw would set this at least 60 seconds ahead, so an equal value means none took
        // place. The sun still moves to 15 / 24 = 0.625, as it reads the device clock.
        Assert.Equal(next, f.Manager.nextWeatherChange);
        Assert.Equal(turned, f.Sky.Rotation);
        Assert.Equal(15f / 24, f.Sun.Intensity, 3);
    }

    [Fact]
    public void The_cloud_mover_turns_its_own_copy_and_leaves_the_shared_sky_as_it_was()
    {
        using var host = new HeadlessHost();
        var shared = new Material(Color.White, "clouds");
        var sky = host.World.GetSystem<RenderingSystem>().Sky;
        sky.SkyMaterial = shared;
        var mover = new SceneObject(host.World, "clouds").AddComponent(new SkyboxCloudMover());
        host.Step(60);
        Assert.NotSame(shared, mover.skyboxMaterial);
        Assert.Same(mover.skyboxMaterial, sky.SkyMaterial);
        // The angle is a material property, so turning the shared material directly would leave
        // its mark here.
        Assert.Equal(0f, shared.GetFloat(SkySettings.RotationProperty));
        Assert.Equal((float)Clock.Time, sky.Rotation, 3); // one degree a second by default

        // Another sky installed later is turned too.
        var other = new Material(Color.White, "night");
        sky.SkyMaterial = other;
        host.Step();
        // A single step brings the new sky to the full angle for the elapsed time, so the rotation
        // does not start again from zero when the sky is swapped.
        Assert.Equal((float)Clock.Time, other.GetFloat(SkySettings.RotationProperty), 3);
    }

    [Theory]
    [InlineData("12:00", false, 90f, 0.5f)] // the sun itself, straight down
    [InlineData("07:00", false, 15f, 0.2917f)] // low but above the horizon: as it is
    [InlineData("18:00", false, 12f, 0.75f)] // on the horizon: lifted to the lowest elevation
    [InlineData("23:00", false, 75f, 0.9583f)] // below the horizon: the moon, mirrored above
    [InlineData("12:00", true, 90f, 0.25f)] // rain clouds halve the light
    public void The_light_comes_from_the_moon_at_night_never_from_below_and_dims_in_rain(string clock, bool raining, float elevation, float intensity)
    {
        using var f = Build(clock, raining: raining);
        // SunAndMoon adjusts the direction and intensity the manager has written. At 23:00 the
        // sun's pitch is 255, which is 75 degrees below the horizon, so the light is mirrored to
        // 75 above.
        f.Manager.Owner.AddComponent(new SunAndMoon { Weather = f.Manager });
        f.Host.Step();
        // Direction points the way the light travels, so its negated Y is the sine of the source's
        // height above the horizon.
        float seen = MathF.Asin(-f.Sun.Direction.Y) * 180f / MathF.PI;
        Assert.Equal(elevation, seen, 0.5f);
        Assert.Equal(intensity, f.Sun.Intensity, 3);

        f.Host.Step(5); // rewritten by the manager each frame: nothing builds up
        // If the rain factor were applied to its own result, 0.25 would halve on each of the five
        // extra frames and end near 0.008.
        Assert.Equal(intensity, f.Sun.Intensity, 3);
    }

    [Fact]
    public void Rain_at_night_is_darker_than_rain_by_day_under_the_same_sky()
    {
        // Each call builds and disposes its own world, so the noon and night readings share no
        // state. Three steps are run so that a dimming that built up would show.
        Color Ambient(string clock)
        {
            using var f = Build(clock, raining: true);
            // Build gives the rain sky no colours, so the ambient light to be dimmed is supplied
            // here.
            f.Manager.rainSkybox!.SkyColors = new SkyColors(Color.Gray, Color.Gray, new Color(100, 110, 120));
            f.Manager.Owner.AddComponent(new SunAndMoon { Weather = f.Manager });
            f.Host.Step(3);
            return f.Sky.AmbientColor;
        }

        // Night keeps 0.6 of each channel: 100, 110, 120 become 60, 66, 72. Applied twice, the
        // first would already be 36.
        Assert.Equal((new Color(100, 110, 120), new Color(60, 66, 72)), (Ambient("12:00"), Ambient("23:00")));
    }
}
