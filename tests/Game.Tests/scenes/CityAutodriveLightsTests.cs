/*
 * Lets the route-following driver take one bus through city level 4 and watches every stop line on
 * the way. At each step the bus is projected onto the route, its front is compared with the lines,
 * and crossings on red and waits at lights are noted for the assertions after the run.
 */
using BusGame.City;
using BusGame.Engine.Timing;
using BusGame.Engine.Vehicles;
using BusGame.Offroad;

namespace BusGame.Game.Tests.Scenes;

public class CityAutodriveLightsTests
{
    [Fact]
    public void The_driver_waits_at_red_lights_on_the_longest_route_and_never_enters_a_junction_on_red()
    {
        using var drive = CityDrive.Load(4, bus: 1);
        var c = drive.C;
        var level = c.levels[4]!;
        var route = level.GetComponent<OffroadRoute>()!;
        var lines = level.GetComponent<CityStopLines>()!;
        var vehicle = c.playerbus!.GetComponent<VehicleController>()!;
        // The front is taken a metre short of the full reach, so a nose slightly over the line
        // does not count as a crossing.
        float reach = new CityLightWatch().FrontReach - 1f;
        float s = float.NaN, lastFront = float.NaN;
        int waits = 0;
        var waited = new bool[lines.Distances.Length];
        var crossings = new List<string>();

        bool done = drive.Host.StepUntil(() =>
        {
            var at = c.playerbus!.Transform.Position;
            // The first projection searches from the route's start; later ones continue from the
            // last distance found.
            s = float.IsNaN(s) ? route.Project(at, route.StartDistance, route.Length) : route.Project(at, s);
            float front = s + reach;
            for (int i = 0; i < lines.Distances.Length; i++)
            {
                var light = lines.Lights[i]!;
                float line = lines.Distances[i];
                // A crossing counts only if the front passes the line in this step and the lamp is
                // 0 both now and 2.5 s earlier, so a light that has only just changed is let off.
                // On the first step lastFront is NaN, which makes the comparison false.
                if (lastFront < line && front >= line && light.Lamp(lines.AlongX[i], Clock.Time) == 0 && light.Lamp(lines.AlongX[i], Clock.Time - 2.5) == 0)
                {
                    crossings.Add($"line {i} at {line:0} m, {Clock.Time:0.0} s");
                }

                // A wait means nearly standing still, from 6 m before the line to 1 m past it, at
                // a light that is not green. Each line counts once, however long the stop.
                if (!waited[i] && line - front is > -1f and < 6f && MathF.Abs(vehicle.ForwardSpeed) < 0.2f && !light.IsGreen(lines.AlongX[i]))
                {
                    waited[i] = true;
                    waits++;
                }
            }

            lastFront = front;
            return c.panel[0]!.IsActiveInWorld;
        }, 900);

        Assert.True(done, $"not completed; log: {string.Join(" | ", drive.Host.LogSink.Messages.TakeLast(6))}");
        Assert.True(lines.Distances.Length >= 5, $"only {lines.Distances.Length} lit junctions on the route");
        Assert.Empty(crossings);
        Assert.True(waits >= 1, "the driver never waited at a light");
        Assert.DoesNotContain(drive.Host.LogSink.Messages, m => m.Contains("has not moved", StringComparison.Ordinal));
    }
}
