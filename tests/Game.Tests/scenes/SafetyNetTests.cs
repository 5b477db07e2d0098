/*
 * Sends buses against the barrier or out of the world and checks when the SafetyNet component
 * steps in and where it puts them. Practice-ground tests start from FreeDriveHost, while the
 * off-road test loads an OffroadDrive. A lost bus is made by writing position, rotation and
 * sometimes velocity straight into its RigidBody and then stepping the host, because rescues
 * happen during steps. Key presses go through the static Input, so a test that holds a key
 * releases it before its checks.
 */
using System.Numerics;
using BusGame.Engine.Core;
using BusGame.Engine.Interface;
using BusGame.Engine.Physics;
using BusGame.Engine.Vehicles;
using BusGame.Menus;
using BusGame.Scenes;
using BusGame.State;

namespace BusGame.Game.Tests.Scenes;

/// <summary>No bus leaves the world: the practice ground has barriers, and every driving scene puts a lost bus back.</summary>
public class SafetyNetTests
{
    [Fact]
    public void Flat_out_in_a_straight_line_the_practice_ground_ends_at_its_barrier()
    {
        using var host = FreeDriveHost(out var bus);
        Input.SetKey(Key.W, true);
        float furthest = 0;
        // The condition never holds, so the full 40 is run; it serves only to sample the position
        // along the way.
        host.StepUntil(() =>
        {
            var p = bus.Transform.Position;
            // The larger of the two axis distances fits a square barrier: at (3, -150) it is 150.
            furthest = MathF.Max(furthest, MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)));
            return false;
        }, 40);
        Input.ReleaseAll();

        // The lower bound proves that the bus got to the barrier, the upper one that it did not
        // get through.
        Assert.InRange(furthest, FreeDriveSceneBuilder.BarrierHalfSide - 12, FreeDriveSceneBuilder.BarrierHalfSide);
        Assert.True(bus.Transform.Position.Y > 0, "the bus stays on the ground");
        // Zero rescues shows that the barrier stopped the bus, not the net.
        Assert.Equal(0, bus.GetComponent<SafetyNet>()!.Rescues);
    }

    [Theory]
    [InlineData(0f, -40f, 0f)] // fell through the ground
    [InlineData(600f, 2f, 0f)] // left the playable area
    public void A_lost_bus_on_the_practice_ground_is_put_back_upright_and_at_rest_with_a_notice(float x, float y, float z)
    {
        using var host = FreeDriveHost(out var bus);
        var body = bus.GetComponent<RigidBody>()!;
        // Driving first gives the net a stretch of good ground to return to; the end of it is kept
        // as the limit for the check on Z.
        Input.SetKey(Key.W, true);
        host.StepSeconds(5);
        Input.ReleaseAll();
        var passed = bus.Transform.Position;

        body.Position = new Vector3(x, y, z);
        // 2.5 radians is about 143 degrees, well past lying on its side: the bus's up vector then
        // has a Y of about -0.8.
        body.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 2.5f);
        body.Velocity = new Vector3(0, -30, 20);
        host.Step(2);

        var net = bus.GetComponent<SafetyNet>()!;
        Assert.Equal(1, net.Rescues);
        // Back on the line it drove: no further along than it had got, and within 1 m of the
        // centre in X.
        Assert.InRange(bus.Transform.Position.Z, 20, passed.Z);
        Assert.InRange(MathF.Abs(bus.Transform.Position.X), 0, 1);
        // Above 0.99 means a tilt of less than about 8 degrees.
        Assert.True(Vector3.Transform(Vector3.UnitY, body.Rotation).Y > 0.99f, "upright");
        Assert.InRange(body.Velocity.Length(), 0, 0.5f);
        var notice = host.World.FindByName("safety_notice")!;
        Assert.True(notice.IsActiveInWorld);
        host.StepSeconds(4);
        Assert.False(notice.IsActiveInWorld);
        // Still one after four more seconds, so the place it was put back to does not set off
        // another rescue.
        Assert.Equal(1, net.Rescues);
        Assert.InRange(bus.Transform.Position.Y, 0.5f, 3f);
    }

    [Fact]
    public void Every_bus_of_the_offroad_scene_is_caught_when_it_drops_off_its_level_and_goes_back_onto_the_road()
    {
        using var drive = OffroadDrive.Load(levelNo: 0, autodrive: false);
        var bus = drive.C.cars[0]!;
        // Covers the buses not being driven as well.
        Assert.All(drive.C.cars, b => Assert.NotNull(b!.GetComponent<SafetyNet>()));
        drive.Host.StepSeconds(3);
        // Taken after the bus has had time to settle; this is the place it must return to.
        var start = bus.Transform.Position;
        var body = bus.GetComponent<RigidBody>()!;

        // Off across the grass, for a long stretch never on all its wheels (tilted, as on rough hills), then parked on
        // the grass a while and dropped out of the world: back to the road, not to the grass.
        var right = bus.Transform.Right;
        for (int step = 1; step <= 20; step++)
        {
            // Moves 5 m further each step, reaching 100 m at step 20. Position and tilt are
            // written anew each time because the physics step changes them.
            body.Position = start + (right * (5 * step)) + new Vector3(0, 3, 0);
            body.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.8f);
            drive.Host.Step();
        }

        var aside = start + (right * 100) + new Vector3(0, 3, 0);
        body.Position = aside;
        body.Rotation = Quaternion.Identity;
        drive.Host.StepSeconds(4);
        // Still near where it was put: standing off the road is not by itself a reason for a
        // rescue.
        Assert.InRange(Vector3.Distance(bus.Transform.Position, aside), 0, 20);
        // Dropped beneath the start, not beneath the grass. Ending within 1 m of the start shows
        // that the grass was not taken as a place to return to.
        body.Position = start + new Vector3(0, -200, 0);
        drive.Host.Step(2);

        Assert.Equal(1, bus.GetComponent<SafetyNet>()!.Rescues);
        Assert.InRange(Vector3.Distance(bus.Transform.Position, start), 0, 1);
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it. The preference is stored before the
    /// load so that it is in place when the scene is built, and one step runs before the bus is
    /// read.
    /// </summary>
    private static HeadlessHost FreeDriveHost(out SceneObject bus)
    {
        var host = new HeadlessHost(GameScenes.CreateRegistry());
        BusGame.Platform.PrefStore.SetInt(PrefKeys.CurrentPlayer, 2);
        host.Load(GameSceneNames.FreeDrive);
        host.Step();
        bus = host.World.FindFirst<FreeDrive>()!.Bus!;
        return host;
    }
}
