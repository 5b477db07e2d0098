using System.Numerics;
using BusGame.Desktop.Demo;
using BusGame.Engine.Core;
using BusGame.Engine.Rendering;

namespace BusGame.Desktop.Tests;

/// <summary>Which renderers the window merges into static batches, and when a batch must be rebuilt.</summary>
public class StaticBatchingTests
{
    /// <summary>
    /// Collects the meshes the batcher gives up, through the callback passed to its constructor.
    /// xUnit creates a new instance per test, so it starts empty each time.
    /// </summary>
    private readonly List<Mesh> _released = new();

    [Fact]
    public void Still_props_merge_per_cell_in_world_space_with_their_colour_baked_in()
    {
        using var host = new HeadlessHost();
        var batcher = new StaticBatcher(b => _released.Add(b.Mesh!));
        var red = new Material(new Color(200, 100, 50));
        var a = Prop(new Vector3(1, 0, 1), red);
        var b = Prop(new Vector3(5, 0, 3), new Material(new Color(10, 20, 30)));
        var far = Prop(new Vector3(StaticBatcher.CellSize * 3, 0, 0), red);

        Assert.True(Frame(batcher, a, b, far).All(x => x));
        Assert.Equal(2, batcher.Batches.Count);
        var near = batcher.Batches.Single(x => x.Members.Contains(a));
        Assert.Contains(b, near.Members);
        var mesh = near.Mesh!;
        Assert.Equal(2 * Primitives.Box.VertexCount, mesh.VertexCount);

        // The first member's vertices: moved to its place, scaled, tinted by its own material.
        var expected = Vector3.Transform(Primitives.Box.Vertices[0], a.Transform.WorldMatrix);
        Assert.True(Vector3.Distance(expected, mesh.Vertices[0]) < 1e-4f);
        Assert.Equal(new Color(200, 100, 50), mesh.Colors![0]);
        Assert.Equal(new Color(10, 20, 30), mesh.Colors[Primitives.Box.VertexCount]);
        Assert.All(mesh.Normals!, n => Assert.True(MathF.Abs(n.Length() - 1) < 1e-4f));
    }

    [Fact]
    public void A_prop_that_moves_leaves_its_batch_at_once_and_rejoins_only_after_standing_still()
    {
        using var host = new HeadlessHost();
        var batcher = new StaticBatcher(b => _released.Add(b.Mesh!));
        var material = new Material(Color.White);
        var still = Prop(Vector3.Zero, material);
        var mover = Prop(new Vector3(3, 0, 0), material);
        Frame(batcher, still, mover);
        var before = batcher.Batches[0].Mesh!;

        mover.Transform.LocalPosition += new Vector3(0.5f, 0, 0);
        var drawnByBatch = Frame(batcher, still, mover);
        Assert.Equal(new[] { true, false }, drawnByBatch);
        Assert.Contains(before, _released);
        Assert.Equal(Primitives.Box.VertexCount, batcher.Batches[0].Mesh!.VertexCount);

        // Having left once, it stands still twice as long before it rejoins.
        for (int i = 0; i < (2 * StaticBatcher.StillFrames) - 1; i++)
        {
            Assert.False(Frame(batcher, still, mover)[1]);
        }

        int rebuilds = batcher.Rebuilds;
        Assert.True(Frame(batcher, still, mover)[1]);
        Assert.Equal(rebuilds + 1, batcher.Rebuilds);

        // Standing still costs nothing more.
        Frame(batcher, still, mover);
        Assert.Equal(rebuilds + 1, batcher.Rebuilds);

        // Switched off and on again (a traffic light's lamp), it leaves and waits twice as long again: something that
        // keeps changing soon stops merging its batch again and again.
        Assert.Equal(new[] { true }, Frame(batcher, still));
        for (int i = 0; i < (4 * StaticBatcher.StillFrames) - 1; i++)
        {
            Assert.False(Frame(batcher, still, mover)[1]);
        }

        Assert.True(Frame(batcher, still, mover)[1]);
    }

    [Fact]
    public void A_prop_something_may_move_waits_and_a_late_joiner_leaves_the_first_frames_batch_as_it_was()
    {
        using var host = new HeadlessHost();
        var batcher = new StaticBatcher(b => _released.Add(b.Mesh!));
        var material = new Material(Color.White);
        var scenery = Prop(Vector3.Zero, material);
        var spinner = Prop(new Vector3(3, 0, 0), material);
        spinner.Owner.AddComponent<Turner>();
        var carried = Prop(new Vector3(5, 0, 0), material);
        carried.Owner.SetParent(new SceneObject("crate on a body"));
        carried.Owner.Parent!.AddComponent<BusGame.Engine.Physics.RigidBody>();

        Assert.Equal(new[] { true, false, false }, Frame(batcher, scenery, spinner, carried));
        var first = batcher.Batches.Single().Mesh!;

        // Both stand still long enough to join: they get a batch of their own, and the scenery's is not merged again.
        for (int i = 0; i < StaticBatcher.StillFrames; i++)
        {
            Frame(batcher, scenery, spinner, carried);
        }

        Assert.Equal(new[] { true, true, true }, Frame(batcher, scenery, spinner, carried));
        Assert.Equal(2, batcher.Batches.Count);
        Assert.Same(first, batcher.Batches.Single(b => b.Members.Contains(scenery)).Mesh);
        Assert.DoesNotContain(first, _released);
    }

    [Fact]
    public void What_a_scene_switches_on_in_its_first_frame_joins_as_scenery_when_that_frame_is_held_as_the_first()
    {
        using var host = new HeadlessHost();
        var material = new Material(Color.White);
        var shell = Prop(Vector3.Zero, material);
        var rock = Prop(new Vector3(3, 0, 0), material);
        var tree = Prop(new Vector3(5, 0, 0), material);
        tree.FarDistance = 100;
        tree.FarMesh = Primitives.Box;

        foreach (bool held in new[] { false, true })
        {
            var batcher = new StaticBatcher(b => _released.Add(b.Mesh!));
            batcher.Clear();
            Frame(batcher, shell);
            if (held)
            {
                batcher.HoldFirstFrame();
            }

            // Without the hold the level's rock waits to join a late batch of its own and the tree is drawn alone.
            var drawnByBatch = Frame(batcher, shell, rock, tree);
            Assert.Equal(held ? new[] { true, true, true } : new[] { true, false, false }, drawnByBatch);
            Assert.Equal(held, batcher.Batches.Single(b => b.Members.Contains(shell)).Members.Contains(rock));
        }
    }

    private sealed class Turner : Behaviour
    {
        protected override void OnUpdate() => Transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.1f);
    }

    [Fact]
    public void Renderers_no_longer_drawn_leave_and_see_through_recoloured_or_view_facing_ones_are_drawn_alone()
    {
        using var host = new HeadlessHost();
        var batcher = new StaticBatcher(b => _released.Add(b.Mesh!));
        var glass = Prop(Vector3.Zero, new Material(new Color(255, 255, 255, 120)));
        var paint = new Material(Color.White);
        var box = Prop(new Vector3(2, 0, 0), paint);
        var gone = Prop(new Vector3(4, 0, 0), paint);
        var facing = Prop(new Vector3(6, 0, 0), paint);
        facing.MainViewOnly = true; // turned to face the main view, so no other view may draw it from a batch

        Assert.Equal(new[] { false, true, true, false }, Frame(batcher, glass, box, gone, facing));

        // "gone" is not drawn this frame (disabled or inactive): the batch keeps only "box".
        Assert.Equal(new[] { true }, Frame(batcher, box));
        Assert.Single(batcher.Batches[0].Members);

        paint.Color = new Color(90, 90, 90);
        Assert.Equal(new[] { false }, Frame(batcher, box));
        Assert.Empty(batcher.Batches);
    }

    [Fact]
    public void A_cell_is_merged_piece_by_piece_so_the_pieces_out_of_view_can_be_left_out()
    {
        using var host = new HeadlessHost();
        var batcher = new StaticBatcher(b => _released.Add(b.Mesh!));
        var material = new Material(Color.White);
        float next = StaticBatcher.PieceSize + 1;
        // Joined out of piece order: the merge groups them, each piece one run of indices over its own vertices.
        var a = Prop(new Vector3(1, 0, 1), material);
        var b = Prop(new Vector3(next, 0, 1), material);
        var c = Prop(new Vector3(4, 0, 2), material);
        var d = Prop(new Vector3(1, 0, next), material);
        Frame(batcher, a, b, c, d);

        var batch = batcher.Batches.Single();
        var mesh = batch.Mesh!;
        int box = Primitives.Box.VertexCount;
        Assert.Equal(new[] { 2 * box, box, box }, batch.Ranges.Select(r => r.VertexCount));
        Assert.Equal(mesh.Indices.Length, batch.Ranges.Sum(r => r.IndexCount));
        int firstVertex = 0, firstIndex = 0;
        foreach (var range in batch.Ranges)
        {
            Assert.Equal(firstIndex, range.FirstIndex);
            var indices = mesh.Indices.AsSpan(range.FirstIndex, range.IndexCount).ToArray();
            Assert.All(indices, i => Assert.InRange(i, firstVertex, firstVertex + range.VertexCount - 1));
            Assert.All(indices, i => Assert.True(Vector3.Distance(mesh.Vertices[i], range.Center) <= range.Radius + 1e-4f));
            firstVertex += range.VertexCount;
            firstIndex += range.IndexCount;
        }

        // The second piece holds b alone, the third d alone.
        Assert.True(Vector3.Distance(batch.Ranges[1].Center, b.Transform.Position) < 0.5f);
        Assert.True(Vector3.Distance(batch.Ranges[2].Center, d.Transform.Position) < 0.5f);
    }

    [Fact]
    public void Near_and_far_meshes_and_small_things_go_into_ranges_of_their_own_and_exactly_one_of_near_or_far_is_drawn()
    {
        using var host = new HeadlessHost();
        var batcher = new StaticBatcher(b => _released.Add(b.Mesh!));
        var material = new Material(Color.White);
        var cell = Prop(new Vector3(10, 0, 10), material);
        cell.Mesh = Primitives.Sphere;
        cell.FarDistance = 100;
        cell.FarMesh = Primitives.Box;
        var hidden = Prop(new Vector3(14, 0, 12), material);
        hidden.FarDistance = 100; // no stand-in: not drawn beyond
        hidden.Mesh = Primitives.Cone;
        hidden.Owner.Transform.LocalScale = new Vector3(4);
        var tuft = Prop(new Vector3(12, 0, 10), material);
        var tuftMesh = Primitives.CreateSphere(0.5f, 6, 4);
        tuft.Mesh = tuftMesh;
        tuft.Owner.Transform.LocalScale = new Vector3(0.2f);
        var tree = Prop(new Vector3(11, 0, 14), material);
        tree.Mesh = Primitives.Capsule;
        tree.Owner.Transform.LocalScale = new Vector3(6);
        Assert.All(Frame(batcher, cell, hidden, tuft, tree), Assert.True);

        // Those picked by distance are batched apart from the rest.
        Assert.Equal(2, batcher.Batches.Count);
        Assert.Contains(batcher.Batches, b => b.Members.Count == 2 && b.Members.Contains(cell) && b.Members.Contains(hidden));
        Assert.All(batcher.Batches, b => Assert.Equal(b.Mesh!.Indices.Length, b.Ranges.Sum(r => r.IndexCount)));
        var ranges = batcher.Batches.SelectMany(b => b.Ranges).ToArray();
        StaticBatchRange Holding(Mesh mesh, bool far = false) => ranges.Single(r => r.VertexCount == mesh.VertexCount && (r.FartherThan > 0) == far);
        var near = Holding(Primitives.Sphere);
        var stand = Holding(Primitives.Box, far: true);
        Assert.Equal(near.Anchor, stand.Anchor);

        // 600 pixels per unit of distance, nothing under 1.5 pixels: the tuft (0.2 m across) goes at 80 m.
        var along = Vector3.Normalize(new Vector3(1, 0.3f, 0.4f));
        foreach (float distance in new[] { 20f, 99f, 101f, 400f })
        {
            var eye = near.Anchor + (along * distance);
            bool Drawn(StaticBatchRange r) => r.DrawnFrom(eye, drawDistanceScale: 1, smallestPixels: 1.5f, pixelsPerUnit: 600);
            Assert.True(Drawn(near) ^ Drawn(stand), $"near or far at {distance} m");
            Assert.Equal(distance <= 100, Drawn(near));
            Assert.Equal(distance <= 100, Drawn(Holding(Primitives.Cone)));
            Assert.Equal(distance < 50, Drawn(Holding(tuftMesh)));
            Assert.True(Drawn(Holding(Primitives.Capsule)));
        }

        // A longer draw distance chosen by the player moves the switch out.
        Assert.True(near.DrawnFrom(near.Anchor + (along * 150), drawDistanceScale: 2, smallestPixels: 0, pixelsPerUnit: 600));

        // A new stand-in is a new look: the renderer leaves its batch.
        cell.FarMesh = Primitives.Cylinder;
        Assert.False(Frame(batcher, cell, hidden, tuft, tree)[0]);

        // One with a stand-in that comes later (a car stopping at the lights) is never merged, however long it waits.
        var car = Prop(new Vector3(30, 0, 30), material);
        car.FarDistance = 100;
        for (int i = 0; i <= StaticBatcher.StillFrames + 1; i++)
        {
            Assert.False(Frame(batcher, hidden, tuft, tree, car)[3]);
        }
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Only_a_whole_regular_grid_reads_as_a_height_field(bool cutOneTriangle, bool expected)
    {
        var terrain = DemoContent.Terrain(200, 64);
        if (cutOneTriangle)
        {
            // Dropping the last three indices removes one triangle and leaves the vertices
            // complete, so the check must look at the indices too.
            terrain.Indices = terrain.Indices[..^3];
        }

        Assert.Equal(expected, TerrainLod.Grid.TryRead(terrain, out var grid));
        if (expected)
        {
            Assert.Equal((64, 64), (grid.Cols, grid.Rows));
        }
    }

    private static MeshRenderer Prop(Vector3 position, Material material)
    {
        var obj = new SceneObject("prop");
        obj.Transform.LocalPosition = position;
        // A different scale on each axis, so that a merge which ignored or mixed up scaling would
        // show in the vertex positions.
        obj.Transform.LocalScale = new Vector3(2, 3, 1);
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Box;
        r.Material = material;
        return r;
    }

    private static bool[] Frame(StaticBatcher batcher, params MeshRenderer[] drawn)
    {
        batcher.BeginFrame();
        // ToArray forces the calls to happen now. Select is lazy, and without it Absorb would run
        // only after EndFrame, outside the frame it belongs to.
        var result = drawn.Select(d => batcher.Absorb(d)).ToArray();
        batcher.EndFrame();
        return result;
    }
}
