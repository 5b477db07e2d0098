/*
 * Builds a complete but bare offroad scene in code and wires it to the busoffroad controller, so
 * that tests can play levels without the real scene. Start sets up the host, the level number, the
 * chosen bus and the advertisement setting, runs the caller's hook, and only then builds the
 * objects. Tests next move the bus with DriveInto, let time pass with Step and read the controller
 * through C. Positions are plain numbers: levels lie side by side along x, and within a level the
 * route runs along z. Disposing the fixture disposes the host.
 */
using System.Numerics;
using BusGame.Engine.Animation;
using BusGame.Engine.Audio;
using BusGame.Engine.Core;
using BusGame.Engine.Interface;
using BusGame.Engine.Physics;
using BusGame.Engine.Vehicles;
using BusGame.Menus;
using BusGame.Offroad;
using BusGame.Platform;
using BusGame.Scenes;
using BusGame.Services;
using BusGame.State;

namespace BusGame.Game.Tests.Offroad;

/// <summary>
/// The smallest offroad scene that has every field the controller addresses: ten level roots along the x axis,
/// two buses, stops as trigger volumes and plain objects for every panel, button and marker.
/// </summary>
internal sealed class OffroadFixture : IDisposable
{
    /// <summary>
    /// Wide enough to keep neighbouring levels apart: the farthest trigger of a level reaches 56
    /// along x, well short of the next origin at 200.
    /// </summary>
    public const float LevelSpacing = 200f;

    /// <summary>
    /// Private because the object is not usable yet at this point: C and Ads stay null until Build
    /// has run, which Start takes care of.
    /// </summary>
    private OffroadFixture(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }

    public busoffroad C { get; private set; } = null!;

    public AdService Ads { get; private set; } = null!;

    /// <summary>
    /// Looked up on each use, so it follows a change of currentPlayer. Body and Vehicle go through
    /// it and therefore refer to the same bus.
    /// </summary>
    public SceneObject Bus => C.cars[PlayerSelection.currentPlayer]!;

    public RigidBody Body => Bus.GetComponent<RigidBody>()!;

    public VehicleController Vehicle => Bus.GetComponent<VehicleController>()!;

    public SceneObject ControllerButtons { get; private set; } = null!;

    /// <summary>
    /// Indexed by level and filled in Build; the same holds for the lists in Coins.
    /// </summary>
    public SceneObject[] FinalStops { get; } = new SceneObject[busoffroad.LevelCount];

    /// <summary>
    /// Select creates a separate list for each level; a repeated single list would mix the coins of
    /// the levels.
    /// </summary>
    public List<SceneObject>[] Coins { get; } = Enumerable.Range(0, busoffroad.LevelCount).Select(_ => new List<SceneObject>()).ToArray();

    /// <summary>
    /// Level 3, for example, starts at x = 600; y is 0, the height of the ground's surface.
    /// </summary>
    public Vector3 LevelOrigin(int level) => new(level * LevelSpacing, 0, 0);

    /// <summary>Loads the fixture scene on level <paramref name="levelNo"/> with bus <paramref name="storedBus"/> stored as chosen.</summary>
    public static OffroadFixture Start(int levelNo, int storedBus = 0, Action? beforeLoad = null)
    {
        // Both scenes are registered with loaders that do nothing, so a change of scene can be
        // requested by name or index without bringing in real content.
        var host = new HeadlessHost(new SceneRegistry().Add(GameSceneNames.Offroad, GameSceneNames.OffroadIndex, _ => { }).Add(GameSceneNames.MainMenu, GameSceneNames.MainMenuIndex, _ => { }));
        var fixture = new OffroadFixture(host);
        LevelsController2.LevelNo = levelNo;
        PrefStore.SetInt(PrefKeys.CurrentPlayer, storedBus);
        GameSettings.Current.AdFill = AdFillMode.Always;
        // The hook runs after the defaults above and before the scene is built, so a test can
        // override any of them and the controller still sees the new values when it starts.
        beforeLoad?.Invoke();
        fixture.Build();
        return fixture;
    }

    public void Dispose() => Host.Dispose();

    public void Step(double seconds) => Host.StepSeconds(seconds);

    /// <summary>Puts the bus inside a trigger volume (or any object) so the next physics step reports it.</summary>
    public void DriveInto(SceneObject target)
    {
        // For a stop at height 2 the bus lands at 2.5, inside a trigger box that spans 0 to 4. The
        // speed is cleared so that the bus does not carry its old motion out of the volume before
        // the steps have reported the contact.
        Body.Position = target.Transform.Position + new Vector3(0, 0.5f, 0);
        Body.Velocity = Vector3.Zero;
        Host.Step(3);
    }

    private void Build()
    {
        var world = Host.World;
        // The controller is added long before its fields are filled, so the whole scene is built
        // as one deferred block; a controller that started half-way would meet null fields.
        world.BuildDeferred(() =>
        {
            var services = new SceneObject("CallAds");
            services.AddComponent<CallAds>();
            Ads = AdService.Create();

            var ground = new SceneObject("ground");
            // The slab is centred at x = 900, midway between level 0 at 0 and level 9 at 1800. Its
            // width of 2400 covers -300 to 2100, and with a thickness of 1 its top lies at y = 0.
            ground.Transform.Position = new Vector3(LevelSpacing * 4.5f, -0.5f, 0);
            ground.AddComponent(new BoxCollider { Size = new Vector3(LevelSpacing * 12, 1, 400) });

            var root = new SceneObject("controller");
            var c = root.AddComponent<busoffroad>();
            c.levelRules = OffroadLevels.All.Select(l => l.Rules).ToArray();
            C = c;
            // Objects start inactive unless asked otherwise. The flag is the object's own: an
            // active child of an inactive parent stays out of the world until the parent is
            // switched on.
            SceneObject Obj(string name, bool active = false, SceneObject? parent = null)
            {
                var o = new SceneObject(name, parent);
                o.SetActive(active);
                return o;
            }

            // Appends the index to the name, so name lookups stay unambiguous. Without parentOf
            // the objects become roots; with it, the parent can depend on the index.
            SceneObject[] Many(string name, int count, bool active = false, Func<int, SceneObject?>? parentOf = null) =>
                Enumerable.Range(0, count).Select(i => Obj($"{name}{i}", active, parentOf?.Invoke(i))).ToArray();

            AudioSource Sound(string name) => Obj(name, true).AddComponent<AudioSource>();

            c.all_sounds = Obj("all_sounds", true);
            c.vorn_canvas = Obj("vorn_canvas", true);
            c.vorn_canvas.AddComponent<Canvas>();
            var dashboard = Obj("dashboard", true, c.vorn_canvas);
            // Kept in a property as well, so tests can see whether the controls are shown; the
            // Dashboard component holds the same object.
            ControllerButtons = Obj("controller_buttons", false, dashboard);
            dashboard.AddComponent(new Dashboard { ControllerButtons = ControllerButtons });
            c.vorn_camera = Obj("vorn_camera", true);
            c.door_btn = Obj("door_btn");
            c.door_second_btn = Obj("door_second_btn");
            c.two_x_btn = Obj("two_x_btn");
            c.cutscene_object = Obj("cutscene_object");
            c.parking_point = Obj("parking_point", true);
            Many("parking_child", 3, parentOf: _ => c.parking_point);
            c.parking_area = Obj("parking_area", true);
            c.complete_panel = Obj("complete_panel");
            c.pause_panel = Obj("pause_panel");
            c.loading_panel = Obj("loading_panel");
            c.black_panel = Obj("black_panel", true);
            c.loading_add_panel = Obj("loading_add_panel");
            c.fuel_panel = Obj("fuel_panel", true);
            c.fuel_fillbar = Obj("fuel_fillbar", true, c.fuel_panel);
            // The bar needs an Image with a fill method, since fuel is shown by how far the
            // picture is filled.
            c.fuel_fillbar.AddComponent(new Image { FillMethod = FillMethod.Horizontal });
            c.fuel_low_panel = Obj("fuel_low_panel");
            c.coin_awsome_panel = Obj("coin_awsome_panel");
            c.coin_notenoughmoney_panel = Obj("coin_notenoughmoney_panel");
            c.level_4_sitting_chracter = Obj("level_4_sitting_chracter");
            c.next_button = Obj("next_button", true);
            c.skip_btn = Obj("skip_btn");
            c.Solvane_camera = Obj("Solvane_camera", true);
            c.usermoney_panel_gameplay = Obj("usermoney_panel_gameplay", true);
            c.steering_ctrl_btn = Obj("steering_ctrl_btn");
            c.arrow_ctrl_btn = Obj("arrow_ctrl_btn");
            c.instructions_all = Obj("instructions_all", true);
            c.instruction_panel_level_first = Obj("instruction_panel_level_first", true);

            // The level roots start hidden, which leaves it to the controller to switch on the one
            // selected by LevelNo.
            c.level = Many("level", busoffroad.LevelCount);
            c.bus_positions = Enumerable.Range(0, busoffroad.LevelCount).Select(i =>
            {
                var marker = Obj($"bus_position{i}", true);
                // Raised by the ride height, so a bus placed here stands on the ground instead of
                // sinking into it.
                marker.Transform.Position = LevelOrigin(i) + new Vector3(0, VehicleFactory.BusRideHeight, 0);
                return marker;
            }).ToArray();
            c.parking_point_positions = Enumerable.Range(0, busoffroad.LevelCount).Select(i =>
            {
                var marker = Obj($"parking_spot{i}", true);
                // Ten units beyond the final stop at z = 110, so parking comes after the stop
                // along the route.
                marker.Transform.Position = LevelOrigin(i) + new Vector3(0, 0, 120);
                return marker;
            }).ToArray();
            c.pickpos = Enumerable.Range(0, 2).Select(i =>
            {
                var marker = Obj($"pickpos{i}", true);
                // At x = -500 and -550, clear of the strip of levels, so a bus moved here touches
                // none of their triggers.
                marker.Transform.Position = new Vector3(-500 - (i * 50), VehicleFactory.BusRideHeight, 0);
                return marker;
            }).ToArray();
            c.pickup_trigger = Enumerable.Range(0, busoffroad.LevelCount).Select(i =>
            {
                // Inactive in its own right, so showing the level does not arm it; it has to be
                // switched on separately. At z = 50 it lies between the start at 0 and the final
                // stop at 110.
                var t = Obj($"pickup_trigger{i}", false, c.level[i]);
                t.Tag = "pickup_cutscene";
                t.Transform.Position = LevelOrigin(i) + new Vector3(0, 2, 50);
                t.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(8, 4, 8) });
                return t;
            }).ToArray();
            for (int i = 0; i < busoffroad.LevelCount; i++)
            {
                // Unlike the pickup trigger this one is active itself, so it goes live together
                // with its level root. The tag is what identifies it on contact.
                var stop = Obj($"final_stop{i}", true, c.level[i]);
                stop.Tag = "final_destination";
                stop.Transform.Position = LevelOrigin(i) + new Vector3(0, 2, 110);
                stop.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(8, 4, 8) });
                FinalStops[i] = stop;
                for (int k = 0; k < 3; k++)
                {
                    var coin = Obj($"coin{i}_{k}", true, c.level[i]);
                    coin.Tag = "coin_checkpoint";
                    // The coins sit at x = 30, 42 and 54, off the straight line from start to
                    // stop, so a bus on that line collects none by accident. Being 4 wide and 12
                    // apart, they can also be entered one at a time.
                    coin.Transform.Position = LevelOrigin(i) + new Vector3(30 + (k * 12), 2, 80);
                    coin.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(4, 4, 4) });
                    Coins[i].Add(coin);
                }
            }

            c.instruction_panel = Many("instruction_panel", 6, active: true);
            c.instruction_2nd = Many("instruction_2nd", 7);
            c.checkpoint_collect = Many("checkpoint_collect", 7, active: true);
            c.checkpoint_drop = Many("checkpoint_drop", 8);
            c.dummycharacter = Many("dummycharacter", 3, active: true);
            c.coin_text = new[] { Obj("coin_text", true).AddComponent<TextLabel>() };
            c.leveltext = Enumerable.Range(0, busoffroad.LevelCount).Select(i => Obj($"leveltext{i}").AddComponent(new TextLabel { Text = $"Level {i + 1}" })).ToArray();
            c.cutscene = Enumerable.Range(0, 9).Select(i => Obj($"cutscene{i}", false, c.cutscene_object).AddComponent<CutscenePlayer>()).ToArray();

            const int buses = 2;
            // The buses wait at x = -1000 and -1040, far from the levels and from each other. They
            // are switched off only after tag and components are in place, and the chosen one has
            // to be activated by the controller.
            c.cars = Enumerable.Range(0, buses).Select(b =>
            {
                var bus = VehicleFactory.CreateBus(world, $"bus{b}", new Vector3(-1000 - (b * 40), 0, 0), Quaternion.Identity);
                bus.Tag = "Player";
                bus.AddComponent<busplayer>();
                bus.SetActive(false);
                return bus;
            }).ToArray();
            // From here to the doors, the arrays run parallel to cars: entry b belongs to bus b.
            // They share the constant, so raising it extends them together.
            c.door_camera = Many("door_camera", buses);
            c.trigercube = Many("trigercube", buses);
            c.passengers = Many("passengers", buses);
            c.passengers_second = Many("passengers_second", buses);
            c.people_sitting = Many("people_sitting", buses);
            // Each passenger holder gets four inactive children of its own, named after the
            // holder, so that groups can be shown one by one.
            foreach (var group in c.passengers.Concat(c.passengers_second).Concat(c.people_sitting))
            {
                Many(group!.Name + "_group", 4, parentOf: _ => group);
            }

            c.animated_camera = Many("animated_camera", buses);
            c.collected_particle = Many("collected_particle", buses);
            c.doors = Many("doors", buses);
            // Each animator sits on the door object with the same index, so switching a door off
            // also takes its animator out of the world.
            c.door_animator = c.doors.Select(d => d!.AddComponent<Animator>()).ToArray();
            // Day is the starting state: its light is on and the night light is off, so a night
            // level has to swap them.
            c.night_directional_light = Obj("night_light");
            c.day_directional_light = Obj("day_light", true);
            c.firework_sound = Sound("firework_sound");
            c.dooropen = Sound("dooropen");
            c.clap_sound = Sound("clap_sound");
            c.brake_sound = Sound("brake_sound");
            c.checkpoint_sound = Sound("checkpoint_sound");
            c.doorclose = Sound("doorclose");
            c.enginesound = Obj("enginesound");
            var shaker = Obj("shaking_camera", true);
            // The object has no parent, so this local offset is its world position too. It is not
            // zero, so a camera that returns to its rest position can be told from one that is
            // reset to the origin.
            shaker.Transform.LocalPosition = new Vector3(0, 2.5f, -6);
            c.cameraTransform = shaker.Transform;
        });
    }
}
