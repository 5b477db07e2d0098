using System.Numerics;
using BusGame.Ambience;
using BusGame.Engine.Core;
using BusGame.Engine.Rendering;
using BusGame.Engine.Timing;

namespace BusGame.City;

/// <summary>
/// The town's traffic: keeps up to <see cref="Density"/> of its pooled cars driving the lanes round the anchor,
/// spawning them where no camera sees them and putting them back in the pool when they fall far behind, stand stuck
/// out of sight, or lie out of sight after a hit. Every car is driven here, one after another, each frame.
/// </summary>
public sealed partial class TrafficSystem : Behaviour
{
    public TrafficLaneGraph Graph = new();
    public TrafficCar[] Pool = Array.Empty<TrafficCar>();

    /// <summary>Share of the pool on the road, 0 (no traffic) to 1.</summary>
    public float Density = 0.5f;

    /// <summary>Where the traffic gathers (the anchor the controller keeps ahead of the bus).</summary>
    public Transform? Anchor;

    /// <summary>The player's bus: cars keep their distance from it and are removed when far behind it.</summary>
    public SceneObject? Bus;

    /// <summary>Where the player picks one of several buses: the active one is <see cref="Bus"/>.</summary>
    public SceneObject?[] Buses = Array.Empty<SceneObject?>();
    public float BusHalfLength = 6.2f;
    public float BusHalfWidth = 1.35f;

    /// <summary>The camera whose view cars never appear or vanish in; null for the world's active camera.</summary>
    public Camera? View;

    public float SpawnRadius = 260f;
    public float MinSpawnDistance = 60f;
    public float DespawnRadius = 340f;
    public float BehindDistance = 170f;
    public float StuckSeconds = 45f;

    /// <summary>Speed through a turn, m/s.</summary>
    public float TurnSpeed = 6.5f;
    public int Seed = 1;

    private readonly List<TrafficCar> _active = new(64);
    private Random _random = new(1);
    private float _clock;
    private float _nightCheck;
    private WeatherAndTimeManager? _weather;
    private bool _weatherSearched;
    private bool _filled;

    public IReadOnlyList<TrafficCar> Active => _active;

    /// <summary>How many cars the density asks for.</summary>
    public int Target => (int)MathF.Round(Pool.Length * Math.Clamp(Density, 0f, 1f));

    public bool Night { get; private set; }

    public int Spawned { get; private set; }

    public int RemovedStuck { get; private set; }

    public int RemovedBehind { get; private set; }

    /// <summary>Toots sounded at the bus.</summary>
    public int Toots { get; private set; }

    protected override void OnCreated()
    {
        _random = new Random(Seed);
        foreach (var car in Pool)
        {
            car.State = TrafficCarState.Pooled;
            Park(car);
        }
    }

    protected override void OnUpdate()
    {
        float dt = Clock.DeltaTime;
        if (!(dt > 0))
        {
            return;
        }

        _clock += dt;
        foreach (var candidate in Buses)
        {
            if (candidate is { IsActiveInWorld: true })
            {
                Bus = candidate;
                break;
            }
        }

        var camera = View ?? Camera.Active(World);
        UpdateNight(dt);
        CollectObstacles();
        for (int i = 0; i < _active.Count; i++)
        {
            var car = _active[i];
            car.Age += dt;
            if (car.HitPending)
            {
                Knock(car);
            }

            if (car.State == TrafficCarState.Driving)
            {
                Drive(car, dt);
            }
            else
            {
                Lie(car, dt);
            }
        }

        Cull(camera);
        int spawns = _filled ? 2 : Target;
        for (int n = 0; n < spawns && _active.Count < Target; n++)
        {
            TrySpawn(camera, _filled ? 8 : 40);
        }

        _filled = true;
        UpdateTouch();
    }

    /// <summary>Puts every car back in the pool (the tests' and the benchmark's reset).</summary>
    public void Clear()
    {
        for (int i = _active.Count - 1; i >= 0; i--)
        {
            Remove(i);
        }
    }

    private void UpdateNight(float dt)
    {
        _nightCheck -= dt;
        if (_nightCheck > 0)
        {
            return;
        }

        _nightCheck = 0.5f;
        if (!_weatherSearched)
        {
            _weatherSearched = true;
            _weather = World.FindFirst<WeatherAndTimeManager>(includeInactive: true);
        }

        bool night;
        if (_weather != null)
        {
            var sky = World.GetSystem<RenderingSystem>().Sky.SkyMaterial;
            night = _weather.isRaining || (sky != null && sky == _weather.nightSkybox);
        }
        else
        {
            // Without a weather the clock alone says night, by the same hours as the sky would.
            var now = DeviceClock.Now;
            float hours = now.Hour + (now.Minute / 60f);
            night = hours < 6f || hours > 18f;
        }

        Night = night;
    }

    private bool Seen(Camera? camera, Vector3 at, float radius) =>
        camera != null && TrafficView.Sees(camera, at + new Vector3(0, 1, 0), radius);

    private void Cull(Camera? camera)
    {
        var anchor = Anchor?.Position ?? Bus?.Transform.Position ?? Vector3.Zero;
        var bus = Bus?.Transform;
        for (int i = _active.Count - 1; i >= 0; i--)
        {
            var car = _active[i];
            var p = car.Position;
            bool far = Flat(p - anchor).Length() > DespawnRadius;
            bool behind = false;
            if (bus != null)
            {
                var toCar = Flat(p - bus.Position);
                behind = toCar.Length() > BehindDistance && Vector3.Dot(toCar, bus.Forward) < 0;
            }

            bool stuck = car.State == TrafficCarState.Driving && car.StillSeconds > StuckSeconds;
            bool wrecked = car.State == TrafficCarState.Hit && car.StillSeconds > 3f;
            if ((far || behind || stuck || wrecked) && !Seen(camera, p, (car.Length / 2) + 1.5f))
            {
                if (stuck || wrecked)
                {
                    RemovedStuck++;
                }
                else
                {
                    RemovedBehind++;
                }

                Remove(i);
            }
        }
    }

    private void Remove(int index)
    {
        var car = _active[index];
        Release(car);
        car.Lane?.Cars.Remove(car);
        car.Lane = null;
        car.NextLane = null;
        car.State = TrafficCarState.Pooled;
        car.HitPending = false;
        Park(car);
        _active.RemoveAt(index);
    }

    // A pooled car stays in the world, hidden and out of every contact below the ground, so that taking it out of the
    // pool and putting it back allocates nothing.
    private static void Park(TrafficCar car)
    {
        if (car.Physics != null)
        {
            car.Physics.IsKinematic = true;
            car.Physics.ReportContactsOnly = true;
            car.Physics.DetectCollisions = false;
        }

        car.Transform.Position = new Vector3(0, -50, 0);
        Show(car, false);
    }

    private static void Show(TrafficCar car, bool shown)
    {
        if (car.Body != null)
        {
            car.Body.Enabled = shown;
        }

        if (!shown)
        {
            Off(car.BrakeLamps);
            Off(car.LeftIndicator);
            Off(car.RightIndicator);
            Off(car.HeadLamps);
            Off(car.Beams);
        }
    }

    private static void Off(MeshRenderer? lamp)
    {
        if (lamp != null)
        {
            lamp.Enabled = false;
        }
    }

    private void TrySpawn(Camera? camera, int attempts)
    {
        var lanes = Graph.StreetLanes;
        if (lanes.Count == 0 || Pool.Length == 0)
        {
            return;
        }

        var anchor = Anchor?.Position ?? Bus?.Transform.Position ?? Vector3.Zero;
        var bus = Bus?.Transform.Position;
        var eye = camera?.Transform.Position;
        for (int attempt = 0; attempt < attempts; attempt++)
        {
            var lane = lanes[_random.Next(lanes.Count)];
            float s;
            if (lane.IsLoop)
            {
                s = (float)_random.NextDouble() * lane.Length;
            }
            else
            {
                if (lane.Length < 40)
                {
                    continue;
                }

                s = 10 + ((float)_random.NextDouble() * (lane.Length - 35));
            }

            var p = lane.PointAt(s);
            if (Flat(p - anchor).Length() > SpawnRadius
                || (bus is { } b && Flat(p - b).Length() < MinSpawnDistance)
                || (eye is { } e && Flat(p - e).Length() < MinSpawnDistance)
                || Seen(camera, p, 4f)
                || Crowded(p, 16f))
            {
                continue;
            }

            var car = PickPooled();
            if (car == null)
            {
                return;
            }

            Place(car, lane, s);
            Spawned++;
            return;
        }
    }

    private TrafficCar? PickPooled()
    {
        int start = _random.Next(Pool.Length);
        for (int k = 0; k < Pool.Length; k++)
        {
            var car = Pool[(start + k) % Pool.Length];
            if (car.State == TrafficCarState.Pooled)
            {
                return car;
            }
        }

        return null;
    }

    private bool Crowded(Vector3 p, float radius)
    {
        for (int i = 0; i < _active.Count; i++)
        {
            if (Flat(_active[i].Position - p).LengthSquared() < radius * radius)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Puts a pooled car on <paramref name="lane"/> at <paramref name="s"/> now, optionally with the way it takes next (scripted scenes).</summary>
    internal TrafficCar? Put(TrafficLane lane, float s, float speed = 0, TrafficLane? next = null)
    {
        var car = PickPooled();
        if (car != null)
        {
            Place(car, lane, s);
            car.Speed = speed;
            car.NextLane = next ?? car.NextLane;
        }

        return car;
    }

    private void Place(TrafficCar car, TrafficLane lane, float s)
    {
        car.Lane = lane;
        car.S = s;
        car.NextLane = Choose(lane);
        car.Claimed = null;
        car.Leaving = null;
        car.SpeedFactor = 0.88f + (0.17f * (float)_random.NextDouble());
        car.Speed = MathF.Min(lane.SpeedLimit, car.TopSpeed) * 0.5f;
        car.StillSeconds = 0;
        car.Age = 0;
        car.HitPending = false;
        car.State = TrafficCarState.Driving;
        if (car.Body != null && car.Paints.Length > 0)
        {
            car.Body.Mesh = car.Paints[_random.Next(car.Paints.Length)];
        }

        if (car.Physics != null)
        {
            car.Physics.IsKinematic = true;
            car.Physics.ReportContactsOnly = true;
        }

        lane.Cars.Add(car);
        Pose(car);
        if (car.Physics != null)
        {
            car.Physics.DetectCollisions = true;
        }

        Show(car, true);
        _active.Add(car);
        Lamps(car);
    }

    private TrafficLane? Choose(TrafficLane lane)
    {
        if (lane.Next.Count == 0)
        {
            return null;
        }

        return lane.Next[_random.Next(lane.Next.Count)];
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
