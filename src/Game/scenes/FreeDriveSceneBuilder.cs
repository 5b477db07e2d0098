/*
 * Builds the free-drive scene in code: sky, sun, ground, practice pad, ring road, barriers, buses,
 * camera and HUD. Build runs once from top to bottom, and the order matters: the FreeDrive
 * controller and the filled bus array must exist before the safety net, pedestrians and traffic
 * are placed, and the camera object must carry its components before BuildHud looks for them. The
 * controller ties the parts together, since it receives the buses and the chase camera and
 * supplies the home button's action. Visible surfaces are layered a few centimetres apart above
 * the ground collider's top at height 0.
 */
using BusGame.Driving;
using System.Numerics;
using BusGame.Art;
using BusGame.Engine.Core;
using BusGame.Platform;
using BusGame.Engine.Interface;
using BusGame.Engine.Physics;
using BusGame.Engine.Rendering;
using BusGame.Engine.Vehicles;
using BusGame.Menus;
using BusGame.State;

namespace BusGame.Scenes;

/// <summary>"GamePlay": a training yard with a practice pad, a parking course, a ramp and a fuel station inside a ring road, the chosen bus, and a way home.</summary>
public static class FreeDriveSceneBuilder
{
    /// <summary>
    /// Side of the square ground in metres, centred on the origin, so it reaches 200 each way. The
    /// barriers at 185 have to stay inside that.
    /// </summary>
    public const float GroundSize = 400f;

    /// <summary>Half the side of the square of barriers round the practice ground.</summary>
    public const float BarrierHalfSide = 185f;

    /// <summary>
    /// Needs a current world, because the sky is set on that world's rendering system before
    /// anything else is created.
    /// </summary>
    public static void Build(Scene scene)
    {
        var world = World.Current!;
        world.GetSystem<RenderingSystem>().Sky = new SkySettings
        {
            TopColor = new Color(58, 120, 205),
            HorizonColor = new Color(200, 226, 245),
            FogColor = new Color(200, 226, 245),
            FogStart = 90,
            FogEnd = 320,
        };
        var sun = new SceneObject("sun");
        sun.AddComponent<DirectionalLight>();
        sun.Transform.Rotation = Transform.LookRotation(new Vector3(-0.4f, -0.8f, 0.45f), Vector3.UnitY);

        var ground = new SceneObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        // The box is 1 m thick and centred at -0.5, which puts its top face at height 0, the level
        // other heights here are measured from.
        ground.AddComponent(new BoxCollider { Size = new Vector3(GroundSize, 1, GroundSize) });

        // A square of tarmac with lane lines and a slalom of cones, inside a ring road.
        var pad = new SceneObject("practice_pad");
        ModelKit.Box(pad, "tarmac", new Color(70, 74, 82), new Vector3(0, 0.01f, 0), new Vector3(90, 0.04f, 90));
        for (int i = -4; i <= 4; i++)
        {
            // Nine lines, 10 m apart from x -40 to 40. The tarmac's top is at 0.03 and a line
            // spans 0.03 to 0.05, so the paint lies on the surface instead of inside it.
            ModelKit.Box(pad, "lane", new Color(240, 240, 240), new Vector3(i * 10, 0.04f, 30), new Vector3(0.3f, 0.02f, 14));
        }

        for (int i = 0; i < 8; i++)
        {
            // Cones alternate between x -3 and 3 every 8 m, from z -10 to z -66.
            ModelKit.Part(pad, "cone", Primitives.Cone, MaterialLibrary.Get(new Color(255, 120, 30)), new Vector3((i % 2 == 0 ? -3 : 3), 0.45f, -10 - (i * 8)), new Vector3(0.7f, 0.9f, 0.7f));
        }

        for (int k = 0; k < FreeDriveRingRoad.Pieces; k++)
        {
            float a = k * MathF.PI * 2 / FreeDriveRingRoad.Pieces;
            var p = new Vector3(MathF.Cos(a) * FreeDriveRingRoad.Radius, 0.02f, MathF.Sin(a) * FreeDriveRingRoad.Radius);
            // With 48 pieces at radius 110 the centre line advances about 14.4 m per piece, so a
            // length of 15 makes neighbours overlap there. More radius or fewer pieces needs a
            // longer piece.
            var piece = ModelKit.Box(pad, "ring_road", new Color(80, 82, 90), p, new Vector3(FreeDriveRingRoad.Width, 0.03f, 15));
            // The angle is negated so that the piece's X side, the road's width, keeps pointing
            // away from the centre: at a quarter turn the piece stands on +Z and a yaw of -90
            // degrees turns its X axis onto Z.
            piece.Transform.Rotation = Transform.FromEuler(0, -a * 180 / MathF.PI, 0);
        }

        TrainingYardBuilder.Build(pad, GroundSize, FreeDriveRingRoad.Radius);

        Barriers();
        var controller = new SceneObject("FreeDrive").AddComponent<FreeDrive>();
        var buses = new SceneObject?[BusCatalogue.Count];
        for (int i = 0; i < buses.Length; i++)
        {
            // The index is also the catalogue number given to the model and the chassis. The buses
            // share one start spot, so they are left inactive here to keep them from standing
            // inside each other.
            var bus = new SceneObject($"bus_{i}") { Tag = "Player" };
            bus.Transform.Position = new Vector3(0, BusChassis.RideHeight, 20);
            var model = BusModels.Build(i, bus, "Training");
            // The bus's origin is at ride height above the ground; lowering the model by the same
            // amount brings the model's own zero back to ground level.
            model.Root.Transform.LocalPosition = new Vector3(0, -BusChassis.RideHeight, 0);
            BusChassis.Build(bus, model, i);
            bus.SetActive(false);
            buses[i] = bus;
        }

        controller.buses = buses;
        // Gives 196: beyond the barriers' outer faces at 185.6, but still over the ground, which
        // ends at 200.
        float edge = (GroundSize / 2) - 4;
        SafetyNetPlacer.Place(buses, new[] { (new Vector2(-edge, -edge), new Vector2(edge, edge)) }, -20f);
        PedestrianDemoBuilder.Build(buses);
        TrafficBuilder.Ring(buses);
        var cameraObj = new SceneObject("camera");
        // Fog is complete at 320, so the cut at 500 falls where the scene has already faded out.
        var lens = cameraObj.AddComponent(new Camera { Far = 500 });
        controller.chaseCamera = cameraObj.AddComponent<ChaseCamera>();
        // The same four views as on the levels, the same stored choice.
        var rig = cameraObj.AddComponent(new DrivingCamera { Chase = controller.chaseCamera, Lens = lens, Mirrors = OffroadSceneBuilder.CabMirrors(cameraObj) });
        // BuildCamera finds this component and the DrivingCamera on the same object and adds
        // nothing if either is missing, so both must be attached before BuildHud runs.
        cameraObj.AddComponent(new CameraChoice { rig = rig });
        BuildHud(controller, cameraObj);
    }

    private static void BuildHud(FreeDrive controller, SceneObject cameraRig)
    {
        var canvas = Ui.Canvas("hud");
        canvas.GetComponent<Canvas>()!.FollowsInterfaceScale = true;
        // Everything at the top sits below the banner slots (56 units high).
        var title = Ui.Panel(canvas, "title", new Color(18, 24, 40, 200), 18).At(Ui.Top, 0, 72, 520, 64);
        title.BlocksPointer = false;
        Ui.Label(title.Owner, "text", "Free drive · practice ground", 28, Color.White);
        var home = Ui.Button(canvas, "btn_home", string.Empty, Ui.Accent, controller.home).At(Ui.TopLeft, 30, 72, 84, 84).Keys("Esc", Key.Escape);
        // Half the button's 84 units, which makes it a circle.
        home.Owner.GetComponent<Image>()!.CornerRadius = 42;
        new SceneObject("icon", home.Owner).AddComponent(new Image { Picture = IconArt.Home, BlocksPointer = false }).At(Ui.Center, 0, 0, 46, 46);
        Ui.Label(canvas, "keys", "Arrows / WASD to drive · Space to brake · hold ↓ to reverse · C: view · R: radio · Esc: home", 20, Ui.Muted).At(Ui.Bottom, 0, -16, 820, 28);
        SoundWidgets.Radio(canvas, Ui.TopRight, -246, 72, 84, 150);
        // The top right row is spaced by hand: the gauge ends at 30 + 200 = 230, the radio starts
        // at 246 and ends at 330, and this button starts at 346, leaving gaps of 16. Free drive
        // passes no driving status.
        DrivingAidsHudBuilder.BuildCamera(canvas, cameraRig, null, -346, 78, buttonKeepsSize: false);

        var dash = new SceneObject("dashboard", canvas);
        dash.AddComponent<Widget>().Stretch();
        var gauge = Ui.Panel(dash, "gauge", new Color(18, 24, 40, 200), 18).At(Ui.TopRight, -30, 72, 200, 84);
        gauge.BlocksPointer = false;
        var speed = Ui.Label(gauge.Owner, "speed", "0", 44, Color.White, TextAlign.Right).At(Ui.Left, 10, 0, 110, 54);
        Ui.Label(gauge.Owner, "unit", GameSettings.Current.Player.UnitName, 18, Ui.Muted, TextAlign.Left).At(Ui.Left, 126, 8, 60, 24);
        var gear = Ui.Label(gauge.Owner, "gear", "N", 24, Ui.Accent, TextAlign.Left).At(Ui.Left, 126, -16, 60, 28);
        // Parent of both touch layouts, the wheel and the arrows. Each layout has its own pedals
        // in the same places, so either one is complete when shown without the other.
        var buttons = new SceneObject("controller_buttons", dash);
        buttons.AddComponent<Widget>().Stretch();
        var wheelGroup = new SceneObject("steering_wheel", buttons);
        wheelGroup.AddComponent<Widget>().Stretch();
        new SceneObject("wheel", wheelGroup).AddComponent(new SteeringWheelWidget { Picture = IconArt.SteeringWheel, Color = new Color(255, 255, 255, 220) }).At(Ui.BottomLeft, 40, -40, 220, 220);
        Pedal(wheelGroup, "accelerate", DriveAction.Accelerate, Ui.Positive, -40);
        Pedal(wheelGroup, "brake", DriveAction.Brake, new Color(220, 64, 64), -200);
        var arrows = new SceneObject("touch_arrows", buttons);
        arrows.AddComponent<Widget>().Stretch();
        Arrow(arrows, "left", DriveAction.SteerLeft, IconArt.ArrowLeft, 40);
        Arrow(arrows, "right", DriveAction.SteerRight, IconArt.ArrowRight, 200);
        Pedal(arrows, "accelerate", DriveAction.Accelerate, Ui.Positive, -40);
        Pedal(arrows, "brake", DriveAction.Brake, new Color(220, 64, 64), -200);
        // Units are read once, here and for the unit label above, so both must come from the same
        // setting to agree.
        dash.AddComponent(new Dashboard { ControllerButtons = buttons, SteeringWheelControls = wheelGroup, TouchButtonControls = arrows, SpeedLabel = speed, GearLabel = gear, ShowMiles = GameSettings.Current.Player.Units == SpeedUnit.Mph });
    }

    /// <summary>A square of concrete barriers inside the edge of the grass: the practice ground has a real end.</summary>
    private static void Barriers()
    {
        var root = new SceneObject("barriers");
        var concrete = MaterialLibrary.Get(new Color(200, 200, 196));
        var stripe = MaterialLibrary.Get(new Color(214, 52, 48));
        // One thickness is added to the length so that the walls overlap at the corners: 371.2
        // reaches 185.6 each way, level with the outer face of the neighbouring wall.
        const float height = 1.4f, thickness = 1.2f, length = (BarrierHalfSide * 2) + thickness;
        for (int side = 0; side < 4; side++)
        {
            // Sides 0 to 3 stand at +Z, +X, -Z and -X: even ones run along X, and the first two
            // take the positive sign.
            bool alongX = side % 2 == 0;
            float sign = side < 2 ? 1 : -1;
            var wall = new SceneObject($"barrier_{side}", root);
            wall.Transform.Position = alongX ? new Vector3(0, height / 2, sign * BarrierHalfSide) : new Vector3(sign * BarrierHalfSide, height / 2, 0);
            var size = alongX ? new Vector3(length, height, thickness) : new Vector3(thickness, height, length);
            wall.AddComponent(new BoxCollider { Size = size });
            ModelKit.Box(wall, "concrete", concrete, Vector3.Zero, size);
            // The size change leaves a band 0.25 high and 0.04 thicker than the wall, so it stands
            // 0.02 proud of both faces and is not buried in the concrete.
            ModelKit.Box(wall, "stripe", stripe, new Vector3(0, (height / 2) - 0.15f, 0), size + new Vector3(alongX ? 0 : 0.04f, -height + 0.25f, alongX ? 0.04f : 0));
        }
    }

    /// <summary>
    /// An action other than Accelerate gets the BRAKE caption, so a third kind of pedal needs its
    /// own case.
    /// </summary>
    private static void Pedal(SceneObject parent, string name, DriveAction action, Color color, float x)
    {
        var pedal = new SceneObject(name, parent).AddComponent(new DriveButton { Action = action, Color = color, CornerRadius = 20 }).At(Ui.BottomRight, x, -40, 130, 170);
        Ui.Label(pedal.Owner, "caption", action == DriveAction.Accelerate ? "GAS" : "BRAKE", 26, Color.White);
    }

    /// <summary>
    /// The radius of 65 is half the side, giving a round button. The icon lets the pointer through
    /// so that a press on it still reaches the button.
    /// </summary>
    private static void Arrow(SceneObject parent, string name, DriveAction action, Picture icon, float x)
    {
        var button = new SceneObject(name, parent).AddComponent(new DriveButton { Action = action, Color = new Color(255, 255, 255, 70), CornerRadius = 65 });
        button.At(Ui.BottomLeft, x, -40, 130, 130);
        new SceneObject("icon", button.Owner).AddComponent(new Image { Picture = icon, BlocksPointer = false }).At(Ui.Center, 0, 0, 64, 64);
    }
}
