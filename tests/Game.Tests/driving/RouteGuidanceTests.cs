using BusGame.Driving;
using BusGame.Engine.Vehicles;
using BusGame.Game.Tests.Scenes;
using BusGame.Offroad;

namespace BusGame.Game.Tests.Driving;

public class RouteGuidanceTests
{
    [Fact]
    public void The_objective_distance_and_minimap_marker_follow_the_level_from_the_pick_up_stop_to_the_final_bay()
    {
        using var drive = OffroadDrive.Load(0);
        var c = drive.C;
        var host = drive.Host;
        var guidance = host.World.FindFirst<RouteGuidance>()!;
        var objective = guidance.objective!;
        var marker = guidance.marker!.Owner;
        IRouteGuide guide = c;

        // On the way to the pick-up stop: its line, its distance shrinking, the marker on the map, nobody aboard.
        Assert.True(host.StepUntil(() => objective.Text == busoffroad.ObjectivePickUp && guidance.Metres > 0, 120));
        Assert.Same(c.pickup_trigger[0], guide.NextTarget);
        Assert.True(marker.IsActiveInWorld);
        Assert.Equal(0, guide.PassengersOnBoard);
        int before = guidance.Metres;
        host.StepSeconds(3);
        Assert.True(guidance.Metres < before, $"{guidance.Metres} m after {before} m");

        // The route line runs from the bus towards the stop: dots on the map, the first nearer the bus (the map's
        // centre, a little below it) than the last, and all inside the map.
        Assert.True(guidance.DotsShown > 3, $"{guidance.DotsShown} dots");
        var dots = guidance.routeDots.Take(guidance.DotsShown).Select(d => d!.Position / guidance.mapSize).ToList();
        Assert.All(dots, d => Assert.True(MathF.Abs(d.X) <= 0.47f && MathF.Abs(d.Y) <= 0.47f, d.ToString()));
        Assert.True(dots[0].Length() < dots[^1].Length(), $"{dots[0]} then {dots[^1]}");

        // At the stop the line walks through the doors; then it points at the final bay with the riders counted.
        var lines = new List<string>();
        Assert.True(host.StepUntil(() =>
        {
            if (lines.Count == 0 || lines[^1] != objective.Text)
            {
                lines.Add(objective.Text);
            }

            return objective.Text == busoffroad.ObjectiveDeliver;
        }, 360));
        Assert.Equal(new[] { busoffroad.ObjectiveBoard, busoffroad.ObjectiveBoarding, busoffroad.ObjectiveClose, busoffroad.ObjectiveDeliver }, lines.SkipWhile(l => l != busoffroad.ObjectiveBoard));
        Assert.Same(c.parking_point, guide.NextTarget);
        Assert.True(guide.PassengersOnBoard > 0);
        Assert.Equal($"{guide.PassengersOnBoard} aboard", guidance.aboard!.Text);
        var bus = VehicleManager.ActivePlayerVehicle!.Owner.Transform.Position;
        var bay = c.parking_point!.Transform.Position;
        int metres = (int)MathF.Sqrt(((bay.X - bus.X) * (bay.X - bus.X)) + ((bay.Z - bus.Z) * (bay.Z - bus.Z)));
        Assert.InRange(guidance.Metres, metres - 2, metres + 2);
        Assert.True(host.StepUntil(() => guidance.DotsShown > 0 && guidance.map!.IsActiveInWorld, 30), "a line to the bay once the map is back");

        // The end: nothing left to do, the strip goes; the completion panel scores the drive and keeps the best.
        Assert.True(host.StepUntil(() => c.complete_panel!.IsActiveInWorld, 300));
        host.Step();
        Assert.False(guidance.strip!.ActiveSelf);
        var record = VehicleManager.ActivePlayerVehicle!.Owner.GetComponent<DriveRecorder>()!.Record;
        var panel = c.complete_panel!.GetComponent<StarsPanel>()!;
        Assert.True(record.Seconds > 10 && record.ParSeconds > 60 && record.StopOffset >= 0, record.ToString());
        Assert.Equal(StarRules.Score(record), panel.Score);
        Assert.Equal(panel.Score.Stars, BusGame.Platform.LevelStarsTable.Best("offroad", 0));
        Assert.Equal(StarRules.Reason(panel.Score, record, 0), panel.reasons[0]!.Text);
    }
}
