/*
 * Runs two separate measurements, each in its own headless world, and prints the results. The
 * first times one frame with the population manager disabled and then enabled, so the difference
 * between the two reports is the manager's cost. The second drives a bus among boxes, keeps the
 * mean physics step as a baseline, then adds walkers and ragdolls and subtracts that baseline. Its
 * phases must stay in order: the baseline is read before any person is placed, and a fresh timings
 * object is attached for each phase so that steps do not mix.
 */
using System.Numerics;
using BusGame.Engine.Core;
using BusGame.Engine.Physics;
using BusGame.Engine.Vehicles;
using BusGame.Pedestrians;
using BusGame.Scenes;

namespace BusGame.Bench;

/// <summary>
/// The pedestrians' costs: the population manager's frame on a town of 2,000 waypoints with the player driving
/// through it, and what ten walking people and three falling ragdolls add to a physics step beside a driving bus.
/// </summary>
public static class PedestrianBenchmark
{
    public static void Run()
    {
        Population();
        Ragdolls();
    }

    private static void Population()
    {
        using var host = new HeadlessHost();
        var world = host.World;

        // A grid town 1 km square: 40 walk paths of 50 waypoints, 25 m apart, along its streets.
        var paths = new List<PathPeople>();
        for (int p = 0; p < 40; p++)
        {
            var path = new SceneObject(world, $"path{p}").AddComponent(new PathPeople { looped = p % 2 == 0 });
            for (int w = 0; w < 50; w++)
            {
                // The first 20 paths keep X and run along Z, the other 20 swap the axes; streets
                // are 50 m apart and waypoints 20 m. Path 3 lies at X = -500 + 150 + 6 = -344 and
                // runs from Z = -500 to 480.
                var at = p < 20 ? new Vector3(-500 + (p * 50) + 6, 0.15f, -500 + (w * 20)) : new Vector3(-500 + (w * 20), 0.15f, -500 + ((p - 20) * 50) + 6);
                path.AddWaypoint(at);
            }

            paths.Add(path);
        }

        var holder = new SceneObject(world, "templates");
        holder.SetActive(false);
        var template = new SceneObject(world, "stander", holder);
        var player = new SceneObject(world, "player");
        var manager = new SceneObject(world, "population").AddComponent(new PopulationManager { player = player.Transform });
        manager.personTemplates.Add(template);
        manager.paths.AddRange(paths);

        // The player drives round the town's middle street at 40 km/h, so waypoints keep entering and leaving its ring.
        float t = 0;
        void Drive()
        {
            t += 1f / 60f;
            // Speed over radius gives the angle in radians: 11 m/s is 39.6 km/h, so a turn of the
            // 300 m circle takes about 171 s.
            float a = t * 11f / 300f;
            player.Transform.SetPositionAndRotation(new Vector3(300 * MathF.Cos(a), 0, 300 * MathF.Sin(a)), Transform.FromEuler(0, (-a * 180 / MathF.PI) + 180, 0));
        }

        int waypoints = paths.Sum(p => p.waypoints.Count);
        // Both runs call Drive, so its cost cancels out when they are compared. They also share t,
        // so the second run carries on round the circle from where the first stopped.
        manager.Enabled = false;
        Measure.Report("frame without the manager", 300, 6000, () =>
        {
            Drive();
            world.Frame(1.0 / 60);
        });
        manager.Enabled = true;
        Measure.Report($"frame with the manager ({waypoints} waypoints)", 300, 6000, () =>
        {
            Drive();
            world.Frame(1.0 / 60);
        });
        Console.WriteLine($"population: {manager.people.Count} listed at the end, player at {player.Transform.Position}");
    }

    private static void Ragdolls()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var physics = world.GetSystem<PhysicsSystem>();
        SceneObject ground = null!;
        List<SceneObject> templates = null!;
        PathPeople loop = null!;
        // templates and loop are assigned inside this callback and used further down, so it must
        // have run by the time BuildDeferred returns.
        world.BuildDeferred(() =>
        {
            ground = new SceneObject(world, "ground");
            // A box 2 m high centred at -1 has its top at Y = 0, the height at which the bus and
            // the people are placed.
            ground.Transform.Position = new Vector3(0, -1, 0);
            ground.AddComponent(new BoxCollider { Size = new Vector3(600, 2, 600) });
            for (int i = 0; i < 100; i++)
            {
                var box = new SceneObject(world, $"box{i}");
                // Ten rows of ten: box 37 stands at X = -150 + 7 * 30 = 60 and Z = 80 + 3 * 12 =
                // 116.
                box.Transform.Position = new Vector3(-150 + ((i % 10) * 30), 1, 80 + ((i / 10) * 12));
                box.AddComponent(new BoxCollider { Size = new Vector3(2, 2, 2) });
            }

            (_, templates, _) = PedestrianPrefab.BuildTemplates();
            loop = new SceneObject(world, "loop").AddComponent(new PathPeople { looped = true });
            foreach (var corner in new[] { new Vector3(30, 0, -20), new Vector3(50, 0, -20), new Vector3(50, 0, 20), new Vector3(30, 0, 20) })
            {
                loop.AddWaypoint(corner);
            }
        });

        var bus = VehicleFactory.CreateBus(world, "bus", new Vector3(-20, 0, 0), Quaternion.Identity);
        bus.Tag = "Player";
        var vehicle = bus.GetComponent<VehicleController>()!;
        vehicle.PlayerControlled = false;
        vehicle.MaxSpeed = 30;
        // Throttle and steering are set once and held, so the baseline and the later phases run
        // under the same input.
        vehicle.Input.Throttle = 0.6f;
        vehicle.Input.Steer = 0.5f;
        // Five simulated seconds pass before timings are attached, which keeps the bus's start out
        // of the baseline.
        for (int i = 0; i < 300; i++)
        {
            world.Frame(1.0 / 60);
        }

        var timings = new PhysicsStepTimings();
        physics.Timings = timings;
        Measure.Report("frame: bus and 100 boxes", 300, 3000, () => world.Frame(1.0 / 60));
        var baseline = Snapshot(timings);

        // PEDESTRIANS_WALKING and PEDESTRIANS_FALLING change the counts, to see each cost alone.
        int walkers = int.TryParse(Environment.GetEnvironmentVariable("PEDESTRIANS_WALKING"), out int w) ? w : 10;
        // An unset or unreadable variable gives the default, while 0 is accepted and leaves that
        // group out.
        int fallersN = int.TryParse(Environment.GetEnvironmentVariable("PEDESTRIANS_FALLING"), out int f) ? f : 3;
        for (int i = 0; i < walkers; i++)
        {
            // The walkers start on a slant across the loop's rectangle, from (30, -20) to (48, 16)
            // for ten of them. The modulo reuses templates when there are more people than
            // templates.
            var person = templates[i % templates.Count].Instantiate(new Vector3(30 + (i * 2), 0, -20 + (i * 4)), Quaternion.Identity);
            person.GetComponent<PersonAI>()!.SetPath(loop);
        }

        var fallers = new List<SceneObject>();
        int frame = 0;
        // Must be called once before each frame, as its own counter sets the rhythm: it acts when
        // the count is 0, 120, 240 and so on, and returns at once otherwise.
        void Fall()
        {
            // Three people fall at a time; every two seconds three fresh ones are knocked over, so some are always falling.
            if (frame++ % 120 != 0)
            {
                return;
            }

            // The previous group goes before the next is made, so the number of ragdolls does not
            // grow with the length of the run.
            foreach (var old in fallers)
            {
                old.Destroy();
            }

            fallers.Clear();
            for (int k = 0; k < fallersN; k++)
            {
                var person = templates[(frame + k) % templates.Count].Instantiate(new Vector3(-40 + (k * 3), 0, -40), Transform.FromEuler(0, k * 70, 0));
                fallers.Add(person);
                person.GetComponent<PersonAI>()!.StartRagdoll();
            }
        }

        // These 240 frames cover two whole groups, at counts 0 and 120. The measurement then opens
        // at count 240, with a fresh group on its first call.
        for (int i = 0; i < 240; i++)
        {
            Fall();
            world.Frame(1.0 / 60);
        }

        timings = new PhysicsStepTimings();
        physics.Timings = timings;
        Measure.Report($"frame: the same with {walkers} walking people and {fallersN} falling ragdolls", 300, 3000, () =>
        {
            Fall();
            world.Frame(1.0 / 60);
        });
        // Taken before FallAllocations, which runs 1200 more frames while the same timings object
        // is still attached.
        var loaded = Snapshot(timings);
        Console.WriteLine(timings.Summary());
        FallAllocations(world, Fall, () => frame);
        Console.WriteLine($"physics step, mean: {baseline:F4} ms without, {loaded:F4} ms with the pedestrians: {loaded - baseline:F4} ms added ({physics.Bodies.Count} bodies)");

        // A fall as the game has it: three people knocked over together, from the hit until they are switched off.
        foreach (var old in fallers)
        {
            old.Destroy();
        }

        fallers.Clear();
        // This frame follows the removal of the last group and runs before new timings are
        // attached, so its step stays out of the whole-fall mean.
        world.Frame(1.0 / 60);
        timings = new PhysicsStepTimings();
        physics.Timings = timings;
        for (int round = 0; round < 8; round++)
        {
            var fallen = new List<PersonAI>();
            for (int k = 0; k < fallersN; k++)
            {
                var person = templates[(round + k) % templates.Count].Instantiate(new Vector3(-40 + (k * 3), 0, -40), Transform.FromEuler(0, k * 70, 0));
                var ai = person.GetComponent<PersonAI>()!;
                ai.StartRagdoll();
                fallen.Add(ai);
            }

            // Nothing here switches the people off; the loop relies on the world's frames doing
            // it. It runs until the last of the group is off, so the mean includes steps in which
            // some are already gone.
            while (fallen.Exists(a => a.Owner.ActiveSelf))
            {
                world.Frame(1.0 / 60);
            }

            foreach (var ai in fallen)
            {
                ai.Owner.Destroy();
            }
        }

        Console.WriteLine($"physics step over whole falls (hit to switched off), mean: {Snapshot(timings):F4} ms, {Snapshot(timings) - baseline:F4} ms added");
    }

    // Knocking people over copies them and makes their joints; the frames after that are the fall itself, which
    // should allocate nothing once the new bodies' contact lists have grown.
    private static void FallAllocations(World world, Action fall, Func<int> frame)
    {
        long fallBytes = 0, hitBytes = 0;
        int fallFrames = 0, hitFrames = 0;
        for (int i = 0; i < 1200; i++)
        {
            // Read before fall() advances the counter. The 1200 frames span ten periods of 120
            // wherever they begin, so 30 frames count as hits and 1170 as falling, and neither
            // divisor below is zero.
            bool hit = frame() % 120 < 3;
            // Counts this thread's allocations; what other threads allocate during the frame is
            // not included.
            long before = GC.GetAllocatedBytesForCurrentThread();
            fall();
            world.Frame(1.0 / 60);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (hit)
            {
                hitBytes += bytes;
                hitFrames++;
            }
            else
            {
                fallBytes += bytes;
                fallFrames++;
            }
        }

        Console.WriteLine($"bytes allocated per frame: {hitBytes / (double)hitFrames:F0} in the three frames of knocking people over, {fallBytes / (double)fallFrames:F1} in the others");
    }

    /// <summary>
    /// Mean milliseconds per step, summed over the five phases. Math.Max covers a run without
    /// steps: with PEDESTRIANS_FALLING at 0 the whole-fall rounds run no frames, and the result is
    /// 0 rather than NaN.
    /// </summary>
    private static double Snapshot(PhysicsStepTimings t) =>
        (t.PrepareMs + t.ListenersMs + t.SolverMs + t.FinishMs + t.TriggersMs) / Math.Max(1, t.Steps);
}
