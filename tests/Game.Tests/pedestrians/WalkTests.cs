/*
 * Checks how walk moves along its markers, turns toward their rotation and finishes. The Walker
 * helper builds a host with the markers, a start point and the walker, and the tests step that
 * host and read count, position and rotation. The caller owns the returned host and has to dispose
 * it.
 */
using System.Numerics;
using BusGame.Engine.Core;
using BusGame.Pedestrians;

namespace BusGame.Game.Tests.Pedestrians;

public class WalkTests
{
    private static (HeadlessHost Host, walk Walker, SceneObject StartPoint) Walker(float speed, float turnRate, float distance, params (Vector3 Position, float Yaw)[] markers)
    {
        var host = new HeadlessHost();
        var world = host.World;
        walk walker = null!;
        SceneObject startPoint = null!;
        // Both variables start as null and are read straight after this call, so the delegate must
        // have run by the time it returns.
        world.BuildDeferred(() =>
        {
            var way = markers.Select((m, i) =>
            {
                var marker = new SceneObject(world, $"marker{i}");
                marker.Transform.SetPositionAndRotation(m.Position, Transform.FromEuler(0, m.Yaw, 0));
                return (Transform?)marker.Transform;
            }).ToArray();
            startPoint = new SceneObject(world, "start_point");
            walker = new SceneObject(world, "walker").AddComponent(new walk { Speed = speed, Speed1 = turnRate, Distance = distance, Way = way, start_point = startPoint });
        });
        return (host, walker, startPoint);
    }

    [Fact]
    public void The_walker_goes_marker_by_marker_at_its_speed_and_holds_at_the_last_one_hiding_its_start_point()
    {
        var (host, walker, startPoint) = Walker(1, 1, 0.1f, (new Vector3(2, 0, 0), 0), (new Vector3(2, 0, 3), 0));
        using var _ = host;
        host.StepSeconds(1);
        Assert.Equal(1f, walker.Transform.Position.X, 3);
        Assert.Equal(0, walker.count);
        // At 1.95 seconds the walker is about 0.05 from the marker, inside the arrival distance of
        // 0.1, so count moves on before X reaches 2.
        host.StepSeconds(0.95);
        Assert.Equal(1, walker.count);
        Assert.True(walker.Transform.Position.X < 2f);
        // The second leg is about 3 units long and ends 0.1 early, roughly 4.8 seconds in. The
        // start point therefore still shows at 4.65 seconds and is hidden at 4.85.
        host.StepSeconds(2.7);
        Assert.True(startPoint.ActiveSelf);
        host.StepSeconds(0.2);
        Assert.False(startPoint.ActiveSelf);
        host.StepSeconds(5);
        Assert.Equal(1, walker.count);
        Assert.Equal(new Vector3(2, 0, 3), walker.Transform.Position);
    }

    [Fact]
    public void With_no_arrival_distance_it_advances_once_its_last_step_lands_exactly_on_the_marker()
    {
        // With a distance of 0 only the exact position counts as arrival, so the last step must be
        // cut short at the marker and not pass it.
        var (host, walker, _) = Walker(0.7f, 0, 0, (new Vector3(0, 0, 1), 0), (new Vector3(0, 0, 2), 0));
        using var __ = host;
        host.StepUntil(() => walker.count == 1, 3);
        Assert.Equal(1, walker.count);
        Assert.Equal(new Vector3(0, 0, 1), walker.Transform.Position);
    }

    [Fact]
    public void It_turns_toward_the_marker_by_its_share_per_second_and_never_further()
    {
        var (host, walker, _) = Walker(0, 6, 0.1f, (new Vector3(0, 0, 5), 90));
        using var _ = host;
        var target = Transform.FromEuler(0, 90, 0);
        // The share is 6 times 1/60, or 0.1, so 81 of the 90 degrees remain.
        host.Step(1, 1.0 / 60);
        // The dot product is the cosine of half the angle. Abs is needed because a quaternion and
        // its negative are the same rotation, and the clamp keeps rounding from pushing Acos out
        // of its range.
        float angle = 2 * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(walker.Transform.Rotation, target)), 0, 1)) * 180 / MathF.PI;
        Assert.InRange(angle, 80, 82); // a tenth of the turn made in a sixtieth of a second

        // The share would now be far above 1 and must be capped, or the turn would overshoot.
        walker.Speed1 = 1000;
        host.Step();
        Assert.True(MathF.Abs(Quaternion.Dot(walker.Transform.Rotation, target)) > 0.99999f);
    }
}
