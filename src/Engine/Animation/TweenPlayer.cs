using BusGame.Engine.Core;
using BusGame.Engine.Timing;

namespace BusGame.Engine.Animation;

/// <summary>Plays an authored tween: calls <see cref="Apply"/> with an eased progress from 0 to exactly 1 over <see cref="Duration"/> seconds.</summary>
public sealed class TweenPlayer : Behaviour
{
    public float Duration = 0.5f;

    /// <summary>Uses real time, so the tween also plays while the game is paused.</summary>
    public bool RealTime;

    public Action<float>? Apply;

    public float Elapsed { get; private set; }

    public bool IsPlaying { get; private set; }

    public void Play()
    {
        Elapsed = 0;
        IsPlaying = true;
        Apply?.Invoke(0);
    }

    /// <summary>Jumps to the end.</summary>
    public void Finish()
    {
        if (IsPlaying)
        {
            IsPlaying = false;
            Elapsed = Duration;
            Apply?.Invoke(1);
        }
    }

    protected override void OnUpdate()
    {
        if (!IsPlaying)
        {
            return;
        }

        Elapsed += RealTime ? Clock.RealDeltaTime : Clock.DeltaTime;
        if (Elapsed >= Duration)
        {
            Finish();
            return;
        }

        float t = Duration > 0 ? Elapsed / Duration : 1;
        Apply?.Invoke(1 - ((1 - t) * (1 - t) * (1 - t)));
    }
}
