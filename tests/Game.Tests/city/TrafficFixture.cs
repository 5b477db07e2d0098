using System.Numerics;
using BusGame.Art;
using BusGame.City;
using BusGame.Engine.Core;
using BusGame.Engine.Physics;
using BusGame.Engine.Rendering;
using BusGame.Scenes;

namespace BusGame.Game.Tests.City;

/// <summary>
/// A headless world with traffic on a lane graph the test gives (or the real town's), no automatic spawning unless
/// asked, an optional stand-in bus, a camera the test points, and flat ground.
/// </summary>
internal sealed class TrafficFixture : IDisposable
{
    private TrafficFixture(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }

    public TrafficSystem Traffic { get; private set; } = null!;

    public Camera Camera { get; private set; } = null!;

    public SceneObject Anchor { get; private set; } = null!;

    public SceneObject? Bus { get; private set; }

    /// <param name="graph">Built inside the scene, so lights made there belong to it.</param>
    public static TrafficFixture Start(Func<SceneObject, TrafficLaneGraph> graph, float density = 0, int cars = 12, Vector3? bus = null, int seed = 1)
    {
        TrafficFixture? fixture = null;
        var host = new HeadlessHost(new SceneRegistry().Add("traffic", 0, _ =>
        {
            var world = new SceneObject("world");
            var ground = new SceneObject("ground", world);
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent(new BoxCollider { Size = new Vector3(4000, 1, 4000), Friction = 0.9f });
            var g = graph(world);
            var anchor = new SceneObject("anchor");
            var eye = new SceneObject("camera");
            var camera = eye.AddComponent(new Camera { Far = 400 });
            SceneObject? busObject = null;
            if (bus is { } at)
            {
                busObject = new SceneObject("bus");
                busObject.Transform.SetPositionAndRotation(at, Transform.LookRotation(Vector3.UnitX, Vector3.UnitY));
                busObject.AddComponent(new BoxCollider { Size = new Vector3(2.6f, 2.8f, 12f), Center = new Vector3(0, 1.6f, 0) });
                busObject.AddComponent(new RigidBody { Mass = 12000, IsKinematic = true });
            }

            var traffic = TrafficBuilder.Build("traffic", g, cars, anchor.Transform, busObject, density, seed);
            traffic.View = camera;
            fixture!.Traffic = traffic;
            fixture.Camera = camera;
            fixture.Anchor = anchor;
            fixture.Bus = busObject;
        }));
        fixture = new TrafficFixture(host);
        host.Load("traffic");
        host.Step();
        return fixture;
    }

    /// <summary>The real town with its lights, as the city scene builds it.</summary>
    public static TrafficLaneGraph Town(SceneObject world)
    {
        CityTownBuilder.Build(CityStreetPlan.Town, world);
        var lights = new List<CityTrafficLight>();
        world.GetComponentsInChildren(lights, includeInactive: true);
        return TrafficLanesFromPlan.Build(CityStreetPlan.Town, n => lights.FirstOrDefault(l => Vector3.DistanceSquared(l.Transform.Position, CityStreetPlan.Town.Node(n)) < 1f));
    }

    /// <summary>Points the camera from <paramref name="eye"/> towards <paramref name="target"/>.</summary>
    public void Look(Vector3 eye, Vector3 target) =>
        Camera.Transform.SetPositionAndRotation(eye, Transform.LookRotation(Vector3.Normalize(target - eye), Vector3.UnitY));

    /// <summary>Bumper-to-bumper distance between two cars on the same straight lane.</summary>
    public static float Gap(TrafficCar behind, TrafficCar ahead) =>
        Vector3.Distance(behind.Position, ahead.Position) - ((behind.Length + ahead.Length) / 2);

    /// <summary>Every connector's count of claims is the number of cars holding it: a lost count holds crossing cars for good.</summary>
    public static void AssertClaimsHeld(TrafficSystem traffic, string when)
    {
        foreach (var lane in traffic.Graph.Lanes)
        {
            int holders = traffic.Active.Count(c => c.Claimed == lane || c.Leaving == lane);
            Assert.True(lane.Claims == holders, $"{lane} counts {lane.Claims} claims but {holders} cars hold it {when}");
        }
    }

    /// <summary>Whether two cars' footprints overlap (separating axes of two rectangles in plan).</summary>
    public static bool Overlap(TrafficCar a, TrafficCar b)
    {
        Span<Vector2> axes = stackalloc Vector2[4];
        var fa = Plan(a.Forward);
        var fb = Plan(b.Forward);
        axes[0] = fa;
        axes[1] = new Vector2(-fa.Y, fa.X);
        axes[2] = fb;
        axes[3] = new Vector2(-fb.Y, fb.X);
        var d = new Vector2(b.Position.X - a.Position.X, b.Position.Z - a.Position.Z);
        foreach (var axis in axes)
        {
            float ra = Extent(a, fa, axis), rb = Extent(b, fb, axis);
            if (MathF.Abs(Vector2.Dot(d, axis)) > ra + rb)
            {
                return false;
            }
        }

        return true;
    }

    private static float Extent(TrafficCar c, Vector2 f, Vector2 axis) =>
        (MathF.Abs(Vector2.Dot(f, axis)) * c.Length / 2) + (MathF.Abs(Vector2.Dot(new Vector2(-f.Y, f.X), axis)) * c.Width / 2);

    private static Vector2 Plan(Vector3 v) => Vector2.Normalize(new Vector2(v.X, v.Z));

    public void Dispose() => Host.Dispose();
}
