using System.Numerics;
using BusGame.Engine.Core;
using BusGame.Engine.Interface;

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
    public TextLabel? Distance;
    public SceneObject? Panel;

    private int _shownMetres = -1;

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

        // Clockwise on screen is to the right of the bus, and the bus's right is minus its local x.
        float ahead = Vector3.Dot(to, Vector3.Normalize(forward));
        float right = Vector3.Dot(to, Vector3.Normalize(new Vector3(-forward.Z, 0, forward.X)));
        if (Arrow != null)
        {
            Arrow.Angle = (MathF.Atan2(right, ahead) * 180f / MathF.PI) - 90f;
        }

        int metres = (int)MathF.Round(to.Length() / 10f) * 10;
        if (Distance != null && metres != _shownMetres)
        {
            _shownMetres = metres;
            Distance.Text = metres >= 1000 ? $"{metres / 1000f:0.0} km" : $"{metres} m";
        }
    }
}
