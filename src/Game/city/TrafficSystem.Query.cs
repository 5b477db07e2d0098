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

        return CarJoiningRoute(route, s, range, out distance, out speed);
    }

    /// <summary>How far ahead along its own lanes a car's way is checked against the route.</summary>
    private const float JoinLookAhead = 30f;

    /// <summary>Below this speed, in m/s, a car in the next lane is not followed into a turn.</summary>
    private const float JoinMovingSpeed = 1f;

    /// <summary>
    /// A car ahead in the next lane whose own way runs into the route (both turning at one corner, a lorry turning
    /// from the inner lane while the bus turns from the kerb lane) is followed like a car ahead: overtaking it into
    /// the turn would cut across it.
    /// </summary>
    private bool CarJoiningRoute(OffroadRoute route, float s, float range, out float distance, out float speed)
    {
        distance = float.MaxValue;
        speed = 0;
        var heading = Flat(route.DirectionAt(s));
        foreach (var car in _near)
        {
            // A car standing beside the bus may be giving way to it: waiting for it in turn would hold both for good.
            if (car.Lane is not { } lane || car.Speed < JoinMovingSpeed || Vector3.Dot(Flat(car.Forward), heading) < 0.5f)
            {
                continue;
            }

            float along = route.Project(car.Position, s + (range / 2), range) - s;
            float gap = along - (car.Length / 2);
            if (along <= 0 || gap >= distance || gap > range)
            {
                continue;
            }

            float reach = (car.Width / 2) + BusHalfWidth;
            float onLane = car.S;
            var next = car.NextLane;
            for (float walked = 0; walked <= JoinLookAhead; walked += 2f, onLane += 2f)
            {
                if (onLane > lane.Length)
                {
                    if (next == null)
                    {
                        break;
                    }

                    onLane -= lane.Length;
                    lane = next;
                    next = null;
                }

                var q = lane.PointAt(onLane);
                float at = route.Project(q, s + along, JoinLookAhead + 8f);
                if (at > s && Flat(route.PointAt(at) - q).Length() < reach)
                {
                    distance = MathF.Max(gap, 0);
                    speed = car.Speed;
                    break;
                }
            }
        }

        return distance < float.MaxValue;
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
