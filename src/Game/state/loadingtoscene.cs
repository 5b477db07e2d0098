using BusGame.Engine.Core;
using BusGame.Engine.Interface;
using BusGame.Engine.Timing;

namespace BusGame.State;

/// <summary>A loading bar that fills over <see cref="fillDuration"/> seconds of game time and starts again, for as long as it is shown.</summary>
public class loadingtoscene : Behaviour
{
    public Image? fillImage;
    public float fillDuration = 5f;
    private float timer;

    protected override void OnUpdate()
    {
        timer += Clock.DeltaTime;
        float fill = fillDuration > 0 ? Math.Clamp(timer / fillDuration, 0f, 1f) : 1f;
        if (fillImage != null)
        {
            fillImage.FillAmount = fill;
        }

        if (fill >= 1f)
        {
            timer = 0;
        }
    }
}
