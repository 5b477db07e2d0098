using System.Numerics;
using BusGame.Art;
using BusGame.Engine.Animation;
using BusGame.Engine.Audio;
using BusGame.Engine.Core;
using BusGame.Engine.Physics;
using BusGame.Engine.Rendering;
using BusGame.Engine.Vehicles;
using BusGame.Offroad;
using BusGame.Platform;
using BusGame.State;

namespace BusGame.Scenes;

/// <summary>
/// The five buses of the offroad scene (only the one driven is built with the scene): each a model on a physical body (origin at the centre of mass, model below
/// it), with its doors, cameras, coin effect and the passenger groups that board, sit and alight.
/// </summary>
public static class OffroadBusBuilder
{
    public static int BusCount => BusCatalogue.Count;
    public const float RideHeight = VehicleFactory.BusRideHeight;

    /// <summary>Figures in each boarding group k (the groups the levels address are 0 to 3).</summary>
    public static readonly int[] BoardingCounts = { 3, 4, 4, 4 };

    /// <summary>Figures in each alighting group k (0 to 2).</summary>
    public static readonly int[] AlightingCounts = { 3, 4, 4 };

    public static void Build(busoffroad c, SceneObject parent)
    {
        c.cars = new SceneObject?[BusCount];
        c.door_camera = new SceneObject?[BusCount];
        c.animated_camera = new SceneObject?[BusCount];
        c.trigercube = new SceneObject?[BusCount];
        c.passengers = new SceneObject?[BusCount];
        c.passengers_second = new SceneObject?[BusCount];
        c.people_sitting = new SceneObject?[BusCount];
        c.collected_particle = new SceneObject?[BusCount];
        c.doors = new SceneObject?[BusCount];
        c.door_animator = new Animator?[BusCount];

        // Every bus has its root; only the one that will be driven is built now, another when something switches it
        // on. A stored bus that is not in the scene is driven as bus 0 (the controller says so).
        int played = PrefStore.GetInt(PrefKeys.CurrentPlayer);
        if (played < 0 || played >= BusCount)
        {
            played = 0;
        }

        for (int b = 0; b < BusCount; b++)
        {
            var bus = new SceneObject($"bus_{b}", parent) { Tag = "Player" };
            bus.Transform.Position = new Vector3(-500 - (b * 30), 50, -500);
            bus.SetActive(false);
            c.cars[b] = bus;
            int index = b;
            if (b == played)
            {
                Content(c, index, bus);
            }
            else
            {
                bus.AddComponent(new DeferredContent { Build = () => Content(c, index, bus) });
            }
        }
    }

    private static void Content(busoffroad c, int b, SceneObject bus)
    {
        BuildBus(b, bus, out var model);
        BusLampBuilder.Build(bus, model.Size, -RideHeight, c, OffroadParTime(busoffroad.LevelNo));
        c.doors[b] = model.Doors;
        c.door_animator[b] = model.Doors.GetComponent<Animator>();
        c.door_camera[b] = DoorCamera(bus, model);
        c.animated_camera[b] = FinalCamera(bus);
        c.trigercube[b] = BoardingPad(bus, model);
        c.collected_particle[b] = CoinEffect(bus, model);
        c.passengers[b] = BoardingGroups(model);
        c.people_sitting[b] = SeatedGroups(model, b);
        c.passengers_second[b] = AlightingGroups(model);
    }

    /// <summary>
    /// A level's par: its route at an unhurried 8 m/s (about 29 km/h over rough ground), plus a minute for the stops,
    /// the engine starts and the cards.
    /// </summary>
    public static double OffroadParTime(int level) =>
        level >= 0 && level < OffroadLevels.All.Length ? (OffroadLevels.All[level].RouteLength / 8.0) + 60 : 0;

    private static void BuildBus(int index, SceneObject bus, out BusModel model)
    {
        model = BusModels.Build(index, bus, OffroadLevelTitles.Destination(busoffroad.LevelNo));
        model.Root.Transform.LocalPosition = new Vector3(0, -RideHeight, 0);
        var size = model.Size;
        BusChassis.Build(bus, model, index);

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
        var driver = PersonModel.Build(model.Root, new PersonLook(new Color(40, 70, 130), new Color(30, 34, 50), new Color(230, 190, 150), new Color(50, 40, 30), Hat: PersonHat.Cap), "driver");
        driver.Root.Transform.LocalPosition = new Vector3(0.72f, 1.15f - 0.84f, (size.Z / 2) - 1.5f);
        driver.Sit();
        driver.Freeze();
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
