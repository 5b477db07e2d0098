using System.Numerics;
using BusGame.Engine.Core;
using BusGame.Engine.Interface;
using BusGame.Engine.Rendering;
using BusGame.Engine.Timing;
using BusGame.Engine.Vehicles;

namespace BusGame.Driving;

/// <summary>
/// The route aids on the driving screen: the objective line, the distance to the next stop, the passengers on board
/// and the minimap's marker for the next stop (pinned to the map's edge while it lies beyond it). Everything comes from
/// the mode's <see cref="IRouteGuide"/>; texts change only when what they show does.
/// </summary>
public sealed class RouteGuidance : Behaviour
{
    public IRouteGuide? guide;

    public SceneObject? strip;

    public TextLabel? objective;

    public TextLabel? distance;

    public TextLabel? aboard;

    /// <summary>The minimap's overhead camera and the widget its picture fills.</summary>
    public Camera? mapCamera;

    public Widget? map;

    public Widget? marker;

    /// <summary>The map picture's size on the canvas (it fills its frame, so its own size field stays zero).</summary>
    public Vector2 mapSize;

    /// <summary>The dots of the route line on the map, from the bus to the next target, nearest first.</summary>
    public Widget?[] routeDots = Array.Empty<Widget?>();

    /// <summary>The road the level follows, when it has one (the line keeps to it); null draws the line straight.</summary>
    public IRoadLine? route;

    private float _busAlong = -1;
    private SceneObject? _alongOf;
    private float _targetAlong;
    private float _lookForRoute;

    /// <summary>How many route dots show now (for tests).</summary>
    public int DotsShown { get; private set; }

    private string _shownObjective = "\0";
    private int _shownMetres = -2;
    private int _shownAboard = -1;

    /// <summary>Metres to the next target, or -1 without one.</summary>
    public int Metres { get; private set; } = -1;

    /// <summary>The marker's place on the map, 0..1 from the top left, when a target is shown.</summary>
    public Vector2 MarkerPoint { get; private set; }

    // The distance texts are made while the level loads, not at the first distance shown mid-drive.
    protected override void OnCreated() => DistanceText.Prepare();

    protected override void OnLateUpdate()
    {
        if (guide == null)
        {
            return;
        }

        string line = guide.Objective;
        if (!ReferenceEquals(line, _shownObjective))
        {
            _shownObjective = line;
            if (objective != null)
            {
                objective.Text = line;
            }

            strip?.SetActive(line.Length > 0);
        }

        var target = guide.NextTarget;
        var bus = VehicleManager.ActivePlayerVehicle?.Owner;
        Metres = target != null && bus != null ? (int)MathF.Round(Vector3.Distance(Flat(target.Transform.Position), Flat(bus.Transform.Position))) : -1;

        // Ten-metre steps: a number that changes every frame is unreadable anyway.
        int shown = Metres < 0 ? -1 : Metres < 100 ? Metres : (Metres / 10) * 10;
        if (shown != _shownMetres && distance != null)
        {
            _shownMetres = shown;
            distance.Text = shown < 0 ? string.Empty : DistanceText.OfMetres(shown);
        }

        int people = guide.PassengersOnBoard;
        if (people != _shownAboard && aboard != null)
        {
            _shownAboard = people;
            aboard.Text = DistanceText.OfAboard(people);
        }

        PlaceMarker(target);
        PlaceRouteLine(target, bus);
    }

    /// <summary>
    /// The route line: dots along the road from the bus to the target (straight across where the level has no road),
    /// spaced evenly, each projected through the map's camera and hidden once it falls off the map.
    /// </summary>
    private void PlaceRouteLine(SceneObject? target, SceneObject? bus)
    {
        int shown = 0;
        if (routeDots.Length > 0 && target != null && bus != null && map != null && map.IsActiveInWorld && mapCamera?.Target is { } picture)
        {
            if ((route == null || !route.InUse) && (_lookForRoute -= Clock.DeltaTime) <= 0)
            {
                _lookForRoute = 1;
                route = World.FindFirst<IRoadLine>();
                _busAlong = -1;
            }

            var from = bus.Transform.Position;
            var to = target.Transform.Position;
            bool onRoad = route is { InUse: true };
            float a = 0, b = 0;
            if (onRoad)
            {
                // The bus's place along the road follows it from frame to frame; a new target is found along the whole road.
                _busAlong = route!.Project(from, _busAlong < 0 ? route.Length / 2 : _busAlong, _busAlong < 0 ? route.Length : 60f);
                if (!ReferenceEquals(_alongOf, target))
                {
                    _alongOf = target;
                    _targetAlong = route.Project(to, route.Length / 2, route.Length);
                }

                a = _busAlong;
                b = _targetAlong;
                onRoad = MathF.Abs(b - a) > 1;
            }

            float span = onRoad ? MathF.Abs(b - a) : Vector3.Distance(new Vector3(from.X, 0, from.Z), new Vector3(to.X, 0, to.Z));
            float step = MathF.Max(MinDotSpacing, span / routeDots.Length);
            for (int i = 0; i < routeDots.Length; i++)
            {
                float along = (i + 1) * step;
                if (along >= span)
                {
                    break;
                }

                var point = onRoad ? route!.PointAt(a + (MathF.Sign(b - a) * along)) : Vector3.Lerp(from, to, along / span);
                var (screen, inFront) = mapCamera.WorldToScreen(point, picture.Width, picture.Height);
                var p = new Vector2(screen.X / picture.Width, screen.Y / picture.Height) - new Vector2(0.5f);
                if (!inFront || MathF.Abs(p.X) > 0.47f || MathF.Abs(p.Y) > 0.47f)
                {
                    continue;
                }

                var dot = routeDots[shown++]!;
                dot.Position = p * mapSize;
            }
        }

        DotsShown = shown;
        for (int i = 0; i < routeDots.Length; i++)
        {
            if (routeDots[i] is { } dot && dot.Owner.ActiveSelf != (i < shown))
            {
                dot.Owner.SetActive(i < shown);
            }
        }
    }

    /// <summary>Metres between two dots at the least: a near stop gets a short line, not a smear.</summary>
    public const float MinDotSpacing = 6f;

    private void PlaceMarker(SceneObject? target)
    {
        if (marker == null || map == null || mapCamera?.Target is not { } picture)
        {
            return;
        }

        // The map's camera draws only while the map shows: a hidden map costs no pass over the world.
        bool visible = map.IsActiveInWorld;
        if (mapCamera.Enabled != visible)
        {
            mapCamera.Enabled = visible;
        }

        bool show = target != null && visible;
        if (marker.Owner.ActiveSelf != show)
        {
            marker.Owner.SetActive(show);
        }

        if (!show)
        {
            return;
        }

        var (point, inFront) = mapCamera.WorldToScreen(target!.Transform.Position, picture.Width, picture.Height);
        var p = inFront ? new Vector2(point.X / picture.Width, point.Y / picture.Height) : new Vector2(0.5f, 0);

        // Beyond the map: on its edge, in the target's direction from the centre.
        var fromCentre = p - new Vector2(0.5f);
        float reach = MathF.Max(MathF.Abs(fromCentre.X), MathF.Abs(fromCentre.Y));
        if (reach > 0.46f)
        {
            fromCentre *= 0.46f / reach;
        }

        MarkerPoint = new Vector2(0.5f) + fromCentre;
        marker.Position = fromCentre * mapSize;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
