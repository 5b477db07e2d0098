/*
 * Loads the town headless through CityDrive and inspects the objects that time of day, weather and
 * street plan produce. The first test sets clock and weather and follows their effect on the sky,
 * the sun, the lamps, the bus's beams and the rain. The other two leave the conditions at
 * CityDrive's dry noon and check geometry: one light pool for each lamp head, then props and
 * puddles measured against the traffic lanes and the bus stops.
 */
using System.Numerics;
using BusGame.Ambience;
using BusGame.Engine.Core;
using BusGame.Engine.Rendering;
using BusGame.Platform;

namespace BusGame.Game.Tests.Scenes;

public class CityAmbienceTests
{
    /// <summary>
    /// Each row gives the clock, the weather, the expected sky and whether the lights are on. The
    /// last row has the same noon as the second, so rain alone must be enough to light the town.
    /// </summary>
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
        // The manager must turn the very object the renderer uses as its sun; a second light with
        // equal values would fail.
        Assert.Same(manager.sun, rendering.Sun);

        var lights = Assert.Single(world.FindAll<NightLights>());
        Assert.Equal(dark, lights.IsDark);
        Assert.True(lights.Lamps.Length > 0);
        Assert.All(lights.Lamps, l => Assert.Same(dark ? lights.LitMaterial : lights.DayMaterial, l.Material));
        foreach (var name in new[] { "lamp_pools", "lit_windows" })
        {
            // The lookup has to find the object even while it is switched off, since the dry
            // daytime rows check just that state.
            var o = world.FindByName(name)!;
            Assert.Equal(dark, o.IsActiveInWorld);
            Assert.True(o.Children.Count > 0 && o.Children.All(c => c.GetComponent<MeshRenderer>()!.Mesh!.VertexCount > 0), $"{name} has something to show");
        }

        // A bus slot may be empty or have no beams. Single demands that exactly one bus carries
        // them.
        var beams = drive.C.cars.Select(car => car?.FindChild(BusGame.Offroad.OffroadAtmosphere.BeamsName)).Single(b => b != null)!;
        Assert.Equal(dark, beams.IsActiveInWorld);
        // Drops and rain follow the weather, not the darkness: at 19:00 in the dry the lamps are
        // lit but both stay off.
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
        // Pools are counted by vertices, not by objects, at 15 to a pool, so 200 heads need 3,000
        // vertices. A change to the pool's shape changes this divisor.
        int pools = drive.Host.World.FindByName("lamp_pools")!.Children.Sum(c => c.GetComponent<MeshRenderer>()!.Mesh!.VertexCount) / 15;
        Assert.Equal(heads.Count, pools);
    }

    [Fact]
    public void The_streets_props_stand_on_the_pavement_clear_of_every_lane_and_stop_and_their_puddles_lie_in_the_kerb_lanes()
    {
        using var drive = CityDrive.Load(0, autodrive: false);
        drive.Host.Step();
        var plan = BusGame.Scenes.CityStreetPlan.Town;
        var lanes = drive.Host.World.FindFirst<BusGame.City.TrafficSystem>()!.Graph.Lanes;
        // The distance from a point to the nearest lane's centre line: the smallest offset over
        // all lanes. The position along the lane that Project returns is not needed.
        float Clearance(Vector3 p) => lanes.Min(l =>
        {
            float s = l.Project(p, out float off);
            return off;
        });

        var props = drive.Host.World.FindAll<PoolHit>();
        Assert.True(props.Count >= 20, $"{props.Count} props in town");
        foreach (var prop in props)
        {
            var p = prop.Transform.Position;
            Assert.True(Clearance(p) > 2.2f, $"{prop.Owner.Name} at {p} stands {Clearance(p):0.0} m from a lane's centre");
            Assert.InRange(p.Y, BusGame.Scenes.CityStreetPlan.KerbHeight, BusGame.Scenes.CityStreetPlan.KerbHeight + 0.1f);
            foreach (var stop in plan.Stops)
            {
                // A stop's side of the street (the right of its way) is kept clear for its length and a bus's.
                var a = plan.Node(stop.From);
                var d = Vector3.Normalize(plan.Node(stop.To) - a);
                // This is the prop's position relative to the stop, which lies stop.Metres along
                // the way from one node to the other.
                var rel = p - (a + (d * stop.Metres));
                // The offset is split along and across the street. A prop is in the way within 30
                // m before or after the stop and less than 15 m to its right: 10 m ahead and 4 m
                // right fails, 10 m ahead and 4 m left passes.
                bool beside = MathF.Abs(Vector3.Dot(rel, d)) < 30f && Vector3.Dot(rel, BusGame.Scenes.CityStreetPlan.RightOf(d)) > 0 && MathF.Abs(Vector3.Dot(rel, BusGame.Scenes.CityStreetPlan.RightOf(d))) < 15f;
                Assert.False(beside, $"{prop.Owner.Name} at {p} in the way of {stop.Name}");
            }
        }

        var puddles = drive.Host.World.FindAll<TriggerParticleEffect>();
        // Assert.All passes on an empty list, so the puddles must first be shown to exist.
        Assert.NotEmpty(puddles);
        Assert.All(puddles, w => Assert.True(Clearance(w.Transform.Position) < 2.5f, $"a puddle at {w.Transform.Position} off the road"));
    }
}
