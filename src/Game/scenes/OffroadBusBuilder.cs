using System.Numerics;
using BusGame.Art;
using BusGame.Engine.Animation;
using BusGame.Engine.Audio;
using BusGame.Engine.Core;
using BusGame.Engine.Physics;
using BusGame.Engine.Rendering;
using BusGame.Engine.Vehicles;
using BusGame.Offroad;
using BusGame.State;

namespace BusGame.Scenes;

/// <summary>
/// The five buses of the offroad scene: each a model on a physical body (origin at the centre of mass, model below
/// it), with its doors, cameras, coin effect and the passenger groups that board, sit and alight.
/// </summary>
public static class OffroadBusBuilder
{
    public static int BusCount => BusCatalogue.Count;
    public const float RideHeight = VehicleFactory.BusRideHeight;
    private const float Suspension = 0.5f;

    /// <summary>Figures in each boarding group k (the groups the levels address are 0 to 3).</summary>
    public static readonly int[] BoardingCounts = { 3, 4, 4, 4 };

    /// <summary>Figures in each alighting group k (0 to 2).</summary>
    public static readonly int[] AlightingCounts = { 3, 4, 4 };

    public static void Build(busoffroad c, SceneObject parent)
    {
        var cars = new SceneObject?[BusCount];
        var doorCameras = new SceneObject?[BusCount];
        var animatedCameras = new SceneObject?[BusCount];
        var trigercubes = new SceneObject?[BusCount];
        var passengers = new SceneObject?[BusCount];
        var passengersSecond = new SceneObject?[BusCount];
        var peopleSitting = new SceneObject?[BusCount];
        var particles = new SceneObject?[BusCount];
        var doors = new SceneObject?[BusCount];
        var animators = new Animator?[BusCount];
        for (int b = 0; b < BusCount; b++)
        {
            var bus = BuildBus(b, parent, out var model);
            cars[b] = bus;
            doors[b] = model.Doors;
            animators[b] = model.Doors.GetComponent<Animator>();
            doorCameras[b] = DoorCamera(bus, model);
            animatedCameras[b] = FinalCamera(bus);
            trigercubes[b] = BoardingPad(bus, model);
            particles[b] = CoinEffect(bus, model);
            passengers[b] = BoardingGroups(model);
            peopleSitting[b] = SeatedGroups(model, b);
            passengersSecond[b] = AlightingGroups(model);
        }

        c.cars = cars;
        c.door_camera = doorCameras;
        c.animated_camera = animatedCameras;
        c.trigercube = trigercubes;
        c.passengers = passengers;
        c.passengers_second = passengersSecond;
        c.people_sitting = peopleSitting;
        c.collected_particle = particles;
        c.doors = doors;
        c.door_animator = animators;
    }

    internal static SceneObject BuildBus(int index, SceneObject parent, out BusModel model)
    {
        var bus = new SceneObject($"bus_{index}", parent) { Tag = "Player" };
        bus.Transform.Position = new Vector3(-500 - (index * 30), 50, -500);
        model = BusModels.Build(index, bus);
        model.Root.Transform.LocalPosition = new Vector3(0, -RideHeight, 0);
        var size = model.Size;

        var body = bus.AddComponent<RigidBody>();
        body.Mass = VehicleFactory.BusMass;
        body.Drag = 0.05f;
        body.AngularDrag = 0.5f;
        const float clearance = 0.4f;
        var box = bus.AddComponent(new BoxCollider { Size = new Vector3(size.X, size.Y - clearance, size.Z), Friction = 0.4f });
        box.Center = new Vector3(0, -RideHeight + ((clearance + size.Y) / 2), 0);

        // Wheels where the model has them; each wheel's model hangs from the bus itself so the suspension can move it.
        var vehicle = bus.AddComponent<VehicleController>();
        float restCompression = 9.81f / MathF.Pow(2 * MathF.PI * vehicle.SuspensionFrequency, 2);
        for (int i = 0; i < model.WheelPositions.Length; i++)
        {
            var centre = model.WheelPositions[i] + new Vector3(0, -RideHeight, 0);
            var attach = centre + new Vector3(0, Suspension - restCompression, 0);
            var wheel = vehicle.AddWheel(attach, model.Look.WheelRadius, steers: i < 2, driven: i >= 2, Suspension);
            var wheelObject = model.Wheels[i];
            wheelObject.SetParent(bus, keepWorldPose: false);
            wheelObject.Transform.LocalPosition = centre;
            wheel.Model = wheelObject.Transform;
        }

        bus.AddComponent<busplayer>();
        var tickets = bus.AddComponent<characterticketcollect>();
        var sparkle = new SceneObject("ticket_sparkle", bus);
        sparkle.Transform.LocalPosition = new Vector3(0, size.Y - RideHeight + 0.5f, 0);
        OffroadEffects.Burst(sparkle, new Color(255, 120, 200), 40);
        sparkle.SetActive(false);
        var coins = new SceneObject("ticket_coins", bus);
        coins.Transform.LocalPosition = sparkle.Transform.LocalPosition;
        OffroadEffects.Burst(coins, new Color(255, 214, 60), 40);
        coins.SetActive(false);
        tickets.particle = sparkle;
        tickets.coinpar = coins;
        tickets.sound = bus.AddComponent(new AudioSource { Clip = SoundSynth.Coin, Volume = 0.8f });

        // The driver, always at the wheel.
        var driver = PersonModel.Build(model.Root, new PersonLook(new Color(40, 70, 130), new Color(30, 34, 50), new Color(230, 190, 150), new Color(50, 40, 30)), "driver");
        driver.Root.Transform.LocalPosition = new Vector3(0.72f, 1.15f - 0.84f, (size.Z / 2) - 1.5f);
        driver.Sit();
        driver.Freeze();
        bus.SetActive(false);
        return bus;
    }

    internal static SceneObject DoorCamera(SceneObject bus, BusModel model)
    {
        var cam = new SceneObject("door_camera", bus);
        var door = model.DoorOutside + new Vector3(0, -RideHeight, 0);
        // Ahead of the door and short of the shelter, so the shelter frames the walk instead of filling the picture.
        var at = door + new Vector3(-4.8f, 3.0f, 8.5f);
        cam.Transform.LocalPosition = at;
        cam.Transform.LocalRotation = Transform.LookRotation(door + new Vector3(0, 0.9f, -1.5f) - at, Vector3.UnitY);
        cam.AddComponent(new Camera { Priority = 10, FieldOfView = 55 });
        cam.SetActive(false);
        return cam;
    }

    private static SceneObject FinalCamera(SceneObject bus)
    {
        var cam = new SceneObject("animated_camera", bus.Parent);
        cam.AddComponent(new Camera { Priority = 11, FieldOfView = 55 });
        cam.AddComponent(new OffroadOrbitShot { Target = bus });
        cam.SetActive(false);
        return cam;
    }

    internal static SceneObject BoardingPad(SceneObject bus, BusModel model)
    {
        var pad = new SceneObject("trigercube", bus);
        pad.Transform.LocalPosition = model.DoorOutside + new Vector3(0.3f, -RideHeight + 0.05f, 0);
        ModelKit.Part(pad, "glow", Primitives.Box, MaterialLibrary.Unlit(new Color(255, 214, 60, 150)), Vector3.Zero, new Vector3(1.8f, 0.04f, 1.8f));
        pad.SetActive(false);
        return pad;
    }

    private static SceneObject CoinEffect(SceneObject bus, BusModel model)
    {
        var fx = new SceneObject("collected_particle", bus);
        fx.Transform.LocalPosition = new Vector3(0, model.Size.Y - RideHeight + 0.3f, 0);
        OffroadEffects.CoinSparkles(fx);
        fx.SetActive(false);
        return fx;
    }

    // Boarding: from beside the door (or where the stop's figures stood) to the door, up the step and into the aisle.
    internal static SceneObject BoardingGroups(BusModel model)
    {
        var all = new SceneObject("passengers", model.Root);
        var outside = model.DoorOutside;
        var inside = model.DoorInside;
        for (int g = 0; g < BoardingCounts.Length; g++)
        {
            var group = new SceneObject($"boarding_{g}", all);
            group.AddComponent<BoardingGroup>();
            for (int k = 0; k < BoardingCounts[g]; k++)
            {
                var figure = PersonModel.Build(group, PersonLook.Varied((g * 7) + k + 3), $"boarder_{k}");
                var start = outside + new Vector3(-3.2f - (k % 2 * 0.8f), 0, -1.2f - (k * 1.1f));
                figure.Root.AddComponent(new PassengerWalker
                {
                    Stride = figure.Stride,
                    Delay = k * 0.8f,
                    HideAtEnd = true,
                    Path = new List<Vector3> { start, outside, inside + new Vector3(0, 0.35f, 0), new(0.1f, 0.35f, inside.Z - 1.6f) },
                });
            }

            group.SetActive(false);
        }

        all.SetActive(false);
        return all;
    }

    internal static SceneObject SeatedGroups(BusModel model, int bus)
    {
        var all = new SceneObject("people_sitting", model.Root);
        var seats = model.Seats;
        for (int g = 0; g < BoardingCounts.Length; g++)
        {
            var group = new SceneObject($"seated_{g}", all);
            for (int k = 0; k < BoardingCounts[g]; k++)
            {
                // Each group takes its own seats, so two groups shown together never share one.
                int seat = ((g * 5) + (k * 2) + (k / 2)) % seats.Length;
                var figure = PersonModel.Build(group, PersonLook.Varied((g * 7) + k + 3 + bus), $"seated_{k}");
                figure.Root.Transform.LocalPosition = seats[seat] - new Vector3(0, 0.84f, 0.05f);
                figure.Sit();
                figure.Freeze();
            }

            group.SetActive(false);
        }

        all.SetActive(false);
        return all;
    }

    // Alighting: from the aisle out of the door and a few steps towards the station, where they stop and look back.
    internal static SceneObject AlightingGroups(BusModel model)
    {
        var all = new SceneObject("passengers_second", model.Root);
        var outside = model.DoorOutside;
        var inside = model.DoorInside;
        for (int g = 0; g < AlightingCounts.Length; g++)
        {
            var group = new SceneObject($"alighting_{g}", all);
            for (int k = 0; k < AlightingCounts[g]; k++)
            {
                var figure = PersonModel.Build(group, PersonLook.Varied((g * 5) + k + 20), $"alighter_{k}");
                var end = outside + new Vector3(-3.5f - (k % 2 * 1.4f), 0, -2.5f - (k * 1.6f));
                figure.Root.AddComponent(new PassengerWalker
                {
                    Stride = figure.Stride,
                    Delay = k * 1.0f,
                    Path = new List<Vector3> { new(0.1f, 0.35f, inside.Z - 1.6f), inside + new Vector3(0, 0.35f, 0), outside, end },
                    FaceAtEnd = new Vector3(1, 0, 0.3f),
                });
            }

            group.SetActive(false);
        }

        all.SetActive(false);
        return all;
    }
}
