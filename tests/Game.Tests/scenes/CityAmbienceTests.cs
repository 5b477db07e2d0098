using System.Numerics;
using BusGame.Ambience;
using BusGame.Engine.Core;
using BusGame.Engine.Rendering;
using BusGame.Platform;

namespace BusGame.Game.Tests.Scenes;

public class CityAmbienceTests
{
    public static TheoryData<string, WeatherMode, string, bool> Conditions => new()
    {
        { "07:00", WeatherMode.Dry, "day_sky", false },
        { "12:00", WeatherMode.Dry, "day_sky", false },
        { "19:00", WeatherMode.Dry, "night_sky", true },
        { "23:00", WeatherMode.Dry, "night_sky", true },
        { "12:00", WeatherMode.Rain, "rain_sky", true },
    };

    [Theory]
    [MemberData(nameof(Conditions))]
    public void The_town_lights_up_after_dark_and_in_rain_and_the_clock_drives_the_one_sun(string clock, WeatherMode weather, string sky, bool dark)
    {
        using var drive = CityDrive.Load(1, autodrive: false, clock: clock, weather: weather);
        drive.Host.StepSeconds(1);
        var world = drive.Host.World;
        var manager = Assert.Single(world.FindAll<WeatherAndTimeManager>());
        var rendering = world.GetSystem<RenderingSystem>();
        Assert.Equal(sky, rendering.Sky.SkyMaterial?.Name);
        Assert.Same(manager.sun, rendering.Sun);

        var lights = Assert.Single(world.FindAll<NightLights>());
        Assert.Equal(dark, lights.IsDark);
        Assert.True(lights.Lamps.Length > 0);
        Assert.All(lights.Lamps, l => Assert.Same(dark ? lights.LitMaterial : lights.DayMaterial, l.Material));
        foreach (var name in new[] { "lamp_pools", "lit_windows" })
        {
            var o = world.FindByName(name)!;
            Assert.Equal(dark, o.IsActiveInWorld);
            Assert.True(o.Children.Count > 0 && o.Children.All(c => c.GetComponent<MeshRenderer>()!.Mesh!.VertexCount > 0), $"{name} has something to show");
        }

        var beams = drive.C.cars.Select(car => car?.FindChild(BusGame.Offroad.OffroadAtmosphere.BeamsName)).Single(b => b != null)!;
        Assert.Equal(dark, beams.IsActiveInWorld);
        Assert.Equal(weather == WeatherMode.Rain, world.FindByName("windscreen_drops")!.IsActiveInWorld);
        Assert.Equal(weather == WeatherMode.Rain, manager.rainEffect!.IsActiveInWorld);
    }

    [Fact]
    public void Every_lamp_throws_its_pool_and_the_lit_windows_cover_the_lit_panes()
    {
        using var drive = CityDrive.Load(0, autodrive: false);
        drive.Host.Step();
        var lights = drive.Host.World.FindAll<NightLights>()[0];
        var heads = BusGame.Scenes.CityAmbienceBuilder.LampHeads(lights.Lamps);
        Assert.True(heads.Count > 100, $"{heads.Count} lamps");
        Assert.All(heads, h => Assert.InRange(h.Y, 6.5f, 8.5f)); // every head up on its post (the bridge's stand on its parapet), so the grouping found whole lamps
        int pools = drive.Host.World.FindByName("lamp_pools")!.Children.Sum(c => c.GetComponent<MeshRenderer>()!.Mesh!.VertexCount) / 15;
        Assert.Equal(heads.Count, pools);
    }
}
