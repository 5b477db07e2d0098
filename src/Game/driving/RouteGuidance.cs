using System.Globalization;
using System.Numerics;
using BusGame.Engine.Core;
using BusGame.Engine.Interface;
using BusGame.Engine.Rendering;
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

    private string _shownObjective = "\0";
    private int _shownMetres = -2;
    private int _shownAboard = -1;

    /// <summary>Metres to the next target, or -1 without one.</summary>
    public int Metres { get; private set; } = -1;

    /// <summary>The marker's place on the map, 0..1 from the top left, when a target is shown.</summary>
    public Vector2 MarkerPoint { get; private set; }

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
            distance.Text = shown < 0 ? string.Empty : shown.ToString(CultureInfo.InvariantCulture) + " m";
        }

        int people = guide.PassengersOnBoard;
        if (people != _shownAboard && aboard != null)
        {
            _shownAboard = people;
            aboard.Text = people.ToString(CultureInfo.InvariantCulture) + " aboard";
        }

        PlaceMarker(target);
    }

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
