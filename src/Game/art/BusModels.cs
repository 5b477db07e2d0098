using System.Numerics;
using BusGame.Engine.Animation;
using BusGame.Engine.Core;
using BusGame.Engine.Rendering;
using BusGame.Offroad;

namespace BusGame.Art;

/// <summary>
/// The five buses of the garage (look k draws the bus catalogue's bus k), modelled in the bus's own frame: ground at
/// y = 0, forward +Z, the passenger doors on the right (-X). Each reads at a glance: a yellow rounded runner with round
/// lamps, a red two-door city bus with sliding doors and dark glass, a green climber on big wheels with a bull bar
/// and a loaded rack, a long blue three-axle coach with luggage bays, and an orange-and-cream classic with chrome.
/// </summary>
public static class BusModels
{
    public static readonly BusLook[] Looks =
    {
        new(new Color(255, 196, 38), new Color(58, 62, 72), new Color(245, 245, 240), new Color(216, 64, 44), 10.5f, 3.1f, 2, RoofRack: false, RoofUnit: false, TwoDoors: false,
            RoofRadius: 0.38f, RoundLamps: true, MarkerLamps: true),
        new(new Color(214, 46, 52), new Color(40, 42, 50), new Color(226, 228, 232), new Color(250, 250, 250), 11.5f, 3.0f, 2, RoofRack: false, RoofUnit: true, TwoDoors: true,
            DoorStyle: BusDoorStyle.Sliding, RoofRadius: 0.16f, TintedGlass: true, RoofMirrors: true),
        new(new Color(46, 122, 70), new Color(150, 120, 84), new Color(236, 226, 200), new Color(244, 140, 40), 10f, 3.25f, 2, RoofRack: true, RoofUnit: false, TwoDoors: false, WheelRadius: 0.62f,
            RoofRadius: 0.22f, BullBar: true),
        new(new Color(36, 86, 196), new Color(24, 34, 70), new Color(200, 206, 216), new Color(70, 214, 236), 12.5f, 3.35f, 3, RoofRack: false, RoofUnit: true, TwoDoors: false,
            DoorStyle: BusDoorStyle.Sliding, RoofRadius: 0.42f, TintedGlass: true, LuggageBays: true, Chrome: true, RoofMirrors: true),
        new(new Color(244, 118, 36), new Color(240, 228, 204), new Color(252, 250, 244), new Color(120, 70, 40), 9.8f, 3.05f, 2, RoofRack: false, RoofUnit: false, TwoDoors: false,
            RoofRadius: 0.5f, RoundLamps: true, Chrome: true, WhiteWalls: true, SplitScreen: true),
    };

    public const float Width = 2.55f;

    /// <summary>What a bus shows on its sign when no destination is given.</summary>
    public const string NoDestination = "Not in service";

    private const float SkirtBottom = 0.38f;
    private const float SillHeight = 1.45f;

    // The cabin floor, low enough that seated passengers show above the windows' sill.
    private const float FloorHeight = 0.72f;

    // The body's side walls are this thick, so the wheels sit in openings cut through them.
    private const float Wall = 0.48f;

    private static readonly Color Glass = new(150, 200, 230, 110);
    private static readonly Color TintedGlass = new(70, 96, 124, 135);
    private static readonly Color Tyre = new(30, 30, 34);
    private static readonly Color Dark = new(26, 28, 34);
    private static readonly Color Well = new(16, 16, 20);
    private static readonly Color ChromeColor = new(214, 218, 226);
    private static readonly Color Floor = new(70, 72, 80);
    private static readonly Color SeatColor = new(70, 80, 120);
    private static readonly Color Headrest = new(120, 130, 170);

    /// <summary>
    /// Builds bus <paramref name="index"/> (0..4) as a child "model" of <paramref name="parent"/>, its sign showing
    /// <paramref name="destination"/> (or that it is not in service).
    /// </summary>
    public static BusModel Build(int index, SceneObject parent, string? destination = null)
    {
        var look = Looks[Math.Clamp(index, 0, Looks.Length - 1)];
        float l = look.Length, h = look.Height, w = Width;
        float front = l / 2, back = -l / 2;
        var root = ModelKit.Group(parent, "model", Vector3.Zero);
        var hull = new ModelBatch();
        var parts = new Parts(look, hull);
        float bandTop = h - 0.5f;

        // Wheels first: the side walls are cut around them.
        float r = look.WheelRadius;
        var axles = new List<float> { front - 2.1f, back + 2.5f };
        if (look.Axles >= 3)
        {
            axles.Add(back + 1.3f);
        }

        var wheels = new List<SceneObject>();
        var wheelPositions = new List<Vector3>();
        foreach (float z in axles)
        {
            foreach (float side in new[] { 1f, -1f })
            {
                var centre = new Vector3(side * ((w / 2) - 0.28f), r, z);
                wheels.Add(BuildWheel(root, look, centre, side));
                wheelPositions.Add(centre);
            }
        }

        Body(parts, look, axles, front, back, bandTop);
        Front(parts, root, look, front, bandTop, string.IsNullOrWhiteSpace(destination) ? NoDestination : destination, out var wipers);
        Rear(parts, look, back, bandTop);
        Roof(parts, look, bandTop);
        var (mirrorL, mirrorR) = Mirrors(parts, root, look, front, bandTop);

        // Doors: a dark doorway under leaves that fold or slide away.
        float doorFront = front - 0.45f, doorWidth = 1.1f, doorTop = bandTop - 0.15f;
        var doors = ModelKit.Group(root, "doors", Vector3.Zero);
        AddDoorway(parts, doors, look.DoorStyle, doorFront, doorWidth, doorTop, w);
        if (look.TwoDoors)
        {
            AddDoorway(parts, doors, look.DoorStyle, -0.2f, doorWidth, doorTop, w);
        }

        doors.AddComponent<Animator>();
        doors.AddComponent<DoorSwing>();

        var seats = Interior(parts, front, back, bandTop);
        var eye = ModelKit.Group(root, "CabEye", new Vector3(0.72f, 1.95f, front - 1.42f));

        hull.BuildInto(root, "hull", Shell(look, bandTop), ShellDistance);
        return new BusModel
        {
            Root = root,
            Look = look,
            Doors = doors,
            Wheels = wheels.ToArray(),
            WheelPositions = wheelPositions.ToArray(),
            Wipers = wipers,
            CabEye = eye,
            MirrorL = mirrorL,
            MirrorR = mirrorR,
            DoorOutside = new Vector3((-w / 2) - 1.3f, 0, doorFront - (doorWidth / 2)),
            DoorInside = new Vector3((-w / 2) + 0.7f, 0, doorFront - (doorWidth / 2)),
            Seats = seats,
            Size = new Vector3(w, h, l),
        };
    }

    /// <summary>Beyond this the bus is drawn as its <see cref="Shell"/> (from the minimap's height it always is).</summary>
    public const float ShellDistance = 60f;

    /// <summary>
    /// The bus as seen from far off: its painted body, window band and roof. Seats, trims, lamps and wheel arches are
    /// under a pixel there, and the minimap looks down on the roof alone.
    /// </summary>
    private static ModelBatch Shell(BusLook look, float bandTop)
    {
        var shell = new ModelBatch();
        float l = look.Length, h = look.Height;
        var glass = look.TintedGlass ? TintedGlass : Glass;
        shell.Box(MaterialLibrary.Get(look.Body), new Vector3(0, (SkirtBottom + SillHeight) / 2, 0), new Vector3(Width, SillHeight - SkirtBottom, l));
        shell.Box(MaterialLibrary.Get(look.Lower), new Vector3(0, SkirtBottom + 0.16f, 0), new Vector3(Width + 0.02f, 0.32f, l + 0.02f));
        shell.Box(MaterialLibrary.Get(Color.Lerp(glass with { A = 255 }, Dark, 0.5f)), new Vector3(0, (SillHeight + bandTop) / 2, 0), new Vector3(Width - 0.04f, bandTop - SillHeight, l - 0.04f));
        shell.Box(MaterialLibrary.Get(look.Body), new Vector3(0, bandTop + 0.06f, 0), new Vector3(Width, 0.12f, l));
        shell.Add(BusShapes.RoundedRoof(Width, h - bandTop - 0.12f, l, look.RoofRadius), MaterialLibrary.Get(look.Roof), Matrix4x4.CreateTranslation(0, bandTop + 0.12f, 0));
        return shell;
    }

    /// <summary>The materials one bus is built from, and the batch they go into.</summary>
    private sealed class Parts(BusLook look, ModelBatch hull)
    {
        public readonly ModelBatch Hull = hull;
        public readonly Material Body = MaterialLibrary.Get(look.Body);
        public readonly Material Lower = MaterialLibrary.Get(look.Lower);
        public readonly Material Roof = MaterialLibrary.Get(look.Roof);
        public readonly Material Stripe = MaterialLibrary.Get(look.Stripe);
        public readonly Material Glass = MaterialLibrary.Get(look.TintedGlass ? TintedGlass : BusModels.Glass);
        public readonly Material Dark = MaterialLibrary.Get(BusModels.Dark);
        public readonly Material Well = MaterialLibrary.Get(BusModels.Well);
        public readonly Material Trim = MaterialLibrary.Get(look.Chrome ? ChromeColor : BusModels.Dark);

        public void Box(Material m, Vector3 centre, Vector3 size) => Hull.Box(m, centre, size);

        public void Mesh(Mesh mesh, Material m, Vector3 at) => Hull.Add(mesh, m, Matrix4x4.CreateTranslation(at));

        /// <summary>A cylinder whose axis runs along Z (round lamps, the spare wheel's hub).</summary>
        public void DiscZ(Material m, Vector3 centre, float diameter, float depth) =>
            Hull.Add(Primitives.Cylinder, m, Matrix4x4.CreateScale(diameter, depth, diameter) * Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(centre));
    }

    // Side walls cut round the wheels, a dark core between them (the floor seen through the glass), the window band
    // with its pillars, and the stripes.
    private static void Body(Parts p, BusLook look, List<float> axles, float front, float back, float bandTop)
    {
        float w = Width, r = look.WheelRadius, arch = r + 0.1f, archTop = r + arch;
        float wallCentre = (w / 2) - (Wall / 2);
        float skirt = SillHeight - SkirtBottom;
        float core = FloorHeight - SkirtBottom;
        p.Box(p.Well, new Vector3(0, SkirtBottom + (core / 2), (front + back) / 2), new Vector3(w - (2 * Wall) - 0.03f, core, front - back - 0.02f));
        p.Box(MaterialLibrary.Get(Floor), new Vector3(0, FloorHeight - 0.02f, 0), new Vector3(w - (2 * Wall) - 0.02f, 0.04f, front - back - 0.1f));
        foreach (float end in new[] { front - 0.02f, back + 0.02f })
        {
            p.Box(p.Body, new Vector3(0, SkirtBottom + (skirt / 2), end), new Vector3(w, skirt, 0.04f));
        }

        var openings = axles.Select(z => (From: z - arch, To: z + arch)).OrderBy(o => o.From).ToList();
        float stripeBottom = MathF.Max(archTop + 0.03f, SillHeight - 0.22f);
        foreach (float side in new[] { 1f, -1f })
        {
            float x = side * wallCentre;
            float at = back;
            foreach (var (from, to) in openings.Append((From: front, To: front)))
            {
                if (from > at)
                {
                    p.Box(p.Body, new Vector3(x, SkirtBottom + (skirt / 2), (at + from) / 2), new Vector3(Wall, skirt, from - at));
                    p.Box(p.Lower, new Vector3(x + (side * 0.01f), SkirtBottom + 0.16f, (at + from) / 2), new Vector3(Wall, 0.32f, from - at));
                    if (look.LuggageBays && from - at > 1.6f)
                    {
                        LuggageDoors(p, side, at, from);
                    }
                }

                at = MathF.Max(at, to);
            }

            foreach (float z in axles)
            {
                float over = SillHeight - archTop;
                p.Box(p.Body, new Vector3(x, archTop + (over / 2), z), new Vector3(Wall, over, 2 * arch));
                p.Mesh(BusShapes.ArchPanel(arch, Wall, side), p.Body, new Vector3(side * w / 2, r, z));
                p.Box(p.Trim, new Vector3(side * ((w / 2) + 0.01f), archTop + 0.02f, z), new Vector3(0.04f, 0.06f, (2 * arch) + 0.1f));

                // The housing inside, so the cabin never shows the tyre.
                p.Box(p.Well, new Vector3(side * ((w / 2) - Wall - 0.15f), (FloorHeight + archTop + 0.05f) / 2, z), new Vector3(0.3f, archTop + 0.05f - FloorHeight, 2 * arch));
            }

            p.Box(p.Stripe, new Vector3(side * ((w / 2) + 0.012f), (stripeBottom + SillHeight - 0.04f) / 2, 0), new Vector3(0.03f, SillHeight - 0.04f - stripeBottom, front - back - 0.3f));
        }

        // Window band: glass all round, pillars on the sides only so the cabin stays open to view.
        p.Box(p.Glass, new Vector3(0, (SillHeight + bandTop) / 2, -0.05f), new Vector3(w - 0.06f, bandTop - SillHeight, front - back - 0.5f));
        for (float z = front - 1.9f; z > back + 0.4f; z -= 1.55f)
        {
            foreach (float side in new[] { 1f, -1f })
            {
                if (side < 0 && InDoorway(look, front, z))
                {
                    continue;
                }

                p.Box(p.Body, new Vector3(side * ((w / 2) - 0.02f), (SillHeight + bandTop) / 2, z), new Vector3(0.07f, bandTop - SillHeight, 0.16f));
            }
        }

        // A bright rub rail under the windows.
        foreach (float side in new[] { 1f, -1f })
        {
            p.Box(p.Trim, new Vector3(side * ((w / 2) + 0.015f), SillHeight + 0.02f, -0.05f), new Vector3(0.03f, 0.05f, front - back - 0.4f));
        }
    }

    private static bool InDoorway(BusLook look, float front, float z) =>
        (z < front - 0.35f && z > front - 1.65f) || (look.TwoDoors && z < -0.1f && z > -1.4f);

    private static void LuggageDoors(Parts p, float side, float from, float to)
    {
        var shade = MaterialLibrary.Get(new Color(28, 60, 150));
        for (float z = from + 0.25f; z + 1.1f < to; z += 1.4f)
        {
            p.Box(shade, new Vector3(side * ((Width / 2) + 0.012f), 0.98f, z + 0.6f), new Vector3(0.02f, 0.62f, 1.2f));
            p.Box(p.Trim, new Vector3(side * ((Width / 2) + 0.025f), 0.98f, z + 0.6f), new Vector3(0.02f, 0.05f, 0.3f));
        }
    }

    private static void Roof(Parts p, BusLook look, float bandTop)
    {
        float w = Width, h = look.Height, l = look.Length;
        p.Box(p.Body, new Vector3(0, bandTop + 0.06f, 0), new Vector3(w, 0.12f, l));
        p.Mesh(BusShapes.RoundedRoof(w, h - bandTop - 0.12f, l, look.RoofRadius), p.Roof, new Vector3(0, bandTop + 0.12f, 0));

        if (look.RoofRack)
        {
            var rack = MaterialLibrary.Get(new Color(60, 60, 64));
            foreach (float x in new[] { 0.9f, -0.9f })
            {
                p.Box(rack, new Vector3(x, h + 0.12f, 0), new Vector3(0.06f, 0.06f, l * 0.6f));
                for (float z = -l * 0.3f; z <= (l * 0.3f) + 0.01f; z += l * 0.15f)
                {
                    p.Box(rack, new Vector3(x, h + 0.05f, z), new Vector3(0.05f, 0.12f, 0.05f));
                }
            }

            p.Box(MaterialLibrary.Get(new Color(130, 90, 50)), new Vector3(0.3f, h + 0.3f, 1.2f), new Vector3(1.1f, 0.45f, 1.4f));
            p.Box(MaterialLibrary.Get(new Color(70, 110, 150)), new Vector3(-0.35f, h + 0.25f, -0.8f), new Vector3(0.9f, 0.35f, 1.1f));

            // The spare wheel lies on the rack.
            p.Hull.Add(Primitives.Cylinder, MaterialLibrary.Get(Tyre), Matrix4x4.CreateScale(1.1f, 0.3f, 1.1f) * Matrix4x4.CreateTranslation(0, h + 0.3f, -l * 0.22f));
            p.Hull.Add(Primitives.Cylinder, MaterialLibrary.Get(new Color(70, 70, 74)), Matrix4x4.CreateScale(0.62f, 0.32f, 0.62f) * Matrix4x4.CreateTranslation(0, h + 0.3f, -l * 0.22f));

            // Spot lamps on the rack's front bar.
            foreach (float x in new[] { 0.55f, -0.55f })
            {
                p.DiscZ(MaterialLibrary.Get(new Color(250, 246, 220)), new Vector3(x, h + 0.2f, (l * 0.3f) + 0.08f), 0.22f, 0.12f);
            }
        }

        if (look.RoofUnit)
        {
            p.Box(MaterialLibrary.Get(new Color(210, 214, 220)), new Vector3(0, h + 0.15f, -l * 0.15f), new Vector3(1.6f, 0.3f, 2.6f));
            p.Box(MaterialLibrary.Get(new Color(150, 156, 166)), new Vector3(0, h + 0.31f, -l * 0.15f), new Vector3(1.2f, 0.03f, 2.0f));
        }
    }

    private static void Rear(Parts p, BusLook look, float back, float bandTop)
    {
        float w = Width;
        // The rear window between two broad corner pillars, so the cabin shows from behind too.
        float band = bandTop - SillHeight;
        foreach (float side in new[] { 1f, -1f })
        {
            p.Box(p.Body, new Vector3(side * ((w / 2) - 0.14f), (SillHeight + bandTop) / 2, back + 0.2f), new Vector3(0.28f, band, 0.4f));
        }

        p.Box(p.Body, new Vector3(0, SillHeight + 0.09f, back + 0.04f), new Vector3(w, 0.18f, 0.08f));
        p.Box(p.Glass, new Vector3(0, ((SillHeight + bandTop) / 2) + 0.09f, back + 0.03f), new Vector3(w - 0.5f, band - 0.18f, 0.04f));

        var taillight = MaterialLibrary.Glowing(new Color(200, 30, 30), new Color(220, 30, 20));
        foreach (float side in new[] { 1f, -1f })
        {
            p.Box(taillight, new Vector3(side * 0.95f, 0.95f, back - 0.02f), new Vector3(0.28f, 0.38f, 0.05f));
            p.Box(MaterialLibrary.Get(new Color(250, 250, 250)), new Vector3(side * 0.95f, 0.7f, back - 0.02f), new Vector3(0.28f, 0.1f, 0.05f));
        }

        p.Box(p.Trim, new Vector3(0, SkirtBottom + 0.14f, back - 0.06f), new Vector3(w + 0.04f, 0.3f, 0.14f));
        p.Box(MaterialLibrary.Get(new Color(245, 245, 245)), new Vector3(0, 0.72f, back - 0.02f), new Vector3(0.6f, 0.16f, 0.03f));

        // The engine's grille under the window.
        for (int k = 0; k < 4; k++)
        {
            p.Box(p.Dark, new Vector3(0, 1.06f + (k * 0.09f), back - 0.01f), new Vector3(1.3f, 0.05f, 0.02f));
        }
    }

    // Windscreen with its wipers, the sign, bumper, grille and lamps.
    private static void Front(Parts p, SceneObject root, BusLook look, float front, float bandTop, string destination, out SceneObject[] wipers)
    {
        float w = Width;
        float screenBottom = 1.3f;
        p.Box(p.Glass, new Vector3(0, (screenBottom + bandTop) / 2, front - 0.12f), new Vector3(w - 0.12f, bandTop - screenBottom, 0.24f));
        p.Box(p.Dark, new Vector3(0, screenBottom + 0.02f, front - 0.5f), new Vector3(w - 0.3f, 0.2f, 0.5f));
        if (look.SplitScreen)
        {
            p.Box(p.Trim, new Vector3(0, (screenBottom + bandTop) / 2, front + 0.005f), new Vector3(0.08f, bandTop - screenBottom, 0.03f));
        }

        if (look.MarkerLamps)
        {
            var marker = MaterialLibrary.Get(new Color(255, 150, 30));
            foreach (float x in new[] { -0.9f, -0.3f, 0.3f, 0.9f })
            {
                p.Box(marker, new Vector3(x, look.Height - 0.12f, front + 0.01f), new Vector3(0.16f, 0.08f, 0.04f));
            }
        }

        // The steering wheel, tilted towards the driver.
        p.Hull.Add(Primitives.Cylinder, p.Dark, Matrix4x4.CreateScale(0.46f, 0.04f, 0.46f) * Matrix4x4.CreateRotationX(-1.0f) * Matrix4x4.CreateTranslation(0.72f, 1.62f, front - 0.95f));

        // The sign over the windscreen, lit from behind, in a dark frame.
        p.Box(p.Dark, new Vector3(0, bandTop + 0.02f, front + 0.005f), new Vector3(w - 0.5f, 0.34f, 0.02f));
        var sign = new MeshBuilder();
        float sx = (w - 0.62f) / 2, sy0 = bandTop - 0.12f, sy1 = bandTop + 0.16f, sz = front + 0.02f;
        sign.AddQuad(new Vector3(-sx, sy0, sz), new Vector3(sx, sy0, sz), new Vector3(sx, sy1, sz), new Vector3(-sx, sy1, sz));
        var signObject = new SceneObject("destination_sign", root);
        signObject.AddComponent(new MeshRenderer
        {
            Mesh = sign.Build("destination_sign"),
            Material = new Material(Color.White, "destination sign") { Texture = BusSignArt.Sign(destination), Unlit = true },
            CastShadows = false,
        });

        // Bumper, grille and lamps.
        p.Box(p.Trim, new Vector3(0, SkirtBottom + 0.14f, front + 0.06f), new Vector3(w + 0.04f, 0.3f, 0.14f));
        p.Box(p.Dark, new Vector3(0, 0.98f, front + 0.01f), new Vector3(1.1f, 0.34f, 0.04f));
        if (look.Chrome)
        {
            for (float x = -0.45f; x <= 0.46f; x += 0.15f)
            {
                p.Box(p.Trim, new Vector3(x, 0.98f, front + 0.03f), new Vector3(0.04f, 0.3f, 0.02f));
            }
        }

        var headlight = MaterialLibrary.Glowing(new Color(255, 250, 220), new Color(255, 240, 190));
        var amber = MaterialLibrary.Get(new Color(255, 160, 30));
        foreach (float side in new[] { 1f, -1f })
        {
            if (look.RoundLamps)
            {
                p.DiscZ(p.Trim, new Vector3(side * 0.9f, 0.74f, front + 0.01f), 0.36f, 0.04f);
                p.DiscZ(headlight, new Vector3(side * 0.9f, 0.74f, front + 0.03f), 0.28f, 0.04f);
            }
            else
            {
                p.Box(headlight, new Vector3(side * 0.9f, 0.72f, front + 0.02f), new Vector3(0.44f, 0.2f, 0.06f));
            }

            p.Box(amber, new Vector3(side * 1.15f, 0.95f, front + 0.015f), new Vector3(0.22f, 0.14f, 0.04f));
        }

        if (look.BullBar)
        {
            var bar = MaterialLibrary.Get(new Color(50, 52, 56));
            p.Box(bar, new Vector3(0, 0.62f, front + 0.22f), new Vector3(w - 0.3f, 0.08f, 0.08f));
            p.Box(bar, new Vector3(0, 1.06f, front + 0.22f), new Vector3(w - 0.6f, 0.08f, 0.08f));
            foreach (float x in new[] { 0.5f, -0.5f, 1.0f, -1.0f })
            {
                p.Box(bar, new Vector3(x, 0.8f, front + 0.16f), new Vector3(0.08f, 0.6f, 0.16f));
            }
        }

        // Wipers parked along the bottom of the windscreen, blades towards the driver's side (+X): a turn about +Z
        // sweeps them up across the glass.
        var blade = MaterialLibrary.Get(new Color(22, 22, 26));
        wipers = new SceneObject[2];
        foreach (var (name, x, k) in new[] { ("WiperL", 0.1f, 0), ("WiperR", -1.0f, 1) })
        {
            var pivot = ModelKit.Group(root, name, new Vector3(x, screenBottom + 0.08f, front + 0.02f));
            pivot.Transform.LocalEulerAngles = new Vector3(0, 0, -82);
            var wiper = new ModelBatch();
            wiper.Box(blade, new Vector3(0, 0.44f, 0.02f), new Vector3(0.025f, 0.88f, 0.02f));
            wiper.Box(blade, new Vector3(0, 0.48f, 0.035f), new Vector3(0.05f, 0.8f, 0.025f));
            wiper.Box(blade, new Vector3(0, 0, 0.01f), new Vector3(0.07f, 0.07f, 0.04f));
            wiper.BuildInto(pivot, name);
            wipers[k] = pivot;
        }

        HeadlightBeams(root, front);
    }

    // Mirrors on arms from the front pillars, or hanging from the roof's front corners on the city bus and the coach.
    private static (SceneObject Left, SceneObject Right) Mirrors(Parts p, SceneObject root, BusLook look, float front, float bandTop)
    {
        float w = Width;
        var glass = MaterialLibrary.Get(new Color(170, 190, 210));
        var result = new SceneObject[2];
        foreach (var (side, k) in new[] { (1f, 0), (-1f, 1) })
        {
            Vector3 head;
            if (look.RoofMirrors)
            {
                head = new Vector3(side * ((w / 2) + 0.22f), bandTop - 0.55f, front + 0.12f);
                p.Box(p.Dark, new Vector3(side * ((w / 2) + 0.1f), bandTop - 0.05f, front + 0.04f), new Vector3(0.24f, 0.05f, 0.05f));
                p.Box(p.Dark, new Vector3(side * ((w / 2) + 0.2f), bandTop - 0.25f, front + 0.1f), new Vector3(0.05f, 0.45f, 0.05f));
            }
            else
            {
                head = new Vector3(side * ((w / 2) + 0.28f), 2.05f, front - 0.15f);
                p.Box(p.Dark, new Vector3(side * ((w / 2) + 0.14f), 2.2f, front - 0.15f), new Vector3(0.3f, 0.05f, 0.05f));
                p.Box(p.Dark, new Vector3(side * ((w / 2) + 0.14f), 1.9f, front - 0.15f), new Vector3(0.3f, 0.05f, 0.05f));
            }

            p.Box(p.Trim, head, new Vector3(0.1f, 0.42f, 0.18f));
            p.Box(glass, head + new Vector3(0, 0, -0.095f), new Vector3(0.08f, 0.36f, 0.01f));
            var marker = ModelKit.Group(root, k == 0 ? "MirrorL" : "MirrorR", head + new Vector3(0, 0, -0.1f));
            marker.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
            result[k] = marker;
        }

        return (result[0], result[1]);
    }

    // Seats in pairs either side of the aisle (and the driver's), visible through the glass; returns the passengers' hip places.
    private static Vector3[] Interior(Parts p, float front, float back, float bandTop)
    {
        var seats = new List<Vector3>();
        var seat = MaterialLibrary.Get(SeatColor);
        var rest = MaterialLibrary.Get(Headrest);
        void Seat(float x, float z)
        {
            p.Box(seat, new Vector3(x, 1.72f, z - 0.28f), new Vector3(0.8f, 0.7f, 0.12f));
            p.Box(rest, new Vector3(x, 2.02f, z - 0.27f), new Vector3(0.82f, 0.14f, 0.15f));
            p.Box(seat, new Vector3(x, 1.1f, z - 0.05f), new Vector3(0.8f, 0.12f, 0.46f));
        }

        Seat(0.72f, front - 1.5f);
        for (float z = front - 2.4f; z > back + 1.2f; z -= 1.05f)
        {
            foreach (float x in new[] { 0.72f, -0.72f })
            {
                Seat(x, z);
                seats.Add(new Vector3(x, 1.15f, z));
            }
        }

        // The cabin's ceiling light, in the headlamps' material so it joins their draw; it lights the cabin up at night.
        var ceiling = MaterialLibrary.Glowing(new Color(255, 250, 220), new Color(255, 240, 190));
        p.Box(ceiling, new Vector3(0, bandTop - 0.03f, (front + back) / 2), new Vector3(0.3f, 0.04f, front - back - 2.4f));

        // Grab poles by the aisle.
        var pole = MaterialLibrary.Get(new Color(230, 200, 40));
        for (float z = front - 2.9f; z > back + 1.2f; z -= 3.15f)
        {
            p.Box(pole, new Vector3(-0.28f, (FloorHeight + 2.6f) / 2, z), new Vector3(0.04f, 2.6f - FloorHeight, 0.04f));
        }

        return seats.ToArray();
    }

    private static void AddDoorway(Parts p, SceneObject doors, BusDoorStyle style, float doorFront, float doorWidth, float doorTop, float w)
    {
        float x = (-w / 2) - 0.015f;
        float height = doorTop - SkirtBottom;
        float midY = SkirtBottom + (height / 2);
        p.Box(p.Dark, new Vector3(x + 0.005f, midY, doorFront - (doorWidth / 2)), new Vector3(0.02f, height, doorWidth));
        p.Box(p.Trim, new Vector3(x, doorTop + 0.03f, doorFront - (doorWidth / 2)), new Vector3(0.04f, 0.06f, doorWidth + 0.1f));
        float leaf = doorWidth / 2;
        var hingeFront = new Vector3(x - 0.03f, midY, doorFront);
        var hingeRear = new Vector3(x - 0.03f, midY, doorFront - doorWidth);
        var frame = p.Body;
        var pane = MaterialLibrary.Get(new Color(60, 84, 104));
        if (style == BusDoorStyle.Sliding)
        {
            // Plug doors: each leaf steps out and slides away from the middle over the body beside the doorway.
            AddSlidingLeaf(doors, "leaf_front", hingeFront, -1, leaf, height, frame, pane);
            AddSlidingLeaf(doors, "leaf_rear", hingeRear, 1, leaf, height, frame, pane);
        }
        else
        {
            AddFoldingLeaf(doors, "leaf_front", hingeFront, -1, leaf, height, frame, pane);
            AddFoldingLeaf(doors, "leaf_rear", hingeRear, 1, leaf, height, frame, pane);
        }
    }

    // Two panels: the first turns out on the doorway's edge, the second turns back twice as far on the first's end,
    // so the pair folds flat against the edge and its tip runs back along the body.
    private static void AddFoldingLeaf(SceneObject doors, string name, Vector3 hinge, float direction, float width, float height, Material frame, Material pane)
    {
        float half = width / 2;
        float angle = direction < 0 ? 82f : -82f;
        var first = ModelKit.Group(doors, name, hinge);
        first.AddComponent(new DoorLeaf { OpenAngle = angle });
        Panel(first, name, direction, half, height, frame, pane);
        var second = ModelKit.Group(first, name + "_fold", new Vector3(0, 0, direction * half));
        second.AddComponent(new DoorLeaf { OpenAngle = -2 * angle });
        Panel(second, name + "_fold", direction, half, height, frame, pane);
    }

    private static void AddSlidingLeaf(SceneObject doors, string name, Vector3 hinge, float direction, float width, float height, Material frame, Material pane)
    {
        var leaf = ModelKit.Group(doors, name, hinge);
        leaf.AddComponent(new DoorLeaf { OpenAngle = 0, Closed = hinge, Outward = new Vector3(-0.1f, 0, 0), Along = new Vector3(0, 0, -direction * width * 0.98f) });
        Panel(leaf, name, direction, width, height, frame, pane);
    }

    // One door panel of a frame and a pane, one draw: the door moves, so it cannot join the hull.
    private static void Panel(SceneObject pivot, string name, float direction, float width, float height, Material frame, Material pane)
    {
        var batch = new ModelBatch();
        batch.Box(frame, new Vector3(0, 0, direction * width / 2), new Vector3(0.05f, height, width - 0.01f));
        batch.Box(pane, new Vector3(-0.02f, 0.12f, direction * width / 2), new Vector3(0.03f, height * 0.66f, width * 0.76f));
        batch.BuildInto(pivot, name);
    }

    // A tyre with its tread, a coloured rim with spokes that show it turning, and a hub cap, in one draw.
    private static SceneObject BuildWheel(SceneObject root, BusLook look, Vector3 centre, float side)
    {
        float r = look.WheelRadius;
        var wheel = ModelKit.Group(root, "wheel", centre);
        var parts = new ModelBatch();
        var tyre = MaterialLibrary.Get(Tyre);
        var rim = MaterialLibrary.Get(look.Chrome ? ChromeColor : look.WhiteWalls ? new Color(236, 232, 220) : look.BullBar ? new Color(70, 72, 78) : new Color(200, 204, 210));
        var hub = MaterialLibrary.Get(look.Chrome ? new Color(240, 242, 246) : Dark);
        parts.CylinderX(tyre, Vector3.Zero, r * 2, 0.46f);
        if (look.WhiteWalls)
        {
            parts.CylinderX(MaterialLibrary.Get(new Color(246, 246, 240)), Vector3.Zero, r * 1.55f, 0.47f);
            parts.CylinderX(tyre, Vector3.Zero, r * 1.3f, 0.475f);
        }

        parts.CylinderX(rim, new Vector3(side * 0.01f, 0, 0), r * 1.15f, 0.48f);
        parts.CylinderX(hub, new Vector3(side * 0.02f, 0, 0), r * 0.42f, 0.5f);
        for (int k = 0; k < 5; k++)
        {
            var spoke = Matrix4x4.CreateScale(0.03f, r * 0.5f, 0.1f) * Matrix4x4.CreateTranslation(0, r * 0.3f, 0) * Matrix4x4.CreateRotationX(k * MathF.Tau / 5) * Matrix4x4.CreateTranslation(side * 0.245f, 0, 0);
            parts.Add(Primitives.Box, hub, spoke);
        }

        // Tread blocks round the tyre, so a rolling wheel reads as rolling even from the side.
        for (int k = 0; k < 12; k++)
        {
            var block = Matrix4x4.CreateScale(0.4f, 0.05f, 0.12f) * Matrix4x4.CreateTranslation(0, r + 0.005f, 0) * Matrix4x4.CreateRotationX(k * MathF.Tau / 12);
            parts.Add(Primitives.Box, MaterialLibrary.Get(new Color(44, 44, 50)), block);
        }

        parts.BuildInto(wheel, "wheel");
        return wheel;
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
