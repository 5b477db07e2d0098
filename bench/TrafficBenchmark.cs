/*
 * Builds the town once and times its frame in three states: without cars, with cars while the
 * anchor and camera circle, and with cars while both stand still. The same world serves all three,
 * so each state starts from what the one before left behind.
 */
using System.Numerics;
using BusGame.City;
using BusGame.Engine.Core;
using BusGame.Engine.Rendering;
using BusGame.Scenes;

namespace BusGame.Bench;

/// <summary>
/// The town's traffic at its highest density: the whole frame (logic and the cars' bodies in the physics step) of
/// the real town with 60 cars round an anchor that circles the town, against the same frame without them.
/// </summary>
public static class TrafficBenchmark
{
    public static void Run()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        TrafficSystem traffic = null!;
        SceneObject anchor = null!;
        Camera camera = null!;
        // The callback fills traffic, anchor and camera, which the code below uses as soon as
        // BuildDeferred returns.
        world.BuildDeferred(() =>
        {
            var town = new SceneObject(world, "world");
            CityTownBuilder.Build(CityStreetPlan.Town, town);
            anchor = new SceneObject(world, "anchor");
            camera = new SceneObject(world, "camera").AddComponent(new Camera { Far = 400 });
            traffic = TrafficBuilder.City(CityStreetPlan.Town, town, anchor.Transform, null, density: 1f);
            traffic.View = camera;
        });

        var centre = new Vector3(225, 0, 210);
        float t = 0;
        void Frame()
        {
            t += 1f / 60;
            // One turn takes 120 s, or 7200 frames. The anchor runs 0.3 radians ahead of the
            // camera, about 45 m, and the camera looks at it from 6 m up.
            float a = t * MathF.PI * 2 / 120;
            var at = centre + new Vector3(MathF.Cos(a) * 150, 6, MathF.Sin(a) * 140);
            var ahead = centre + new Vector3(MathF.Cos(a + 0.3f) * 150, 0, MathF.Sin(a + 0.3f) * 140);
            anchor.Transform.Position = ahead;
            camera.Transform.SetPositionAndRotation(at, Transform.LookRotation(Vector3.Normalize(ahead - at), Vector3.UnitY));
            world.Frame(1.0 / 60);
        }

        float density = traffic.Density;
        // The density is lowered before the cars are cleared, and the saved value is put back for
        // the later runs.
        traffic.Density = 0;
        traffic.Clear();
        Measure.Report("town frame without traffic", 300, 6000, Frame);
        traffic.Density = density;
        // Twenty simulated seconds, a sixth of a turn, let traffic build up before the label below
        // reads the car count.
        for (int i = 0; i < 1200; i++)
        {
            Frame();
        }

        Measure.Report($"town frame with traffic ({traffic.Active.Count} cars at the start)", 600, 12000, Frame);
        int spawnedBefore = traffic.Spawned;
        // Calls the world's frame directly instead of Frame, so t, the anchor and the camera stay
        // where the moving run left them.
        Measure.Report("town frame with traffic, the anchor and camera standing", 600, 12000, () => world.Frame(1.0 / 60));
        Console.WriteLine($"traffic: {traffic.Spawned - spawnedBefore} spawned while the anchor stood");
        Console.WriteLine($"traffic: {traffic.Active.Count} cars at the end, {traffic.Spawned} spawned, {traffic.RemovedBehind} removed far away, {traffic.RemovedStuck} removed stuck");
    }
}
