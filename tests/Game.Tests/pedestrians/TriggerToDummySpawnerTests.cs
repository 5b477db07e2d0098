using System.Numerics;
using BusGame.Engine.Core;
using BusGame.Engine.Physics;
using BusGame.Pedestrians;

namespace BusGame.Game.Tests.Pedestrians;

public class TriggerToDummySpawnerTests
{
    [Fact]
    public void Each_player_or_npc_entry_shows_the_next_stand_by_object_and_goes_until_they_run_out()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var volume = new SceneObject(world, "volume");
        volume.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(4, 4, 4) });
        var dummies = Enumerable.Range(0, 3).Select(i =>
        {
            var d = new SceneObject(world, $"dummy{i}");
            d.SetActive(false);
            return d;
        }).ToArray();
        var spawner = volume.AddComponent(new TriggerToDummySpawner { dummyObjects = dummies });
        host.Step();

        // The three replaced entries use up the three dummies, so the last Player finds none left
        // and survives. The untagged one must not use any.
        var entries = new[] { ("Player", true), ("Untagged", false), ("NPC", true), ("NPC", true), ("Player", false) };
        int shown = 0;
        foreach (var (tag, replaced) in entries)
        {
            var mover = new SceneObject(world, $"mover_{tag}") { Tag = tag };
            // Ten units off is outside the 4-unit volume; the step taken there makes the later
            // move a real entry.
            mover.Transform.Position = new Vector3(0, 0, -10);
            mover.AddComponent(new RigidBody { IsKinematic = true });
            mover.AddComponent(new BoxCollider { Size = Vector3.One });
            host.Step();
            mover.Transform.Position = Vector3.Zero;
            host.Step(2);

            Assert.Equal(replaced, mover.IsDestroyed);
            shown += replaced ? 1 : 0;
            Assert.Equal(shown, spawner.dummyIndex);
            Assert.Equal(Enumerable.Range(0, 3).Select(i => i < shown), dummies.Select(d => d.ActiveSelf));
        }
    }
}
