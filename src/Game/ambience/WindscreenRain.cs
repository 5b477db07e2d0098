using BusGame.Engine.Core;

namespace BusGame.Ambience;

/// <summary>
/// Puts rain drops on the windscreens of buses that only exist once the scene runs: on its first frame it hands each
/// bus model to <see cref="Attach"/>, which builds the drops and their switch.
/// </summary>
public sealed class WindscreenRain : Behaviour
{
    public Func<IEnumerable<(SceneObject Model, int Index)>>? Buses;

    public Action<SceneObject, int>? Attach;

    protected override void OnFirstFrame()
    {
        if (Buses == null || Attach == null)
        {
            return;
        }

        foreach (var (model, index) in Buses())
        {
            Attach(model, index);
        }
    }
}
