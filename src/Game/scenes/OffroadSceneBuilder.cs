/*
 * Assembles the offroad level scene and hands its objects to the busoffroad controller through
 * that controller's fields. Build first makes a light shell for each level, so the controller can
 * hold references to poses, triggers and markers before any terrain exists. The shared parts
 * follow: buses, safety nets, cameras, parking bay, lights, sounds, HUD and empty cutscene
 * players. Last comes the Content step, run at once for the played level and deferred for the
 * others, which builds a level's site and fills in the markers, cutscene and figures made earlier.
 * The local list of built sites links that step to the safety nets' road test.
 */
using System.Numerics;
using BusGame.Art;
using BusGame.Driving;
using BusGame.Engine.Animation;
using BusGame.Engine.Audio;
using BusGame.Engine.Core;
using BusGame.Engine.Interface;
using BusGame.Engine.Rendering;
using BusGame.Engine.Vehicles;
using BusGame.Offroad;

namespace BusGame.Scenes;

/// <summary>
/// The "offroadbus" scene: all ten levels side by side (only the played one built in full), the five buses, the cameras, cutscenes, lights, skies,
/// sounds and effects, wired into the level controller. The heads-up display comes from the HUD builder.
/// </summary>
public static class OffroadSceneBuilder
{
    /// <summary>
    /// The order matters: Content uses the markers, c.cars and c.cutscene, so it runs only after
    /// those are set. Several steps name levels by fixed index up to 9, so OffroadLevels.All must
    /// hold at least ten levels, and reordering them means revisiting those indexes here and in
    /// Markers.
    /// </summary>
    public static void Build(Scene scene)
    {
        var controller = new SceneObject("busoffroad");
        var c = controller.AddComponent<busoffroad>();
        var world = new SceneObject("world");

        var shells = new OffroadLevelShell[OffroadLevels.All.Length];
        for (int i = 0; i < shells.Length; i++)
        {
            shells[i] = OffroadLevelBuilder.Shell(OffroadLevels.All[i], i, world);
            // Roots start switched off, which lets the deferred levels below wait for activation
            // before they are built.
            shells[i].Root.SetActive(false);
        }

        // This array and the four after it are indexed by level, one entry per shell in the same
        // order.
        c.levelRules = OffroadLevels.All.Select(l => l.Rules).ToArray();
        c.level = shells.Select(s => (SceneObject?)s.Root).ToArray();
        c.bus_positions = shells.Select(s => (SceneObject?)s.StartPose).ToArray();
        c.parking_point_positions = shells.Select(s => (SceneObject?)s.ParkingSpot).ToArray();
        c.pickup_trigger = shells.Select(s => (SceneObject?)s.PickupTrigger).ToArray();
        // Packed, not indexed by level: element 0 belongs to level index 2 and element 1 to level
        // index 4. The waiting characters on the next line likewise map 0, 1, 2 to level indexes
        // 7, 8, 9.
        c.pickpos = new SceneObject?[] { shells[2].PickupPose, shells[4].PickupPose };
        c.dummycharacter = new SceneObject?[] { shells[7].Waiting, shells[8].Waiting, shells[9].Waiting };
        // The markers are empty objects for now; Content lays their geometry once the level's
        // route is known.
        var markers = Markers(c, shells);
        // The name counts levels from one, so this is level index 3. It is only a holder here;
        // SittingCharacter poses it and adds the figure when that level is built.
        c.level_4_sitting_chracter = new SceneObject("level_4_sitting_chracter", shells[3].Root);
        c.level_4_sitting_chracter.SetActive(false);
        // Overlook places and aims this camera when level index 4 is built. Its priority of -5 is
        // below the chase lens's 0 and the cutscene camera's 5.
        c.Solvane_camera = new SceneObject("Solvane_camera", shells[4].Root);
        c.Solvane_camera.AddComponent(new Camera { Priority = -5, FieldOfView = 50 });

        // Comes before the safety nets, which are placed on c.cars.
        OffroadBusBuilder.Build(c, world);

        // The safety nets know the ground of each level that has been built; one built later adds its own.
        var sites = new List<OffroadLevelSite>();
        // The area list is empty and the lambda captures the sites list itself, not a copy, so
        // levels added to it later by Content are seen by the road test. The height passed is 150
        // below the lowest level root.
        SafetyNetPlacer.Place(c.cars, Array.Empty<(Vector2, Vector2)>(), shells.Min(s => s.Root.Transform.Position.Y) - 150f, p => OnRoad(sites, p));
        Cameras(c);
        ParkingPoint(c);
        LightsAndSky(c);
        Sounds(c);

        var caption = OffroadHudBuilder.Build(c);
        // Relies on Cameras having run, as it creates cutscene_object and its cutscene_camera
        // child; without them the null-forgiving operators would let a null through and the next
        // line would throw.
        var cutsceneCamera = c.cutscene_object!.FindChild("cutscene_camera")!;
        var cam = cutsceneCamera.GetComponent<Camera>()!;
        // Each level's row names its cutscene element, so element k is built for the level whose row names k.
        c.cutscene = new CutscenePlayer?[c.levelRules.Max(r => r.Cutscene ?? -1) + 1];
        // A row without a cutscene counted as -1 above, so if no row had one the array would have
        // length 0. An index that no row names stays null.
        for (int level = 0; level < c.levelRules.Length; level++)
        {
            if (c.levelRules[level].Cutscene is not { } k)
            {
                continue;
            }

            // The player has no content yet; Content fills it with the level's site. All players
            // drive the same camera and the same caption, and an empty text hides the caption's
            // object.
            var player = OffroadCutsceneBuilder.Create(c.cutscene_object, $"cutscene_{k}", cutsceneCamera);
            player.SetFieldOfView = fov => cam.FieldOfView = fov;
            player.ShowCaption = text =>
            {
                caption.Text = text;
                caption.Owner.SetActive(text.Length > 0);
            };

            c.cutscene[k] = player;
        }

        // Inactive objects are included because the cutscene object and the cab mirrors are
        // switched off at this point. The searched trees can overlap, so duplicates are dropped
        // with Distinct when the list is handed over.
        var cameras = new List<Camera>();
        world.Parent?.GetComponentsInChildren(cameras, includeInactive: true);
        foreach (var root in new[] { controller, world, c.vorn_camera!, c.cutscene_object })
        {
            root.GetComponentsInChildren(cameras, includeInactive: true);
        }

        for (int i = 0; i < shells.Length; i++)
        {
            var theme = shells[i].Level.Theme;
            // Theme angles are in degrees. The direction built from them points the way the light
            // travels and has length 1: pitch 90 gives straight down (0, -1, 0), while pitch 30
            // with yaw 0 gives about (0, -0.5, -0.87).
            float pitch = theme.SunPitch * MathF.PI / 180f, yaw = theme.SunYaw * MathF.PI / 180f;
            shells[i].Root.AddComponent(new OffroadAtmosphere
            {
                SkyTop = theme.SkyTop,
                SkyHorizon = theme.SkyHorizon,
                Ambient = theme.Ambient,
                Sun = theme.Sun,
                SunDirection = new Vector3(-MathF.Cos(pitch) * MathF.Sin(yaw), -MathF.Sin(pitch), -MathF.Cos(pitch) * MathF.Cos(yaw)),
                FogStart = theme.FogStart,
                FogEnd = theme.FogEnd,
                Night = theme.Night,
                Cameras = cameras.Distinct().ToArray(),
            });
        }

        // Only the level that is played is built now; another one is built if something switches it on.
        void Content(OffroadLevelShell shell)
        {
            // Everything below needs the site, whose route and stop distances exist only after
            // this call.
            var site = OffroadLevelBuilder.Build(shell);
            foreach (var (marker, toFinal) in markers[shell.Index])
            {
                // Distances run along the road from the start of its lead-in, so LeadIn + 25 = 65
                // is about 25 past the level's start. The first stretch ends 15 short of the
                // shelter; the final one runs from 20 past the shelter to 12 short of the station.
                OffroadLevelBuilder.RouteMarker(site, marker, toFinal ? site.ShelterDistance + 20 : OffroadRoutePlan.LeadIn + 25, toFinal ? site.StationDistance - 12 : site.ShelterDistance - 15);
            }

            if (shell.Index == 3)
            {
                SittingCharacter(c.level_4_sitting_chracter, site);
            }
            else if (shell.Index == 4)
            {
                Overlook(c.Solvane_camera, site);
            }

            if (c.levelRules[shell.Index].Cutscene is { } element)
            {
                OffroadCutsceneBuilder.Fill(c.cutscene[element]!, site, shell.Index);
            }

            sites.Add(site);
            // Areas accumulate, one for each level built, so a bus keeps the earlier ones when
            // another level is added. Empty bus slots and buses without a SafetyNet are skipped.
            foreach (var bus in c.cars)
            {
                bus?.GetComponent<SafetyNet>()?.Areas.Add(DrivingArea(site));
            }
        }

        // Read once, while the scene is built. If it matches no shell, every level is left
        // deferred.
        int played = busoffroad.LevelNo;
        foreach (var shell in shells)
        {
            if (shell.Index == played)
            {
                Content(shell);
            }
            else
            {
                // The closure captures this iteration's own shell, so each root builds its own
                // level when it is switched on.
                shell.Root.AddComponent(new DeferredContent { Build = () => Content(shell) });
            }
        }

        if (AutoDriver.Requested)
        {
            new SceneObject("autodriver").AddComponent<AutoDriver>();
        }
    }

    /// <summary>The level's ground square, a few metres in from its edge: beyond it the bus is put back on the road.</summary>
    private static (Vector2 Min, Vector2 Max) DrivingArea(OffroadLevelSite site)
    {
        const float inset = 6f;
        // Ground.Origin is two-dimensional, so its Y is added to the world Z. The far corner is
        // the near one plus the size less both insets: a ground of 400 gives a square of 388.
        var min = new Vector2(site.Origin.X + site.Ground.Origin.X + inset, site.Origin.Z + site.Ground.Origin.Y + inset);
        return (min, min + new Vector2(site.Ground.Size - (2 * inset)));
    }

    /// <summary>Whether a point lies on the road of the level shown: within the road's half width of its centre line.</summary>
    private static bool OnRoad(List<OffroadLevelSite> sites, Vector3 p)
    {
        // Squared so it can be compared with a squared distance, without a square root for each
        // point.
        const float reach = TerrainRoad.HalfWidth * TerrainRoad.HalfWidth;
        foreach (var site in sites)
        {
            // A built level that is switched off does not count, even if the point lies over its
            // road.
            if (!site.Root.ActiveSelf)
            {
                continue;
            }

            // Plan points are in the level's own frame, so the world point is moved into that
            // frame first. Height is left out: a point high above the road still counts as on it.
            float x = p.X - site.Origin.X, z = p.Z - site.Origin.Z;
            foreach (var c in site.Plan.Points)
            {
                float dx = c.X - x, dz = c.Z - z;
                if ((dx * dx) + (dz * dz) <= reach)
                {
                    return true;
                }
            }
        }

        return false;
    }

    // The route markers' objects by level, each with whether it runs from the pick-up to the final stop.
    private static List<(SceneObject Marker, bool ToFinal)>[] Markers(busoffroad c, OffroadLevelShell[] shells)
    {
        // One list per level, so Content can look markers up by shell index; a level without
        // markers, such as index 5, keeps an empty list.
        var byLevel = shells.Select(_ => new List<(SceneObject, bool)>()).ToArray();
        SceneObject Marker(int level, string name, bool active, bool toFinal)
        {
            var marker = new SceneObject(name, shells[level].Root);
            marker.SetActive(active);
            byLevel[level].Add((marker, toFinal));
            return marker;
        }

        SceneObject ToPickup(int level, string name, bool active) => Marker(level, name, active, toFinal: false);
        SceneObject ToFinal(int level, string name) => Marker(level, name, false, toFinal: true);

        // Slot and level agree only for the first five entries; slots 5 and 6 belong to levels 8
        // and 9. Slot 0 is the odd one, a marker to the final stop that starts hidden, while
        // levels 1 to 4 show theirs from the start.
        c.checkpoint_collect = new SceneObject?[]
        {
            ToFinal(0, "checkpoint_collect_0"),
            ToPickup(1, "checkpoint_collect_1", true),
            ToPickup(2, "checkpoint_collect_2", true),
            ToPickup(3, "checkpoint_collect_3", true),
            ToPickup(4, "checkpoint_collect_4", true),
            ToPickup(8, "checkpoint_collect_5", false),
            ToPickup(9, "checkpoint_collect_6", false),
        };
        // Slots trail the level index by one up to slot 3 (level 4), then by two, because level 5
        // has no entry. All of them start hidden.
        c.checkpoint_drop = new SceneObject?[]
        {
            ToFinal(1, "checkpoint_drop_0"),
            ToFinal(2, "checkpoint_drop_1"),
            ToFinal(3, "checkpoint_drop_2"),
            ToFinal(4, "checkpoint_drop_3"),
            ToFinal(6, "checkpoint_drop_4"),
            ToFinal(7, "checkpoint_drop_5"),
            ToFinal(8, "checkpoint_drop_6"),
            ToFinal(9, "checkpoint_drop_7"),
        };
        return byLevel;
    }

    /// <summary>
    /// Takes the world pose of the site's waiting spot, then seats the figure at an offset from it;
    /// the height terms add up to -0.04.
    /// </summary>
    private static void SittingCharacter(SceneObject holder, OffroadLevelSite site)
    {
        holder.Transform.Position = site.Waiting.Transform.Position;
        holder.Transform.Rotation = site.Waiting.Transform.Rotation;
        var figure = PersonModel.Build(holder, new PersonLook(new Color(60, 110, 70), new Color(70, 60, 50), new Color(220, 180, 140), new Color(150, 150, 150)), "fisherman");
        figure.Root.Transform.LocalPosition = new Vector3(0.9f, 0.6f - 0.84f + 0.2f, -0.55f);
        figure.Sit();
    }

    /// <summary>
    /// Puts the camera 60 above the road beside the shelter and turns it towards the station.
    /// PointAt answers in the level's frame, hence the conversion through World.
    /// </summary>
    private static void Overlook(SceneObject cam, OffroadLevelSite site)
    {
        var at = site.World(site.Plan.PointAt(site.ShelterDistance)) + new Vector3(0, 60, 0);
        cam.Transform.Position = at;
        cam.Transform.LookAt(site.Station);
    }

    private static void Cameras(busoffroad c)
    {
        var chase = new SceneObject("vorn_camera");
        var follow = chase.AddComponent(new ChaseCamera { Distance = 14f, Height = 5f, LookHeight = 1.4f });

        // The lens sits on a child so the engine-start shake can jolt it while the chase rig follows the bus.
        var lens = new SceneObject("camera_lens", chase);
        var view = lens.AddComponent(new Camera { Priority = 0, FieldOfView = 60 });
        c.vorn_camera = chase;
        c.cameraTransform = lens.Transform;
        // The mirrors hang from the chase rig rather than the lens, so a jolt to the lens does not
        // move them.
        var rig = chase.AddComponent(new DrivingCamera { Chase = follow, Lens = view, Mirrors = CabMirrors(chase) });
        chase.AddComponent(new CameraChoice { rig = rig });

        // Kept off until a cutscene needs it; its camera has priority 5 against the chase lens's
        // 0.
        c.cutscene_object = new SceneObject("cutscene_object");
        var cutsceneCamera = new SceneObject("cutscene_camera", c.cutscene_object);
        cutsceneCamera.AddComponent(new Camera { Priority = 5, FieldOfView = 60 });
        c.cutscene_object.SetActive(false);
    }

    /// <summary>
    /// The two side mirrors of the cab view: cameras beside the windscreen looking back, each drawing a small picture
    /// of its own (a quarter of the window's width or less keeps the extra passes cheap). Their far plane is short:
    /// a mirror shows what is close behind.
    /// </summary>
    public static SceneObject CabMirrors(SceneObject rig)
    {
        var mirrors = new SceneObject("cab_mirrors", rig);
        // The driver sits on the bus's left (+X); each mirror stands just outside its side and looks back and a little outward.
        Mirror(mirrors, "mirror_left", new Vector3(1.0f, -0.35f, 1.5f), -8f);
        // The two x offsets are uneven, with their midpoint at -0.7, because the driver sits left
        // of the bus's middle.
        Mirror(mirrors, "mirror_right", new Vector3(-2.4f, -0.35f, 1.5f), 8f);
        mirrors.SetActive(false);
        return mirrors;
    }

    private static void Mirror(SceneObject parent, string name, Vector3 at, float outward)
    {
        var mirror = new SceneObject(name, parent);
        mirror.Transform.LocalPosition = at;
        // The product applies the right-hand factor first: a tilt of 4 degrees downwards, then a
        // turn of 180 degrees plus the outward angle. On the left, -8 gives 172 degrees, which
        // looks back and slightly towards +X, away from the bus; +8 mirrors that on the right.
        mirror.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI + (outward * MathF.PI / 180f)) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 4 * MathF.PI / 180f);
        mirror.AddComponent(new Camera { FieldOfView = 38, Far = 90, Priority = -100, Target = new RenderTarget(256, 160) });
    }

    /// <summary>
    /// One bay is shared by all levels and starts hidden. The glow and beacon sit under
    /// parking_area, while the lines and fireworks sit directly under the point, so switching the
    /// area off leaves those two alone.
    /// </summary>
    private static void ParkingPoint(busoffroad c)
    {
        var point = new SceneObject("parking_point");
        var area = new SceneObject("parking_area", point);
        var glow = MaterialLibrary.Unlit(new Color(255, 214, 60, 110));
        ModelKit.Part(area, "bay", Primitives.Box, glow, new Vector3(0, 0.06f, 0), new Vector3(3.6f, 0.04f, 13f));
        var beacon = new SceneObject("beacon", area);
        beacon.Transform.LocalPosition = new Vector3(0, 6.5f, 0);
        beacon.AddComponent(new OffroadSpinner { DegreesPerSecond = 90, Bob = 0.5f });
        var beaconMaterial = MaterialLibrary.Glowing(new Color(255, 200, 40), new Color(120, 80, 0));
        // The half turn about X makes the cone point down at the bay, with the shaft above it.
        ModelKit.Part(beacon, "arrow", Primitives.Cone, beaconMaterial, Vector3.Zero, new Vector3(1.6f, 2f, 1.6f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI));
        ModelKit.Part(beacon, "shaft", Primitives.Box, beaconMaterial, new Vector3(0, 1.6f, 0), new Vector3(0.6f, 1.6f, 0.6f));

        var lines = new SceneObject("bay_lines", point);
        var white = MaterialLibrary.Get(new Color(245, 245, 245));
        ModelKit.Part(lines, "left", Primitives.Box, white, new Vector3(1.9f, 0.05f, 0), new Vector3(0.18f, 0.04f, 13f));
        ModelKit.Part(lines, "right", Primitives.Box, white, new Vector3(-1.9f, 0.05f, 0), new Vector3(0.18f, 0.04f, 13f));
        // Closes the bay at its +Z end only: 6.5 is half the 13 length of the side lines, and the
        // other end stays open for the bus to enter.
        ModelKit.Part(lines, "end", Primitives.Box, white, new Vector3(0, 0.05f, 6.5f), new Vector3(3.9f, 0.04f, 0.18f));

        var fireworks = OffroadEffects.Fireworks(point, "fireworks");
        fireworks.SetActive(false);
        point.SetActive(false);
        c.parking_point = point;
        c.parking_area = area;
    }

    /// <summary>
    /// Both lights are made here and only the day one starts on, so the controller can swap between
    /// them and the two sky materials.
    /// </summary>
    private static void LightsAndSky(busoffroad c)
    {
        var day = new SceneObject("day_directional_light");
        day.Transform.Rotation = Transform.LookRotation(Vector3.Normalize(new Vector3(-0.4f, -0.8f, 0.3f)), Vector3.UnitY);
        day.AddComponent(new DirectionalLight { Color = new Color(255, 244, 225), Intensity = 1f });
        var night = new SceneObject("night_directional_light");
        night.Transform.Rotation = Transform.LookRotation(Vector3.Normalize(new Vector3(0.3f, -0.7f, -0.4f)), Vector3.UnitY);
        night.AddComponent(new DirectionalLight { Color = new Color(150, 170, 230), Intensity = 0.7f });
        night.SetActive(false);
        c.day_directional_light = day;
        c.night_directional_light = night;
        c.day_sky_material = OffroadSkyArt.DaySky();
        c.night_sky_material = OffroadSkyArt.NightSky();
    }

    private static void Sounds(busoffroad c)
    {
        var sounds = new SceneObject("all_sounds");
        var wind = new SceneObject("wind", sounds);
        wind.AddComponent(new AudioSource { Clip = SoundSynth.Wind, Loop = true, PlayOnAwake = true, Volume = 0.35f });
        var engine = new SceneObject("engine_loop", sounds);
        // Unlike the wind, this loop is not set to play on awake.
        engine.AddComponent(new AudioSource { Clip = SoundSynth.Engine, Loop = true, Volume = 0.6f });
        engine.AddComponent<EngineHum>();
        c.all_sounds = sounds;

        var effects = new SceneObject("sound_effects");
        AudioSource Effect(string name, AudioClip clip, float volume = 1f) => new SceneObject(name, effects).AddComponent(new AudioSource { Clip = clip, Volume = volume });
        c.firework_sound = Effect("firework_sound", SoundSynth.Fireworks);
        c.clap_sound = Effect("clap_sound", SoundSynth.Applause, 0.8f);
        c.dooropen = Effect("dooropen", SoundSynth.DoorOpen);
        c.doorclose = Effect("doorclose", SoundSynth.DoorClose);
        c.brake_sound = Effect("brake_sound", SoundSynth.Brake, 0.8f);
        c.checkpoint_sound = Effect("checkpoint_sound", SoundSynth.Coin);

        // Set to play on awake but kept inactive, so switching the object on is what starts the
        // sound.
        var start = new SceneObject("enginesound");
        start.AddComponent(new AudioSource { Clip = SoundSynth.EngineStart, PlayOnAwake = true });
        start.SetActive(false);
        c.enginesound = start;
    }
}
