using System.Numerics;
using BusGame.Offroad;

namespace BusGame.City;

public sealed partial class TrafficSystem
{
    private readonly List<TrafficCar> _near = new(64);

    /// <summary>
    /// The nearest driving car ahead on a route, going the route's way, within <paramref name="range"/> metres of
    /// <paramref name="s"/>: its distance along the route (to its rear) and its speed. Crossing cars give way to the
    /// bus themselves, so only the stream it would run into counts.
    /// </summary>
    public bool CarAheadOnRoute(OffroadRoute route, float s, float range, out float distance, out float speed)
    {
        distance = 0;
        speed = 0;
        _near.Clear();
        var here = route.PointAt(s);
        for (int i = 0; i < _active.Count; i++)
        {
            var car = _active[i];
            if (car.State == TrafficCarState.Driving && Flat(car.Position - here).Length() < range + car.Length)
            {
                _near.Add(car);
            }
        }

        if (_near.Count == 0)
        {
            return false;
        }

        for (float k = 2f; k <= range; k += 1.5f)
        {
            var p = route.PointAt(s + k);
            var dir = route.DirectionAt(s + k);
            foreach (var car in _near)
            {
                var f = Flat(car.Forward);
                if (Vector3.Dot(f, dir) < 0.5f)
                {
                    continue;
                }

                var rel = p - car.Position;
                var right = new Vector3(-f.Z, 0, f.X);
                if (MathF.Abs(Vector3.Dot(rel, f)) < car.Length / 2 && MathF.Abs(Vector3.Dot(rel, right)) < (car.Width / 2) + BusHalfWidth)
                {
                    distance = k;
                    speed = car.Speed;
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>
    /// Whether the route turns left across the oncoming stream within <paramref name="range"/> metres ahead of
    /// <paramref name="s"/> while a car of that stream is coming within <paramref name="watch"/> metres of the turn,
    /// as a driver waits for the oncoming cars before turning across them: <paramref name="turnAt"/> is how far
    /// ahead the turn begins. A bus whose front is already in the turn goes on.
    /// </summary>
    public bool OncomingBeforeLeftTurn(OffroadRoute route, float s, float range, float watch, out float turnAt)
    {
        turnAt = 0;
        var heading = Flat(route.DirectionAt(s));
        float begin = -1;
        for (float k = 0; k <= range; k += 1f)
        {
            float cross = Turn(heading, Flat(route.DirectionAt(s + k)));
            if (cross < -0.17f)
            {
                begin = k;
                break;
            }

            if (cross > 0.17f)
            {
                return false; // a right turn comes first
            }
        }

        // Its nose a few metres into the turn, short of the other way's lanes, it still stops; further in, it goes on.
        if (begin < 0 || begin < BusHalfLength - 2f)
        {
            return false;
        }

        // A turn that goes on round by more than 60 degrees to the left crosses the other way's lanes.
        if (Turn(heading, Flat(route.DirectionAt(s + begin + 30f))) > -0.85f)
        {
            return false;
        }

        var corner = route.PointAt(s + begin);
        var right = new Vector3(-heading.Z, 0, heading.X);
        for (int i = 0; i < _active.Count; i++)
        {
            var car = _active[i];
            if (car.State != TrafficCarState.Driving || Vector3.Dot(Flat(car.Forward), heading) > -0.7f)
            {
                continue;
            }

            var rel = car.Position - corner;
            float along = Vector3.Dot(rel, heading);
            float across = Vector3.Dot(rel, right);
            if (along > -4f && along < watch && across < 2f && across > -14f && (car.Speed > 0.5f || along < 12f))
            {
                turnAt = begin;
                return true;
            }
        }

        return false;
    }

    // The sine of the turn from one heading to another: positive to the right, negative to the left.
    private static float Turn(Vector3 from, Vector3 to) => (from.X * to.Z) - (from.Z * to.X);
}
