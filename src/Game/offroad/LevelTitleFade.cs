using BusGame.Engine.Core;
using BusGame.Engine.Interface;
using BusGame.Engine.Timing;

namespace BusGame.Offroad;

/// <summary>Shows the level's title when it appears and fades it out after a few seconds, so it never hides the road.</summary>
public class LevelTitleFade : Behaviour
{
    public TextLabel? label;
    public float holdSeconds = 6f;
    public float fadeSeconds = 1.5f;
    private float _shown;

    protected override void OnEnabled()
    {
        _shown = 0;
        if (label != null)
        {
            label.Color = label.Color.WithAlpha((byte)255);
        }
    }

    protected override void OnUpdate()
    {
        if (label == null || _shown > holdSeconds + fadeSeconds)
        {
            return;
        }

        _shown += Clock.RealDeltaTime;
        float alpha = 1f - Math.Clamp((_shown - holdSeconds) / fadeSeconds, 0f, 1f);
        label.Color = label.Color.WithAlpha(alpha);
    }
}
