using System.Numerics;
using BusGame.Engine.Core;

namespace BusGame.Pedestrians;

/// <summary>The town's crossings in one place, so traffic can ask whether people are on the crossing ahead.</summary>
public class CrossingWatch : Behaviour
{
    public SafeCrossing[] crossings = Array.Empty<SafeCrossing>();

    /// <summary>The town's traffic is built after its people: its cars join every crossing's lookout at the start.</summary>
    protected override void OnFirstFrame()
    {
        var traffic = World.FindFirst<City.TrafficSystem>(includeInactive: true);
        if (traffic == null)
        {
            return;
        }

        foreach (var car in traffic.Pool)
        {
            if (car == null)
            {
                continue;
            }

            foreach (var c in crossings)
            {
                c.vehicles.Add(car.Owner);
            }
        }
    }

    /// <summary>True when someone is on a crossing whose centre lies within <paramref name="radius"/> of <paramref name="point"/>.</summary>
    public bool IsSomeoneCrossing(Vector3 point, float radius)
    {
        foreach (var c in crossings)
        {
            if (c.IsOccupied && Vector2.Distance(new Vector2(c.centre.X, c.centre.Z), new Vector2(point.X, point.Z)) < radius)
            {
                return true;
            }
        }

        return false;
    }
}
