namespace BusGame.Engine.Animation;

/// <summary>A caption that a cutscene shows from <see cref="Time"/> for <see cref="Duration"/> seconds.</summary>
public readonly record struct CaptionKey(float Time, float Duration, string Text);
