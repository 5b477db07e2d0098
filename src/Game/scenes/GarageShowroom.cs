/*
 * Builds the garage showroom from simple shapes and generated meshes, in three pieces that a
 * caller combines. BuildRoom makes the shell and its fixed decoration around the world origin,
 * Turntable adds the platform at that origin and lifts the display spot onto it, and NameBand
 * hangs a lettered ring on a bus. They share DeckHeight and DeckRadius: the band's heights are
 * measured down from a bus standing on the deck, and the rope posts are set out from the deck's
 * radius. Changing either constant therefore moves several parts together.
 */
using System.Numerics;
using BusGame.Art;
using BusGame.Engine.Core;
using BusGame.Engine.Rendering;
using BusGame.Menus;

namespace BusGame.Scenes;

/// <summary>
/// The garage's room as a lit showroom: a polished tiled floor, light strips along the ceiling and walls, lamps over
/// a raised turntable that turns the chosen bus with its name running round the rim, and posters.
/// </summary>
public static class GarageShowroom
{
    /// <summary>The top of the turntable's deck, where the bus's wheels stand.</summary>
    public const float DeckHeight = 0.45f;

    /// <summary>
    /// In metres from the turntable's centre. The plinth, glow, name band and rope posts are sized
    /// or placed from it.
    /// </summary>
    public const float DeckRadius = 7.5f;

    /// <summary>
    /// Shared by the ceiling strips, the upper wall strips and the poster lights, so a change to
    /// this material shows on them all.
    /// </summary>
    private static readonly Material Strip = MaterialLibrary.Glowing(new Color(255, 250, 235), new Color(255, 244, 220));
    private static readonly Material Warm = MaterialLibrary.Glowing(new Color(255, 190, 70), new Color(255, 150, 30));

    /// <summary>
    /// Returns the root that holds the room's parts. The floor's top is at height 0 and the
    /// ceiling's underside at 13.85; the walls' inner faces are at x -25.75 and 25.75, and z -21.75
    /// and 25.75.
    /// </summary>
    public static SceneObject BuildRoom()
    {
        var room = new SceneObject("garage");
        var wall = new Material(Color.White, "garage wall") { Texture = MenuArt.GarageWall };
        ModelKit.Box(room, "floor", new Material(Color.White, "showroom floor") { Texture = ShowroomArt.Floor }, new Vector3(0, -0.1f, 0), new Vector3(70, 0.2f, 70));
        ModelKit.Box(room, "back_wall", wall, new Vector3(0, 7, -22), new Vector3(70, 14, 0.5f));
        ModelKit.Box(room, "left_wall", wall, new Vector3(-26, 7, 0), new Vector3(0.5f, 14, 70));
        ModelKit.Box(room, "right_wall", wall, new Vector3(26, 7, 0), new Vector3(0.5f, 14, 70));
        ModelKit.Box(room, "front_wall", wall, new Vector3(0, 7, 26), new Vector3(70, 14, 0.5f));
        ModelKit.Box(room, "ceiling", MaterialLibrary.Get(new Color(34, 36, 46)), new Vector3(0, 14, 0), new Vector3(70, 0.3f, 70));
        for (int i = -1; i <= 1; i++)
        {
            ModelKit.Box(room, "light_strip", Strip, new Vector3(i * 7, 13.7f, 0), new Vector3(0.6f, 0.15f, 22));
        }

        // A warm strip along the foot of every wall and a cool one under the ceiling, so the room has edges.
        foreach (var (at, size) in new[]
        {
            (new Vector3(0, 0.25f, -21.7f), new Vector3(52, 0.12f, 0.06f)), (new Vector3(0, 0.25f, 25.7f), new Vector3(52, 0.12f, 0.06f)),
            (new Vector3(-25.7f, 0.25f, 0), new Vector3(0.06f, 0.12f, 48)), (new Vector3(25.7f, 0.25f, 0), new Vector3(0.06f, 0.12f, 48)),
        })
        {
            ModelKit.Box(room, "floor_strip", Warm, at, size);
            // Reuses the foot strip's place and size, raised from 0.25 to 10.75.
            ModelKit.Box(room, "wall_strip", Strip, at + new Vector3(0, 10.5f, 0), size);
        }

        Posters(room);
        Lamps(room);
        Props(room);
        return room;
    }

    /// <summary>The turntable under <paramref name="spot"/> (which it raises to the deck), turning the bus that stands there.</summary>
    public static void Turntable(SceneObject spot, SceneObject[] buses)
    {
        // The base stays at the world origin while the spot keeps its own X and Z, so the spot has
        // to be at zero in both for the bus to stand in the middle.
        var table = new SceneObject("turntable_base");
        // The plinth fills heights 0 to 0.41 and is 0.15 smaller in radius than the deck, whose
        // edge therefore overhangs it.
        ModelKit.Part(table, "turntable_plinth", Primitives.Cylinder, MaterialLibrary.Get(new Color(30, 32, 42)), new Vector3(0, (DeckHeight / 2) - 0.02f, 0), new Vector3((DeckRadius * 2) - 0.3f, DeckHeight - 0.04f, (DeckRadius * 2) - 0.3f));
        // A flat disc that reaches 0.7 past the deck's rim, so a glowing border shows on the floor
        // round it.
        ModelKit.Part(table, "turntable_glow", Primitives.Cylinder, MaterialLibrary.Glowing(new Color(255, 176, 32), new Color(160, 90, 0)), new Vector3(0, 0.03f, 0), new Vector3((DeckRadius * 2) + 1.4f, 0.06f, (DeckRadius * 2) + 1.4f));

        // The deck is an object of its own so that it can turn while the plinth and glow stay
        // still. It starts with the spot's rotation so that deck and bus begin at the same
        // heading.
        var deck = new SceneObject("turntable", table);
        deck.Transform.LocalRotation = spot.Transform.Rotation;
        ModelKit.Part(deck, "deck", Primitives.Cylinder, MaterialLibrary.Get(new Color(84, 90, 106)), new Vector3(0, DeckHeight - 0.04f, 0), new Vector3(DeckRadius * 2, 0.08f, DeckRadius * 2));
        // Its top is 0.005 above the deck's, because two faces at the same height would flicker.
        ModelKit.Part(deck, "deck_ring", Primitives.Cylinder, MaterialLibrary.Get(new Color(120, 128, 146)), new Vector3(0, DeckHeight - 0.035f, 0), new Vector3(DeckRadius * 1.2f, 0.08f, DeckRadius * 1.2f));
        // Each line crosses the whole deck, so eight lines at steps of 22.5 degrees cover the half
        // turn and look like sixteen spokes.
        for (int k = 0; k < 8; k++)
        {
            var line = ModelKit.Box(deck, "deck_line", MaterialLibrary.Get(new Color(150, 158, 176)), Vector3.Zero, new Vector3(0.12f, 0.02f, DeckRadius * 2 - 0.4f));
            line.Transform.LocalPosition = new Vector3(0, DeckHeight + 0.005f, 0);
            line.Transform.LocalRotation = Transform.FromEuler(0, k * 22.5f, 0);
        }

        // Only the height changes. The bus has to stand at deck level for the name band to meet
        // the rim.
        spot.Transform.Position = new Vector3(spot.Transform.Position.X, DeckHeight, spot.Transform.Position.Z);
        deck.AddComponent(new GarageTurntable { spot = spot, buses = buses });
    }

    /// <summary>The bus's name round the turntable's rim; it belongs to the bus, so it shows and turns with it.</summary>
    public static void NameBand(SceneObject bus, string name)
    {
        const int segments = 64;
        // Heights are relative to the bus's origin on the deck: -0.06 and -0.39 come out at 0.39
        // and 0.06 above the floor. The extra 0.02 of radius keeps the band clear of the deck's
        // side.
        float radius = DeckRadius + 0.02f, top = -0.06f, bottom = -DeckHeight + 0.06f;
        var b = new MeshBuilder();
        for (int i = 0; i < segments; i++)
        {
            // The last segment ends at a full turn with u at 1, not back at 0. Because segments do
            // not share vertices, the picture closes there without being squeezed backwards into
            // one segment.
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var n0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var n1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            float u0 = i / (float)segments, u1 = (i + 1) / (float)segments;
            int v0 = b.AddVertex((n0 * radius) + new Vector3(0, bottom, 0), n0, new Vector2(u0, 1));
            int v1 = b.AddVertex((n1 * radius) + new Vector3(0, bottom, 0), n1, new Vector2(u1, 1));
            int v2 = b.AddVertex((n1 * radius) + new Vector3(0, top, 0), n1, new Vector2(u1, 0));
            int v3 = b.AddVertex((n0 * radius) + new Vector3(0, top, 0), n0, new Vector2(u0, 0));
            // This corner order makes the triangles face outwards, matching the normals; reversing
            // it would turn the band's visible side towards the plinth.
            b.AddTriangle(v0, v1, v2);
            b.AddTriangle(v0, v2, v3);
        }

        var band = new SceneObject("name_band", bus);
        // Unlit keeps the name equally bright all the way round as the bus turns.
        band.AddComponent(new MeshRenderer
        {
            Mesh = b.Build("name_band"),
            Material = new Material(Color.White, "name band") { Texture = ShowroomArt.NameBand(name), Unlit = true },
            CastShadows = false,
        });
    }

    private static void Posters(SceneObject room)
    {
        var frame = MaterialLibrary.Get(new Color(20, 20, 26));
        foreach (var (picture, centre, facing, width, height) in new[]
        {
            (MenuArt.OffroadCard, new Vector3(-11, 6.5f, -21.7f), Vector3.UnitZ, 8f, 4.8f),
            (ShowroomArt.TitlePoster, new Vector3(0, 7f, -21.7f), Vector3.UnitZ, 4.6f, 6.5f),
            (MenuArt.CityCard, new Vector3(11, 6.5f, -21.7f), Vector3.UnitZ, 8f, 4.8f),
            (MenuArt.CityCard, new Vector3(-25.7f, 6.5f, -6), Vector3.UnitX, 8f, 4.8f),
            (ShowroomArt.TitlePoster, new Vector3(-25.7f, 7f, 8), Vector3.UnitX, 4.6f, 6.5f),
            (MenuArt.OffroadCard, new Vector3(0, 6.5f, 25.7f), -Vector3.UnitZ, 8f, 4.8f),
        })
        {
            // Points to the right of someone looking at the poster: facing +Z gives +X, and facing
            // +X gives -Z. Reversing the cross product would mirror the picture.
            var right = Vector3.Cross(Vector3.UnitY, facing);
            var size = (right * (width + 0.4f)) + new Vector3(0, height + 0.4f, 0) + (facing * 0.06f);
            // The size is built from signed directions, so a poster facing +X has -8.4 along Z.
            // Taking absolute values turns that into a usable box of 0.06 by 5.2 by 8.4.
            ModelKit.Box(room, "poster_frame", frame, centre, Vector3.Abs(size) + (Vector3.Abs(facing) * 0.0f));
            var b = new MeshBuilder();
            // The frame's front is 0.03 ahead of its centre, so 0.05 puts the picture 0.02 in
            // front of it.
            var c = centre + (facing * 0.05f);
            var r = right * (width / 2);
            var u = new Vector3(0, height / 2, 0);
            b.AddQuad(c - r - u, c + r - u, c + r + u, c - r + u);
            var poster = new SceneObject("poster", room);
            poster.AddComponent(new MeshRenderer { Mesh = b.Build("poster"), Material = new Material(Color.White, "poster") { Texture = picture }, CastShadows = false });

            // A light strip over each poster.
            ModelKit.Box(room, "poster_light", Strip, centre + u + new Vector3(0, 0.45f, 0) + (facing * 0.15f), Vector3.Abs((right * width * 0.8f) + new Vector3(0, 0.08f, 0) + (facing * 0.1f)));
        }
    }

    // Four ceiling lamps over the turntable, and the pool of light they leave on the floor round it.
    private static void Lamps(SceneObject room)
    {
        var lamp = MaterialLibrary.Glowing(new Color(255, 252, 240), new Color(255, 248, 230));
        foreach (var (x, z) in new[] { (-2.7f, -2.7f), (2.7f, -2.7f), (-2.7f, 2.7f), (2.7f, 2.7f) })
        {
            // Lamps span 13.75 to 13.85, so they touch the ceiling's underside.
            ModelKit.Part(room, "ceiling_lamp", Primitives.Cylinder, lamp, new Vector3(x, 13.8f, z), new Vector3(1.2f, 0.1f, 1.2f));
        }

        // The pool is a faint see-through disc, not a light. It lies just above the floor, and its
        // radius of 12 carries it well past the turntable.
        ModelKit.Part(room, "light_pool", Primitives.Cylinder, MaterialLibrary.Unlit(new Color(255, 240, 210, 26)), new Vector3(0, 0.012f, 0), new Vector3(24, 0.01f, 24));
    }

    private static void Props(SceneObject room)
    {
        var tyre = MaterialLibrary.Get(new Color(28, 28, 32));
        for (int i = 0; i < 3; i++)
        {
            // Tyres are 0.6 thick but stacked 0.7 apart, leaving a gap of 0.1 that lets each one
            // be made out.
            ModelKit.Part(room, "tyre_stack", Primitives.Cylinder, tyre, new Vector3(-15, 0.35f + (i * 0.7f), -14), new Vector3(1.6f, 0.6f, 1.6f));
            ModelKit.Part(room, "tyre_stack", Primitives.Cylinder, tyre, new Vector3(-12.8f, 0.35f + (i * 0.7f), -15.5f), new Vector3(1.6f, 0.6f, 1.6f));
        }

        ModelKit.Box(room, "toolbox", MaterialLibrary.Get(new Color(210, 50, 50)), new Vector3(15, 1, -16), new Vector3(4, 2, 1.4f));
        ModelKit.Box(room, "toolbox_top", MaterialLibrary.Get(new Color(40, 40, 48)), new Vector3(15, 2.05f, -16), new Vector3(4.1f, 0.1f, 1.5f));

        // Low posts with a rope keep visitors off the turntable's edge.
        var post = MaterialLibrary.Get(new Color(214, 218, 226));
        for (int k = 0; k < 10; k++)
        {
            // Ten posts stand 36 degrees apart, turned by 0.3 radians. Their ring has a radius of
            // 9.7, which is 1.5 outside the glow's edge at 8.2.
            float a = (MathF.Tau * k / 10) + 0.3f;
            var at = new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * (DeckRadius + 2.2f);
            ModelKit.Part(room, "rope_post", Primitives.Cylinder, post, at + new Vector3(0, 0.5f, 0), new Vector3(0.12f, 1f, 0.12f));
            ModelKit.Part(room, "rope_post_top", Primitives.Sphere, post, at + new Vector3(0, 1.02f, 0), new Vector3(0.2f, 0.2f, 0.2f));
        }
    }
}
