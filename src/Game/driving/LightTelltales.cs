/*
 * Each late update looks up the active player vehicle's BusLights afresh and tints the three
 * images from it, so the lamps follow a change of bus.
 */
using BusGame.Engine.Core;
using BusGame.Engine.Interface;
using BusGame.Engine.Rendering;
using BusGame.Engine.Vehicles;

namespace BusGame.Driving;

/// <summary>The dashboard's warning lamps for the player's bus: the two indicator arrows as they blink, and the headlights.</summary>
public sealed class LightTelltales : Behaviour
{
    private static readonly Color Dim = new(255, 255, 255, 40);
    private static readonly Color Green = new(80, 230, 110);
    private static readonly Color Blue = new(90, 170, 255);

    public Image? left;

    public Image? right;

    public Image? headlights;

    protected override void OnLateUpdate()
    {
        // With no active vehicle, or none carrying BusLights, this is null and all three lamps
        // fall back to Dim.
        var lights = VehicleManager.ActivePlayerVehicle?.GetComponent<BusLights>();
        Tint(left, lights != null && lights.LeftLit ? Green : Dim);
        Tint(right, lights != null && lights.RightLit ? Green : Dim);
        Tint(headlights, lights != null && lights.HeadlightsOn ? Blue : Dim);
    }

    private static void Tint(Image? image, Color color)
    {
        // An unassigned lamp is skipped, and the colour is written only when it differs from the
        // one showing.
        if (image != null && image.Color != color)
        {
            image.Color = color;
        }
    }
}
