using BusGame.Engine.Core;
using BusGame.Engine.Interface;
using BusGame.Engine.Timing;

namespace BusGame.State;

/// <summary>A loading bar with a percentage that fills once over <see cref="fillTime"/> seconds of game time and restarts whenever it is shown again.</summary>
public class Adver_loading : Behaviour
{
    public Image? targetImage;
    public TextLabel? percentText;
    public float fillTime = 5f;
    private float timer;

    protected override void OnEnabled()
    {
        if (targetImage != null)
        {
            targetImage.FillAmount = 0;
        }

        if (percentText != null)
        {
            percentText.Text = "0%";
        }

        timer = 0;
    }

    protected override void OnUpdate()
    {
        if (targetImage == null || percentText == null)
        {
            return;
        }

        if (timer < fillTime)
        {
            timer += Clock.DeltaTime;
            float fraction = fillTime > 0 ? Math.Clamp(timer / fillTime, 0f, 1f) : 1f;
            targetImage.FillAmount = fraction;
            percentText.Text = Percent(fraction);
        }
    }

    /// <summary>The nearest whole percentage, halves to the even neighbour, followed by "%".</summary>
    public static string Percent(float fraction) =>
        ((int)Math.Round(fraction * 100f, MidpointRounding.ToEven)).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
}
