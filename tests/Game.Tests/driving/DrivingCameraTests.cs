/*
 * Checks the driving camera's views: how they are chosen, stored and restored, where the cab lens
 * and mirrors stand, and how the level's door camera takes over for a while. Three tests load the
 * offroad drive and one the practice ground, where the rig sits on the scene's camera itself. Each
 * sets a key, an axis, a stored value or a mark on the bus, steps the host, and then compares the
 * rig's view and the cameras' world positions. The stored view has to be written before the scene
 * loads.
 */
using System.Numerics;
using BusGame.Driving;
using BusGame.Engine.Core;
using BusGame.Engine.Interface;
using BusGame.Engine.Rendering;
using BusGame.Engine.Vehicles;
using BusGame.Game.Tests.Scenes;
using BusGame.Platform;
using BusGame.State;

namespace BusGame.Game.Tests.Driving;

public class DrivingCameraTests
{
    [Fact]
    public void The_camera_key_cycles_the_views_and_the_rules_cameras_take_over_and_give_the_chosen_view_back()
    {
        // Autodrive is not switched off here, unlike in the other offroad tests: no throttle is
        // pressed, yet the test waits for the pick-up stop and the departure from it.
        using var drive = OffroadDrive.Load(0);
        var c = drive.C;
        var host = drive.Host;
        var rig = c.vorn_camera!.GetComponent<DrivingCamera>()!;
        var lens = c.vorn_camera.FindChild("camera_lens")!.GetComponent<Camera>()!;
        var overlay = c.vorn_canvas!.FindChild("cab_overlay")!;
        var button = c.vorn_canvas.FindChild("camera_btn")!.GetComponent<Button>()!;
        Assert.True(host.StepUntil(() => button.IsActiveInWorld && c.vorn_camera.IsActiveInWorld, 60));
        Assert.Equal(CameraView.Chase, rig.View);

        // C walks the whole cycle and back round; each choice is written to the store at once.
        var seen = new List<CameraView>();
        // Four presses for four views, so the last one must land on the chase view the test began
        // with.
        for (int i = 0; i < 4; i++)
        {
            Input.PressKey(Key.C);
            host.Step();
            seen.Add(rig.View);
            Assert.Equal((int)rig.View, PrefStore.GetInt(PrefKeys.CameraView));
        }

        Assert.Equal(new[] { CameraView.Cab, CameraView.Side, CameraView.Orbit, CameraView.Chase }, seen);

        // The gamepad's stick click picks the cab: the window draws the rig's lens from the driver's seat, and the
        // mirrors draw into their own pictures.
        Input.SetAxis("Gamepad RS", 1);
        host.Step();
        Input.SetAxis("Gamepad RS", 0);
        host.Step();
        var bus = c.cars[0]!.Transform;
        Assert.Same(lens, Camera.Active(host.World));
        Assert.True(Vector3.Distance(c.cars[0]!.FindChild(DrivingCamera.CabEyeName)!.Transform.Position, lens.Transform.Position) < 0.05f);
        var mirrors = new List<Camera>();
        // Inactive objects are included so that the list holds both mirrors whatever their state;
        // the same list is checked again once the door camera has switched them off.
        rig.Mirrors!.GetComponentsInChildren(mirrors, includeInactive: true);
        Assert.Equal(2, mirrors.Count);
        Assert.All(mirrors, m => Assert.True(m.IsUsable && m.Target != null));
        // A dot product below -0.9 puts the mirror within about 26 degrees of straight back, which
        // leaves room for its slant.
        Assert.True(Vector3.Dot(mirrors[0].Transform.Forward, bus.Forward) < -0.9f, "a mirror looks back");
        var frame = host.World.FindByName("cab_frame")!;
        Assert.True(overlay.IsActiveInWorld && frame.IsActiveInWorld);

        // The door camera of the pick-up stop takes over: no cab overlay, no mirror passes.
        Assert.True(host.StepUntil(() => c.door_camera[0]!.IsActiveInWorld, 240));
        host.Step();
        Assert.NotSame(lens, Camera.Active(host.World));
        Assert.False(overlay.IsActiveInWorld || frame.IsActiveInWorld);
        Assert.All(mirrors, m => Assert.False(m.IsUsable));

        // After the departure the cab view comes back, not the chase view.
        Assert.True(host.StepUntil(() => c.vorn_camera.IsActiveInWorld && !c.door_camera[0]!.IsActiveInWorld, 120));
        host.Step();
        Assert.Equal(CameraView.Cab, rig.View);
        Assert.Same(lens, Camera.Active(host.World));
        Assert.True(Vector3.Distance(c.cars[0]!.FindChild(DrivingCamera.CabEyeName)!.Transform.Position, lens.Transform.Position) < 0.05f);
        Assert.True(overlay.IsActiveInWorld);
    }

    [Fact]
    public void The_cab_view_and_its_mirrors_stand_at_the_buses_own_marks_and_without_them_where_they_always_stood()
    {
        using var drive = OffroadDrive.Load(0, autodrive: false);
        var host = drive.Host;
        var rig = drive.C.vorn_camera!.GetComponent<DrivingCamera>()!;
        Assert.True(host.StepUntil(() => drive.C.vorn_camera.IsActiveInWorld, 60));
        var bus = drive.C.cars[0]!;
        var model = bus.FindChild("model")!;
        var eye = model.FindChild(DrivingCamera.CabEyeName)!;
        // The marks are moved to places picked by the test, so a lens or mirror that ignored them
        // would not match by chance.
        eye.Transform.LocalPosition = new Vector3(1.1f, 2.8f, 5.2f);
        // 0.2 radians is about 11 degrees. A lens still looking straight ahead would give a dot
        // product near 0.98 and fail the 0.999 check below.
        eye.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.2f);
        var left = model.FindChild(DrivingCamera.MirrorNames[0])!;
        left.Transform.LocalPosition = new Vector3(1.6f, 2.3f, 5.9f);

        // The right mirror has no mark here, so it keeps the rig's own place throughout.
        model.FindChild(DrivingCamera.MirrorNames[1])!.Destroy();
        host.Step();

        rig.SetView(CameraView.Cab);
        host.Step();
        var lens = drive.C.vorn_camera.FindChild("camera_lens")!.Transform;
        var leftCamera = rig.Mirrors!.FindChild("mirror_left")!.Transform;
        var rightCamera = rig.Mirrors.FindChild("mirror_right")!.Transform;
        Assert.True(Vector3.Distance(eye.Transform.Position, lens.Position) < 0.05f);
        Assert.True(Vector3.Dot(eye.Transform.Forward, lens.Forward) > 0.999f);
        Assert.True(Vector3.Distance(left.Transform.Position, leftCamera.Position) < 0.01f);
        Assert.True(Vector3.Dot(leftCamera.Forward, bus.Transform.Forward) < -0.9f, "the mirror still looks back");
        // Kept in local space, so that it can be compared later even if the bus has moved.
        var rightRest = rightCamera.LocalPosition;

        // Another bus without marks: the fixed eye and the rig's own mirror places.
        eye.Destroy();
        left.Destroy();
        host.Step();
        host.Step();
        // With the mark gone the expected eye is `CabEye`, a point in the bus's own space, so it
        // is turned into a world position before the comparison.
        Assert.True(Vector3.Distance(bus.Transform.TransformPoint(rig.CabEye), lens.Position) < 0.3f);
        Assert.Equal(rightRest, rightCamera.LocalPosition);
        Assert.NotEqual(left.Transform.Position, leftCamera.Position);
    }

    [Fact]
    public void C_cycles_the_views_on_the_practice_ground_too()
    {
        using var host = new HeadlessHost(BusGame.Scenes.GameScenes.CreateRegistry());
        // Set before `Load`, so that the value is in the store while the scene starts up.
        PrefStore.SetInt(PrefKeys.CurrentPlayer, 2);
        host.Load(GameSceneNames.FreeDrive);
        host.StepSeconds(0.5);
        var bus = host.World.FindFirst<BusGame.Menus.FreeDrive>()!.Bus!;
        var camera = host.World.FindByName("camera")!;
        var rig = camera.GetComponent<DrivingCamera>()!;

        Input.PressKey(Key.C);
        host.Step();
        host.Step();
        Assert.Equal((CameraView.Cab, (int)CameraView.Cab), (rig.View, PrefStore.GetInt(PrefKeys.CameraView)));
        // On this scene the camera object itself stands at the driver's eye, where the offroad rig
        // uses a child lens.
        Assert.True(Vector3.Distance(bus.FindChild(DrivingCamera.CabEyeName)!.Transform.Position, camera.Transform.Position) < 0.05f);
        Assert.True(rig.Mirrors!.ActiveSelf && host.World.FindByName("cab_overlay")!.IsActiveInWorld);

        Input.PressKey(Key.C);
        host.Step();
        Assert.Equal(CameraView.Side, rig.View);
        // Leaving the cab must switch the mirrors off as well, since they belong to that view.
        Assert.False(rig.Mirrors.ActiveSelf);
    }

    [Theory]
    [InlineData(2, CameraView.Side)]
    [InlineData(1, CameraView.Cab)]
    [InlineData(9, CameraView.Chase)]
    [InlineData(-1, CameraView.Chase)]
    public void The_stored_view_comes_back_at_the_next_drive_and_an_unknown_one_falls_back_to_the_chase(int stored, CameraView expected)
    {
        // The store is filled through `beforeLoad`, so the rig finds the value when it starts. The
        // rows 9 and -1 lie above and below the known views, and both must end in the chase view.
        using var drive = OffroadDrive.Load(0, autodrive: false, beforeLoad: () => PrefStore.SetInt(PrefKeys.CameraView, stored));
        drive.Host.StepSeconds(0.5);
        var rig = drive.C.vorn_camera!.GetComponent<DrivingCamera>()!;
        Assert.Equal(expected, rig.View);
        // Checked both ways: `ChaseCamera` runs in the chase view and must be disabled in the
        // others, where it would move the same object.
        Assert.Equal(expected == CameraView.Chase, rig.Owner.GetComponent<ChaseCamera>()!.Enabled);
    }
}
