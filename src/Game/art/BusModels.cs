/*
 * Builds a 3D bus from a row of Looks and returns it with the parts and points that game code
 * needs. Fixed parts are collected in one hull batch, which becomes geometry only at the end of
 * Build, so every hull box must be added before that. Wheels, door leaves and headlight beams are
 * separate objects under the root because they move or switch on their own. Measurements derive
 * from the look's length and height, with the body centred on z = 0. AddDoorway feeds both the
 * hull and the door container, and AddLeaf hangs each leaf on its hinge.
 */
using System.Numerics;
using BusGame.Engine.Animation;
using BusGame.Engine.Core;
using BusGame.Engine.Rendering;
using BusGame.Offroad;

namespace BusGame.Art;

/// <summary>
/// The five buses of the garage (look k draws the bus catalogue's bus k), modelled from shared primitives in the bus's own frame: ground at y = 0,
/// forward +Z, the passenger doors on the right (-X).
/// </summary>
public static class BusModels
{
    /// <summary>
    /// Row order is the index that Build takes. After the four colours come length, height and
    /// number of axles.
    /// </summary>
    public static readonly BusLook[] Looks =
    {
        new(new Color(255, 196, 38), new Color(58, 62, 72), new Color(245, 245, 240), new Color(216, 64, 44), 10.5f, 3.1f, 2, RoofRack: false, RoofUnit: false, TwoDoors: false),
        new(new Color(214, 46, 52), new Color(40, 42, 50), new Color(226, 228, 232), new Color(250, 250, 250), 11.5f, 3.0f, 2, RoofRack: false, RoofUnit: true, TwoDoors: true),
        new(new Color(46, 122, 70), new Color(150, 120, 84), new Color(236, 226, 200), new Color(244, 140, 40), 10f, 3.25f, 2, RoofRack: true, RoofUnit: false, TwoDoors: false, WheelRadius: 0.62f),
        new(new Color(36, 86, 196), new Color(24, 34, 70), new Color(200, 206, 216), new Color(70, 214, 236), 12.5f, 3.35f, 3, RoofRack: false, RoofUnit: true, TwoDoors: false),
        new(new Color(244, 118, 36), new Color(240, 228, 204), new Color(252, 250, 244), new Color(120, 70, 40), 9.8f, 3.05f, 2, RoofRack: false, RoofUnit: false, TwoDoors: false),
    };

    public const float Width = 2.55f;
    private const float SkirtBottom = 0.38f;
    private const float SillHeight = 1.45f;

    private static readonly Color Glass = new(150, 200, 230, 110);
    private static readonly Color Tyre = new(30, 30, 34);
    private static readonly Color Hub = new(200, 204, 210);
    private static readonly Color Dark = new(26, 28, 34);
    private static readonly Color SeatColor = new(70, 80, 120);

    /// <summary>Builds bus <paramref name="index"/> (0..4) as a child "model" of <paramref name="parent"/>.</summary>
    public static BusModel Build(int index, SceneObject parent)
    {
        // An index out of range gives the nearest bus instead of an exception: -1 builds bus 0 and
        // 7 builds bus 4.
        var look = Looks[Math.Clamp(index, 0, Looks.Length - 1)];
        float l = look.Length, h = look.Height, w = Width;
        float front = l / 2, back = -l / 2;
        var root = ModelKit.Group(parent, "model", Vector3.Zero);
        var hull = new ModelBatch();
        var body = MaterialLibrary.Get(look.Body);
        var lower = MaterialLibrary.Get(look.Lower);
        var glass = MaterialLibrary.Get(Glass);
        var dark = MaterialLibrary.Get(Dark);

        // Hull: skirt, window band of glass with pillars, roof.
        float skirtHeight = SillHeight - SkirtBottom;
        // Boxes are given by centre and full size. The skirt runs from 0.38 to 1.45, so it is 1.07
        // high with its centre at 0.915.
        hull.Box(body, new Vector3(0, SkirtBottom + (skirtHeight / 2), 0), new Vector3(w, skirtHeight, l));
        // Slightly larger than the skirt, so its faces lie just outside and do not flicker against
        // it. The stripe below uses the same trick.
        hull.Box(lower, new Vector3(0, SkirtBottom + 0.16f, 0), new Vector3(w + 0.02f, 0.32f, l + 0.02f));
        hull.Box(MaterialLibrary.Get(look.Stripe), new Vector3(0, SillHeight - 0.28f, 0), new Vector3(w + 0.03f, 0.16f, l - 0.3f));
        // For a height of 3.1 the windows run from 1.45 to 2.6, the body strip above them to 2.88,
        // and the roof from there to 3.1.
        float bandTop = h - 0.5f;
        hull.Box(glass, new Vector3(0, (SillHeight + bandTop) / 2, -0.05f), new Vector3(w - 0.06f, bandTop - SillHeight, l - 0.5f));
        hull.Box(body, new Vector3(0, bandTop + 0.14f, 0), new Vector3(w, 0.28f, l));
        hull.Box(MaterialLibrary.Get(look.Roof), new Vector3(0, h - 0.11f, 0), new Vector3(w - 0.2f, 0.22f, l - 0.3f));
        // Pillars stand every 1.55 from behind the windscreen. A bus 10.5 long gets six, from z =
        // 3.35 to -4.4; the next, at -5.95, would pass the limit of -4.85.
        for (float z = front - 1.9f; z > back + 0.4f; z -= 1.55f)
        {
            hull.Box(body, new Vector3(0, (SillHeight + bandTop) / 2, z), new Vector3(w + 0.01f, bandTop - SillHeight, 0.16f));
        }

        hull.Box(body, new Vector3(0, (SillHeight + bandTop) / 2, back + 0.2f), new Vector3(w, bandTop - SillHeight, 0.4f));

        // Front: windscreen, bumper, grille, lights, destination sign, mirrors.
        hull.Box(glass, new Vector3(0, (1.3f + bandTop) / 2, front - 0.12f), new Vector3(w - 0.12f, bandTop - 1.3f, 0.24f));
        hull.Box(MaterialLibrary.Get(new Color(40, 40, 46)), new Vector3(0, 1.32f, front - 0.5f), new Vector3(w - 0.3f, 0.18f, 0.5f));
        hull.Box(MaterialLibrary.Glowing(new Color(40, 30, 10), new Color(255, 170, 40)), new Vector3(0, bandTop - 0.05f, front + 0.005f), new Vector3(w - 0.7f, 0.26f, 0.02f));
        hull.Box(dark, new Vector3(0, SkirtBottom + 0.14f, front + 0.06f), new Vector3(w + 0.04f, 0.3f, 0.14f));
        hull.Box(dark, new Vector3(0, 0.95f, front + 0.01f), new Vector3(1.1f, 0.35f, 0.04f));
        var headlight = MaterialLibrary.Glowing(new Color(255, 250, 220), new Color(255, 240, 190));
        hull.Box(headlight, new Vector3(0.88f, 0.92f, front + 0.02f), new Vector3(0.42f, 0.2f, 0.06f));
        hull.Box(headlight, new Vector3(-0.88f, 0.92f, front + 0.02f), new Vector3(0.42f, 0.2f, 0.06f));
        // The beams hang on the root and not in the hull, so they can be shown and hidden
        // separately.
        HeadlightBeams(root, front);
        hull.Box(dark, new Vector3((w / 2) + 0.28f, 2.05f, front - 0.15f), new Vector3(0.1f, 0.42f, 0.18f));
        hull.Box(dark, new Vector3((-w / 2) - 0.28f, 2.05f, front - 0.15f), new Vector3(0.1f, 0.42f, 0.18f));
        hull.Box(dark, new Vector3((w / 2) + 0.14f, 2.2f, front - 0.15f), new Vector3(0.3f, 0.05f, 0.05f));
        hull.Box(dark, new Vector3((-w / 2) - 0.14f, 2.2f, front - 0.15f), new Vector3(0.3f, 0.05f, 0.05f));

        // Rear: window, lights, plate.
        var taillight = MaterialLibrary.Glowing(new Color(200, 30, 30), new Color(220, 30, 20));
        hull.Box(taillight, new Vector3(0.95f, 0.95f, back - 0.02f), new Vector3(0.28f, 0.38f, 0.05f));
        hull.Box(taillight, new Vector3(-0.95f, 0.95f, back - 0.02f), new Vector3(0.28f, 0.38f, 0.05f));
        hull.Box(dark, new Vector3(0, SkirtBottom + 0.14f, back - 0.06f), new Vector3(w + 0.04f, 0.3f, 0.14f));
        hull.Box(MaterialLibrary.Get(new Color(245, 245, 245)), new Vector3(0, 0.72f, back - 0.02f), new Vector3(0.6f, 0.16f, 0.03f));

        if (look.RoofRack)
        {
            var rack = MaterialLibrary.Get(new Color(60, 60, 64));
            // The rack, its luggage and the roof unit rise above h, which Size does not count; the
            // taller crate's top is at h + 0.525.
            hull.Box(rack, new Vector3(0.9f, h + 0.12f, 0), new Vector3(0.06f, 0.06f, l * 0.6f));
            hull.Box(rack, new Vector3(-0.9f, h + 0.12f, 0), new Vector3(0.06f, 0.06f, l * 0.6f));
            hull.Box(MaterialLibrary.Get(new Color(130, 90, 50)), new Vector3(0.3f, h + 0.3f, 1.2f), new Vector3(1.1f, 0.45f, 1.4f));
            hull.Box(MaterialLibrary.Get(new Color(70, 110, 150)), new Vector3(-0.35f, h + 0.25f, -0.8f), new Vector3(0.9f, 0.35f, 1.1f));
        }

        if (look.RoofUnit)
        {
            hull.Box(MaterialLibrary.Get(new Color(210, 214, 220)), new Vector3(0, h + 0.15f, -l * 0.15f), new Vector3(1.6f, 0.3f, 2.6f));
        }

        // Wheels with hubs and dark arches.
        float r = look.WheelRadius;
        // The front axle must come first, since WheelPositions promises that order.
        var axles = new List<float> { front - 2.1f, back + 2.5f };
        if (look.Axles >= 3)
        {
            // On the bus 12.5 long the rear axles lie at -3.75 and -4.95. That spacing of 1.2 just
            // clears tyres 1.1 across.
            axles.Add(back + 1.3f);
        }

        var wheels = new List<SceneObject>();
        var wheelPositions = new List<Vector3>();
        var tyre = MaterialLibrary.Get(Tyre);
        var hub = MaterialLibrary.Get(Hub);
        foreach (float z in axles)
        {
            // Left (+X) comes before right, so wheels and wheelPositions share the order front
            // left, front right, and so on backwards.
            foreach (float side in new[] { 1f, -1f })
            {
                // A centre at height r lets the tyre touch the ground at y = 0.
                var centre = new Vector3(side * ((w / 2) - 0.28f), r, z);
                var wheel = ModelKit.Group(root, "wheel", centre);
                var wheelParts = new ModelBatch();
                // Wheel parts are placed around the wheel's own origin, so turning the wheel
                // object spins them about the axle.
                wheelParts.CylinderX(tyre, Vector3.Zero, r * 2, 0.46f);
                wheelParts.CylinderX(hub, new Vector3(side * 0.02f, 0, 0), r * 0.95f, 0.48f);
                wheelParts.BuildInto(wheel, "wheel");
                wheels.Add(wheel);
                wheelPositions.Add(centre);
                // The arch belongs to the hull and stays still when the wheel turns. It stands
                // just proud of the body's side, so the skirt does not hide it.
                hull.Box(dark, new Vector3(side * ((w / 2) + 0.006f), r + 0.1f, z), new Vector3(0.02f, 0.5f, (r * 2) + 0.35f));
            }
        }

        // Doors: a dark doorway under two leaves that swing out on hinges at the doorway's edges.
        float doorFront = front - 0.45f, doorWidth = 1.1f, doorTop = bandTop - 0.15f;
        var doors = ModelKit.Group(root, "doors", Vector3.Zero);
        AddDoorway(hull, doors, doorFront, doorWidth, doorTop, w, glass, dark, body);
        if (look.TwoDoors)
        {
            // The second doorway sits near the middle of the bus. DoorOutside and DoorInside still
            // refer to the front one.
            AddDoorway(hull, doors, -0.2f, doorWidth, doorTop, w, glass, dark, body);
        }

        doors.AddComponent<Animator>();
        doors.AddComponent<DoorSwing>();

        // Seats, visible through the glass.
        var seats = new List<Vector3>();
        var seatMaterial = MaterialLibrary.Get(SeatColor);
        // Rows are 1.05 apart, with a left and a right seat in each. A bus 10.5 long gets seven
        // rows from z = 2.85 to -3.45, so 14 seats.
        for (float z = front - 2.4f; z > back + 1.2f; z -= 1.05f)
        {
            foreach (float x in new[] { 0.72f, -0.72f })
            {
                // Only the backrest is modelled. It reaches from 1.37 to 2.07, mostly above the
                // sill at 1.45, so it can be seen through the windows.
                hull.Box(seatMaterial, new Vector3(x, 1.72f, z - 0.28f), new Vector3(0.8f, 0.7f, 0.12f));
                seats.Add(new Vector3(x, 1.15f, z));
            }
        }

        // Must follow the last hull.Box call, including those made by AddDoorway and the seat
        // loop.
        hull.BuildInto(root, "hull");
        // The door points lie on the middle of the front doorway, 1.3 outside and 0.7 inside the
        // right wall: for a bus 10.5 long, x = -2.575 and -0.575 at z = 4.25.
        return new BusModel
        {
            Root = root,
            Look = look,
            Doors = doors,
            Wheels = wheels.ToArray(),
            WheelPositions = wheelPositions.ToArray(),
            DoorOutside = new Vector3((-w / 2) - 1.3f, 0, doorFront - (doorWidth / 2)),
            DoorInside = new Vector3((-w / 2) + 0.7f, 0, doorFront - (doorWidth / 2)),
            Seats = seats.ToArray(),
            Size = new Vector3(w, h, l),
        };
    }

    private static void AddDoorway(ModelBatch hull, SceneObject doors, float doorFront, float doorWidth, float doorTop, float w, Material glass, Material dark, Material body)
    {
        float x = (-w / 2) - 0.015f;
        float height = doorTop - SkirtBottom;
        float midY = SkirtBottom + (height / 2);
        // The panel's outer face lies at 1.295 from the centre line, just beyond the stripe at
        // 1.29, so the doorway covers the trim crossing it.
        hull.Box(dark, new Vector3(x + 0.005f, midY, doorFront - (doorWidth / 2)), new Vector3(0.02f, height, doorWidth));
        float leaf = doorWidth / 2;
        // The leaves hang on opposite edges and meet in the middle: with doorFront at 4.8 they
        // start at 4.8 and 3.7 and meet at 4.25.
        AddLeaf(doors, "leaf_front", new Vector3(x - 0.03f, midY, doorFront), -1, leaf, height, glass, body);
        AddLeaf(doors, "leaf_rear", new Vector3(x - 0.03f, midY, doorFront - doorWidth), 1, leaf, height, glass, body);
    }

    private static void AddLeaf(SceneObject doors, string name, Vector3 hinge, float direction, float width, float height, Material glass, Material frame)
    {
        // The group's origin is the hinge, and the boxes are shifted by half a leaf's width, so a
        // rotation swings the leaf about its edge and not its middle.
        var pivot = ModelKit.Group(doors, name, hinge);
        // The leaves extend opposite ways from their hinges, so they need opposite angles to open
        // towards the same side.
        pivot.AddComponent(new DoorLeaf { OpenAngle = direction < 0 ? 85f : -85f });
        ModelKit.Box(pivot, "frame", frame, new Vector3(0, 0, direction * width / 2), new Vector3(0.05f, height, width));
        // Set 0.02 further out than the frame, so the glass shows in front of it on the outside.
        ModelKit.Box(pivot, "pane", glass, new Vector3(-0.02f, 0.15f, direction * width / 2), new Vector3(0.04f, height * 0.7f, width * 0.8f));
    }

    // Two pools of warm light on the road ahead, bright at the bumper and fading out, drawn over whatever lies there.
    private static void HeadlightBeams(SceneObject root, float front)
    {
        var b = new MeshBuilder();
        var near = new Color(255, 236, 180, 165);
        // Same colour as near but with zero alpha, so the light fades along the beam without
        // changing hue.
        var far = new Color(255, 236, 180, 0);
        foreach (float side in new[] { 0.9f, -0.9f })
        {
            // The quads float 0.07 above the ground to avoid flickering against it. Each is 1.8
            // wide at the bumper, where the two touch at the centre line, and 6.8 wide at the far
            // end, where they overlap from x = -1.24 to 1.24.
            var a = new Vector3(side + 0.9f, 0.07f, front + 0.3f);
            var d = new Vector3(side - 0.9f, 0.07f, front + 0.3f);
            var c = new Vector3((side * 2.4f) - 3.4f, 0.07f, front + 24f);
            var e = new Vector3((side * 2.4f) + 3.4f, 0.07f, front + 24f);
            int i0 = b.AddVertex(a, Vector3.UnitY, Vector2.Zero, near);
            int i1 = b.AddVertex(d, Vector3.UnitY, Vector2.Zero, near);
            int i2 = b.AddVertex(c, Vector3.UnitY, Vector2.Zero, far);
            int i3 = b.AddVertex(e, Vector3.UnitY, Vector2.Zero, far);
            // The two triangles share the diagonal from a to c and run in the same turning sense,
            // matching the upward normal.
            b.AddTriangle(i0, i1, i2);
            b.AddTriangle(i0, i2, i3);
        }

        var beams = new SceneObject(OffroadAtmosphere.BeamsName, root);
        // Unlit keeps the beams' brightness independent of the scene's lighting, and light on the
        // road must cast no shadow.
        beams.AddComponent(new MeshRenderer { Mesh = b.Build(OffroadAtmosphere.BeamsName), Material = new Material(Color.White) { Unlit = true, Transparent = true }, CastShadows = false });
        // The beams start hidden, so a new bus shows none until the object is activated.
        beams.SetActive(false);
    }
}
