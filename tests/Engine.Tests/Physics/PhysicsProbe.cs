/*
 * Gives physics tests a listener whose callbacks append to lists in order of arrival, so comparing
 * the whole journal also catches repeated or unexpected contacts.
 */
using BusGame.Engine.Core;
using BusGame.Engine.Physics;

namespace BusGame.Engine.Tests.Physics;

/// <summary>Records the physics callbacks its object receives, as "entered:other", "left:other", "hit:other".</summary>
public class PhysicsProbe : Behaviour
{
    public List<string> Journal = new();
    public List<Collision> Collisions = new();

    public int Count(string entry) => Journal.Count(e => e == entry);

    protected internal override void OnTriggerEntered(Collider other) => Journal.Add($"entered:{other.Name}");

    protected internal override void OnTriggerLeft(Collider other) => Journal.Add($"left:{other.Name}");

    protected internal override void OnCollisionEntered(Collision collision)
    {
        Journal.Add($"hit:{collision.Other.Name}");
        // Kept beside the text entry so that a test can check the collider and the contact point.
        Collisions.Add(collision);
    }
}
