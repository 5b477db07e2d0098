/*
 * Loads the off-road scene again and again and checks that nothing of the earlier scenes stays in
 * memory. Before each load, Remember stores weak references to the current scene's objects,
 * renderers, meshes and behaviours. After the last load and a forced collection, any target still
 * alive is reported by name, unless it is a mesh the present scene uses.
 */
using System.Runtime.CompilerServices;
using BusGame.Engine.Core;
using BusGame.Engine.Rendering;
using BusGame.Menus;
using BusGame.Offroad;
using BusGame.State;

namespace BusGame.Game.Tests.Scenes;

public class SceneReleaseTests
{
    [Fact]
    public void Each_load_lets_the_previous_scenes_objects_meshes_and_behaviours_go()
    {
        using var drive = OffroadDrive.Load(2, autodrive: true);
        var world = drive.Host.World;
        var old = new List<(string What, WeakReference Ref)>();
        for (int load = 0; load < 6; load++)
        {
            drive.Host.StepSeconds(2);
            // Has to come before the load, while the outgoing scene can still be walked.
            Remember(world, old);

            // Restart, then next: what the pause and complete panels do.
            LevelsController2.LevelNo = load % 2 == 0 ? 2 : 3;
            world.LoadScene(GameSceneNames.Offroad);
            drive.Host.Step(2);
            Assert.NotNull(busoffroad.Instance);
        }

        // The first collection finds objects with finalizers, the wait lets those run, and the
        // second collection frees what they were holding.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // Meshes shared by every scene (primitives, figures' limbs) are still in use by the one loaded now.
        var shared = world.FindAll<MeshRenderer>(includeInactive: true).Select(r => (object?)r.Mesh).ToHashSet(ReferenceEqualityComparer.Instance);
        // Shared meshes are excused by reference, not by equality. Distinct folds the same name
        // from several rounds into one entry of the failure message.
        var alive = old.Where(o => o.Ref.Target is { } target && !shared.Contains(target)).Select(o => o.What).Distinct().ToList();
        Assert.True(alive.Count == 0, "still alive: " + string.Join(", ", alive));
    }

    // Apart from the test's frame, so the locals here do not keep anything alive.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Remember(World world, List<(string, WeakReference)> old)
    {
        // Only weak references and strings may go into the list; a strong reference would keep the
        // scene alive and fail the test.
        var c = busoffroad.Instance!;
        old.Add(("controller", new WeakReference(c)));
        old.Add(("played level", new WeakReference(c.level[busoffroad.LevelNo])));
        old.Add(("bus", new WeakReference(c.cars[busoffroad.Bus])));
        foreach (var root in world.ActiveScene.Roots)
        {
            old.Add(($"root {root.Name}", new WeakReference(root)));
        }

        // The scene's own, not the services that survive every load.
        var renderers = new List<MeshRenderer>();
        var behaviours = new List<Behaviour>();
        foreach (var root in world.ActiveScene.Roots)
        {
            root.GetComponentsInChildren(renderers, includeInactive: true);
            root.GetComponentsInChildren(behaviours, includeInactive: true);
        }

        foreach (var r in renderers)
        {
            // A renderer without a mesh gives a weak reference to null, which simply counts as
            // gone.
            old.Add(($"mesh of {r.Owner.Name}", new WeakReference(r.Mesh)));
            old.Add(($"renderer of {r.Owner.Name}", new WeakReference(r)));
        }

        foreach (var b in behaviours)
        {
            old.Add(($"{b.GetType().Name} on {b.Owner.Name}", new WeakReference(b)));
        }
    }
}
