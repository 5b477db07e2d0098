using BusGame.Engine.Core;
using BusGame.Engine.Physics;

namespace BusGame.Pedestrians;

/// <summary>Replaces each "Player" or "NPC" object that enters its volume by the next prepared stand-by object.</summary>
public class TriggerToDummySpawner : Behaviour
{
    public SceneObject?[] dummyObjects = Array.Empty<SceneObject?>();

    /// <summary>Index of the next stand-by object.</summary>
    public int dummyIndex;

    protected override void OnTriggerEntered(Collider other)
    {
        var entering = other.Owner;
        if (!(entering.CompareTag(PersonAI.PlayerTag) || entering.CompareTag("NPC")) || dummyIndex >= dummyObjects.Length)
        {
            return;
        }

        dummyObjects[dummyIndex]?.SetActive(true);
        dummyIndex++;
        entering.Destroy();
    }
}
