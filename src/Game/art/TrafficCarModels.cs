/*
 * Builds the traffic cars' meshes on demand and keeps each one for reuse. Body, Lamps and Beams
 * look in a dictionary under its lock, and on a miss take the kind's size from Looks, assemble
 * boxes, cylinders or flat quads, and store the result. BuildBody makes the shell for the kind,
 * then adds the bumpers, unlit lenses and wheels. The lit lamps are separate meshes in the same
 * model space, so they must be placed from the same half sizes and lamp height as the body's
 * lenses.
 */
using System.Numerics;
using BusGame.Engine.Rendering;

namespace BusGame.Art;

/// <summary>
/// The traffic's cars: low-poly bodies in vertex colours (one mesh per kind and paint, made once and shared), and
/// the lamps that switch separately: brake lights, the two sides' indicators and the headlamps. A model stands on
/// the ground at its origin and faces +z; its left is +x.
/// </summary>
public static class TrafficCarModels
{
    private static readonly Color Glass = new(46, 60, 78);
    private static readonly Color Tyre = new(28, 28, 30);
    private static readonly Color Trim = new(52, 54, 58);
    private static readonly Color Chrome = new(196, 200, 206);
    /// <summary>
    /// Unlit lenses are part of the body mesh. The lit boxes from Lamps are slightly larger and
    /// stand further out, so they cover these when shown.
    /// </summary>
    private static readonly Color LampOff = new(230, 226, 210);
    private static readonly Color TailOff = new(110, 22, 22);
    /// <summary>
    /// The paint is part of the key because it is baked into the vertex colours.
    /// </summary>
    private static readonly Dictionary<(TrafficVehicleKind, Color), Mesh> Bodies = new();
    /// <summary>
    /// The number in the key is the lamp set, 0 to 3, or 4 for the beams, so a new lamp set must
    /// not take 4.
    /// </summary>
    private static readonly Dictionary<(TrafficVehicleKind, int), Mesh> LampMeshes = new();

    /// <summary>
    /// Must stay above Looks: static fields are initialised in textual order, and Looks would
    /// otherwise capture null.
    /// </summary>
    private static readonly Color[] CarPaints =
    {
        new(200, 40, 40), new(40, 90, 180), new(230, 230, 232), new(40, 42, 46), new(150, 154, 160),
        new(50, 130, 80), new(240, 170, 40), new(120, 40, 110), new(90, 170, 200), new(170, 120, 70),
    };

    /// <summary>
    /// Entries must stand in the order of TrafficVehicleKind, because Look uses the enum's value as
    /// the index.
    /// </summary>
    public static readonly TrafficCarLook[] Looks =
    {
        new(TrafficVehicleKind.Hatchback, 3.9f, 1.75f, 1.5f, 1100, 14.5f, 2.0f, CarPaints),
        new(TrafficVehicleKind.Saloon, 4.7f, 1.85f, 1.45f, 1450, 15.5f, 1.9f, CarPaints),
        new(TrafficVehicleKind.Taxi, 4.7f, 1.85f, 1.45f, 1500, 15f, 2.0f, new[] { new Color(250, 200, 30), new Color(236, 186, 20) }),
        new(TrafficVehicleKind.Van, 5.1f, 2.0f, 2.3f, 2200, 13.5f, 1.5f, new[] { new Color(236, 236, 236), new Color(40, 90, 180), new Color(200, 40, 40), new Color(150, 154, 160) }),
        new(TrafficVehicleKind.PickUp, 5.3f, 1.95f, 1.8f, 2000, 14f, 1.6f, new[] { new Color(200, 40, 40), new Color(40, 42, 46), new Color(50, 130, 80), new Color(230, 230, 232), new Color(170, 120, 70) }),
        new(TrafficVehicleKind.Lorry, 7.6f, 2.45f, 3.3f, 7500, 12f, 1.0f, new[] { new Color(236, 236, 236), new Color(200, 60, 40), new Color(40, 90, 180), new Color(60, 120, 70) }),
    };

    /// <summary>
    /// Taxi has the value 2 and so gets the third entry; a kind added to the enum without an entry
    /// here throws.
    /// </summary>
    public static TrafficCarLook Look(TrafficVehicleKind kind) => Looks[(int)kind];

    public static Mesh Body(TrafficVehicleKind kind, Color paint)
    {
        // The lock is held while building too, so two callers asking for the same car at once
        // cannot build it twice.
        lock (Bodies)
        {
            if (!Bodies.TryGetValue((kind, paint), out var mesh))
            {
                var b = new OffroadMeshBatch();
                BuildBody(b, Look(kind), paint);
                // The name carries only the kind, so meshes of different paints share it; the
                // dictionary key is what tells them apart.
                mesh = b.Build($"traffic_{kind}");
                Bodies[(kind, paint)] = mesh;
            }

            return mesh;
        }
    }

    /// <summary>The lit lamps of a kind: 0 brake, 1 left indicator, 2 right indicator, 3 headlamps.</summary>
    public static Mesh Lamps(TrafficVehicleKind kind, int which)
    {
        // Beams writes to this dictionary as well and takes the same lock.
        lock (LampMeshes)
        {
            if (!LampMeshes.TryGetValue((kind, which), out var mesh))
            {
                var b = new OffroadMeshBatch();
                var look = Look(kind);
                float hl = look.Length / 2, hw = look.Width / 2;
                // Must match lampY in BuildBody, or the lit lamps drift off their lenses.
                float lampY = kind == TrafficVehicleKind.Lorry ? 0.75f : 0.8f;
                switch (which)
                {
                    case 0:
                        // Reaches from the tail, at -hl, to 0.06 behind it, past the dull lens
                        // that ends at 0.025.
                        b.Box(new Vector3(hw - 0.3f, lampY, -hl - 0.03f), new Vector3(0.38f, 0.2f, 0.06f), new Color(255, 40, 30));
                        b.Box(new Vector3(-hw + 0.3f, lampY, -hl - 0.03f), new Vector3(0.38f, 0.2f, 0.06f), new Color(255, 40, 30));
                        break;
                    case 1:
                    case 2:
                        // Left is +x. The box ends 0.02 outside the body's side; its inner 0.04
                        // overlaps the lit headlamp, whose face stands 0.01 further out.
                        float x = which == 1 ? hw - 0.08f : -hw + 0.08f;
                        var amber = new Color(255, 170, 20);
                        b.Box(new Vector3(x, lampY, hl + 0.03f), new Vector3(0.2f, 0.14f, 0.06f), amber);
                        // Raised by 0.2 to clear the brake light: that ends at lampY + 0.1 and
                        // this starts at lampY + 0.13.
                        b.Box(new Vector3(x, lampY + 0.2f, -hl - 0.03f), new Vector3(0.2f, 0.14f, 0.06f), amber);
                        // A repeater on the flank, 0.7 behind the nose, so the signal also shows
                        // from the side.
                        b.Box(new Vector3(which == 1 ? hw + 0.02f : -hw - 0.02f, lampY, hl - 0.7f), new Vector3(0.05f, 0.1f, 0.2f), amber);
                        break;
                    // Any number other than 0, 1 or 2 gives headlamps, each cached under its own
                    // number.
                    default:
                        var white = new Color(255, 246, 214);
                        b.Box(new Vector3(hw - 0.35f, lampY, hl + 0.04f), new Vector3(0.42f, 0.22f, 0.06f), white);
                        b.Box(new Vector3(-hw + 0.35f, lampY, hl + 0.04f), new Vector3(0.42f, 0.22f, 0.06f), white);
                        break;
                }

                mesh = b.Build($"traffic_{kind}_lamps{which}");
                LampMeshes[(kind, which)] = mesh;
            }

            return mesh;
        }
    }

    /// <summary>The pools of light the headlamps throw on the road ahead, bright at the bumper and fading out (alpha in the colours).</summary>
    public static Mesh Beams(TrafficVehicleKind kind)
    {
        lock (LampMeshes)
        {
            if (!LampMeshes.TryGetValue((kind, 4), out var mesh))
            {
                var look = Look(kind);
                // The same 0.35 inset as the headlamps, so each pool starts in front of its lamp.
                float front = look.Length / 2, side = (look.Width / 2) - 0.35f;
                var b = new MeshBuilder();
                // Both ends share one colour and differ only in alpha, 140 against 0, so the light
                // fades without changing hue.
                var near = new Color(255, 236, 180, 140);
                var far = new Color(255, 236, 180, 0);
                foreach (float x in new[] { side, -side })
                {
                    // Each pool widens from 0.8 at the bumper to 3.2 at its far end. For a saloon,
                    // side is 0.575 and the left pool ends between x = -0.565 and 2.635, so the
                    // two overlap in the middle. The height of 0.06 keeps them off the ground
                    // plane.
                    int i0 = b.AddVertex(new Vector3(x + 0.4f, 0.06f, front + 0.2f), Vector3.UnitY, Vector2.Zero, near);
                    int i1 = b.AddVertex(new Vector3(x - 0.4f, 0.06f, front + 0.2f), Vector3.UnitY, Vector2.Zero, near);
                    int i2 = b.AddVertex(new Vector3((x * 1.8f) - 1.6f, 0.06f, front + 11f), Vector3.UnitY, Vector2.Zero, far);
                    int i3 = b.AddVertex(new Vector3((x * 1.8f) + 1.6f, 0.06f, front + 11f), Vector3.UnitY, Vector2.Zero, far);
                    // This vertex order makes both triangles face up, like their normals. It holds
                    // for either lamp, since x moves the quad without mirroring it.
                    b.AddTriangle(i0, i1, i2);
                    b.AddTriangle(i0, i2, i3);
                }

                mesh = b.Build($"traffic_{kind}_beams");
                LampMeshes[(kind, 4)] = mesh;
            }

            return mesh;
        }
    }

    private static void BuildBody(OffroadMeshBatch b, TrafficCarLook look, Color paint)
    {
        float l = look.Length, w = look.Width, h = look.Height, hl = l / 2, hw = w / 2;
        // Shade clamps each channel at 0, so (40, 90, 180) becomes (0, 50, 140).
        var dark = TerrainRoad.Shade(paint, -40);
        switch (look.Kind)
        {
            case TrafficVehicleKind.Hatchback:
                Sill(b, l, w, 0.3f, 0.72f, paint);
                // The waist must be the sill's top argument plus 0.3, as Sill adds that much: 0.72
                // + 0.3 = 1.02. Otherwise the cabin floats or sinks.
                Cabin(b, w, 1.02f, 0.48f, -0.25f, 2.3f, paint, slopeFront: 0.5f);
                break;
            case TrafficVehicleKind.Saloon:
            case TrafficVehicleKind.Taxi:
                Sill(b, l, w, 0.3f, 0.68f, paint);
                Cabin(b, w, 0.98f, 0.46f, -0.15f, 2.4f, paint, slopeFront: 0.55f);
                if (look.Kind == TrafficVehicleKind.Taxi)
                {
                    // The roof sign and a chequered band along the doors.
                    b.Box(new Vector3(0, 1.55f, -0.1f), new Vector3(0.7f, 0.2f, 0.3f), new Color(250, 250, 240));
                    // Eight pieces of 0.4 centred from -1.4 to 1.4 join into one band from -1.6 to
                    // 1.6; the lowest bit of k alternates the colours.
                    for (int k = 0; k < 8; k++)
                    {
                        var c = (k & 1) == 0 ? new Color(20, 20, 22) : new Color(245, 245, 240);
                        b.Box(new Vector3(hw + 0.01f, 0.75f, -1.4f + (k * 0.4f)), new Vector3(0.02f, 0.12f, 0.4f), c);
                        b.Box(new Vector3(-hw - 0.01f, 0.75f, -1.4f + (k * 0.4f)), new Vector3(0.02f, 0.12f, 0.4f), c);
                    }
                }

                break;
            case TrafficVehicleKind.Van:
                Sill(b, l, w, 0.32f, 0.7f, paint);
                // The shift of -0.45 is half of the 0.9 taken off the length, which keeps the back
                // flush with the tail and leaves 0.9 of bonnet.
                b.Box(new Vector3(0, 1.55f, -0.45f), new Vector3(w, 1.4f, l - 0.9f), paint);
                b.Box(new Vector3(0, 1.45f, hl - 0.95f), new Vector3(w - 0.12f, 0.7f, 0.08f), Glass, 0);
                b.Box(new Vector3(hw + 0.01f, 1.55f, hl - 1.5f), new Vector3(0.02f, 0.55f, 0.9f), Glass);
                b.Box(new Vector3(-hw - 0.01f, 1.55f, hl - 1.5f), new Vector3(0.02f, 0.55f, 0.9f), Glass);
                b.Box(new Vector3(hw + 0.01f, 1.5f, -0.6f), new Vector3(0.02f, 0.04f, 2.6f), dark);
                b.Box(new Vector3(-hw - 0.01f, 1.5f, -0.6f), new Vector3(0.02f, 0.04f, 2.6f), dark);
                break;
            case TrafficVehicleKind.PickUp:
                Sill(b, l, w, 0.38f, 0.75f, paint);
                b.Box(new Vector3(0, 1.45f, 0.55f), new Vector3(w, 0.7f, 1.9f), paint);
                b.Box(new Vector3(0, 1.45f, 1.52f), new Vector3(w - 0.1f, 0.55f, 0.06f), Glass);
                b.Box(new Vector3(hw + 0.01f, 1.47f, 0.55f), new Vector3(0.02f, 0.45f, 1.6f), Glass);
                b.Box(new Vector3(-hw - 0.01f, 1.47f, 0.55f), new Vector3(0.02f, 0.45f, 1.6f), Glass);

                // The open bed: its floor, sides and tailgate.
                b.Box(new Vector3(0, 1.12f, -1.45f), new Vector3(w - 0.3f, 0.04f, 2.1f), Trim);
                // The bed's sides run from z = -2.6 to -0.3, reaching into the cab's rear at -0.4.
                // These numbers suit a length of 5.3, while the tailgate follows hl, so a new
                // length means moving them too.
                b.Box(new Vector3(hw - 0.06f, 1.3f, -1.45f), new Vector3(0.12f, 0.36f, 2.3f), paint);
                b.Box(new Vector3(-hw + 0.06f, 1.3f, -1.45f), new Vector3(0.12f, 0.36f, 2.3f), paint);
                b.Box(new Vector3(0, 1.3f, -hl + 0.06f), new Vector3(w, 0.36f, 0.12f), paint);
                break;
            // A kind without a case of its own also lands here and gets the lorry's shell, but the
            // car-sized wheels and lamp height below.
            default:
                // A delivery lorry: a cab in the paint and a tall white box behind it.
                b.Box(new Vector3(0, 0.55f, 0), new Vector3(w - 0.2f, 0.35f, l), Trim);
                b.Box(new Vector3(0, 1.5f, hl - 1.05f), new Vector3(w, 2.0f, 2.1f), paint);
                b.Box(new Vector3(0, 1.95f, hl - 0.02f), new Vector3(w - 0.2f, 0.9f, 0.06f), Glass);
                b.Box(new Vector3(hw + 0.01f, 1.95f, hl - 0.6f), new Vector3(0.02f, 0.7f, 0.8f), Glass);
                b.Box(new Vector3(-hw - 0.01f, 1.95f, hl - 0.6f), new Vector3(0.02f, 0.7f, 0.8f), Glass);
                // With a length of 7.6 the box spans -3.75 to 1.65, leaving 0.05 to the cab's back
                // at 1.7.
                b.Box(new Vector3(0, 2.0f, -1.05f), new Vector3(w, 2.6f, l - 2.2f), new Color(238, 238, 234));
                b.Box(new Vector3(hw + 0.01f, 2.1f, -1.05f), new Vector3(0.02f, 0.5f, l - 3f), paint);
                b.Box(new Vector3(-hw - 0.01f, 2.1f, -1.05f), new Vector3(0.02f, 0.5f, l - 3f), paint);
                b.Box(new Vector3(0, 0.75f, -hl + 0.05f), new Vector3(w, 0.3f, 0.1f), Trim);
                break;
        }

        // Bumpers, the unlit lamp glass and the wheels.
        float bumperY = look.Kind == TrafficVehicleKind.Lorry ? 0.5f : 0.42f;
        b.Box(new Vector3(0, bumperY, hl - 0.02f), new Vector3(w + 0.04f, 0.2f, 0.16f), Trim);
        b.Box(new Vector3(0, bumperY, -hl + 0.02f), new Vector3(w + 0.04f, 0.2f, 0.16f), Trim);
        // Keep equal to lampY in Lamps.
        float lampY = look.Kind == TrafficVehicleKind.Lorry ? 0.75f : 0.8f;
        b.Box(new Vector3(hw - 0.35f, lampY, hl), new Vector3(0.4f, 0.2f, 0.05f), LampOff);
        b.Box(new Vector3(-hw + 0.35f, lampY, hl), new Vector3(0.4f, 0.2f, 0.05f), LampOff);
        b.Box(new Vector3(hw - 0.3f, lampY, -hl), new Vector3(0.36f, 0.18f, 0.05f), TailOff);
        b.Box(new Vector3(-hw + 0.3f, lampY, -hl), new Vector3(0.36f, 0.18f, 0.05f), TailOff);
        b.Box(new Vector3(0, lampY - 0.05f, hl + 0.01f), new Vector3(0.5f, 0.14f, 0.04f), Chrome);
        float r = look.Kind == TrafficVehicleKind.Lorry ? 0.48f : look.Kind is TrafficVehicleKind.Van or TrafficVehicleKind.PickUp ? 0.38f : 0.32f;
        float axle = hl - (look.Kind == TrafficVehicleKind.Lorry ? 1.2f : 0.85f);
        // The lorry has a second rear axle 1.3 ahead of the last: 2.6, -1.3 and -2.6. The spacing
        // must exceed the wheel's diameter of 0.96.
        var axles = look.Kind == TrafficVehicleKind.Lorry ? new[] { axle, -axle + 1.3f, -axle } : new[] { axle, -axle };
        foreach (float z in axles)
        {
            foreach (float side in new[] { 1f, -1f })
            {
                // The centre is one radius up, so the tyre rests on y = 0; the 0.12 inset is half
                // its width, which puts its outer face flush with the body.
                var at = new Vector3(side * (hw - 0.12f), r, z);
                // The order matters: size the upright cylinder, turn its axis from y to x, then
                // move it. Turning after the move would swing the wheel round the model's origin.
                var lying = Matrix4x4.CreateScale(new Vector3(r * 2, 0.24f, r * 2)) * Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(at);
                b.Add(Primitives.Cylinder, lying, Tyre);
                // Being 0.02 wider than the tyre, the hub shows 0.01 beyond each face instead of
                // being hidden inside.
                var hub = Matrix4x4.CreateScale(new Vector3(r * 1.1f, 0.26f, r * 1.1f)) * Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(at);
                b.Add(Primitives.Cylinder, hub, Chrome);
            }
        }
    }

    // The lower body between the wheels' tops and the waist.
    private static void Sill(OffroadMeshBatch b, float l, float w, float bottom, float top, Color paint)
    {
        // Fills from bottom to top + 0.3, not to top: 0.3 and 0.72 give a box from 0.3 to 1.02.
        b.Box(new Vector3(0, (bottom + top) / 2 + 0.15f, 0), new Vector3(w, top - bottom + 0.3f, l), paint);
    }

    // Glasshouse and roof: glass all round, pillars and roof in the paint, the windscreen raked by a sloped box.
    private static void Cabin(OffroadMeshBatch b, float w, float waist, float height, float centreZ, float length, Color paint, float slopeFront)
    {
        b.Box(new Vector3(0, waist + (height / 2), centreZ), new Vector3(w - 0.12f, height, length), Glass);
        // slopeFront only shortens the roof. For the hatchback it spans -1.25 to 0.55 over glass
        // from -1.4 to 0.9, so more glass is left uncovered in front than behind.
        b.Box(new Vector3(0, waist + height + 0.04f, centreZ - 0.1f), new Vector3(w - 0.16f, 0.08f, length - slopeFront), paint);
        // The pillar is 0.04 wider than the glass, so it shows 0.02 on either side.
        b.Box(new Vector3(0, waist + (height / 2), centreZ - 0.2f), new Vector3(w - 0.08f, height, 0.12f), paint);
        b.Box(new Vector3(0, waist + (height / 2), centreZ + (length / 2) - 0.05f), new Vector3(w - 0.1f, height * 0.9f, 0.1f), Glass);
    }
}
