using BusGame.Engine.Core;
using BusGame.Engine.Timing;
using BusGame.Engine.Vehicles;
using BusGame.Offroad;
using BusGame.Pedestrians;
using BusGame.Platform;

namespace BusGame.City;

/// <summary>
/// Plays a city level by itself, as a player would: the shared route follower drives the kerb lane of the level's
/// route through the bus's own controls and comes to each route volume in turn, and the start, skip (when asked),
/// door, fast-forward and advertisement buttons are pressed when they show. It stops at the stop line of a junction
/// whose light is not green and goes on when it turns green.
/// </summary>
public sealed class CityAutoDriver : Behaviour
{
    /// <summary>Also press the intro's skip button (it asks for a rewarded advertisement).</summary>
    public bool PressSkip;

    // Town corners are tight: a nearer point to steer for keeps the bus in its lane round them instead of cutting
    // across the pavement where people walk.
    private readonly RouteFollower _follower = new() { CruiseSpeed = 11f, LookAhead = 4f, LookAheadPerSpeed = 0.5f, CornerGrip = 1.4f };
    private readonly CityLightWatch _lights = new();
    private TrafficSystem? _traffic;
    private bool _trafficSearched;
    private readonly List<SafeCrossing> _crossings = new();

    /// <summary>How far ahead on its route the driver looks for someone on a crossing.</summary>
    public const float CrossingLookAhead = 30f;

    public float Progress => _follower.Progress;

    public bool Finished { get; private set; }

    protected override void OnUpdate()
    {
        if (AdService.Instance is { IsInterstitialShowing: true } ads)
        {
            _follower.Press(ads.InterstitialCloseButton.Owner, 0, static _ => { });
        }

        var c = gameplaubus.Instance;
        var bus = c?.playerbus;
        var vehicle = bus?.GetComponent<VehicleController>();
        var level = c == null ? null : gameplaubus.At(c.levels, gameplaubus.LevelNo);
        var route = level?.GetComponent<OffroadRoute>();
        if (c == null || bus == null || vehicle == null || route == null || route.Points.Length < 2)
        {
            return;
        }

        vehicle.PlayerControlled = false;
        if (gameplaubus.At(c.panel, 0) is { IsActiveInWorld: true })
        {
            Finished = true;
            vehicle.Input.Clear();
            return;
        }

        _follower.Press(c.startbutton, 0, static _ => { });
        if (PressSkip)
        {
            _follower.Press(c.skipbtn, c, static x => x.skip());
        }

        _follower.Press(c.door_btn, c, static x => x.Door());
        _follower.Press(c.door_second_btn, c, static x => x.Door_second());
        _follower.Press(c.two_x_btn, c, static x => x.btn_two_x());

        float stopAt = level!.GetComponent<CityRouteVolumes>()?.NextStop(route.FinalDistance) ?? route.FinalDistance;
        bool held = !vehicle.EngineRunning || (c.BusBody?.Drag ?? 0) >= CityLevels.BrakeDrag || c.vorn_canvas is not { IsActiveInWorld: true };
        var lines = level.GetComponent<CityStopLines>();
        _follower.SpeedCap = lines == null ? float.PositiveInfinity : _lights.SpeedCap(lines, _follower.Progress, vehicle.ForwardSpeed, Clock.Time);
        _follower.Drive(bus, vehicle, route, stopAt + 2f, held);

        // Like a player, the driver keeps behind the car ahead instead of running into it.
        if (!_trafficSearched)
        {
            _trafficSearched = true;
            _traffic = World.FindFirst<TrafficSystem>();
            _crossings.AddRange(World.FindAll<SafeCrossing>());
        }

        float halfLength = _traffic?.BusHalfLength ?? 6f;
        if (!held && _traffic != null && _traffic.CarAheadOnRoute(route, _follower.Progress, 40f, out float gap, out float carSpeed))
        {
            TrafficYield.Hold(vehicle, gap, carSpeed, halfLength);
        }

        // Turning left it waits for the oncoming stream, which has the way.
        if (!held && _traffic != null && _traffic.OncomingBeforeLeftTurn(route, _follower.Progress, 25f, 45f, out float turnAt))
        {
            TrafficYield.Hold(vehicle, turnAt + TrafficYield.StandGap, 0, halfLength);
        }

        // And, like a driver at a zebra, it stops short of a crossing on its way while anyone is on it.
        if (!held && PersonOnCrossingAhead(route, out float crossing))
        {
            TrafficYield.Hold(vehicle, crossing, 0, halfLength);
        }
    }

    private bool PersonOnCrossingAhead(OffroadRoute route, out float distance)
    {
        distance = float.MaxValue;
        float here = _follower.Progress;
        for (int i = 0; i < _crossings.Count; i++)
        {
            var crossing = _crossings[i];
            if (!crossing.IsOccupied || !crossing.IsActiveInWorld)
            {
                continue;
            }

            var centre = crossing.centre;
            float ahead = route.Project(centre, here + (CrossingLookAhead / 2), CrossingLookAhead) - here;
            var onRoute = route.PointAt(here + ahead) - centre;
            onRoute.Y = 0;

            // Only a crossing of the street the bus is in: its centre lies on the route, in the road.
            if (ahead > 0 && ahead < CrossingLookAhead && onRoute.LengthSquared() < 8f * 8f)
            {
                distance = MathF.Min(distance, ahead - ZebraHalfWidth);
            }
        }

        return distance < float.MaxValue;
    }

    // From a crossing's centre line to the near edge of its stripes.
    private const float ZebraHalfWidth = 3f;
}
