/*
 * Computes the whole logo card from one clock, the game time since it was enabled, so enabling it
 * again replays it from the start. OnEnabled and OnUpdate both go through Apply, which sets the
 * emblem's size and opacity and each caption's opacity from that time alone.
 */
using System.Numerics;
using BusGame.Engine.Core;
using BusGame.Engine.Interface;
using BusGame.Engine.Rendering;
using BusGame.Engine.Timing;

namespace BusGame.State;

/// <summary>Animates the maker's logo card: the emblem pops in, the name fades up under it, and all of it fades out before the splash.</summary>
public class LogoCardAnimation : Behaviour
{
    public Image? emblem;
    public TextLabel[] captions = Array.Empty<TextLabel>();
    public float cardSeconds = 4f;
    public Vector2 emblemSize = new(240, 240);
    private float _time;

    protected override void OnEnabled()
    {
        _time = 0;
        // Applied at once so that the card starts transparent instead of showing its scene values
        // until the first update.
        Apply();
    }

    protected override void OnUpdate()
    {
        _time += Clock.DeltaTime;
        Apply();
    }

    private void Apply()
    {
        float fadeIn = Smooth(_time / 0.7f);
        // With 4 seconds the fade runs from 3.4 to 3.9, ending just before tarnwicksplash loads
        // the next scene.
        float fadeOut = 1f - Smooth((_time - (cardSeconds - 0.6f)) / 0.5f);
        float alpha = MathF.Min(fadeIn, fadeOut);
        if (emblem != null)
        {
            // Grows from 0.75 to full size in 0.9 s, with a small swing that dies out by 1.6 s.
            float pop = 0.75f + (0.25f * Smooth(_time / 0.9f)) + (0.04f * MathF.Sin(MathF.Min(_time, 1.6f) * MathF.PI / 0.8f) * (1 - Smooth(_time / 1.6f)));
            emblem.Size = emblemSize * pop;
            emblem.Color = Color.White.WithAlpha(alpha);
        }

        for (int i = 0; i < captions.Length; i++)
        {
            // Captions start 0.3 s apart: the first at 0.5 s, the second at 0.8 s.
            float delay = 0.5f + (0.3f * i);
            float a = MathF.Min(Smooth((_time - delay) / 0.6f), fadeOut);
            captions[i].Color = captions[i].Color.WithAlpha(a);
        }
    }

    private static float Smooth(float t)
    {
        // The clamp holds 0 before a fade begins and 1 after it ends; a quarter of the way gives
        // about 0.16.
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3 - (2 * t));
    }
}
