using System.Numerics;
using BusGame.City;
using BusGame.Engine.Animation;
using BusGame.Engine.Audio;
using BusGame.Engine.Core;
using BusGame.Engine.Physics;
using BusGame.Engine.Vehicles;
using BusGame.Menus;
using BusGame.Platform;
using BusGame.Services;
using BusGame.State;

namespace BusGame.Game.Tests.City;

/// <summary>
/// The smallest city scene that has every field the controller addresses: five level roots along the x axis, one
/// physical bus carrying two selectable bodies, and plain objects, named after their field and slot, for every
/// camera, button, panel, marker and passenger group. <see cref="CarNo"/> differs from the bus index so the places
/// that use one or the other can be told apart.
/// </summary>
internal sealed class CityFixture : IDisposable
{
    public const float LevelSpacing = 200f;
    public const int Buses = 2;
    public const int CarNo = 1;

    private readonly Dictionary<string, SceneObject> _named = new();

    private CityFixture(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }

    public gameplaubus C { get; private set; } = null!;

    public AdService Ads { get; private set; } = null!;

    public SceneObject Bus => C.playerbus!;

    public RigidBody Body => Bus.GetComponent<RigidBody>()!;

    public VehicleController Vehicle => Bus.GetComponent<VehicleController>()!;

    /// <summary>The scene object named <paramref name="name"/> (a field name, followed by its slot for arrays, and "_k" for child k).</summary>
    public SceneObject this[string name] => _named[name];

    public static Vector3 LevelOrigin(int level) => new(level * LevelSpacing, 0, 0);

    /// <summary>Loads the fixture scene on level <paramref name="levelNo"/> with bus <paramref name="bus"/> selected.</summary>
    public static CityFixture Start(int levelNo, int bus = 0, Action<CityFixture>? addContent = null)
    {
        var host = new HeadlessHost(new SceneRegistry()
            .Add(GameSceneNames.City, GameSceneNames.CityIndex, _ => { })
            .Add(GameSceneNames.MainMenu, GameSceneNames.MainMenuIndex, _ => { }));
        var fixture = new CityFixture(host);
        levelscontrollercity.LevelNo = levelNo;
        PlayerSelection.currentPlayer = bus;
        GameSettings.Current.AdFill = AdFillMode.Always;
        fixture.Build(addContent);
        return fixture;
    }

    public void Dispose() => Host.Dispose();

    public void Step(double seconds) => Host.StepSeconds(seconds);

    /// <summary>Steps until <paramref name="seconds"/> of scaled time have passed since the world started.</summary>
    public void StepToTime(double seconds) => Host.StepUntil(() => Engine.Timing.Clock.Time >= seconds - 1e-9, seconds + 1);

    /// <summary>A box trigger volume with <paramref name="tag"/> at <paramref name="position"/>.</summary>
    public SceneObject Volume(string tag, Vector3 position, Vector3? size = null)
    {
        var volume = new SceneObject(Host.World, $"{tag}_volume") { Tag = tag };
        volume.Transform.Position = position;
        volume.AddComponent(new BoxCollider { IsTrigger = true, Size = size ?? new Vector3(8, 4, 8) });
        return volume;
    }

    /// <summary>Puts the bus inside a route volume and steps to the frame in which the bus's watcher switched it off.</summary>
    public void DriveInto(SceneObject volume)
    {
        Body.Position = volume.Transform.Position + new Vector3(0, 0.5f, 0);
        Body.Velocity = Vector3.Zero;
        Assert.True(Host.StepUntil(() => !volume.ActiveSelf, 0.5), $"the bus never entered '{volume.Name}'");
    }

    private SceneObject Obj(string name, bool active = false, SceneObject? parent = null)
    {
        var o = new SceneObject(Host.World, name, parent);
        o.SetActive(active);
        _named[name] = o;
        return o;
    }

    private SceneObject?[] Many(string name, int count, bool active = false, int children = 0, SceneObject? parent = null) =>
        Enumerable.Range(0, count).Select(i =>
        {
            var o = Obj($"{name}{i}", active, parent);
            for (int k = 0; k < children; k++)
            {
                Obj($"{name}{i}_{k}", false, o);
            }

            return (SceneObject?)o;
        }).ToArray();

    private void Build(Action<CityFixture>? addContent)
    {
        var world = Host.World;
        world.BuildDeferred(() =>
        {
            new SceneObject(world, "CallAds").AddComponent<CallAds>();
            Ads = AdService.Create();

            var ground = new SceneObject(world, "ground");
            ground.Transform.Position = new Vector3(LevelSpacing * 2, -0.5f, 0);
            ground.AddComponent(new BoxCollider { Size = new Vector3(3000, 1, 400) });

            var c = new SceneObject(world, "controller").AddComponent<gameplaubus>();
            C = c;
            int levels = CityLevels.Count;
            c.cutscenebus = Many("cutscenebus", levels);
            c.cutscene2nd = Many("cutscene2nd", 3);
            c.doors = Many("doors", Buses);
            c.passengers = Many("passengers", Buses, children: 4);
            c.passengers_second = Many("passengers_second", Buses, children: 4);
            c.people_sitting = Many("people_sitting", Buses, children: 4);
            c.dummycharacter = Many("dummycharacter", 7, active: true, children: 4);
            c.buscamera = Many("buscamera", Buses);
            c.door_camera = Many("door_camera", Buses);
            c.checkpoints = Many("checkpoints", 6);
            c.charcterticketidel = Many("charcterticketidel", 1, active: true);
            c.levels = Many("levels", levels);
            c.pos = Enumerable.Range(0, levels).Select(i =>
            {
                var marker = Obj($"pos{i}", true);
                marker.Transform.Position = LevelOrigin(i) + new Vector3(0, VehicleFactory.BusRideHeight, 0);
                marker.Transform.Rotation = Transform.FromEuler(0, 30 * i, 0);
                return (SceneObject?)marker;
            }).ToArray();
            c.panel = Many("panel", 2);
            c.destinationpoint = Many("destinationpoint", 7);
            c.finishpoint = Many("finishpoint", 1);
            c.firework = Many("firework", 1);

            var bus = VehicleFactory.CreateBus(world, "playerbus", new Vector3(-1000, 0, 0), Quaternion.Identity);
            bus.Tag = "Player";
            bus.AddComponent(new playerbus { game = c });
            _named["playerbus"] = bus;
            c.playerbus = bus;
            c.cars = Many("cars", Buses, parent: bus);
            c.door_animator = c.doors.Select(d => d!.AddComponent<Animator>()).ToArray();

            c.driver = Obj("driver");
            c.startbutton = Obj("startbutton");
            c.stationcamera = Obj("stationcamera");
            c.door_btn = Obj("door_btn");
            c.dooropensound = Obj("dooropensound");
            c.door_second_btn = Obj("door_second_btn");
            c.two_x_btn = Obj("two_x_btn");
            c.trigercub = Obj("trigercub");
            c.loading = Obj("loading");
            c.next_button = Obj("next_button", true);
            c.vorn_camera = Obj("vorn_camera", true);
            c.vorn_canvas = Obj("vorn_canvas");
            c.skipbtn = Obj("skipbtn");
            c.start_cutscne = Obj("start_cutscne");
            c.firwork = Obj("firwork", true).AddComponent(new AudioSource { Clip = new AudioClip("fireworks", new float[44100 * 30], 44100) });
            c.car_no = CarNo;
            c.Traffic_Sponer_in_Car = Obj("Traffic_Sponer_in_Car", true).Transform;

            addContent?.Invoke(this);
        });
    }
}
