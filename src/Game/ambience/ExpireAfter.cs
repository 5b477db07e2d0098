using BusGame.Engine.Core;

namespace BusGame.Ambience;

/// <summary>On an effect template: each copy removes itself this long after it appears.</summary>
public sealed class ExpireAfter : Behaviour
{
    public float Seconds = 2f;

    protected override void OnFirstFrame() => Owner.Destroy(Seconds);
}
