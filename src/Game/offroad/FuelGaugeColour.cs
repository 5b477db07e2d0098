using BusGame.Engine.Core;
using BusGame.Engine.Interface;
using BusGame.Engine.Rendering;

namespace BusGame.Offroad;

/// <summary>Colours the fuel bar from green through amber to red as the tank empties, blinking when nearly dry.</summary>
public class FuelGaugeColour : Behaviour
{
    public Image? bar;

    private static readonly Color Full = new(90, 220, 110);
    private static readonly Color Half = new(255, 196, 40);
    private static readonly Color Empty = new(240, 70, 60);

    protected override void OnUpdate()
    {
        if (bar == null)
        {
            return;
        }

        float f = bar.FillAmount;
        var colour = f > 0.5f ? Color.Lerp(Half, Full, (f - 0.5f) * 2) : Color.Lerp(Empty, Half, f * 2);
        if (f < 0.15f && ((int)(Engine.Timing.Clock.RealTime * 3) % 2 == 0))
        {
            colour = colour.WithAlpha((byte)120);
        }

        bar.Color = colour;
    }
}
