using BusGame.Engine.Core;

namespace BusGame.City;

/// <summary>
/// Pausing while the rules hide the driving controls (at a stop, at the station): the pause button of the stop
/// screen shows only then, pauses through the rules, and after the rules' resume puts back what the stop had (the
/// controls hidden, the engine and the drag as they were), so resuming never starts a bus that is boarding.
/// </summary>
public sealed class CityStopPause : Behaviour
{
    public gameplaubus? Controller;
    public SceneObject? Button;

    private bool _paused;
    private bool _engine;
    private float _drag;

    /// <summary>The stop screen's pause button: remembers the stop's state, then pauses as the driving screen's does.</summary>
    public void Pause()
    {
        var c = Controller;
        if (c == null || _paused)
        {
            return;
        }

        _paused = true;
        _engine = c.Vehicle?.EngineRunning ?? false;
        _drag = c.BusBody?.Drag ?? 0;
        c.pause();
    }

    protected override void OnUpdate()
    {
        var c = Controller;
        if (c == null)
        {
            return;
        }

        var pausePanel = gameplaubus.At(c.panel, 1);
        if (_paused && pausePanel is { ActiveSelf: false } && c.loading is not { ActiveSelf: true })
        {
            // Resumed: the rules showed the controls and started the engine; the stop was not done.
            _paused = false;
            gameplaubus.Off(c.vorn_canvas);
            c.SetEngine(_engine);
            c.SetDrag(_drag);
        }

        bool show = !_paused && c.vorn_canvas is { ActiveSelf: false } && !c.InCutscene
            && gameplaubus.At(c.panel, 0) is not { ActiveSelf: true } && pausePanel is not { ActiveSelf: true } && c.loading is not { ActiveSelf: true };
        if (Button != null && Button.ActiveSelf != show)
        {
            Button.SetActive(show);
        }
    }
}
