/*
 * Covers how scene objects end, how they are copied and which of them searches return. Destruction
 * takes children along and runs their closing hooks. Copying a tree redirects references that
 * point inside it and leaves the others alone, which the nested Wiring behaviour makes visible
 * through single, array and list fields. Searches skip inactive objects unless asked to include
 * them.
 */
using System.Numerics;
using BusGame.Engine.Core;

namespace BusGame.Engine.Tests.Core;

public class ObjectLifetimeTests
{
    [Fact]
    public void Destroy_after_a_delay_removes_the_object_and_its_children_after_that_much_scaled_time()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent);
        var probe = child.AddComponent<Probe>();
        parent.Destroy(1.0);

        // Nine steps of 0.1 s stay below the one-second delay; the two further down bring the
        // total to 1.1 s.
        host.StepSeconds(0.9, 0.1);
        Assert.False(parent.IsDestroyed);
        Assert.True(SceneObject.Exists(child));

        host.StepSeconds(0.2, 0.1);
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.False(SceneObject.Exists(child));
        // Only the last two entries matter here: disabled has to come before destroyed.
        Assert.Equal(new[] { "probe:disabled", "probe:destroyed" }, probe.Journal.Skip(probe.Journal.Count - 2));
        Assert.Null(host.World.FindByName("child"));
    }

    [Fact]
    public void A_copy_is_independent_and_its_internal_references_point_into_the_copy()
    {
        using var host = new HeadlessHost();
        var outside = new SceneObject("outside");
        var template = new SceneObject("bus");
        var door = new SceneObject("door", template);
        var wiring = template.AddComponent(new Wiring { Door = door, Outside = outside });
        // One entry inside the tree and one outside, so a single array tests both rules. The list
        // below holds the component itself.
        wiring.Doors = new[] { door, outside };
        wiring.Friends.Add(wiring);

        var copy = template.Instantiate(new Vector3(10, 0, 5), Transform.FromEuler(0, 90, 0));
        var copyWiring = copy.GetComponent<Wiring>()!;

        Assert.NotSame(template, copy);
        Assert.Same(copy.GetChild(0), copyWiring.Door);
        Assert.Same(outside, copyWiring.Outside);
        Assert.Same(copy.GetChild(0), copyWiring.Doors![0]);
        Assert.Same(outside, copyWiring.Doors[1]);
        // The template's array still holds its own door, so the copy must have been given a
        // separate array.
        Assert.Same(door, wiring.Doors[0]);
        Assert.Same(copyWiring, copyWiring.Friends[0]);
        Assert.Same(wiring, wiring.Friends[0]);
        Assert.Equal(new Vector3(10, 0, 5), copy.Transform.Position);
        // Needs the references redirected before the copy's created hook runs.
        Assert.True(copyWiring.CreatedSawDoor);

        copy.GetChild(0).SetActive(false);
        copy.Name = "renamed";
        Assert.True(door.ActiveSelf);
        Assert.Equal("bus", template.Name);
    }

    [Fact]
    public void Find_first_and_find_by_tag_see_only_objects_active_in_the_world()
    {
        using var host = new HeadlessHost();
        // The inactive object is made first and shares the tag, so a search that ignored activity
        // would have it to return.
        var hidden = new SceneObject("hidden") { Tag = "Player" };
        hidden.AddComponent<Probe>();
        hidden.SetActive(false);
        var shown = new SceneObject("shown") { Tag = "Player" };
        var probe = shown.AddComponent<Probe>();

        Assert.Same(probe, host.World.FindFirst<Probe>());
        Assert.Same(shown, host.World.FindWithTag("Player"));
        Assert.Single(host.World.FindAllWithTag("Player"));
        Assert.Equal(2, host.World.FindAll<Probe>(includeInactive: true).Count);
        Assert.Null(host.World.FindWithTag("NPC"));
    }

    private sealed class Wiring : Behaviour
    {
        public SceneObject? Door;
        public SceneObject? Outside;
        public SceneObject[]? Doors;
        public List<Wiring> Friends = new();
        public bool CreatedSawDoor;

        /// <summary>
        /// Comparing the parent with Owner tells a redirected door from the template's: in a copy,
        /// the template's door would have the wrong parent and give false.
        /// </summary>
        protected override void OnCreated() => CreatedSawDoor = Door != null && Door.Parent == Owner;
    }
}
