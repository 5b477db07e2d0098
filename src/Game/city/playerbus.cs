using BusGame.Engine.Core;
using BusGame.Engine.Physics;
using BusGame.Engine.Timing;
using BusGame.Engine.Vehicles;

namespace BusGame.City;

/// <summary>
/// On the player's bus: a tagged route volume stops the bus and starts the controller's sequence for it on the bus.
/// Every volume works once (it is switched off on entry).
/// </summary>
public class playerbus : Behaviour
{
    public const string CompleteTag = "complete";
    public const string CutsceneTag = "cutscene";
    public const string PassengerPickTag = "passengerpick";

    public gameplaubus? game;

    protected override void OnTriggerEntered(Collider other)
    {
        var volume = other.Owner;
        if (game == null)
        {
            return;
        }

        if (volume.CompareTag(CompleteTag))
        {
            StopAndStart(volume, game.delaycom());
        }

        if (volume.CompareTag(CutsceneTag))
        {
            StopAndStart(volume, game.cutscenedelay());
        }

        if (volume.CompareTag(PassengerPickTag))
        {
            StopAndStart(volume, game.pickdelay());
        }
    }

    private void StopAndStart(SceneObject volume, IEnumerator<Wait> sequence)
    {
        volume.SetActive(false);
        var vehicle = GetComponent<VehicleController>();
        if (vehicle != null)
        {
            vehicle.EngineRunning = false;
        }

        var body = GetComponent<RigidBody>();
        if (body != null)
        {
            body.Drag = CityLevels.BrakeDrag;
        }

        StartSequence(sequence);
    }
}
