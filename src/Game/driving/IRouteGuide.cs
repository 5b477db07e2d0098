using BusGame.Engine.Core;

namespace BusGame.Driving;

/// <summary>
/// What a mode's script tells the route aids (objective line, distance, minimap marker, passengers on board).
/// Each mode's controller answers it from its own state: the offroad controller from its pick-up trigger and parking
/// bay, the city's from its current stop. Answers are read every frame, so they must not build new strings each time.
/// </summary>
public interface IRouteGuide
{
    /// <summary>One line saying what to do now; empty when there is nothing to do (a cutscene, the end).</summary>
    string Objective { get; }

    /// <summary>Where to drive next (a stop, a checkpoint, the final bay), or null.</summary>
    SceneObject? NextTarget { get; }

    int PassengersOnBoard { get; }
}
