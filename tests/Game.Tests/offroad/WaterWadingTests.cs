/*
 * Tests how water slows a bus and throws spray, first on a bare body in a made-up pool, then on
 * the built offroad levels. Wade sets up the pool with gravity off, so a change of speed can be
 * put down to the water. The level tests check that a ford's water mesh is thin over the road and
 * that its WaterWading knows where the surface lies, and an autodriven run confirms that the bus
 * really wades there.
 */
using System.Numerics;
using BusGame.Art;
using BusGame.Engine.Core;
using BusGame.Engine.Physics;
using BusGame.Engine.Rendering;
using BusGame.Offroad;
using BusGame.Scenes;

namespace BusGame.Game.Tests.Offroad;

public class WaterWadingTests
{
    // Water 0.6 m deep over the ground for x < 10; a body whose wheels' bottom is at the ground.
    private static (RigidBody Body, WaterWading Water, ParticleEffect Spray) Wade(HeadlessHost host, Vector3 start, Vector3 velocity)
    {
        // Without gravity the body keeps its starting height, and with it its depth in the water,
        // for the whole run.
        host.World.GetSystem<PhysicsSystem>().Gravity = Vector3.Zero;
        var bus = new SceneObject("bus");
        bus.Transform.Position = start;
        var body = bus.AddComponent(new RigidBody { Mass = 1000 });
        bus.AddComponent(new BoxCollider { Size = new Vector3(2, 2, 6) });
        var water = new SceneObject("water");
        // The effect emits nothing by itself, so any drop counted later was thrown by the wading.
        var spray = new SceneObject("spray", water).AddComponent(new ParticleEffect { EmissionRate = 0, PlayOnAwake = false, Loop = false, MaxParticles = 500 });
        // NaN from SurfaceAt means no water at that point. With a ride height of 1, a body at y =
        // 1 has its wheels' bottom at 0 and stands in the full depth.
        var wading = water.AddComponent(new WaterWading
        {
            SurfaceAt = (x, _) => x < 10 ? WaterWading.FullDepth : float.NaN,
            RideHeight = 1f,
            Target = body,
            Spray = spray,
        });
        // One frame sets the components up before the speed is given, so the measured time starts
        // at full speed.
        host.Step();
        body.Velocity = velocity;
        return (body, wading, spray);
    }

    [Fact]
    public void Driving_into_water_holds_the_bus_back_and_throws_spray_while_dry_ground_and_standing_still_do_neither()
    {
        using var host = new HeadlessHost();
        var (body, water, spray) = Wade(host, new Vector3(-30, 1, 0), new Vector3(0, 0, 8));
        host.StepSeconds(1);

        Assert.Equal(1, water.Immersion, 2);
        // Full drag makes speed decay as 8·e^(-FullDrag·t). After one second the result may lie
        // between the values for 1.05 s and 0.95 s, which allows for stepping in whole frames.
        Assert.InRange(body.Velocity.Z, 8 * MathF.Exp(-WaterWading.FullDrag * 1.05f), 8 * MathF.Exp(-WaterWading.FullDrag * 0.95f));
        Assert.True(spray.ParticleCount > 10, $"{spray.ParticleCount} drops");

        using var dryHost = new HeadlessHost();
        var (dry, dryWater, drySpray) = Wade(dryHost, new Vector3(30, 1, 0), new Vector3(0, 0, 8));
        dryHost.StepSeconds(1);
        Assert.Equal(0, dryWater.Immersion);
        Assert.Equal(8, dry.Velocity.Z, 1);
        Assert.Equal(0, drySpray.ParticleCount);

        using var stillHost = new HeadlessHost();
        // Same depth as the first run but no speed, so spray must depend on movement and not on
        // immersion alone.
        var (_, _, stillSpray) = Wade(stillHost, new Vector3(-30, 1, 0), Vector3.Zero);
        stillHost.StepSeconds(1);
        Assert.Equal(0, stillSpray.ParticleCount);
    }

    [Fact]
    public void A_bus_riding_above_the_surface_is_not_held_back()
    {
        using var host = new HeadlessHost();
        // Puts the wheels' bottom at FullDepth + 0.3, which is 0.3 above the surface, though the
        // bus is over the pool.
        var (body, water, _) = Wade(host, new Vector3(-30, 1 + WaterWading.FullDepth + 0.3f, 0), new Vector3(0, 0, 8));
        host.StepSeconds(0.5);
        Assert.Equal(0, water.Immersion);
        Assert.Equal(8, body.Velocity.Z, 1);
    }

    /// <summary>
    /// The pattern also leaves out levels with no crossing at all, since null does not match it.
    /// </summary>
    public static TheoryData<int> FordLevels() => new(OffroadLevels.All.Where(l => l.Crossing is { IsBridge: false }).Select(l => l.Number));

    [Theory]
    [MemberData(nameof(FordLevels))]
    public void A_ford_s_water_is_thin_over_the_road_so_the_way_across_shows_and_it_wades_at_the_crossing(int number)
    {
        var level = OffroadLevels.All.Single(l => l.Number == number);
        using var host = new HeadlessHost();
        var site = OffroadLevelBuilder.Build(level, 0, new SceneObject("levels"));
        var mesh = site.Root.FindChild("stream")!.GetComponent<MeshRenderer>()!.Mesh!;
        int overRoad = 0, thick = 0;
        // Three indices make one triangle; its centre decides whether the face lies over the road,
        // measured near the crossing.
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var centre = (mesh.Vertices[mesh.Indices[t]] + mesh.Vertices[mesh.Indices[t + 1]] + mesh.Vertices[mesh.Indices[t + 2]]) / 3;
            if (OffroadLevelBuilder.RoadDistanceNear(site.Plan, site.Plan.CrossingDistance, centre.X, centre.Z) < TerrainRoad.HalfWidth)
            {
                overRoad++;
                // Alpha above the clear share of the stream's own counts as thick; the extra 1
                // leaves room for rounding.
                thick += mesh.Colors![mesh.Indices[t]].A > WaterArt.Stream.A * StreamCourse.ClearAlpha + 1 ? 1 : 0;
            }
        }

        // Without this, a mesh with no faces over the road would pass the thickness check for want
        // of anything to count.
        Assert.True(overRoad > 4, $"level {number}: {overRoad} water faces over the road");
        Assert.Equal(0, thick);

        var wading = site.Root.FindChild("water_wading")!.GetComponent<WaterWading>()!;
        var crossing = site.Plan.PointAt(site.Plan.CrossingDistance);
        Assert.Equal(site.Plan.StreamLevel(OffroadLevelBuilder.BridgeClearance, OffroadLevelBuilder.FordDepth), wading.SurfaceAt(crossing.X, crossing.Z), 2);
        // The shelter's position less the site's origin is in the same local frame as the crossing
        // point; it stands on dry ground.
        Assert.True(float.IsNaN(wading.SurfaceAt(site.Shelter.X - site.Origin.X, site.Shelter.Z - site.Origin.Z)));
    }

    [Fact]
    public void The_autodriven_bus_wades_through_the_first_level_s_ford_slowed_and_throwing_spray()
    {
        using var drive = BusGame.Game.Tests.Scenes.OffroadDrive.Load(levelNo: 0);
        var wading = drive.Host.World.FindAll<WaterWading>().Single(w => w.IsActiveInWorld);
        float deepest = 0;
        int spray = 0;
        // Keeps the highest values seen, since depth and spray need not peak in the same frame,
        // and stops once both are enough. The outcome is not checked here: after 240 s without
        // success, the asserts below fail and report how far it got.
        drive.Host.StepUntil(() =>
        {
            deepest = MathF.Max(deepest, wading.Immersion);
            spray = Math.Max(spray, wading.Spray!.ParticleCount);
            return deepest > 0.2f && spray > 5;
        }, 240);

        Assert.True(deepest > 0.2f, $"deepest {deepest:0.00}");
        Assert.True(spray > 5, $"{spray} drops of spray");
    }
}
