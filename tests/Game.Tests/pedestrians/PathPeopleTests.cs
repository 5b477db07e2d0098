/*
 * Checks how a pedestrian path picks the waypoint nearest to a point, including a tie and a path
 * without waypoints.
 */
using System.Numerics;
using BusGame.Engine.Core;
using BusGame.Pedestrians;

namespace BusGame.Game.Tests.Pedestrians;

public class PathPeopleTests
{
    [Theory]
    [InlineData(0f, 0f, 1)] // equally near 1 and 2: the earlier wins
    [InlineData(0f, 0.01f, 2)]
    [InlineData(-5f, 0f, 0)]
    [InlineData(9f, 9f, 3)]
    public void The_closest_waypoint_is_the_first_of_the_equally_near(float x, float z, int expected)
    {
        using var host = new HeadlessHost();
        var path = new SceneObject(host.World, "path").AddComponent<PathPeople>();
        path.Owner.Transform.Position = new Vector3(100, 0, 0); // waypoints are placed in the world, not relative to the path
        foreach (var p in new[] { new Vector3(-4, 0, 0), new Vector3(0, 0, -2), new Vector3(0, 0, 2), new Vector3(8, 0, 8) })
        {
            path.AddWaypoint(p);
        }

        var closest = path.GetClosestWaypoint(new Vector3(x, 0, z));

        Assert.Same(path.waypoints[expected], closest);
        // AddWaypoint also makes a child object for each point, in the same order as the waypoints
        // list.
        Assert.All(path.waypoints, w => Assert.Equal("Waypoint", path.Owner.Children[path.waypoints.IndexOf(w)].Name));
        Assert.Equal(new Vector3(0, 0, 2), path.waypoints[2].Position);
    }

    [Fact]
    public void An_empty_path_has_no_closest_waypoint()
    {
        using var host = new HeadlessHost();
        Assert.Null(new SceneObject(host.World, "path").AddComponent<PathPeople>().GetClosestWaypoint(Vector3.Zero));
    }
}
