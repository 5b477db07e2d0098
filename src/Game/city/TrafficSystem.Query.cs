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
}
