/*
 * Enabling the panel starts the Bounce sequence, which eases the strip's normalized position
 * forward by offset and then back, each leg lasting duration seconds. The played flag is set when
 * the sequence runs and cleared on disable, so each showing gets its own nudge.
 */
using BusGame.Engine.Core;
using BusGame.Engine.Interface;
using BusGame.Engine.Timing;

namespace BusGame.Menus;

/// <summary>Nudges the level strip forward and back each time its panel is shown, so the player sees it scrolls.</summary>
public class LevelScrollBounce : Behaviour
{
    public ScrollView? scrollRect;
    public float offset = 0.08f;
    public float duration = 0.25f;
    public bool played;

    protected override void OnEnabled()
    {
        if (!played)
        {
            StartSequence(Bounce());
        }
    }

    protected override void OnDisabled() => played = false;

    public IEnumerator<Wait> Bounce()
    {
        played = true;
        yield return Wait.NextFrame;
        if (scrollRect == null)
        {
            yield break;
        }

        // The content may have been resized while hidden.
        scrollRect.Apply();
        float start = scrollRect.HorizontalNormalizedPosition;
        // Near the end the clamp shortens the nudge: from 0.97 it only reaches 1, and from 1 the
        // strip doesn't move.
        float forward = Math.Clamp(start + offset, 0f, 1f);
        float t = 0;
        while (t < duration)
        {
            t += Clock.DeltaTime;
            scrollRect.HorizontalNormalizedPosition = start + (Fraction(t) * (forward - start));
            yield return Wait.NextFrame;
        }

        t = 0;
        while (t < duration)
        {
            t += Clock.DeltaTime;
            scrollRect.HorizontalNormalizedPosition = forward + (Fraction(t) * (start - forward));
            yield return Wait.NextFrame;
        }
    }

    /// <summary>
    /// The clamp makes a leg land exactly on its goal when the last frame oversteps: at 0.1 s a
    /// frame and a duration of 0.25, the fractions run 0.4, 0.8, 1. The other branch avoids
    /// dividing by zero.
    /// </summary>
    private float Fraction(float t) => duration > 0 ? Math.Clamp(t / duration, 0f, 1f) : 1f;
}
