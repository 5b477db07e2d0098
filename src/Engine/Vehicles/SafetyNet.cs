using System.Numerics;
using BusGame.Engine.Core;
using BusGame.Engine.Interface;
using BusGame.Engine.Physics;
using BusGame.Engine.Timing;

namespace BusGame.Engine.Vehicles;

/// <summary>
/// Catches a vehicle that falls below the ground or leaves the playable area and puts it back, upright and at rest,
/// at a safe place it passed, with a short notice. A safe place is one where every wheel touched the ground with the
/// vehicle upright inside the area; the one it goes back to is a couple of seconds old, so not the edge it left from,
/// and on the road when the scene says where the road is and the vehicle has been on it.
/// </summary>
public sealed class SafetyNet : Behaviour
{
    private const int HistoryLength = 32;
    private const float SampleSeconds = 0.25f;

    /// <summary>Rectangles of the ground plane (X, Z) the vehicle may drive in; empty: anywhere.</summary>
    public List<(Vector2 Min, Vector2 Max)> Areas = new();

    /// <summary>Below this height the vehicle has fallen out of the world.</summary>
    public float FloorHeight = -60f;

    /// <summary>Falling this far below the last safe place with no wheel on the ground counts as falling out too.</summary>
    public float FallDrop = 25f;

    /// <summary>How old the safe place gone back to is, at least, in seconds of game time.</summary>
    public float SafeAge = 1.5f;

    /// <summary>Whether a point of the ground is on the road; when set, a rescue goes back to the road if it can.</summary>
    public Func<Vector3, bool>? OnRoad;

    /// <summary>Shown for <see cref="NoticeSeconds"/> after a rescue.</summary>
    public TextLabel? Notice;

    public string NoticeText = "Back on the road: you had left the driving area.";

    public float NoticeSeconds = 3f;

    private readonly Track _anywhere = new();
    private readonly Track _road = new();
    private float _sinceSample = SampleSeconds;
    private double _noticeUntil = double.NegativeInfinity;
    private RigidBody? _body;
    private VehicleController? _vehicle;

    /// <summary>How many times the vehicle was put back.</summary>
    public int Rescues { get; private set; }

    protected override void OnEnabled()
    {
        _body = GetComponent<RigidBody>();
        _vehicle = GetComponent<VehicleController>();
    }

    protected override void OnUpdate()
    {
        if (_body == null || _body.IsKinematic)
        {
            return;
        }

        // Where the game itself moves the vehicle (to a start, to a stop) the places before stay safe places: the
        // record is kept across such jumps, and across long stretches with a wheel in the air.
        var position = _body.Position;
        if (_anywhere.Count > 0 && IsLost(position))
        {
            PutBack();
        }
        else
        {
            _sinceSample += Clock.DeltaTime;
            if (_sinceSample >= SampleSeconds && IsSafe(position))
            {
                _sinceSample = 0;
                Remember(position);
            }
        }

        if (Notice != null && Notice.Owner.ActiveSelf && Clock.RealTime >= _noticeUntil)
        {
            Notice.Owner.SetActive(false);
        }
    }

    private bool IsLost(Vector3 position)
    {
        if (position.Y < FloorHeight || !InArea(position))
        {
            return true;
        }

        return (_vehicle == null || _vehicle.GroundedWheels == 0) && position.Y < _anywhere.Newest.Position.Y - FallDrop;
    }

    private bool IsSafe(Vector3 position)
    {
        bool grounded = _vehicle == null || (_vehicle.Wheels.Count > 0 && _vehicle.GroundedWheels == _vehicle.Wheels.Count);
        bool upright = Vector3.Transform(Vector3.UnitY, _body!.Rotation).Y > 0.9f;
        return grounded && upright && position.Y >= FloorHeight && InArea(position);
    }

    private bool InArea(Vector3 p)
    {
        if (Areas.Count == 0)
        {
            return true;
        }

        foreach (var (min, max) in Areas)
        {
            if (p.X >= min.X && p.X <= max.X && p.Z >= min.Y && p.Z <= max.Y)
            {
                return true;
            }
        }

        return false;
    }

    private void Remember(Vector3 position)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, _body!.Rotation);
        var place = (position, MathF.Atan2(forward.X, forward.Z), Clock.Time);
        _anywhere.Add(place);
        if (OnRoad?.Invoke(position) == true)
        {
            _road.Add(place);
        }
    }

    private void PutBack()
    {
        var (position, yaw, time) = _road.Count > 0 ? _road.Pick(Clock.Time - SafeAge) : _anywhere.Pick(Clock.Time - SafeAge);
        _body!.Position = position + new Vector3(0, 0.3f, 0);
        _body.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        _body.Velocity = Vector3.Zero;
        _body.AngularVelocity = Vector3.Zero;
        _vehicle?.Input.Clear();

        // Start the record again from the place it went back to, so a second fall lands there too.
        bool onRoad = _road.Count > 0;
        _anywhere.Clear();
        _road.Clear();
        _anywhere.Add((position, yaw, time));
        if (onRoad)
        {
            _road.Add((position, yaw, time));
        }

        _sinceSample = 0;
        Rescues++;
        Log.Info($"SafetyNet: '{Name}' was put back at ({position.X:0.0}, {position.Y:0.0}, {position.Z:0.0}).");
        if (Notice != null)
        {
            Notice.Text = NoticeText;
            Notice.Owner.SetActive(true);
            _noticeUntil = Clock.RealTime + NoticeSeconds;
        }
    }

    /// <summary>The last places of one kind, oldest overwritten first.</summary>
    private sealed class Track
    {
        private readonly (Vector3 Position, float Yaw, double Time)[] _places = new (Vector3, float, double)[HistoryLength];
        private int _next;

        public int Count { get; private set; }

        public (Vector3 Position, float Yaw, double Time) Newest => _places[(_next + HistoryLength - 1) % HistoryLength];

        public void Add((Vector3 Position, float Yaw, double Time) place)
        {
            _places[_next] = place;
            _next = (_next + 1) % HistoryLength;
            Count = Math.Min(Count + 1, HistoryLength);
        }

        public void Clear()
        {
            _next = 0;
            Count = 0;
        }

        /// <summary>The newest place from <paramref name="notAfter"/> or before, else the oldest there is.</summary>
        public (Vector3 Position, float Yaw, double Time) Pick(double notAfter)
        {
            for (int k = 1; k <= Count; k++)
            {
                var place = _places[(_next + HistoryLength - k) % HistoryLength];
                if (place.Time <= notAfter)
                {
                    return place;
                }
            }

            return _places[(_next + HistoryLength - Count) % HistoryLength];
        }
    }
}
