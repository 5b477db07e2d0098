/*
 * Builds a wavy terrain, scatters boxes, trigger volumes and walkers over it and sends a bus round
 * a circle with throttle and steering held. A local step function moves the walkers by code and
 * then runs one physics step; it is used first to warm up and then as the measured action. A last
 * report times whole world frames instead. Height is the one source of ground level, for the
 * terrain mesh as well as for what is placed on it, so a change there moves both together.
 */
using System.Diagnostics;
using System.Numerics;
using BusGame.Engine.Core;
using BusGame.Engine.Physics;
using BusGame.Engine.Vehicles;

namespace BusGame.Bench;

/// <summary>
/// One fixed physics step of a level-sized world: a driving bus, a 128 × 128 terrain, 200 static boxes,
/// 30 kinematic walkers moved by code and 100 trigger volumes.
/// </summary>
public static class PhysicsBenchmark
{
    /// <summary>
    /// Vertices per side, so there are 127 cells of 2 m: the terrain is 254 m wide and has 127 ×
    /// 127 × 2 = 32,258 triangles.
    /// </summary>
    private const int Grid = 128;
    private const float Spacing = 2f;

    public static void Run()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var physics = world.GetSystem<PhysicsSystem>();

        var build = Stopwatch.StartNew();
        var terrain = new SceneObject(world, "terrain");
        terrain.AddComponent<MeshCollider>().SetMesh(TerrainVertices(), TerrainIndices());
        // The watch is still running, so the printed build time includes this first step with the
        // new mesh.
        physics.StepOnce();
        Console.WriteLine($"terrain: {(Grid - 1) * (Grid - 1) * 2} triangles, built in {build.Elapsed.TotalMilliseconds:F0} ms");

        // The fixed seed gives the same layout on each run. Boxes, volumes and walkers draw from
        // it in turn, so changing one count moves what is placed afterwards.
        var random = new Random(7);
        for (int i = 0; i < 200; i++)
        {
            var box = new SceneObject(world, $"box{i}");
            var p = AwayFromTheRoute(random);
            box.Transform.Position = new Vector3(p.X, Height(p.X, p.Z) + 1, p.Z);
            box.AddComponent(new BoxCollider { Size = new Vector3(2, 2, 2) });
        }

        for (int i = 0; i < 100; i++)
        {
            var volume = new SceneObject(world, $"trigger{i}");

            // A tenth of the volumes sit on the bus's circle, so it keeps entering and leaving them.
            float onCircle = i * MathF.PI * 2 / 10;
            var p = i < 10 ? RouteCentre + new Vector3(RouteRadius * MathF.Cos(onCircle), 0, RouteRadius * MathF.Sin(onCircle)) : AwayFromTheRoute(random);
            volume.Transform.Position = new Vector3(p.X, Height(p.X, p.Z) + 1.5f, p.Z);
            volume.AddComponent(new BoxCollider { Size = new Vector3(6, 3, 6), IsTrigger = true });
        }

        var walkers = new List<(SceneObject Walker, Vector3 Centre, float Phase)>();
        for (int i = 0; i < 30; i++)
        {
            var walker = new SceneObject(world, $"walker{i}");
            var centre = AwayFromTheRoute(random);
            walker.Transform.Position = centre;
            walker.AddComponent(new RigidBody { IsKinematic = true });
            walker.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.8f });
            walker.AddComponent(new SphereCollider { Radius = 1.5f, IsTrigger = true });
            walkers.Add((walker, centre, i * 0.7f));
        }

        // The origin lies on the route, 26 m from its centre, so the bus starts on its circle. It
        // is set down 0.3 m above the ground.
        var bus = VehicleFactory.CreateBus(world, "bus", new Vector3(0, Height(0, 0) + 0.3f, 0), Quaternion.Identity);
        var vehicle = bus.GetComponent<VehicleController>()!;
        vehicle.PlayerControlled = false;
        vehicle.MaxSpeed = 35;
        vehicle.Input.Throttle = 0.7f;
        vehicle.Input.Steer = 0.6f;

        int entries = 0;
        bus.AddComponent(new EntryCounter(() => entries++));
        float time = 0;
        void Step()
        {
            // Game time advances by one physics step. A walker goes round its centre at 0.3
            // radians a second on a radius of 6 m, which is 1.8 m/s; the phase spreads the walkers
            // round their circles.
            time += PhysicsSystem.StepSeconds;
            foreach (var (walker, centre, phase) in walkers)
            {
                float a = (time * 0.3f) + phase;
                float x = centre.X + (6 * MathF.Cos(a));
                float z = centre.Z + (6 * MathF.Sin(a));
                // Half the capsule's height of 1.8 is added, so its lower end touches the ground.
                // The move comes before StepOnce, so the step works with the new positions.
                walker.Transform.Position = new Vector3(x, Height(x, z) + 0.9f, z);
            }

            physics.StepOnce();
        }

        // Warm up (JIT, first contacts), then measure steady driving.
        for (int i = 0; i < 600; i++)
        {
            Step();
        }

        Console.WriteLine($"world: {physics.Bodies.Count} bodies, {physics.Triggers.TriggerCount} triggers, bus at {vehicle.SpeedKmh:F0} km/h on {vehicle.GroundedWheels} wheels");
        Measure.Report("fixed step", 300, 6000, Step);
        Console.WriteLine($"bus after the run: {vehicle.SpeedKmh:F0} km/h, {vehicle.GroundedWheels} wheels down, up.y {bus.Transform.Up.Y:F3}, {entries} trigger entries by the bus, trigger pairs inside {physics.Triggers.OverlapCount}");
        // Calls the world's frame and not Step, so the walkers' positions are no longer changed
        // here.
        Measure.Report("frame (1/60 s, walkers standing)", 300, 3000, () => world.Frame(1.0 / 60));
    }

    // The bus circles clockwise (to its right) around this point.
    private static readonly Vector3 RouteCentre = new(-26, 0, 0);
    private const float RouteRadius = 26;

    /// <summary>
    /// Draws points until one is more than 41 m from the route's centre: (0, 0, 0) is 26 m away and
    /// is rejected, (20, 0, 0) is 46 m away and is kept. The margin of 15 m leaves room for a
    /// walker's own circle of 6 m.
    /// </summary>
    private static Vector3 AwayFromTheRoute(Random random)
    {
        while (true)
        {
            var p = RandomPoint(random, 110);
            if (Vector3.Distance(p, RouteCentre) > RouteRadius + 15)
            {
                return p;
            }
        }
    }

    /// <summary>
    /// Maps two draws from [0, 1) to the range from -half up to half, x first and then z, with y
    /// left at 0 for the caller to fill in.
    /// </summary>
    private static Vector3 RandomPoint(Random random, float half) =>
        new((float)((random.NextDouble() * 2) - 1) * half, 0, (float)((random.NextDouble() * 2) - 1) * half);

    /// <summary>
    /// Stays between -2 and 2 and is 0 at the origin.
    /// </summary>
    private static float Height(float x, float z) => 2f * MathF.Sin(x * 0.04f) * MathF.Cos(z * 0.05f);

    private static Vector3[] TerrainVertices()
    {
        var vertices = new Vector3[Grid * Grid];
        // Centres the grid on the origin: with 128 vertices at 2 m the first is at -127 and the
        // last at 127, which encloses the random points and the walkers' circles.
        float origin = -(Grid - 1) * Spacing / 2;
        for (int j = 0; j < Grid; j++)
        {
            for (int i = 0; i < Grid; i++)
            {
                float x = origin + (i * Spacing);
                float z = origin + (j * Spacing);
                vertices[(j * Grid) + i] = new Vector3(x, Height(x, z), z);
            }
        }

        return vertices;
    }

    private static int[] TerrainIndices()
    {
        var indices = new List<int>();
        for (int j = 0; j < Grid - 1; j++)
        {
            for (int i = 0; i < Grid - 1; i++)
            {
                int a = (j * Grid) + i;
                int b = a + 1;
                int c = a + Grid;
                int d = c + 1;
                // Two triangles per cell, wound the same way so that both face up. The first cell
                // has a = 0, b = 1, c = 128, d = 129 and gives 0, 128, 1 and 1, 128, 129. The
                // row-by-row vertex order of TerrainVertices must match.
                indices.AddRange(new[] { a, c, b, b, c, d });
            }
        }

        return indices.ToArray();
    }

    /// <summary>
    /// Passes each trigger entry on to a callback, whatever the collider, which lets Run count them
    /// in a local variable.
    /// </summary>
    private sealed class EntryCounter : Behaviour
    {
        private readonly Action _entered;

        public EntryCounter(Action entered) => _entered = entered;

        protected internal override void OnTriggerEntered(Collider other) => _entered();
    }
}
