/*
 * Checks when the indicator cancels itself, and how keys, nightfall and rain work the bus's lamps,
 * horn and wipers. The cancel rule is run alone on made-up headings and steering; the other tests
 * load the offroad drive with autodrive off, so that the test's own input does the steering. Input
 * and time go through the host: a key is set first, then a step lets the game act on it, and the
 * asserts read `BusLights`, the lamp objects or the vehicle's input. An assert placed before the
 * step would still see the old state.
 */
using System.Numerics;
using BusGame.Driving;
using BusGame.Engine.Core;
using BusGame.Engine.Interface;
using BusGame.Engine.Vehicles;
using BusGame.Game.Tests.Scenes;
using BusGame.Platform;

namespace BusGame.Game.Tests.Driving;

public class BusLightsTests
{
    /// <summary>Headings (degrees, right turns growing) and steering, one frame each.</summary>
    public static TheoryData<string, IndicatorSide, float[], float[], bool> Drives => new()
    {
        { "right turn, wheel back", IndicatorSide.Right, new[] { 0f, 10, 25, 40, 60, 80, 90, 90 }, new[] { 0.8f, 0.8f, 0.8f, 0.8f, 0.6f, 0.3f, 0.1f, 0f }, true },
        { "left turn across north", IndicatorSide.Left, new[] { 20f, 0, -20, -45, -70, -70 }, new[] { -0.9f, -0.9f, -0.9f, -0.5f, -0.1f, 0 }, true },
        { "right turn, wheel still over", IndicatorSide.Right, new[] { 0f, 30, 60, 90 }, new[] { 0.9f, 0.9f, 0.9f, 0.9f }, false },
        { "lane change swerve", IndicatorSide.Right, new[] { 0f, 8, 12, 5, 0, 0 }, new[] { 0.4f, 0.3f, 0f, -0.3f, 0f, 0f }, false },
        { "turn the other way", IndicatorSide.Left, new[] { 0f, 30, 60, 90, 90 }, new[] { 0.8f, 0.8f, 0.5f, 0f, 0f }, false },
        { "through 180 wrapping", IndicatorSide.Right, new[] { 160f, 175, -170, -150, -150 }, new[] { 0.8f, 0.8f, 0.5f, 0.1f, 0 }, true },
    };

    [Theory]
    [MemberData(nameof(Drives))]
    public void An_indicator_cancels_only_after_a_turn_the_way_it_shows(string drive, IndicatorSide side, float[] headings, float[] steer, bool cancels)
    {
        var cancel = new IndicatorCancel();
        // The first heading is the reference the turn is measured from, so the loop starts at 1
        // and `steer[0]` is never read. In the wrapping row 160 to -150 must count as 50 degrees
        // to the right, not 310 to the left.
        cancel.Arm(headings[0]);
        bool cancelled = false;
        for (int i = 1; i < headings.Length; i++)
        {
            // `|=` still calls `Update` after a cancel, so each frame is fed in and one true
            // result is kept to the end.
            cancelled |= cancel.Update(side, headings[i], steer[i]);
        }

        Assert.True(cancels == cancelled, drive);
    }

    [Fact]
    public void The_keys_work_the_lamps_and_a_real_turn_of_the_bus_cancels_the_indicator()
    {
        using var drive = OffroadDrive.Load(0, autodrive: false);
        var host = drive.Host;
        var c = drive.C;
        Assert.True(host.StepUntil(() => c.vorn_canvas!.IsActiveInWorld, 60));
        var bus = c.cars[0]!;
        var lights = bus.GetComponent<BusLights>()!;
        var front = bus.FindChild("lamps")!.FindChild("indicator_front_right")!;

        // The right indicator blinks its side only, with a tick on each change.
        Input.PressKey(Key.Period);
        host.Step();
        Assert.Equal(IndicatorSide.Right, lights.Indicator);
        // Sixty frames must hold more than ten lit and more than ten dark ones, so a lamp that
        // stays on or stays off fails, while the exact blink rate is left open.
        int lit = 0, dark = 0;
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            Assert.False(lights.LeftLit);
            if (front.ActiveSelf)
            {
                lit++;
            }
            else
            {
                dark++;
            }
        }

        Assert.True(lit > 10 && dark > 10, $"lit {lit}, dark {dark}");

        // A real right turn: the engine on, throttle and full right lock until the bus has swung round, then the wheel
        // let go. Mid-turn the indicator still shows; once the wheel is back it has switched itself off.
        c.engine();
        host.StepSeconds(2.5);
        Input.SetKey(Key.Up, true);
        Input.SetKey(Key.Right, true);
        var startForward = bus.Transform.Forward;
        // The dot product of two unit vectors is the cosine of the angle between them, so below
        // 0.5 means the bus has swung more than 60 degrees from its starting direction.
        Assert.True(host.StepUntil(() => Vector3.Dot(bus.Transform.Forward, startForward) < 0.5f, 30));
        Assert.Equal(IndicatorSide.Right, lights.Indicator);
        Input.SetKey(Key.Right, false);
        Input.SetKey(Key.Up, false);
        host.StepSeconds(1.5);
        Assert.Equal(IndicatorSide.Off, lights.Indicator);
        // The indicator's state is already off here; one more frame passes before the lamp object
        // is checked.
        host.Step();
        Assert.False(front.ActiveSelf);

        // Hazards blink both sides; headlights follow L and then the night by themselves.
        Input.PressKey(Key.Slash);
        host.StepSeconds(0.1);
        Assert.True(lights.LeftLit && lights.RightLit);
        Assert.False(lights.HeadlightsOn);
        // L switches the one set of lights: the lamps and the beams on the road together.
        var beams = bus.FindChild("model")!.FindChild(BusGame.Offroad.OffroadAtmosphere.BeamsName)!;
        Input.PressKey(Key.L);
        host.Step();
        Assert.True(lights.HeadlightsOn && bus.FindChild("lamps")!.FindChild("headlights")!.ActiveSelf && beams.ActiveSelf);
        Input.PressKey(Key.L);
        host.Step();
        Assert.False(lights.HeadlightsOn || beams.ActiveSelf);
        // L has just switched the lights off by hand, so this also shows that nightfall turns them
        // on after a manual off.
        c.night_sky();
        host.Step();
        Assert.True(lights.HeadlightsOn);

        Input.PressKey(Key.H);
        host.Step();
        Assert.True(lights.Honking);
    }

    [Fact]
    public void A_rebound_key_does_its_action_and_its_old_key_no_longer_does()
    {
        using var drive = OffroadDrive.Load(0, autodrive: false);
        var host = drive.Host;
        Assert.True(host.StepUntil(() => drive.C.vorn_canvas!.IsActiveInWorld, 60));
        var bus = drive.C.cars[0]!;
        var lights = bus.GetComponent<BusLights>()!;
        var vehicle = bus.GetComponent<VehicleController>()!;
        KeyBindings.Bind(InputAction.Horn, 0, Key.J);
        KeyBindings.Bind(InputAction.Accelerate, 0, Key.I);

        // The old key is tried first, while nothing has sounded the horn yet; after J the horn
        // would be on and H could not be judged.
        Input.PressKey(Key.H);
        host.Step();
        Assert.False(lights.Honking);
        Input.PressKey(Key.J);
        host.Step();
        Assert.True(lights.Honking);

        drive.C.engine();
        host.StepSeconds(2.5);
        Input.SetKey(Key.W, true);
        host.StepSeconds(0.5);
        Assert.Equal(0f, vehicle.Input.Throttle);
        Input.SetKey(Key.W, false);
        Input.SetKey(Key.I, true);
        host.StepSeconds(0.5);
        Assert.True(vehicle.Input.Throttle > 0.9f, $"throttle {vehicle.Input.Throttle}");
    }

    [Theory]
    [InlineData("12:00", WeatherMode.Dry, false, false)]
    [InlineData("23:00", WeatherMode.Dry, true, false)]
    [InlineData("12:00", WeatherMode.Rain, true, true)]
    public void Headlights_come_on_by_themselves_at_night_and_in_rain_and_the_wipers_run_in_rain(string clock, WeatherMode weather, bool headlights, bool wipers)
    {
        using var drive = OffroadDrive.Load(0, autodrive: false, clock: clock, weather: weather);
        // No key is pressed in this test, so whatever is on after two seconds was switched on by
        // the clock or the weather. The rainy row is set at noon to keep night from being the
        // cause.
        drive.Host.StepSeconds(2);
        var lights = drive.C.cars[0]!.GetComponent<BusLights>()!;
        Assert.Equal(headlights, lights.HeadlightsOn);
        Assert.Equal(wipers, lights.WipersOn);
    }

    [Fact]
    public void The_wipers_sweep_the_blades_about_their_base_in_rain_and_park_them_when_switched_off()
    {
        using var drive = OffroadDrive.Load(0, autodrive: false, weather: WeatherMode.Rain);
        var host = drive.Host;
        var bus = drive.C.cars[0]!;
        // The model's own arm; the load's first frame may already have moved it, so take back the sweep's angle.
        var arm = bus.FindChild("model")!.FindChild(WiperSweep.LeftName)!;
        var sweep = bus.GetComponentInChildren<WiperSweep>()!;
        // The arm's rotation is its rest rotation times the sweep about local Z, so multiplying by
        // the opposite angle on the right leaves the rest rotation.
        var rest = arm.Transform.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -sweep.Angle * MathF.PI / 180f);
        host.StepSeconds(1.2);
        Assert.True(bus.GetComponent<BusLights>()!.WipersOn);

        // Degrees the blade (local +Y) stands from its parked line, and that it stays in the plane of the sweep.
        float Angle()
        {
            // Taking the rest rotation off leaves the sweep alone. At 30 degrees the blade's Y is
            // cos 30 = 0.866, and the arc cosine gives 30 back, without a sign. The clamp matters
            // because rounding can push Y just past 1, where `Acos` returns NaN.
            var blade = Vector3.Transform(Vector3.UnitY, Quaternion.Inverse(rest) * arm.Transform.LocalRotation);
            Assert.Equal(0f, blade.Z, 3);
            return MathF.Acos(Math.Clamp(blade.Y, -1f, 1f)) * 180f / MathF.PI;
        }

        var angles = new List<float>();
        // The 90 frames have to reach both ends of the sweep, since the largest and smallest
        // angles are checked against them.
        for (int i = 0; i < 90; i++)
        {
            host.Step();
            angles.Add(Angle());
        }

        Assert.InRange(angles.Max(), WiperSweep.Sweep - 5, WiperSweep.Sweep + 0.5f);
        Assert.InRange(angles.Min(), 0, 5);

        Input.PressKey(Key.V);
        host.Step();
        Assert.False(bus.GetComponent<BusLights>()!.WipersOn);
        // Switching off may catch the blade in mid-sweep, so it gets a full period and a little
        // more to come home. The second check, half a second later, shows that it stays parked.
        host.StepSeconds(WiperSweep.Period + 0.1);
        Assert.Equal(0f, Angle(), 1);
        host.StepSeconds(0.5);
        Assert.Equal(0f, Angle(), 1);
    }
}
