using System.Numerics;
using BusGame.Engine.Core;
using BusGame.Engine.Physics;
using BusGame.Engine.Timing;

namespace BusGame.City;

public sealed partial class TrafficSystem
{
    /// <summary>How far ahead a driver looks for cars, the bus and wrecks, metres.</summary>
    public const float LookAhead = 70f;

    /// <summary>Seconds a driver waits behind the standing bus before a toot, and between toots.</summary>
    public const float HornPatience = 8f;

    private static readonly List<TrafficLane> EmptyLanes = new();
    private readonly List<Obstacle> _obstacles = new(64);

    /// <summary>Something in the road that is not on the lanes: the bus, a car knocked about by it.</summary>
    private readonly record struct Obstacle(Vector3 Centre, Vector3 Forward, float HalfLength, float HalfWidth, Vector3 Velocity, TrafficCar? Car);

    private void CollectObstacles()
    {
        _obstacles.Clear();
        if (Bus is { IsActiveInWorld: true } bus)
        {
            var body = bus.GetComponent<RigidBody>();
            _obstacles.Add(new Obstacle(bus.Transform.Position, Flat(bus.Transform.Forward), BusHalfLength, BusHalfWidth, body?.Velocity ?? Vector3.Zero, null));
            _busComing = (body?.Velocity ?? Vector3.Zero).LengthSquared() > 1f;
        }
        else
        {
            _busComing = false;
        }

        for (int i = 0; i < _active.Count; i++)
        {
            var car = _active[i];
            if (car.State == TrafficCarState.Hit)
            {
                _obstacles.Add(new Obstacle(car.Position, Flat(car.Forward), car.Length / 2, car.Width / 2, Vector3.Zero, car));
            }
        }
    }

    private void Drive(TrafficCar car, float dt)
    {
        var lane = car.Lane!;
        float v = car.Speed;
        float desired = MathF.Min(lane.SpeedLimit, car.TopSpeed) * car.SpeedFactor;
        float toEnd = lane.Length - car.S;

        // Slow before a turn, so the connector is entered at its own speed.
        if (!lane.IsConnector && car.NextLane is { IsConnector: true, Turn: not TrafficTurn.Straight } turn)
        {
            desired = MathF.Min(desired, MathF.Sqrt((turn.SpeedLimit * turn.SpeedLimit) + (2 * 1.6f * MathF.Max(0, toEnd - (car.Length / 2)))));
        }

        float acc = TrafficDriverModel.Free(v, desired, car.Acceleration);
        var hold = TrafficHold.Free;
        if (LeaderCar(car, out float gap, out float leaderSpeed))
        {
            Tighter(ref acc, ref hold, TrafficDriverModel.Following(v, desired, car.Acceleration, gap, leaderSpeed), TrafficHold.Car);
        }

        bool byBus = false;
        if (ObstacleAhead(car, out gap, out leaderSpeed, out byBus))
        {
            Tighter(ref acc, ref hold, TrafficDriverModel.Following(v, desired, car.Acceleration, gap, leaderSpeed), TrafficHold.Obstacle);
        }

        float toLine = toEnd - (car.Length / 2);
        if (!lane.IsConnector && !lane.IsLoop)
        {
            if (car.NextLane == null)
            {
                Tighter(ref acc, ref hold, TrafficDriverModel.Following(v, desired, car.Acceleration, toLine, 0), TrafficHold.JunctionBusy);
            }
            else if (car.Claimed != car.NextLane)
            {
                var why = MayEnter(car, car.NextLane, toLine);

                // The decision is taken where a comfortable stop would have to begin, so a car that is refused can still stop.
                if (why == TrafficHold.Free && toLine < (v * v / (2 * 3f)) + 4f)
                {
                    Claim(car, car.NextLane);
                }
                else if (why != TrafficHold.Free)
                {
                    Tighter(ref acc, ref hold, TrafficDriverModel.Following(v, desired, car.Acceleration, toLine - 0.5f, 0), why);
                }
            }
        }

        v = MathF.Max(0, v + (acc * dt));
        car.Speed = v;
        car.LastAcceleration = acc;
        car.Hold = hold;
        car.S += v * dt;
        car.StillSeconds = v < 0.3f ? car.StillSeconds + dt : 0;
        Toot(car, dt, byBus && hold == TrafficHold.Obstacle && v < 0.3f);
        Advance(car);
        Pose(car);
        Lamps(car);
    }

    // A driver held up by the standing bus waits, then toots now and then; it never pushes past.
    private void Toot(TrafficCar car, float dt, bool blocked)
    {
        car.BlockedSeconds = blocked ? car.BlockedSeconds + dt : 0;
        if (car.BlockedSeconds < HornPatience || car.Horn == null)
        {
            return;
        }

        car.BlockedSeconds = 0;
        float d = Bus == null ? 0 : Flat(Bus.Transform.Position - car.Position).Length();
        car.Horn.Volume = Math.Clamp(1.2f - (d / 40f), 0.1f, 1f);
        car.Horn.Play();
        Toots++;
    }

    private static void Tighter(ref float acc, ref TrafficHold hold, float candidate, TrafficHold why)
    {
        if (candidate < acc)
        {
            acc = candidate;
            hold = why;
        }
    }

    private void Advance(TrafficCar car)
    {
        while (car.S > car.Lane!.Length)
        {
            var lane = car.Lane;
            if (lane.IsLoop)
            {
                car.S -= lane.Length;
                continue;
            }

            var next = car.NextLane;
            if (next == null)
            {
                car.S = lane.Length;
                car.Speed = 0;
                break;
            }

            car.S -= lane.Length;
            lane.Cars.Remove(car);
            next.Cars.Add(car);
            car.Lane = next;
            if (next.IsConnector)
            {
                if (car.Claimed != next)
                {
                    // Crossed the line unclaimed (it could not stop): claim now so crossing traffic still waits.
                    Claim(car, next);
                }

                car.NextLane = next.Next[0];
            }
            else
            {
                car.NextLane = Choose(next);
            }
        }

        if (car.Claimed != null && car.Lane != car.Claimed && car.Lane == car.Claimed.Next[0] && car.S > (car.Length / 2) + 1f)
        {
            Unclaim(car.Claimed);
            car.Claimed = null;
        }

        // The connector before: it was entered, so once the car is on neither it nor the lane just after it, or its
        // tail is well into that lane, it is clear.
        if (car.Leaving is { } leaving && car.Lane != leaving && (car.Lane != leaving.Next[0] || car.S > (car.Length / 2) + 1f))
        {
            Unclaim(leaving);
            car.Leaving = null;
        }
    }

    // A new claim while the last is still held (its tail is still in that connector) keeps both: overwriting the old
    // one lost its count, and the connectors it crossed waited for good for a car long gone.
    private static void Claim(TrafficCar car, TrafficLane connector)
    {
        if (car.Claimed != null)
        {
            if (car.Leaving != null)
            {
                Unclaim(car.Leaving);
            }

            car.Leaving = car.Claimed;
        }

        car.Claimed = connector;
        connector.Claims++;
    }

    private static void Unclaim(TrafficLane connector) => connector.Claims--;

    private static void Release(TrafficCar car)
    {
        if (car.Claimed != null)
        {
            Unclaim(car.Claimed);
            car.Claimed = null;
        }

        if (car.Leaving != null)
        {
            Unclaim(car.Leaving);
            car.Leaving = null;
        }
    }

    /// <summary>Whether the car may go on into <paramref name="connector"/> now, or what holds it at the line.</summary>
    private TrafficHold MayEnter(TrafficCar car, TrafficLane connector, float toLine)
    {
        var lane = car.Lane!;
        int lamp = lane.Light == null ? 2 : lane.Light.Lamp(lane.LightAlongX, Clock.Time);

        // A car that waited at the line to turn across the oncoming stream goes as the light changes, while the
        // oncoming stream stops for it; the junction's claims still keep anyone still crossing safe.
        bool clearing = lamp == 1 && connector.Turn == TrafficTurn.Left && car.Speed < 1f && toLine < 3f;
        if (lamp != 2 && !clearing)
        {
            return TrafficHold.Light;
        }

        foreach (var other in connector.Conflicts)
        {
            if (other.Claims > 0)
            {
                return TrafficHold.JunctionBusy;
            }
        }

        foreach (var priority in clearing ? EmptyLanes : connector.GiveWayTo)
        {
            var from = priority.From!;
            if (from.Light != null && from.Light.Lamp(from.LightAlongX, Clock.Time) != 2)
            {
                continue;
            }

            if (Approaching(from, priority, 0, 3) || BusApproaching(from))
            {
                return TrafficHold.GiveWay;
            }
        }

        // Never into a junction whose way out is full: the car would block the crossing traffic.
        var exit = connector.Next[0];
        foreach (var o in exit.Cars)
        {
            if (o.S - (o.Length / 2) < car.Length + 3f)
            {
                return TrafficHold.JunctionBusy;
            }
        }

        return TrafficHold.Free;
    }

    private bool _busComing;

    /// <summary>
    /// Whether the moving bus is coming along <paramref name="lane"/> (or the lane before it) to the junction at its end,
    /// within a giving-way driver's watch: a car waiting to pull out gives way to it as to any car with the way, instead
    /// of pulling out in front of it.
    /// </summary>
    private bool BusApproaching(TrafficLane lane)
    {
        if (!_busComing || Bus == null)
        {
            return false;
        }

        var bus = Bus.Transform;
        var position = bus.Position;
        var forward = Flat(bus.Forward);
        float offset = 0;
        for (int depth = 0; depth < 2 && lane != null; depth++)
        {
            float s = lane.Project(position, out float off);
            if (off < 3f && Vector3.Dot(forward, Flat(lane.DirectionAt(s))) > 0.7f)
            {
                float d = offset + lane.Length - s - BusHalfLength;
                return d < BusWatch;
            }

            offset += lane.Length;
            if (offset > BusWatch || lane.Previous.Count != 1)
            {
                break;
            }

            lane = lane.Previous[0];
        }

        return false;
    }

    /// <summary>How far back, in metres, a driver giving way watches for the bus.</summary>
    private const float BusWatch = 45f;

    /// <summary>
    /// Whether a car is coming up to <paramref name="into"/> along <paramref name="lane"/> within the distance a
    /// driver giving way watches, looking back through the lanes before it (short lanes, as on a roundabout, hide the
    /// stream a few metres back).
    /// </summary>
    private static bool Approaching(TrafficLane lane, TrafficLane into, float offset, int depth)
    {
        const float Watch = 45f;
        foreach (var o in lane.Cars)
        {
            if (o.NextLane != into || o.State != TrafficCarState.Driving)
            {
                continue;
            }

            float d = offset + lane.Length - o.S - (o.Length / 2);
            if (d < Watch && (o.Speed > 1f || d < 8f))
            {
                return true;
            }
        }

        if (depth == 0 || offset + lane.Length > Watch)
        {
            return false;
        }

        foreach (var before in lane.Previous)
        {
            if (before != lane && Approaching(before, lane, offset + lane.Length, depth - 1))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The nearest car ahead on the car's path: same lane, the lane it goes into, and the one after.</summary>
    private static bool LeaderCar(TrafficCar car, out float gap, out float speed)
    {
        gap = float.MaxValue;
        speed = 0;
        var lane = car.Lane!;
        foreach (var o in lane.Cars)
        {
            if (o == car)
            {
                continue;
            }

            float d = o.S - car.S;
            if (d <= 0 && lane.IsLoop)
            {
                d += lane.Length;
            }

            if (d > 0)
            {
                Nearer(ref gap, ref speed, d - ((o.Length + car.Length) / 2), o.Speed);
            }
        }

        if (lane.IsConnector && lane.From != null)
        {
            // Cars that left the same stop line a moment earlier on another connector still overlap its start.
            Siblings(car, lane.From, lane, -car.S, ref gap, ref speed);
        }

        float ahead = lane.Length - car.S;
        var next = lane.IsLoop ? null : car.NextLane;
        for (int depth = 0; next != null && depth < 2 && ahead < LookAhead; depth++)
        {
            foreach (var o in next.Cars)
            {
                Nearer(ref gap, ref speed, ahead + o.S - ((o.Length + car.Length) / 2), o.Speed);
            }

            if (next.IsConnector)
            {
                Siblings(car, lane, next, ahead, ref gap, ref speed);
            }

            ahead += next.Length;
            lane = next;
            next = next.IsConnector ? next.Next[0] : null;
        }

        return gap < float.MaxValue;
    }

    private static void Siblings(TrafficCar car, TrafficLane from, TrafficLane mine, float offset, ref float gap, ref float speed)
    {
        foreach (var sibling in from.Next)
        {
            if (sibling == mine)
            {
                continue;
            }

            foreach (var o in sibling.Cars)
            {
                float d = offset + o.S;
                if (o != car && o.S - (o.Length / 2) < 10f && d > 0)
                {
                    Nearer(ref gap, ref speed, d - ((o.Length + car.Length) / 2), o.Speed);
                }
            }
        }
    }

    private static void Nearer(ref float gap, ref float speed, float candidate, float candidateSpeed)
    {
        if (candidate < gap)
        {
            gap = candidate;
            speed = candidateSpeed;
        }
    }

    /// <summary>The nearest obstacle (the bus, a wreck) whose footprint the car's path runs into.</summary>
    private bool ObstacleAhead(TrafficCar car, out float gap, out float speed, out bool byBus)
    {
        gap = float.MaxValue;
        speed = 0;
        byBus = false;
        var p = car.Position;
        for (int i = 0; i < _obstacles.Count; i++)
        {
            var o = _obstacles[i];
            if (o.Car == car)
            {
                continue;
            }

            float reach = Flat(o.Centre - p).Length() - o.HalfLength - o.HalfWidth;
            if (reach > LookAhead || reach > gap)
            {
                continue;
            }

            var right = new Vector3(-o.Forward.Z, 0, o.Forward.X);
            float end = MathF.Min(LookAhead, reach + (2 * (o.HalfLength + o.HalfWidth)) + car.Length);
            for (float k = car.Length / 2; k < end; k += 1.2f)
            {
                var rel = PathPoint(car, k) - o.Centre;
                if (MathF.Abs(Vector3.Dot(rel, o.Forward)) < o.HalfLength + 0.5f && MathF.Abs(Vector3.Dot(rel, right)) < o.HalfWidth + (car.Width / 2) + 0.3f)
                {
                    float g = k - (car.Length / 2);
                    if (g < gap)
                    {
                        gap = g;
                        byBus = o.Car == null;
                        var dir = PathPoint(car, k + 1) - PathPoint(car, k - 1);
                        speed = dir.LengthSquared() > 1e-6f ? MathF.Max(0, Vector3.Dot(o.Velocity, Vector3.Normalize(dir))) : 0;
                    }

                    break;
                }
            }
        }

        return gap < float.MaxValue;
    }

    /// <summary>A point <paramref name="ahead"/> metres along the car's path from its centre (behind it when negative).</summary>
    private static Vector3 PathPoint(TrafficCar car, float ahead)
    {
        var lane = car.Lane!;
        float s = car.S + ahead;
        if (lane.IsLoop)
        {
            s %= lane.Length;
            return lane.PointAt(s < 0 ? s + lane.Length : s);
        }

        if (s < 0)
        {
            return lane.Start + (lane.DirectionAt(0) * s);
        }

        if (s <= lane.Length)
        {
            return lane.PointAt(s);
        }

        s -= lane.Length;
        var next = car.NextLane;
        if (next == null)
        {
            return lane.End + (lane.DirectionAt(lane.Length) * s);
        }

        if (s <= next.Length)
        {
            return next.PointAt(s);
        }

        s -= next.Length;
        var after = next.IsConnector ? next.Next[0] : null;
        return after == null ? next.End + (next.DirectionAt(next.Length) * s) : after.PointAt(s);
    }

    private static void Pose(TrafficCar car)
    {
        // A car standing (at a light, in a queue) would be given the very pose it has: the pose is a function of where
        // it is on its lanes, so it is skipped while that and the transform are as they were after the last one.
        var t = car.Transform;
        if (car.PosedLane == car.Lane && car.PosedNext == car.NextLane && car.PosedS == car.S && car.PosedVersion == t.Version)
        {
            return;
        }

        // Both axles on the path and the body along the line between them, as a real car sits in a bend: centred on
        // the path and laid along its tangent, a lorry's ends would swing out across the next lane at every corner.
        float axle = MathF.Max(1.6f, car.Length * 0.3f);
        var front = PathPoint(car, axle);
        var back = PathPoint(car, -axle);
        var dir = Flat(front - back);
        var rotation = dir.LengthSquared() > 1e-6f ? Transform.LookRotation(Vector3.Normalize(dir), Vector3.UnitY) : t.Rotation;
        var centre = (front + back) / 2;
        centre.Y = PathPoint(car, 0).Y;
        t.SetPositionAndRotation(centre, rotation);
        car.PosedLane = car.Lane;
        car.PosedNext = car.NextLane;
        car.PosedS = car.S;
        car.PosedVersion = t.Version;
    }

    private void Lamps(TrafficCar car)
    {
        var lane = car.Lane;
        bool braking = car.LastAcceleration < -0.6f || (car.Speed < 0.2f && car.Hold != TrafficHold.Free) || car.State == TrafficCarState.Hit;
        var turn = lane == null ? TrafficTurn.None
            : lane.IsConnector ? lane.Turn
            : car.NextLane is { IsConnector: true } next && lane.Length - car.S < 45f ? next.Turn
            : TrafficTurn.None;
        bool blink = ((int)(_clock * 3f) & 1) == 0;
        if (car.BrakeLamps != null)
        {
            car.BrakeLamps.Enabled = braking;
        }

        if (car.LeftIndicator != null)
        {
            car.LeftIndicator.Enabled = blink && (turn == TrafficTurn.Left || car.State == TrafficCarState.Hit);
        }

        if (car.RightIndicator != null)
        {
            car.RightIndicator.Enabled = blink && (turn == TrafficTurn.Right || car.State == TrafficCarState.Hit);
        }

        if (car.HeadLamps != null)
        {
            car.HeadLamps.Enabled = Night;
        }

        if (car.Beams != null)
        {
            car.Beams.Enabled = Night;
        }
    }

    /// <summary>A hit hands the car to physics: it is pushed, slides to a stop and waits there with its hazards on.</summary>
    private void Knock(TrafficCar car)
    {
        car.HitPending = false;
        if (car.State != TrafficCarState.Driving)
        {
            return;
        }

        Release(car);
        car.Lane?.Cars.Remove(car);
        car.State = TrafficCarState.Hit;
        car.StillSeconds = 0;
        car.Speed = 0;
        if (car.Physics != null)
        {
            car.Physics.ReportContactsOnly = false;
            car.Physics.IsKinematic = false;
        }
    }

    /// <summary>A knocked car: once it lies still, it drives on if it came to rest on its lane with room, or waits to be taken away out of sight.</summary>
    private void Lie(TrafficCar car, float dt)
    {
        var v = car.Physics?.Velocity ?? Vector3.Zero;
        car.StillSeconds = v.Length() < 0.3f ? car.StillSeconds + dt : 0;
        Lamps(car);
        if (car.StillSeconds < 2f || car.Lane == null)
        {
            return;
        }

        var lane = car.Lane;
        float s = lane.Project(car.Position, out float off);
        bool aligned = Vector3.Dot(Flat(car.Forward), lane.DirectionAt(s)) > 0.95f && car.Transform.Up.Y > 0.97f;
        if (off > 1f || !aligned || lane.IsConnector)
        {
            return;
        }

        foreach (var o in lane.Cars)
        {
            float d = MathF.Abs(o.S - s);
            if (d < ((o.Length + car.Length) / 2) + 2f)
            {
                return;
            }
        }

        if (car.Physics != null)
        {
            car.Physics.IsKinematic = true;
            car.Physics.ReportContactsOnly = true;
        }

        car.State = TrafficCarState.Driving;
        car.S = s;
        car.Speed = 0;
        car.StillSeconds = 0;
        lane.Cars.Add(car);
    }
}
