using System.Numerics;
using BusGame.Art;
using BusGame.City;
using BusGame.Engine.Audio;
using BusGame.Engine.Core;
using BusGame.Engine.Physics;
using BusGame.Engine.Rendering;
using BusGame.Platform;

namespace BusGame.Scenes;

/// <summary>Builds a scene's traffic: the pooled cars with their models, lamps and bodies, and the system that drives them.</summary>
public static class TrafficBuilder
{
    /// <summary>Cars in the town's pool: the most the highest density puts on its streets.</summary>
    public const int CityCars = 60;

    /// <summary>Cars in the practice ground's pool: its ring road carries light traffic.</summary>
    public const int RingCars = 8;

    // How often each kind turns up, in a pattern the pool repeats.
    private static readonly TrafficVehicleKind[] Mix =
    {
        TrafficVehicleKind.Hatchback, TrafficVehicleKind.Saloon, TrafficVehicleKind.Van, TrafficVehicleKind.Hatchback, TrafficVehicleKind.Taxi,
        TrafficVehicleKind.Saloon, TrafficVehicleKind.PickUp, TrafficVehicleKind.Hatchback, TrafficVehicleKind.Lorry, TrafficVehicleKind.Saloon,
    };

    /// <summary>The town's traffic round <paramref name="anchor"/>, on the lanes of <paramref name="plan"/> with the lights under <paramref name="town"/>.</summary>
    // Lamps are small: beyond this they are not worth a draw each (the window draws nothing past a far distance).
    private const float LampDistance = 160f;

    private static readonly Material Beams = new(Color.White) { Unlit = true, Transparent = true };

    public static TrafficSystem City(CityStreetPlan plan, SceneObject town, Transform anchor, SceneObject? bus, float? density = null, int seed = 1)
    {
        var lights = new List<CityTrafficLight>();
        town.GetComponentsInChildren(lights, includeInactive: true);
        CityTrafficLight? LightAt((int Col, int Row) node)
        {
            var p = plan.Node(node);
            return lights.FirstOrDefault(l => Vector3.DistanceSquared(l.Transform.Position, p) < 1f);
        }

        var graph = TrafficLanesFromPlan.Build(plan, LightAt);
        return Build("traffic", graph, CityCars, anchor, bus, density ?? GameSettings.Current.TrafficDensity, seed);
    }

    /// <summary>Light traffic both ways round the practice ground's ring road.</summary>
    public static TrafficSystem Ring(SceneObject?[] buses, float? density = null)
    {
        var graph = new TrafficLaneGraph();
        float half = FreeDriveRingRoad.Width / 4;

        // Counter-clockwise keeps to the inside, clockwise to the outside: traffic drives on the right.
        graph.AddLoop(FreeDriveRingRoad.Line(96, -half), FreeDriveRingRoad.SpeedLimit);
        var outer = FreeDriveRingRoad.Line(96, half);
        Array.Reverse(outer);
        graph.AddLoop(outer, FreeDriveRingRoad.SpeedLimit);
        var system = Build("ring_traffic", graph, RingCars, null, buses.FirstOrDefault(), density ?? GameSettings.Current.TrafficDensity, 7);
        system.Buses = buses;
        system.SpawnRadius = system.DespawnRadius = FreeDriveRingRoad.Radius * 3;
        system.MinSpawnDistance = 40f;
        system.BehindDistance = float.MaxValue;
        return system;
    }

    public static TrafficSystem Build(string name, TrafficLaneGraph graph, int cars, Transform? anchor, SceneObject? bus, float density, int seed)
    {
        var root = new SceneObject(name);
        var pool = new TrafficCar[cars];
        for (int i = 0; i < cars; i++)
        {
            pool[i] = Car(root, Mix[i % Mix.Length], i);
        }

        var system = new TrafficSystem
        {
            Graph = graph,
            Pool = pool,
            Density = Math.Clamp(density, 0f, 1f),
            Anchor = anchor,
            Bus = bus,
            Seed = seed,
        };
        if (bus != null && BusFootprint(bus) is { } half)
        {
            system.BusHalfLength = half.Y;
            system.BusHalfWidth = half.X;
        }

        return root.AddComponent(system);
    }

    public static TrafficCar Car(SceneObject parent, TrafficVehicleKind kind, int index)
    {
        var look = TrafficCarModels.Look(kind);
        var o = new SceneObject($"traffic_{kind.ToString().ToLowerInvariant()}_{index}", parent);
        var paints = look.Paints.Select(p => TrafficCarModels.Body(kind, p)).ToArray();
        var body = o.AddComponent(new MeshRenderer { Mesh = paints[0], Material = MaterialLibrary.Get(Color.White), FarDistance = CityTownBuilder.FarDistance });
        MeshRenderer Lamp(int which)
        {
            var lamp = new SceneObject($"lamps{which}", o);
            return lamp.AddComponent(new MeshRenderer { Mesh = TrafficCarModels.Lamps(kind, which), Material = MaterialLibrary.Unlit(Color.White), CastShadows = false, FarDistance = LampDistance, Enabled = false });
        }

        // The beams hang under the headlamps, so switching the headlamps switches them too.
        var head = Lamp(3);
        var beams = new SceneObject("beams", head.Owner);
        beams.AddComponent(new MeshRenderer { Mesh = TrafficCarModels.Beams(kind), Material = Beams, CastShadows = false, FarDistance = 160f });
        float clearance = 0.05f;
        o.AddComponent(new BoxCollider { Size = new Vector3(look.Width, look.Height - clearance, look.Length), Center = new Vector3(0, clearance + ((look.Height - clearance) / 2), 0), Friction = 0.6f });
        var rb = o.AddComponent(new RigidBody { Mass = look.Mass, IsKinematic = true, ReportContactsOnly = true, Drag = 1.2f, AngularDrag = 1.5f });
        return o.AddComponent(new TrafficCar
        {
            Length = look.Length,
            Width = look.Width,
            TopSpeed = look.TopSpeed,
            Acceleration = look.Acceleration,
            Paints = paints,
            Body = body,
            BrakeLamps = Lamp(0),
            LeftIndicator = Lamp(1),
            RightIndicator = Lamp(2),
            HeadLamps = head,
            Beams = beams.GetComponent<MeshRenderer>(),
            Physics = rb,
            Horn = o.AddComponent(new AudioSource { Clip = SoundSynth.CarHorn }),
        });
    }

    // Half the bus's width and length, from its biggest solid box.
    private static Vector2? BusFootprint(SceneObject bus)
    {
        var boxes = new List<BoxCollider>();
        bus.GetComponentsInChildren(boxes, includeInactive: true);
        var biggest = boxes.Where(b => !b.IsTrigger).OrderByDescending(b => b.Size.X * b.Size.Z).FirstOrDefault();
        return biggest == null ? null : new Vector2(biggest.Size.X / 2, biggest.Size.Z / 2);
    }
}
