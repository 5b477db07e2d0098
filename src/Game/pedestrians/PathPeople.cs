using System.Numerics;
using BusGame.Engine.Core;

namespace BusGame.Pedestrians;

/// <summary>A walk path: waypoints in walking order, optionally a ring.</summary>
public class PathPeople : Behaviour
{
    public List<Transform> waypoints = new();

    /// <summary>After the last waypoint comes the first (and backwards, after the first the last).</summary>
    public bool looped;

    /// <summary>Adds a waypoint object named "Waypoint" under the path's object at a world position.</summary>
    public Transform AddWaypoint(Vector3 position)
    {
        var waypoint = new SceneObject(Owner.World, "Waypoint", Owner);
        waypoint.Transform.Position = position;
        waypoints.Add(waypoint.Transform);
        return waypoint.Transform;
    }

    /// <summary>The nearest waypoint, the first in the list among equally near ones; null for an empty path.</summary>
    public Transform? GetClosestWaypoint(Vector3 position)
    {
        Transform? best = null;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < waypoints.Count; i++)
        {
            var w = waypoints[i];
            if (w == null)
            {
                continue;
            }

            float d = Vector3.Distance(w.Position, position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = w;
            }
        }

        return best;
    }
}
