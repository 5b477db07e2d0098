/*
 * Checks that merging meshes changes how many renderers draw, but not what is seen. One test
 * compares the bounding box of a seated figure before and after Freeze, then moves the bus under
 * it. The other sorts a bus's renderers into body, doors and wheels, and holds the body to a small
 * count, the model's stated size and a much lighter far mesh.
 */
using System.Numerics;
using BusGame.Art;
using BusGame.Engine.Core;
using BusGame.Engine.Rendering;
using Xunit;

namespace BusGame.Game.Tests.Art;

public class MergedModelTests
{
    // Every drawn vertex of a model, in world space, as the window would place it.
    private static List<Vector3> DrawnVertices(SceneObject root)
    {
        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers, includeInactive: false);
        return renderers.Where(r => r.Enabled && r.Mesh != null)
            .SelectMany(r => r.Mesh!.Vertices.Select(v => Vector3.Transform(v, r.Transform.WorldMatrix)))
            .ToList();
    }

    /// <summary>
    /// Works per axis, so a corner need not be a real vertex. Aggregate without a seed throws on an
    /// empty sequence, so a model that draws nothing fails here. The points are enumerated twice.
    /// </summary>
    private static (Vector3 Min, Vector3 Max) Box(IEnumerable<Vector3> points) =>
        (points.Aggregate(Vector3.Min), points.Aggregate(Vector3.Max));

    [Fact]
    public void A_frozen_figure_is_one_draw_in_the_same_pose_and_place()
    {
        using var host = new HeadlessHost();
        var bus = new SceneObject("bus");
        // Moved and turned on purpose: a merge that lost a parent's placement would go unnoticed
        // at the origin.
        bus.Transform.Position = new Vector3(3, 1, -2);
        bus.Transform.Rotation = Transform.FromEuler(0, 40, 0);
        var figure = PersonModel.Build(bus, PersonLook.Varied(4), "seated");
        figure.Root.Transform.LocalPosition = new Vector3(0.7f, 0.3f, 1.5f);
        figure.Sit();
        // Taken after Sit and before Freeze, so both boxes describe the same pose.
        var before = Box(DrawnVertices(figure.Root));

        figure.Freeze();
        var renderers = new List<MeshRenderer>();
        figure.Root.GetComponentsInChildren(renderers);
        Assert.Single(renderers, r => r.Enabled);
        var after = Box(DrawnVertices(figure.Root));
        Assert.True(Vector3.Distance(before.Min, after.Min) < 1e-3f && Vector3.Distance(before.Max, after.Max) < 1e-3f, $"{before} became {after}");

        // It still goes where its seat goes.
        bus.Transform.Position += new Vector3(10, 0, 0);
        var moved = Box(DrawnVertices(figure.Root));
        // The box must follow by the full 10 units, which fails if the merged vertices were fixed
        // in world space.
        Assert.Equal(after.Min.X + 10, moved.Min.X, 3);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    public void A_bus_body_draws_in_a_few_calls_and_keeps_its_size(int index)
    {
        using var host = new HeadlessHost();
        var owner = new SceneObject("bus");
        var model = BusModels.Build(index, owner);
        var renderers = new List<MeshRenderer>();
        model.Root.GetComponentsInChildren(renderers);
        // Doors and wheels are excluded with everything beneath them, so the limit of eight
        // applies to the rest of the bus.
        var body = renderers.Where(r => r.Enabled && !IsUnder(r.Owner, model.Doors) && !model.Wheels.Any(w => IsUnder(r.Owner, w))).ToList();
        Assert.InRange(body.Count, 1, 8);

        var (min, max) = Box(body.SelectMany(r => r.Mesh!.Vertices.Select(v => Vector3.Transform(v, r.Transform.WorldMatrix))));
        var size = max - min;
        // The lower limits catch a part lost in merging; the upper ones leave room for what sticks
        // out beyond the shell.
        Assert.InRange(size.Z, model.Size.Z, model.Size.Z + 0.4f);
        Assert.InRange(max.Y, model.Size.Y - 0.05f, model.Size.Y + 0.8f); // the roof, and a rack or unit on it
        Assert.InRange(size.X, model.Size.X, model.Size.X + 0.8f); // the mirrors stand out

        // From far off (the minimap's height) the body is its shell: about its length and its roof line, in a few vertices.
        var hull = body.Single(r => r.FarMesh != null);
        Assert.True(hull.FarDistance is > 20 and < 120);
        // At least a tenfold saving: a far mesh of 300 vertices needs a near mesh of more than
        // 3000.
        Assert.True(hull.FarMesh!.VertexCount * 10 < hull.Mesh!.VertexCount, $"{hull.FarMesh.VertexCount} against {hull.Mesh.VertexCount}");
        // These vertices stay in the mesh's own frame, so the roof check also requires that frame
        // to have its zero height at the bus's base.
        var far = Box(hull.FarMesh.Vertices);
        Assert.Equal(model.Size.Y, far.Max.Y, 1);
        Assert.InRange(far.Max.Z - far.Min.Z, model.Size.Z - 0.05f, model.Size.Z + 0.05f);
        Assert.InRange(far.Max.X - far.Min.X, model.Size.X - 0.05f, model.Size.X + 0.05f);
    }

    /// <summary>
    /// Walks up the parents and counts the object itself as under the ancestor; reaching the top
    /// without a match gives false.
    /// </summary>
    private static bool IsUnder(SceneObject o, SceneObject ancestor)
    {
        for (var p = o; p != null; p = p.Parent)
        {
            if (p == ancestor)
            {
                return true;
            }
        }

        return false;
    }
}
