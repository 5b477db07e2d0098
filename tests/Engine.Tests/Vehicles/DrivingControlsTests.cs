/*
 * Drives a player's bus through the whole path from input to vehicle: keys, gamepad axes and
 * pointer are set on the static Input, the host is stepped, and the vehicle's steer, throttle and
 * brake are read back. PlayerBus supplies the bus, and Widget puts touch controls on a canvas.
 * Further tests cover the engine commands with the dashboard, and the chase camera, which must
 * come closer when a wall or canopy stands behind the bus. Input only takes effect through a step,
 * so each change is followed by one or more.
 */
using System.Numerics;
using BusGame.Engine.Core;
using BusGame.Engine.Interface;
using BusGame.Engine.Tests.Physics;
using BusGame.Engine.Vehicles;

namespace BusGame.Engine.Tests.Vehicles;

public sealed class DrivingControlsTests
{
    /// <summary>
    /// The caller owns the host and has to dispose it. The bus stands at the origin and faces along
    /// +z.
    /// </summary>
    private static (HeadlessHost Host, VehicleController Vehicle) PlayerBus()
    {
        var host = new HeadlessHost();
        PhysicsFixture.Ground(host.World);
        var bus = VehicleFactory.CreateBus(host.World, "bus", Vector3.Zero, Quaternion.Identity);
        return (host, bus.GetComponent<VehicleController>()!);
    }

    /// <summary>
    /// The position is the widget's corner with the smallest coordinates: placed at (100, 500) with
    /// a size of 120, it has its centre at (160, 560), which is where the tests point.
    /// </summary>
    private static T Widget<T>(World world, SceneObject canvas, Vector2 position, Vector2 size)
        where T : Widget, new()
    {
        var obj = new SceneObject(world, typeof(T).Name, canvas);
        var widget = obj.AddComponent<T>();
        widget.Place(Vector2.Zero, position, size, Vector2.Zero);
        return widget;
    }

    [Fact]
    public void AKeyPressSteersLikeAStickAndReleasingReturnsToTheCentre()
    {
        var (host, vehicle) = PlayerBus();
        using var _ = host;
        Input.SetKey(Key.D, true);
        host.Step(6);
        float early = vehicle.Input.Steer;
        host.Step(60);

        Assert.InRange(early, 0.1f, 0.5f); // ramps up
        Assert.Equal(1f, vehicle.Input.Steer); // positive is right
        // One key is let go and the opposite one pressed with no step between, so the steering has
        // to swing from full right to full left.
        Input.SetKey(Key.D, false);
        Input.SetKey(Key.Left, true);
        host.Step(60);
        Assert.Equal(-1f, vehicle.Input.Steer);
        Input.SetKey(Key.Left, false);
        host.Step(30);
        // Compared exactly: the return has to end on 0 and not hover around it.
        Assert.Equal(0f, vehicle.Input.Steer);
    }

    [Theory]
    [InlineData(Key.W, true, false, false)]
    [InlineData(Key.Up, true, false, false)]
    [InlineData(Key.Space, false, false, true)]
    [InlineData(Key.S, false, true, false)]
    public void PedalKeysRampTheThrottleAndBrake(Key key, bool throttle, bool brake, bool handbrake)
    {
        var (host, vehicle) = PlayerBus();
        using var _ = host;
        Input.SetKey(key, true);
        host.Step(30);

        // The other two pedals must be exactly 0, so a key that also moved a second pedal would
        // fail.
        Assert.Equal(throttle ? 1f : 0f, vehicle.Input.Throttle);
        Assert.Equal(brake ? 1f : 0f, vehicle.Input.Brake);
        Assert.Equal(handbrake ? 1f : 0f, vehicle.Input.Handbrake);
    }

    [Fact]
    public void NothingReachesTheBusWhileTheGameIsCovered()
    {
        var (host, vehicle) = PlayerBus();
        using var _ = host;
        Input.SetKey(Key.W, true);
        Input.SetAxis("Gamepad LX", 1);
        host.Step(30);
        Assert.True(vehicle.Input.Throttle > 0.5f);

        Input.GameInputSuspended = true;
        host.Step(30);
        // The key and the stick are still held here, so the zeros come from the suspension alone.
        Assert.Equal((0f, 0f), (vehicle.Input.Throttle, vehicle.Input.Steer));
        Input.GameInputSuspended = false;
        host.Step(30);
        // The key was never pressed anew: a key held through the suspension works again once it
        // ends.
        Assert.True(vehicle.Input.Throttle > 0.5f);
    }

    [Fact]
    public void GamepadAxesDriveDirectly()
    {
        var (host, vehicle) = PlayerBus();
        using var _ = host;
        Input.SetAxis("Gamepad LX", -0.5f);
        Input.SetAxis("Gamepad RT", 0.75f);
        // A single step is enough for the exact values, so unlike keys the axes are not ramped.
        host.Step();

        Assert.Equal(-0.5f, vehicle.Input.Steer);
        Assert.Equal(0.75f, vehicle.Input.Throttle);
    }

    [Theory]
    [InlineData(DriveAction.Accelerate)]
    [InlineData(DriveAction.Brake)]
    [InlineData(DriveAction.SteerLeft)]
    [InlineData(DriveAction.SteerRight)]
    public void OnScreenButtonsActWhileThePointerHoldsThem(DriveAction action)
    {
        var (host, vehicle) = PlayerBus();
        using var _ = host;
        var canvas = new SceneObject(host.World, "canvas");
        canvas.AddComponent<Canvas>();
        var button = Widget<DriveButton>(host.World, canvas, new Vector2(100, 500), new Vector2(120, 120));
        button.Action = action;

        Input.SetPointer(new Vector2(160, 560), true);
        host.Step(30);
        // Left steering is negative, so it is turned round here and one check for a value above
        // 0.9 serves all four actions.
        float value = action switch
        {
            DriveAction.Accelerate => vehicle.Input.Throttle,
            DriveAction.Brake => vehicle.Input.Brake,
            DriveAction.SteerLeft => -vehicle.Input.Steer,
            _ => vehicle.Input.Steer,
        };
        Assert.True(value > 0.9f, $"{action}: {value}");

        // The pointer stays over the button and only its press ends, so it is the release that
        // must stop the action.
        Input.SetPointer(new Vector2(160, 560), false);
        host.Step(30);
        Assert.Equal(0f, vehicle.Input.Throttle + vehicle.Input.Brake + MathF.Abs(vehicle.Input.Steer));
    }

    [Fact]
    public void DraggingTheSteeringWheelClockwiseSteersRightAndItSpringsBack()
    {
        var (host, vehicle) = PlayerBus();
        using var _ = host;
        var canvas = new SceneObject(host.World, "canvas");
        canvas.AddComponent<Canvas>();
        var wheel = Widget<SteeringWheelWidget>(host.World, canvas, new Vector2(100, 400), new Vector2(200, 200));
        var center = new Vector2(200, 500);

        // Grab the top of the wheel and drag a quarter turn clockwise, over the right side.
        Input.SetPointer(center + new Vector2(0, -80), true);
        host.Step();
        for (int i = 1; i <= 9; i++)
        {
            // Screen y grows downwards, so -90 degrees is the top and growing angles run
            // clockwise. The nine steps go from -80 to 0 degrees, ending at the right side after
            // 90 degrees in all.
            float a = (-90 + (i * 10)) * MathF.PI / 180f;
            Input.SetPointer(center + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * 80), true);
            host.Step();
        }

        Assert.InRange(wheel.Rotation, 89, 91);
        // A quarter turn gives half the full steering, positive because it goes to the right.
        Assert.InRange(vehicle.Input.Steer, 0.49f, 0.51f);

        // Letting go at the centre must not count as a further turn; the wheel then has 30 steps
        // to come back to exactly 0.
        Input.SetPointer(center, false);
        host.Step(30);
        Assert.Equal(0f, wheel.Rotation);
        Assert.Equal(0f, vehicle.Input.Steer);
    }

    [Fact]
    public void KillAndStartEngineActOnTheActivePlayerVehicleAndTheDashboardFollowsTheMode()
    {
        var (host, vehicle) = PlayerBus();
        using var _ = host;
        var overlay = new SceneObject(host.World, "vorn_canvas");
        var buttons = new SceneObject(host.World, "buttons", overlay);
        var wheelGroup = new SceneObject(host.World, "wheel", buttons);
        var arrows = new SceneObject(host.World, "arrows", buttons);
        var dashboard = new Dashboard { ControllerButtons = buttons, SteeringWheelControls = wheelGroup, TouchButtonControls = arrows };
        overlay.AddComponent(dashboard);
        host.Step();

        Assert.Same(vehicle, VehicleManager.ActivePlayerVehicle);
        Assert.True(wheelGroup.ActiveSelf);
        Assert.False(arrows.ActiveSelf);

        VehicleManager.KillEngine();
        Assert.False(vehicle.EngineRunning);
        // The mode is changed in the shared settings, and no step runs before the checks below, so
        // the groups must already have switched when StartEngine returns.
        VehicleSettings.Shared.MobileController = MobileControllerMode.TouchButtons;
        VehicleManager.StartEngine();
        Assert.True(vehicle.EngineRunning);
        Assert.False(wheelGroup.ActiveSelf);
        Assert.True(arrows.ActiveSelf);

        vehicle.Input.Throttle = 1;
        // Without player control the untouched keys do not reset the throttle set by hand.
        vehicle.PlayerControlled = false;
        host.StepSeconds(2);
        // The dashboard shows whole numbers, so the vehicle's speed is rounded the same way before
        // comparing. The check for more than 10 rules out two matching zeros.
        Assert.Equal((int)MathF.Round(vehicle.SpeedKmh), dashboard.SpeedKmh);
        Assert.True(dashboard.SpeedKmh > 10);

        vehicle.Owner.SetActive(false);
        // A vehicle whose object is inactive is not offered as the active one.
        Assert.Null(VehicleManager.ActivePlayerVehicle);
        VehicleManager.KillEngine(); // nothing to act on: no effect, no error
        // Set by hand while the object is off, so the engine found running afterwards can only
        // have been started by the reactivation.
        vehicle.EngineRunning = false;
        vehicle.Owner.SetActive(true);
        Assert.True(vehicle.EngineRunning); // reactivated: ready to drive
    }

    [Fact]
    public void TheChaseCameraFollowsFromBehindAndStaysInFrontOfAWall()
    {
        var (host, vehicle) = PlayerBus();
        using var _ = host;
        var cameraObject = new SceneObject(host.World, "camera");
        var chase = cameraObject.AddComponent<ChaseCamera>();
        host.Step(10);

        var busPosition = vehicle.Transform.Position;
        Assert.False(chase.IsPulledIn);
        // The bus faces +z, so behind it means a smaller z, by the camera's full Distance as long
        // as nothing is in the way.
        Assert.InRange(cameraObject.Transform.Position.Z, busPosition.Z - chase.Distance - 0.1f, busPosition.Z - chase.Distance + 0.1f);
        Assert.True(Vector3.Dot(cameraObject.Transform.Forward, Vector3.UnitZ) > 0.9f, "looks forward at the bus");

        // A wall right behind the bus.
        PhysicsFixture.Box(host.World, "wall", busPosition - new Vector3(0, 0, 8), new Vector3(20, 10, 0.5f));
        // One step has to be enough, or the camera would spend frames behind the wall. The wall is
        // 0.5 m thick, so its face towards the bus is 7.75 m behind the bus's position.
        host.Step();
        Assert.True(chase.IsPulledIn);
        Assert.True(cameraObject.Transform.Position.Z > busPosition.Z - 8 + 0.25f, $"camera at z {cameraObject.Transform.Position.Z:F2}, wall face at {busPosition.Z - 7.75f:F2}");
    }

    [Fact]
    public void TheChaseCameraStaysOutOfACanopyBehindTheBusAndComesBackWhenItIsGone()
    {
        var (host, vehicle) = PlayerBus();
        using var _ = host;
        var cameraObject = new SceneObject(host.World, "camera");
        var chase = cameraObject.AddComponent<ChaseCamera>();
        host.Step(10);
        var busPosition = vehicle.Transform.Position;

        // A canopy 3 m across around the spot the camera wants, 14 m behind and above the bus.
        var tree = new SceneObject(host.World, "tree");
        tree.Transform.Position = busPosition + new Vector3(0, 0, -9);
        // The sphere has a radius of 3 m and a centre 3.5 m above the tree's origin, which is 9 m
        // behind the bus. The tree has no collider, so only this component can hold the camera
        // back.
        tree.AddComponent(new CameraObstacles { Spheres = { (new Vector3(0, 3.5f, 0), 3f) } });
        host.Step();
        var canopy = tree.Transform.Position + new Vector3(0, 3.5f, 0);
        Assert.True(chase.IsPulledIn);
        // Measured from the sphere's centre, so more than its radius of 3 m means outside,
        // whichever way the camera went.
        Assert.True(Vector3.Distance(cameraObject.Transform.Position, canopy) > 3f, "the camera is inside the canopy");

        // The canopy goes where its tree goes: moved aside it no longer counts, moved back it does again.
        tree.Transform.Position += new Vector3(20, 0, 0);
        // Pulling in is checked after one step, while the way back out is given 60.
        host.Step(60);
        Assert.False(chase.IsPulledIn);
        tree.Transform.Position -= new Vector3(20, 0, 0);
        host.Step();
        Assert.True(chase.IsPulledIn);

        tree.SetActive(false);
        // Switching the tree off must take its canopy out of the search just as moving it away
        // did.
        host.Step(60);
        Assert.False(chase.IsPulledIn);
    }
}
