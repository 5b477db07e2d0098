/*
 * Lays out a small walking area and fills it with people. Build places the boxes, turns the two
 * point arrays into PathPeople, has PedestrianPrefab make switched-off templates, copies five of
 * them onto the paths, and gives the templates and paths to the PopulationManager it returns.
 * Waypoints and walker positions are written with y = 0 at pavement level, because Path and Walker
 * add PavementHeight to them.
 */
using System.Numerics;
using BusGame.Art;
using BusGame.Engine.Core;
using BusGame.Engine.Physics;
using BusGame.Engine.Rendering;
using BusGame.Engine.Vehicles;
using BusGame.Pedestrians;

namespace BusGame.Scenes;

/// <summary>
/// A short stretch of town on the practice ground, straight ahead of the bus: a pavement round a small square, a
/// pavement along the way and a crossing over the bus's line, with people walking them and the population manager
/// keeping more around the bus.
/// </summary>
public static class PedestrianDemoBuilder
{
    public const float PavementHeight = 0.12f;

    // Corners of the square's pavement, walked as a ring; the crossing walk runs across the bus's line.
    private static readonly Vector3[] SquareWalk = { new(-26, 0, 52), new(-8, 0, 52), new(-8, 0, 72), new(-26, 0, 72) };
    /// <summary>
    /// The two middle points cancel the lift that Path adds: -0.12 + 0.12 = 0, so the walk comes
    /// down to the road between the kerbs and is back at 0.12 by x = 8.
    /// </summary>
    private static readonly Vector3[] CrossingWalk = { new(-8, 0, 62), new(-4, -PavementHeight, 62), new(4, -PavementHeight, 62), new(8, 0, 62), new(24, 0, 62) };

    public static PopulationManager Build(SceneObject?[] buses)
    {
        var root = new SceneObject("pedestrian_demo");
        var pavement = MaterialLibrary.Get(new Color(196, 192, 184));
        var kerb = MaterialLibrary.Get(new Color(150, 150, 150));
        Slab(root, "square_pavement", pavement, new Vector3(-17, 0, 62), new Vector3(22, 0, 24));
        ModelKit.Box(root, "square_lawn", new Color(84, 150, 76), new Vector3(-17, PavementHeight + 0.02f, 62), new Vector3(14, 0.04f, 16));
        ModelKit.Part(root, "square_tree", Primitives.Cone, MaterialLibrary.Get(new Color(60, 140, 70)), new Vector3(-17, 3.2f, 62), new Vector3(3.4f, 4.4f, 3.4f));
        ModelKit.Part(root, "square_trunk", Primitives.Cylinder, MaterialLibrary.Get(new Color(110, 80, 50)), new Vector3(-17, 1, 62), new Vector3(0.5f, 2, 0.5f));
        Slab(root, "far_pavement", pavement, new Vector3(16, 0, 62), new Vector3(16, 0, 4));
        ModelKit.Box(root, "kerb_left", kerb, new Vector3(-6, PavementHeight / 2, 62), new Vector3(0.2f, PavementHeight + 0.02f, 24));
        ModelKit.Box(root, "kerb_right", kerb, new Vector3(8, PavementHeight / 2, 62), new Vector3(0.2f, PavementHeight + 0.02f, 4));
        for (int i = 0; i < 6; i++)
        {
            // Stripe centres run from z = 60.5 to 63.5, which centres them on the crossing walk's
            // z of 62; each is 0.32 deep, leaving gaps of 0.28.
            ModelKit.Box(root, "crossing_stripe", new Color(245, 245, 245), new Vector3(0, 0.05f, 60.5f + (i * 0.6f)), new Vector3(11, 0.02f, 0.32f));
        }

        var square = Path(root, "square_walk", looped: true, SquareWalk);
        var crossing = Path(root, "crossing_walk", looped: false, CrossingWalk);
        // The list keeps the order of PedestrianPrefab.Templates, so the indices below pick people
        // by position: 1 is the shopper, 9 the jogger. Reordering that array changes who appears
        // here, and fewer than ten entries would throw.
        var (_, templates, _) = PedestrianPrefab.BuildTemplates(root);

        // A few people already out, so the square is never empty when the bus arrives.
        Walker(templates[1], square, SquareWalk[0] + new Vector3(4, 0, 0));
        Walker(templates[5], square, SquareWalk[2] + new Vector3(0, 0, -6));
        Walker(templates[3], square, SquareWalk[3] + new Vector3(0, 0, -9));
        Walker(templates[0], crossing, CrossingWalk[0] + new Vector3(-3, 0, 0));
        Walker(templates[9], crossing, CrossingWalk[4]);

        var anchor = new SceneObject("population_anchor", root);
        anchor.AddComponent(new GroundAnchor { vehicles = buses, height = VehicleFactory.BusRideHeight });
        var manager = new SceneObject("population", root).AddComponent(new PopulationManager { player = anchor.Transform });
        manager.personTemplates.AddRange(templates);
        manager.paths.Add(square);
        manager.paths.Add(crossing);
        return manager;
    }

    private static void Slab(SceneObject root, string name, Material material, Vector3 centre, Vector3 size)
    {
        // The Y of size is ignored. Raising the centre by half the height rests the slab on
        // centre.Y: for 0 it spans 0.06 ± 0.06, so its top is at 0.12.
        var slab = ModelKit.Box(root, name, material, centre + new Vector3(0, PavementHeight / 2, 0), new Vector3(size.X, PavementHeight, size.Z));
        slab.AddComponent(new BoxCollider { Size = Vector3.One });
    }

    private static PathPeople Path(SceneObject root, string name, bool looped, Vector3[] points)
    {
        var path = new SceneObject(name, root).AddComponent(new PathPeople { looped = looped });
        foreach (var p in points)
        {
            path.AddWaypoint(p + new Vector3(0, PavementHeight, 0));
        }

        return path;
    }

    private static void Walker(SceneObject template, PathPeople path, Vector3 at)
    {
        var person = template.Instantiate(at + new Vector3(0, PavementHeight, 0), Quaternion.Identity);
        // PedestrianPrefab.Build puts a PersonAI on each template, which the ! relies on; a
        // template without one would throw here.
        person.GetComponent<PersonAI>()!.SetPath(path);
    }
}
