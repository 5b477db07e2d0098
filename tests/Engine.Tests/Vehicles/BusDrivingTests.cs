/*
 * Drives a complete bus through simulated physics on flat or sloping ground and checks speed,
 * position, roll and drive force against tolerances. Bus builds the host, ground and vehicle with
 * player control off, so tests steer by writing vehicle.Input directly; the Space test turns
 * control on and presses keys instead. Many tests first step a second so the springs settle, and
 * only then take the position or heading they compare with. The host is returned undisposed, and
 * each caller takes it over with a using declaration.
 */
using System.Numerics;
using BusGame.Engine.Core;
using BusGame.Engine.Interface;
using BusGame.Engine.Tests.Physics;
using BusGame.Engine.Vehicles;

namespace BusGame.Engine.Tests.Vehicles;

public sealed class BusDrivingTests
{
    /// <summary>
    /// Tilts the bus to match the ground, so that it starts with its wheels along the surface. A 15
    /// % slope is atan(0.15), about 8.5 degrees; the negative turn about X raises the nose, which
    /// points to +Z, so driving forward is driving uphill.
    /// </summary>
    private static (HeadlessHost Host, SceneObject Bus, VehicleController Vehicle) Bus(float slopePercent = 0, bool sixWheels = false)
    {
        var host = new HeadlessHost();
        PhysicsFixture.Ground(host.World, slopePercent);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.Atan(slopePercent / 100f));
        var bus = VehicleFactory.CreateBus(host.World, "bus", Vector3.Zero, rotation, sixWheels);
        var vehicle = bus.GetComponent<VehicleController>()!;
        vehicle.PlayerControlled = false;
        return (host, bus, vehicle);
    }

    /// <summary>
    /// Takes the horizontal direction square to the heading and measures how far the bus's up
    /// vector leans along it; that dot product is the sine of the roll. Pitch alone gives 0,
    /// because up then tilts only along the heading. The clamp keeps a rounding error just beyond 1
    /// from turning Asin into NaN. The heading must not be vertical, or there is no side direction
    /// to normalize.
    /// </summary>
    private static float RollDegrees(SceneObject bus)
    {
        var up = bus.Transform.Up;
        var forward = bus.Transform.Forward;
        var side = Vector3.Normalize(Vector3.Cross(forward, Vector3.UnitY));
        return MathF.Asin(Math.Clamp(Vector3.Dot(up, side), -1, 1)) * 180f / MathF.PI;
    }

    [Theory]
    [InlineData(50f, 0f, 0.005f)] // holds a stopped bus on the flat
    [InlineData(50f, 15f, 0.03f)] // and on a 15 % slope, with the hold brake
    public void HighDragHoldsAStoppedBus(float drag, float slope, float tolerance)
    {
        var (host, bus, vehicle) = Bus(slope);
        using var _ = host;
        vehicle.EngineRunning = false;
        bus.GetComponent<BusGame.Engine.Physics.RigidBody>()!.Drag = drag;
        host.StepSeconds(1); // settle on the springs
        // Taken after settling, so the drop onto the springs does not count as creep. The bus may
        // then move 5 mm on the flat or 3 cm on the slope in 10 s.
        var start = bus.Transform.Position;
        vehicle.Input.Throttle = 1; // the engine is off: no effect

        host.StepSeconds(10);

        Assert.InRange(Vector3.Distance(start, bus.Transform.Position), 0, tolerance);
    }

    [Fact]
    public void DragFiveBrakesFromTwentyMetresASecondWithinAboutASecond()
    {
        var (host, bus, vehicle) = Bus();
        using var _ = host;
        host.StepSeconds(1);
        vehicle.EngineRunning = false;
        var body = bus.GetComponent<BusGame.Engine.Physics.RigidBody>()!;
        // Set directly on the body along +Z, the way the bus faces; 20 m/s is 72 km/h. The engine
        // is already off, so no drive works against the slowing.
        body.Velocity = new Vector3(0, 0, 20);
        body.Drag = 5;

        host.StepSeconds(1.2);

        Assert.InRange(body.Velocity.Length(), 0, 0.3f);
    }

    [Theory]
    [InlineData(200f, 35f)]
    [InlineData(250f, 60f)]
    [InlineData(200f, 90f)]
    public void FullThrottleWithLowDragReachesTheMaximumSpeedAndNoMore(float torque, float maxSpeed)
    {
        var (host, bus, vehicle) = Bus();
        using var _ = host;
        vehicle.MaxEngineTorque = torque;
        vehicle.MaxSpeed = maxSpeed;
        vehicle.Input.Throttle = 1;
        float top = 0;

        // The condition never becomes true, so this runs the full 20 s and serves as a hook to
        // record the peak speed while stepping.
        host.StepUntil(() =>
        {
            top = MathF.Max(top, vehicle.SpeedKmh);
            return false;
        }, 20);

        // The peak catches an overshoot that has since died away, and the final speed catches a
        // bus that fell back. For a limit of 35 the window is 33.95 to 35.5 km/h.
        Assert.InRange(top, maxSpeed * 0.97f, maxSpeed + 0.5f);
        Assert.InRange(vehicle.SpeedKmh, maxSpeed * 0.97f, maxSpeed + 0.5f);
    }

    [Fact]
    public void EngineOffGivesNoDriveWhateverTheInput()
    {
        var (host, bus, vehicle) = Bus();
        using var _ = host;
        host.StepSeconds(1);
        var start = bus.Transform.Position;
        vehicle.EngineRunning = false;
        vehicle.Input.Throttle = 1;

        host.StepSeconds(3);

        Assert.Equal(0, vehicle.DriveForce);
        Assert.InRange(Vector3.Distance(start, bus.Transform.Position), 0, 0.01f);

        // The throttle is still at 1, so the engine switch is the only change. This shows that the
        // zero force above came from the switch and not from lost input.
        vehicle.EngineRunning = true;
        host.StepSeconds(2);
        Assert.True(vehicle.SpeedKmh > 10, $"with the engine on the bus drives ({vehicle.SpeedKmh:F1} km/h)");
    }

    [Fact]
    public void LoweringTheMaximumSpeedOrRaisingTheTorqueActsAtOnce()
    {
        var (host, bus, vehicle) = Bus();
        using var _ = host;
        vehicle.MaxSpeed = 90;
        vehicle.Input.Throttle = 1;
        host.StepSeconds(1);
        float before = vehicle.DriveForce;
        vehicle.MaxEngineTorque = 250;
        host.Step();
        // A single step after the change, so the new torque must not wait for a gear change or a
        // ramp.
        Assert.True(vehicle.DriveForce > before * 1.2f, $"drive force {before:F0} -> {vehicle.DriveForce:F0} N");

        host.StepSeconds(15);
        // Makes sure the bus is far above the new limit before it is lowered. Falling from over 80
        // to 35.5 km/h in 1.5 s takes more than 8 m/s², so the bus must be actively slowed even
        // with the throttle still at 1.
        Assert.True(vehicle.SpeedKmh > 80);
        vehicle.MaxSpeed = 35;
        host.StepSeconds(1.5);
        Assert.InRange(vehicle.SpeedKmh, 30, 35.5f);
    }

    [Fact]
    public void ClimbsAFifteenPercentSlopeFromAStandstill()
    {
        var (host, bus, vehicle) = Bus(15);
        using var _ = host;
        host.StepSeconds(1);
        float startZ = bus.Transform.Position.Z;
        vehicle.Input.Throttle = 1;

        host.StepSeconds(8);

        // Height is worked out from the ground's slope at each Z, not read from the bus, so spring
        // movement does not count. A rise of 5 m at 15 % needs about 33 m of travel.
        float climbed = PhysicsFixture.SlopeHeight(bus.Transform.Position.Z, 15) - PhysicsFixture.SlopeHeight(startZ, 15);
        Assert.True(climbed > 5, $"climbed {climbed:F2} m");
        Assert.True(vehicle.SpeedKmh > 20);
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(-1f, false)]
    [InlineData(1f, true)]
    public void CornersAtFullLockFromFifteenMetresASecondWithoutTipping(float steer, bool sixWheels)
    {
        var (host, bus, vehicle) = Bus(0, sixWheels);
        using var _ = host;
        // Well above the starting 15 m/s (54 km/h), so the speed limiter does not slow the bus in
        // the corner.
        vehicle.MaxSpeed = 120;
        host.StepSeconds(1);
        bus.GetComponent<BusGame.Engine.Physics.RigidBody>()!.Velocity = new Vector3(0, 0, 15);
        vehicle.Input.Throttle = 0.6f;
        vehicle.Input.Steer = steer;
        float worstRoll = 0;
        // Measured from +Z and growing towards +X. The change computed below is not wrapped at
        // half a circle, so the turn has to stay shorter than that for its sign to tell left from
        // right.
        float startHeading = MathF.Atan2(bus.Transform.Forward.X, bus.Transform.Forward.Z);

        host.StepUntil(() =>
        {
            worstRoll = MathF.Max(worstRoll, MathF.Abs(RollDegrees(bus)));
            return false;
        }, 4);

        Assert.True(worstRoll < 6, $"rolled {worstRoll:F1} degrees");
        Assert.Equal(vehicle.Wheels.Count, vehicle.GroundedWheels);
        // Allows about 8 degrees of lean in any direction, so pitch is covered as well as the roll
        // checked above.
        Assert.True(bus.Transform.Up.Y > 0.99f);

        // Positive steering turns right: the bus's right is its local -X, so its heading swings towards -X.
        float heading = MathF.Atan2(bus.Transform.Forward.X, bus.Transform.Forward.Z) - startHeading;
        Assert.True(MathF.Sign(heading) == -MathF.Sign(steer), $"heading change {heading:F2} rad");
    }

    [Fact]
    public void SitsStillAtRestWithoutJitter()
    {
        var (host, bus, vehicle) = Bus();
        using var _ = host;
        host.StepSeconds(3);
        var position = bus.Transform.Position;
        var rotation = bus.Transform.Rotation;
        float wobble = 0;

        // Keeps the largest distance from the resting place over 5 s, so a shake that happens to
        // end where it began is still caught.
        host.StepUntil(() =>
        {
            wobble = MathF.Max(wobble, Vector3.Distance(position, bus.Transform.Position));
            return false;
        }, 5);

        Assert.True(wobble < 0.002f, $"moved {wobble * 1000:F2} mm");
        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // 0.99999 allows about half a degree of turn.
        Assert.True(Quaternion.Dot(rotation, bus.Transform.Rotation) > 0.99999f);
        Assert.InRange(bus.Transform.Position.Y, VehicleFactory.BusRideHeight - 0.05f, VehicleFactory.BusRideHeight + 0.05f);
    }

    [Fact]
    public void HoldingTheBrakeAtAStandstillSelectsReverseAndThrottleGoesForwardAgain()
    {
        var (host, bus, vehicle) = Bus();
        using var _ = host;
        host.StepSeconds(1);
        float z = bus.Transform.Position.Z;
        // The brake pedal doubles as the reverse accelerator once the bus stands still, so holding
        // it must first change direction and then build up speed.
        vehicle.Input.Brake = 1;

        host.StepSeconds(3);

        Assert.True(vehicle.InReverse);
        Assert.Equal("R", vehicle.GearLabel);
        Assert.True(bus.Transform.Position.Z < z - 1, "backs up");
        Assert.InRange(vehicle.SpeedKmh, 1, vehicle.MaxReverseSpeed + 0.5f);

        vehicle.Input.Brake = 0;
        vehicle.Input.Throttle = 1;
        // The bus is still rolling backwards here, so the 4 s cover stopping, leaving reverse and
        // passing 3 m/s forward.
        host.StepSeconds(4);
        Assert.False(vehicle.InReverse);
        Assert.True(vehicle.ForwardSpeed > 3);
    }

    [Fact]
    public void SpaceStopsTheBusGoingEitherWayAndNeverSelectsReverse()
    {
        var (host, bus, vehicle) = Bus();
        using var _ = host;
        // Keys are meant to reach the vehicle here, so player control goes back on. Input below is
        // the static key state, not vehicle.Input.
        vehicle.PlayerControlled = true;
        host.StepSeconds(1);

        // Backing up at full reverse speed, then Space alone for 0.8 s.
        Input.SetKey(Key.Down, true);
        // Asserting on the result makes sure reverse speed was really reached within 8 s;
        // otherwise the stopping check would pass on a bus that never moved. SpeedKmh is positive
        // in reverse too.
        Assert.True(host.StepUntil(() => vehicle.SpeedKmh > vehicle.MaxReverseSpeed - 0.5f, 8));
        Input.SetKey(Key.Down, false);
        Input.SetKey(Key.Space, true);
        host.StepSeconds(0.8);
        Assert.InRange(vehicle.SpeedKmh, 0, 1);

        // Held at a standstill it holds the bus and does not start backing up.
        float z = bus.Transform.Position.Z;
        host.StepSeconds(2);
        Assert.InRange(bus.Transform.Position.Z, z - 0.1f, z + 0.1f);

        // Going forward with the accelerator still down, Space wins.
        Input.SetKey(Key.Space, false);
        Input.SetKey(Key.Up, true);
        Assert.True(host.StepUntil(() => vehicle.ForwardSpeed > 8, 10));
        // Up stays down, so the bus has to stop against a live accelerator.
        Input.SetKey(Key.Space, true);
        host.StepSeconds(2);
        Assert.InRange(vehicle.SpeedKmh, 0, 1);
        Input.ReleaseAll();
    }

    [Fact]
    public void TheTorqueCurveShapesTheDriveWithinEachGear()
    {
        var (host, _, vehicle) = Bus();
        using var _h = host;
        vehicle.MaxSpeed = 60; // five gears of 12 km/h
        // Full torque at the bottom of a gear and a quarter at the top. Read linearly at 10.5 of
        // 12 km/h, it gives about 0.34 of the pull at standstill, inside the range checked below.
        vehicle.TorqueCurve = new[] { 1f, 0.25f };
        host.StepSeconds(1);
        vehicle.Input.Throttle = 1;
        host.Step();
        float pullingAway = vehicle.DriveForce;
        Assert.True(host.StepUntil(() => vehicle.SpeedKmh > 10.5f, 10));
        float topOfFirst = vehicle.DriveForce;
        Assert.True(host.StepUntil(() => vehicle.Gear == 2, 10));
        // The loop stops on the step in which the gear number changes; one more step gives a drive
        // force from second gear.
        host.Step();
        float secondGear = vehicle.DriveForce;

        Assert.InRange(topOfFirst / pullingAway, 0.25f, 0.45f);
        Assert.True(secondGear > topOfFirst, $"the shift up brings the engine back to where it pulls ({secondGear:F0} N after, {topOfFirst:F0} N before)");
    }

    /// <summary>
    /// A limit of 0 means no limit, and 0.5 means half the grip.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    public void TheCorneringLimitKeepsFullLockAtSpeedWithinItsShareOfTheGrip(float limit)
    {
        var (host, bus, vehicle) = Bus();
        using var _ = host;
        vehicle.CorneringLimit = limit;
        vehicle.MaxSpeed = 80;
        host.StepSeconds(1);
        var body = bus.GetComponent<BusGame.Engine.Physics.RigidBody>()!;
        body.Velocity = new Vector3(0, 0, 18);
        vehicle.Input.Throttle = 0.5f;
        vehicle.Input.Steer = 1;
        host.StepSeconds(1.5);

        // On a curve, sideways acceleration is speed times turn rate, here in m/s².
        float lateral = body.Velocity.Length() * MathF.Abs(body.AngularVelocity.Y);
        if (limit > 0)
        {
            // The lower bound makes sure the limited bus still corners, at 0.3 g or more; the
            // upper bound allows 0.05 above the limit's share of the grip.
            Assert.InRange(lateral, 0.3f * 9.81f, (limit + 0.05f) * vehicle.Grip * 9.81f);
        }
        else
        {
            Assert.True(lateral > 0.6f * vehicle.Grip * 9.81f, $"without a limit full lock uses the grip ({lateral:F1} m/s²)");
        }
    }

    [Fact]
    public void SameInputsTwiceGiveTheSamePositions()
    {
        // Builds its own host and disposes it before returning, so the second run starts from a
        // fresh world.
        Vector3 Drive()
        {
            var (host, bus, vehicle) = Bus();
            using var _ = host;
            vehicle.Input.Throttle = 1;
            host.StepSeconds(2);
            vehicle.Input.Steer = 0.7f;
            host.StepSeconds(2);
            vehicle.Input.Steer = -1f;
            vehicle.Input.Brake = 0.5f;
            host.StepSeconds(2);
            return bus.Transform.Position;
        }

        // Compared without a tolerance: a difference in a single float component fails, so
        // anything that varies from run to run in the simulation shows up here.
        Assert.Equal(Drive(), Drive());
    }
}
