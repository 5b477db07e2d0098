using System.Numerics;
using BusGame.Driving;
using BusGame.Engine.Core;
using BusGame.Engine.Interface;
using BusGame.Engine.Rendering;

namespace BusGame.City;

/// <summary>
/// The HUD's pointer to the next stop: an arrow turned towards the first shown route guide, seen from the bus's
/// heading, and its distance. Hidden while no guide is shown.
/// </summary>
public sealed class CityGuidePointer : Behaviour
{
    public CityRouteGuide?[] Guides = Array.Empty<CityRouteGuide?>();
    public SceneObject? Bus;
    public Image? Arrow;

    /// <summary>Arrow pictures for bearings evenly round the clock, the first straight ahead, then clockwise.</summary>
    public Picture[] Arrows = Array.Empty<Picture>();
    public TextLabel? Distance;
    public SceneObject? Panel;

    private int _shownMetres = -1;
    private int _shownBearing = -1;

    // The distance texts are made while the level loads, not at the first distance shown mid-drive.
    protected override void OnCreated() => DistanceText.Prepare();

    protected override void OnLateUpdate()
    {
        CityRouteGuide? guide = null;
        foreach (var g in Guides)
        {
            if (g is { Owner.IsActiveInWorld: true })
            {
                guide = g;
                break;
            }
        }

        bool show = guide != null && Bus is { IsActiveInWorld: true };
        if (Panel != null && Panel.ActiveSelf != show)
        {
            Panel.SetActive(show);
        }

        if (!show)
        {
            return;
        }

        var bus = Bus!.Transform;
        var to = guide!.Target - bus.Position;
        to.Y = 0;
        var forward = bus.Forward;
        forward.Y = 0;

        // Clockwise on the screen is towards the driver's right.
        float ahead = Vector3.Dot(to, Vector3.Normalize(forward));
        float right = Vector3.Dot(to, bus.Right);
        if (Arrow != null && Arrows.Length > 0)
        {
            float turns = MathF.Atan2(right, ahead) / (2 * MathF.PI);
            int bearing = ((int)MathF.Round(turns * Arrows.Length) % Arrows.Length + Arrows.Length) % Arrows.Length;
            if (bearing != _shownBearing)
            {
                _shownBearing = bearing;
                Arrow.Picture = Arrows[bearing];
            }
        }

        int metres = (int)MathF.Round(to.Length() / 10f) * 10;
        if (Distance != null && metres != _shownMetres)
        {
            _shownMetres = metres;
            Distance.Text = DistanceText.OfTownDistance(metres);
        }
    }
}
