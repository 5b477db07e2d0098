using BusGame.Engine.Core;

namespace BusGame.Engine.Audio;

/// <summary>
/// The player's mixer: one level for everything and one each for music and effects, 0 to 1, on top of the game's
/// own master volume (which the rules switch between 0 and 1). Each world has its own.
/// </summary>
public static class AudioMix
{
    private static readonly WorldLocal<float[]> Own = new(static () => new[] { 1f, 1f, 1f });

    public static float Master
    {
        get => Own.Value[0];
        set => Own.Value[0] = Clamp(value);
    }

    public static float Music
    {
        get => Own.Value[1];
        set => Own.Value[1] = Clamp(value);
    }

    public static float Effects
    {
        get => Own.Value[2];
        set => Own.Value[2] = Clamp(value);
    }

    /// <summary>The player's level for a clip of this kind.</summary>
    public static float For(AudioClip clip) => Master * (clip.IsMusic ? Music : Effects);

    private static float Clamp(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
}
