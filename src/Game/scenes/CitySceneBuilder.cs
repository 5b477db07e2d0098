/*
 * Assembles the city driving scene in one pass from the street plan, the chosen level and the
 * chosen bus. Build clamps both choices, then runs the private builders in order, and they hand
 * results to each other mainly through the fields of the controller c. The order matters: the
 * screen comes before the level and the station opening, which use its caption callback and start
 * button, the level comes before the pedestrians, who gather round its start point, and the
 * cameras come before the driving aids and the atmosphere. Most objects a level switches on later
 * are built inactive here.
 */
using System.Numerics;
using BusGame.Art;
using BusGame.City;
using BusGame.Driving;
using BusGame.Engine.Animation;
using BusGame.Engine.Audio;
using BusGame.Engine.Core;
using BusGame.Engine.Physics;
using BusGame.Engine.Rendering;
using BusGame.Engine.Vehicles;
using BusGame.Menus;
using BusGame.Offroad;
using BusGame.Pedestrians;
using BusGame.State;

namespace BusGame.Scenes;

/// <summary>
/// The "busgame" scene: the town from the street plan, the played level's stops, volumes, waiting figures, route
/// guides and cutscenes, the driven bus, the level-one station opening and the driving screen, wired into the city
/// level controller. Only the played level and the driven bus are built in full; every other slot the controller
/// addresses holds an empty object, so a stale index never finds a hole.
/// </summary>
public static class CitySceneBuilder
{
    /// <summary>
    /// The five values are distinct and rise from the station shot to the cutscenes, while the
    /// chase lens in Cameras is built with 0. A new camera has to be placed in this order
    /// deliberately, since several of these can be active at once.
    /// </summary>
    public const int StationCameraPriority = 5;
    public const int OpeningPriority = 6;
    public const int BusCameraPriority = 7;
    public const int IntroShotPriority = 8;
    public const int CutscenePriority = 9;

    /// <summary>Slot counts of the controller's arrays that are not per level or per bus.</summary>
    public const int WaitingSlots = 7;
    /// <summary>
    /// The level rules index straight into arrays of these sizes, so a rule naming checkpoint 6,
    /// waiting group 7 or ride cutscene 3 would be out of range. Raise the matching constant before
    /// adding such a rule.
    /// </summary>
    public const int CheckpointSlots = 6;
    public const int RideCutsceneSlots = 3;

    private static readonly Color GuideColor = new(255, 196, 40);

    /// <summary>
    /// Runs once per scene load and leaves the result in the scene and in the controller's fields.
    /// Moving a step usually breaks a later one that reads a field through a null-forgiving
    /// operator, so check which fields a step reads before reordering.
    /// </summary>
    public static void Build(Scene scene)
    {
        var plan = CityStreetPlan.Town;
        // The saved choices are clamped to existing entries, so a level number of -1 opens the
        // first level and one equal to the level count opens the last.
        int played = Math.Clamp(levelscontrollercity.LevelNo, 0, CityLevels.Count - 1);
        int driven = Math.Clamp(PlayerSelection.currentPlayer, 0, OffroadBusBuilder.BusCount - 1);

        var controller = new SceneObject("gameplaubus");
        var c = controller.AddComponent<gameplaubus>();
        var world = new SceneObject("world");
        // The town returns its traffic lights keyed by grid node. StopLines needs that dictionary
        // to tie the played route to the lights it passes.
        var lights = CityTownBuilder.Build(plan, world);

        var bus = BuildBus(c, world, driven, plan.Levels[played].Terminal);
        var model = bus.Model;

        var sites = new CityLevelSite[CityLevels.Count];
        c.levels = new SceneObject?[CityLevels.Count];
        c.pos = new SceneObject?[CityLevels.Count];
        c.cutscenebus = new SceneObject?[CityLevels.Count];
        c.cutscene2nd = new SceneObject?[RideCutsceneSlots];
        c.dummycharacter = new SceneObject?[WaitingSlots];
        c.checkpoints = new SceneObject?[CheckpointSlots];
        // Sized from the highest marker index in the rules, not from the number of levels: if the
        // highest DestinationMarker is 3 the array has 4 slots, and with no markers at all it
        // still has one.
        c.destinationpoint = new SceneObject?[CityLevels.All.Max(l => l.DestinationMarker ?? 0) + 1];
        // With a single slot, the only FinishMarker a pick-up rule can use is 0.
        c.finishpoint = new SceneObject?[1];
        c.firework = new SceneObject?[1];
        c.charcterticketidel = new SceneObject?[1];
        // Each level gets a root and a measured route, but only the played one is filled in below.
        // The roots are switched off here, the played one's too, and nothing in this builder
        // switches one back on.
        for (int i = 0; i < CityLevels.Count; i++)
        {
            sites[i] = Site(plan, i, world);
            c.levels[i] = sites[i].Root;
            sites[i].Root.SetActive(false);
        }

        // Built ahead of the level because the cutscenes keep the caption callback, and because
        // later steps read the canvases and buttons it stores in the controller.
        var caption = CityHudBuilder.Build(c, out var pointer);
        var guides = new List<CityRouteGuide?>();
        var site = sites[played];
        PlayedLevel(c, plan, site, model, bus.Body.Owner, caption, guides);
        StopLines(plan, site, lights);
        // The played level has just set its pos slot, and the opening walkers are chosen by their
        // distance from that point, so this cannot run before PlayedLevel.
        CityPedestrianBuilder.Build(plan, world, bus.Body.Owner, c.pos[played]!.Transform.Position);

        // Every other slot exists, empty, for a level that is not played.
        FillEmpty(c.pos, "pos");
        // FillEmpty leaves occupied slots alone, so these calls have to follow PlayedLevel. Run
        // earlier, they would only create placeholders that the level then overwrites, leaving
        // stray objects in the scene.
        FillEmpty(c.cutscenebus, "cutscenebus");
        FillEmpty(c.cutscene2nd, "cutscene2nd");
        FillEmpty(c.dummycharacter, "dummycharacter", children: 4);
        FillEmpty(c.checkpoints, "checkpoints");
        FillEmpty(c.destinationpoint, "destinationpoint");
        FillEmpty(c.finishpoint, "finishpoint");
        FillEmpty(c.charcterticketidel, "charcterticketidel");
        bus.Body.Owner.GetComponent<CityBusHold>()!.Controls = c.vorn_canvas;
        // The list is complete only once PlayedLevel has returned. It is turned into a fixed array
        // here, so a guide added to the list later would reach neither the pointer nor the
        // controller.
        pointer.Guides = guides.ToArray();
        c.RouteGuides = pointer.Guides;
        pointer.Bus = bus.Body.Owner;

        // Only the first level has a staged opening. The others pass null and get bare objects in
        // the same controller fields.
        StationOpening(c, plan, played == 0 ? site : null, model, caption);
        Cameras(c, bus.Body.Owner);
        CityHudBuilder.BuildAids(c);
        Sounds(c);
        Atmosphere(world, controller, c);

        var traffic = new SceneObject("Traffic_Sponer_in_Car");
        c.Traffic_Sponer_in_Car = traffic.Transform;
        TrafficBuilder.City(plan, world, traffic.Transform, bus.Body.Owner);

        // The rectangle reaches 40 m past the centre lines of the outer streets, but only 30 m
        // past the last row. OnStreet is handed over as the test for whether a point lies on a
        // road or pavement.
        SafetyNetPlacer.Place(new[] { bus.Body.Owner }, new[] { (new Vector2(plan.Columns[0] - 40, plan.Rows[0] - 40), new Vector2(plan.Columns[^1] + 40, plan.Rows[^1] + 30)) }, -30f, p => OnStreet(plan, p));

        if (AutoDriver.Requested)
        {
            new SceneObject("autodriver").AddComponent<CityAutoDriver>();
        }
    }

    /// <summary>
    /// Tests a point in plan view against the roundabouts and then the streets, counting the
    /// pavement as part of each. Height plays no part, and a point exactly on the outer edge of the
    /// pavement is outside.
    /// </summary>
    private static bool OnStreet(CityStreetPlan plan, Vector3 p)
    {
        foreach (var ring in plan.Roundabouts)
        {
            // Rings need their own test because they bulge past the street strips at the corners.
            // With a street half width of 7, a pavement of 4 and a ring of radius 14, a point 12 m
            // off the node on both axes misses both strips (12 is over 11) but is about 17 m from
            // the node, inside the ring's 18.
            if (Vector3.Distance(new Vector3(p.X, 0, p.Z), plan.Node(ring.Node)) < ring.OuterRadius + CityStreetPlan.PavementWidth)
            {
                return true;
            }
        }

        foreach (var s in plan.Streets)
        {
            // A street along x has a fixed z, taken from Rows, and one along z a fixed x, taken
            // from Columns. Only the distance across the street is compared, so a street counts as
            // an endless line here, even beyond the last junction.
            float line = s.AlongX ? plan.Rows[s.Line] : plan.Columns[s.Line];
            if (MathF.Abs((s.AlongX ? p.Z : p.X) - line) < s.HalfWidth + CityStreetPlan.PavementWidth)
            {
                return true;
            }
        }

        return false;
    }

    // ---- the bus ----

    private readonly record struct BuiltBus(RigidBody Body, BusModel Model);

    /// <summary>
    /// Builds the driven bus in full and gives each other bus index placeholders, so the
    /// controller's per-bus arrays have no null entries. Its result carries the body and the model,
    /// from which the level takes the door position.
    /// </summary>
    private static BuiltBus BuildBus(gameplaubus c, SceneObject world, int driven, string destination)
    {
        int count = OffroadBusBuilder.BusCount;
        var physical = new SceneObject("playerbus", world) { Tag = "Player" };
        var model = BusModels.Build(driven, physical, destination);
        // The physical object's origin rides above the ground by the ride height, so the model is
        // lowered by the same amount to bring its own zero back to road level. The lamps further
        // down get the same offset and must change with it.
        model.Root.Transform.LocalPosition = new Vector3(0, -BusChassis.RideHeight, 0);
        BusChassis.Build(physical, model, driven);

        // The driver, always at the wheel.
        var driver = PersonModel.Build(model.Root, new PersonLook(new Color(40, 70, 130), new Color(30, 34, 50), new Color(230, 190, 150), new Color(50, 40, 30), Hat: PersonHat.Cap), "bus_driver");
        // Placed from the model's length, so the driver stays 1.5 m behind the front end whatever
        // the bus: 4.5 m ahead of the middle for a 12 m bus. The height works out at 0.31 m above
        // the model's zero.
        driver.Root.Transform.LocalPosition = new Vector3(0.72f, 1.15f - 0.84f, (model.Size.Z / 2) - 1.5f);
        driver.Sit();
        driver.Freeze();

        physical.AddComponent(new playerbus { game = c });
        c.playerbus = physical;
        c.cars = new SceneObject?[count];
        c.doors = new SceneObject?[count];
        c.door_animator = new Animator?[count];
        c.passengers = new SceneObject?[count];
        c.people_sitting = new SceneObject?[count];
        c.passengers_second = new SceneObject?[count];
        c.door_camera = new SceneObject?[count];
        for (int b = 0; b < count; b++)
        {
            // The driven index gets the real model, doors and passenger groups, then skips the
            // placeholders below.
            if (b == driven)
            {
                c.cars[b] = model.Root;
                c.doors[b] = model.Doors;
                c.door_animator[b] = model.Doors.GetComponent<Animator>();
                c.passengers[b] = OffroadBusBuilder.BoardingGroups(model);
                c.people_sitting[b] = OffroadBusBuilder.SeatedGroups(model, b);
                c.passengers_second[b] = OffroadBusBuilder.AlightingGroups(model);
                c.door_camera[b] = OffroadBusBuilder.DoorCamera(physical, model);
                continue;
            }

            // A bus not driven is an empty body with the children the levels address.
            c.cars[b] = Empty($"cars{b}", physical, 0, false);
            c.doors[b] = Empty($"doors{b}", physical, 0, false);
            // The doors' animator has its own array, so an undriven bus needs a real component
            // here, even though it has nothing to animate.
            c.door_animator[b] = c.doors[b]!.AddComponent<Animator>();
            // The placeholders have as many children as there are boarding or alighting groups, so
            // code that addresses a group by index finds an object on any bus.
            c.passengers[b] = Empty($"passengers{b}", physical, OffroadBusBuilder.BoardingCounts.Length, false);
            c.people_sitting[b] = Empty($"people_sitting{b}", physical, OffroadBusBuilder.BoardingCounts.Length, false);
            c.passengers_second[b] = Empty($"passengers_second{b}", physical, OffroadBusBuilder.AlightingCounts.Length, false);
            c.door_camera[b] = Empty($"door_camera{b}", physical, 0, false);
        }

        c.trigercub = OffroadBusBuilder.BoardingPad(physical, model);
        BusLampBuilder.Build(physical, model.Size, -BusChassis.RideHeight, c, ParSeconds(CityStreetPlan.Town, levelscontrollercity.LevelNo));
        physical.AddComponent(new CityBusHold { Body = physical.GetComponent<RigidBody>() });
        // This method adds no RigidBody itself and relies on the builder calls above having put
        // one on the physical object, BusChassis.Build in particular. The result is used without a
        // null check.
        return new BuiltBus(physical.GetComponent<RigidBody>()!, model);
    }

    /// <summary>
    /// The par time of the drive recorder's stars: the route at a town pace, plus the time the stops take, the level's
    /// own scripted waits (its ride cutscene, a pick-up on the way) and the red lights a careful driver meets.
    /// </summary>
    private static double ParSeconds(CityStreetPlan plan, int level)
    {
        // Sums the straight distances between the route's nodes, ignoring lane offsets and rounded
        // corners. At 7 m/s a 700 m route takes 100 s, and with 60 s for stops and 40 s for lights
        // the par is 200 s before scripted waits.
        var nodes = plan.Levels[Math.Clamp(level, 0, plan.Levels.Length - 1)].Nodes;
        float metres = 0;
        for (int i = 1; i < nodes.Length; i++)
        {
            metres += Vector3.Distance(plan.Node(nodes[i - 1]), plan.Node(nodes[i]));
        }

        const double stops = 60, lights = 40;
        double scripted = 0;
        // A level without rules adds nothing. Otherwise the ride cutscene's length counts, and the
        // three pick-up delays are added only when the rules name a pick-up stop on the way.
        if (CityLevels.Of(level) is { } rules)
        {
            scripted = rules.RideCutsceneSeconds
                + (rules.PickupStop != null ? CityLevels.PickupDoorDelay + CityLevels.PickupBoardingSeconds + CityLevels.PickupDepartureDelay : 0);
        }

        return (metres / 7f) + stops + lights + scripted;
    }

    // ---- the levels ----

    private static CityLevelSite Site(CityStreetPlan plan, int index, SceneObject world)
    {
        // Turns the level's node list into a lane polyline with running distances, then measures
        // its stops along it. Rules and plan are matched by index elsewhere, so the two level
        // lists have to keep the same order.
        var level = plan.Levels[index];
        var root = new SceneObject($"level_{index + 1}", world);
        var points = plan.LaneLine(level.Nodes).ToArray();
        var distances = new float[points.Length];
        for (int i = 1; i < points.Length; i++)
        {
            // The first entry stays 0 and each later one is the length driven so far: segments of
            // 30 m and 40 m give 0, 30 and 70.
            distances[i] = distances[i - 1] + Vector3.Distance(points[i - 1], points[i]);
        }

        var route = root.AddComponent(new OffroadRoute { Points = points, Distances = distances });
        var site = new CityLevelSite
        {
            Index = index,
            Plan = level,
            Root = root,
            Route = route,
            StartStop = plan.Stop(level.StartStop),
            PickupStop = level.PickupStop == null ? null : plan.Stop(level.PickupStop),
            Terminal = plan.Stop(level.Terminal),
        };
        // These three come after the site exists because DistanceOf projects each stop onto the
        // site's own route. It passes the middle of the route and its full length to Project, so
        // the search is not tied to one end.
        route.StartDistance = site.DistanceOf(plan, site.StartStop);
        // A level without a pick-up stop gets its start distance here, so the value is usable but
        // marks no second stop.
        route.PickupDistance = site.PickupStop == null ? route.StartDistance : site.DistanceOf(plan, site.PickupStop);
        route.FinalDistance = site.DistanceOf(plan, site.Terminal);
        return site;
    }

    /// <summary>
    /// Fills the played level's root from two tables: the rules (CityLevels) and the street plan.
    /// They have to agree: a rule with a pick-up, or one that starts driving, needs a PickupStop in
    /// the plan, and a level after the first needs IntroSeconds, because these are read without a
    /// null check.
    /// </summary>
    private static void PlayedLevel(gameplaubus c, CityStreetPlan plan, CityLevelSite site, BusModel model, SceneObject bus, Action<string> caption, List<CityRouteGuide?> guides)
    {
        var rules = CityLevels.All[site.Index];
        var root = site.Root;
        float doorAhead = model.DoorOutside.Z;
        var route = site.Route;

        // The bus starts at its first stop with its door beside the shelter.
        var start = new SceneObject($"pos{site.Index}", root);
        // The stop distance is where the door should be, while the transform places the bus's
        // origin. With the door 4.5 m ahead of the origin and the stop at 40 m, the bus is placed
        // at 35.5 m.
        float startS = route.StartDistance - doorAhead;
        start.Transform.Position = route.PointAt(startS) + new Vector3(0, VehicleFactory.BusRideHeight, 0);
        start.Transform.Rotation = Transform.LookRotation(route.DirectionAt(startS), Vector3.UnitY);
        c.pos[site.Index] = start;

        // The volumes the bus meets in order: ride cutscene, pick-up stop, final stop.
        var volumes = new List<(SceneObject, float)>();
        if (rules.RideCutscene != null && site.Plan.RideCutsceneAt is { } rideAt)
        {
            // The plan gives the ride cutscene's place relative to the first stop, not to the
            // start of the route: 200 m on a route whose stop is at 40 m puts the volume at 240 m.
            volumes.Add((Volume(root, "cutscene_volume", playerbus.CutsceneTag, route, route.StartDistance + rideAt), route.StartDistance + rideAt));
        }

        if (site.PickupStop != null)
        {
            // The volume is 3 m long, so backing its centre off by 1.5 m puts its far face where
            // the bus's origin is when the door meets the stop. For a stop at 300 m and a door 4.5
            // m ahead, the centre is at 294 m and the box spans 292.5 to 295.5.
            float at = route.PickupDistance - doorAhead - 1.5f;
            volumes.Add((Volume(root, "passengerpick_volume", playerbus.PassengerPickTag, route, at), at));
        }

        float end = route.FinalDistance - doorAhead - 1.5f;
        volumes.Add((Volume(root, "complete_volume", playerbus.CompleteTag, route, end), end));
        // The ride cutscene may lie before or after the pick-up stop, depending on the level, so
        // the order in which the volumes were added cannot be relied on. The two arrays built next
        // are parallel and must come from the same sorted list.
        volumes.Sort((a, b) => a.Item2.CompareTo(b.Item2));
        root.AddComponent(new CityRouteVolumes { Volumes = volumes.Select(v => (SceneObject?)v.Item1).ToArray(), Distances = volumes.Select(v => v.Item2).ToArray() });

        // The waiting figures: at the boarding stop (the pick-up volume's stop on a level that boards on the way) and at the pick-up stop.
        var boardingStop = rules.StartsDriving ? site.PickupStop! : site.StartStop;
        for (int k = 0; k < rules.WaitingPassengers.Length; k++)
        {
            int slot = rules.WaitingPassengers[k];
            // On the first level the station opening brings its passengers in on foot, so the
            // figures of slot 0 start hidden. Only the figures are switched off, not the group
            // that holds them.
            bool shownByOpening = site.Index == 0 && slot == 0;
            // The first group has four figures and later ones two, each group 6 m further along
            // the kerb. Seeds step by 5 per slot, so groups of up to four never share a seed: slot
            // 0 uses 0 to 3, slot 1 starts at 5.
            c.dummycharacter[slot] = Waiting(plan, root, $"dummycharacter{slot}", boardingStop, k == 0 ? 4 : 2, slot * 5, k * 6f, childrenShown: !shownByOpening);
        }

        if (rules.PickupStop is { } pickup)
        {
            c.dummycharacter[pickup.Waiting] = Waiting(plan, root, $"dummycharacter{pickup.Waiting}", site.PickupStop!, 3, 50, 0, true);
        }

        // Route guides: from the boarding stop on, and from the pick-up stop on to the terminal.
        float boardS = rules.StartsDriving ? route.PickupDistance : route.StartDistance;
        // Together with boardS this picks the first leg: from the pick-up stop to the terminal
        // when the level starts driving, from the first stop to the pick-up when the rules have
        // one, and otherwise from the first stop to the terminal. Chevrons begin 15 m on, clear of
        // the standing bus.
        float nextS = rules.PickupStop != null ? route.PickupDistance : route.FinalDistance;
        c.checkpoints[rules.DepartureCheckpoint] = Guide(root, $"checkpoints{rules.DepartureCheckpoint}", site, boardS + 15, nextS, rules.PickupStop != null ? site.PickupStop! : site.Terminal, bus, guides);
        if (rules.PickupStop is { } p)
        {
            c.checkpoints[p.Checkpoint] = Guide(root, $"checkpoints{p.Checkpoint}", site, route.PickupDistance + 15, route.FinalDistance, site.Terminal, bus, guides);
            // A guide only 1 m long is too short for any chevron, so this one shows just the
            // beacon at the terminal. The destination marker below uses the same trick.
            c.finishpoint[p.FinishMarker] = Guide(root, $"finishpoint{p.FinishMarker}", site, route.FinalDistance - 1, route.FinalDistance, site.Terminal, bus, guides);
        }

        if (rules.DestinationMarker is { } marker)
        {
            c.destinationpoint[marker] = Guide(root, $"destinationpoint{marker}", site, route.FinalDistance - 1, route.FinalDistance, site.Terminal, bus, guides);
        }

        if (rules.StartsDriving)
        {
            // Nobody else shows the way to the boarding stop of a level that starts driving: its guide is up from the start.
            Guide(root, "guide_to_boarding_stop", site, route.StartDistance + 15, route.PickupDistance, site.PickupStop!, bus, guides).SetActive(true);
        }

        // The fireworks over the terminal.
        var (lane, d, right, street) = plan.StopPlace(site.Terminal);
        var fireworks = new SceneObject("firework0", root);
        // Behind the door along the kerb and low enough that the shells burst in the door camera's picture.
        fireworks.Transform.Position = lane - (d * 20) + (right * 3) + new Vector3(0, -6, 0);
        OffroadEffects.Fireworks(fireworks, "fireworks");
        fireworks.SetActive(false);
        c.firework[0] = fireworks;

        // Cutscenes: the opening flight of levels 2 to 5 (level 1's slot is its bus shot after the station opening).
        c.cutscenebus[site.Index] = site.Index == 0
            ? BusShot(root, "cutscenebus0", start.Transform.Position, route.DirectionAt(startS), NextTrigger3.BusCutsceneSeconds + 1, caption, new[] { "Here comes your bus.", "Open the doors to let them board." })
            : Flight(root, $"cutscenebus{site.Index}", site, plan, (float)rules.IntroSeconds!.Value + (float)CityLevels.IntroCheckDelay + 1, caption);
        if (rules.RideCutscene is { } ride && site.Plan.RideCutsceneAt is { } rideDistance)
        {
            var at = route.PointAt(route.StartDistance + rideDistance);
            // The shot runs one second longer than the rules' cutscene, so the flight is still
            // moving when that time is up. Its first caption names the street between the second
            // and third nodes, so a level with a ride cutscene needs at least three.
            c.cutscene2nd[ride] = BusShot(root, $"cutscene2nd{ride}", at, route.DirectionAt(route.StartDistance + rideDistance), (float)rules.RideCutsceneSeconds + 1, caption,
                new[] { $"On {plan.StreetBetween(site.Plan.Nodes[1], site.Plan.Nodes[2]).Name}.", $"Next stop: {site.Terminal.Name}." });
        }
    }

    /// <summary>The stop lines of the lit junctions the level passes, for the route driver.</summary>
    private static void StopLines(CityStreetPlan plan, CityLevelSite site, Dictionary<(int Col, int Row), CityTrafficLight> lights)
    {
        var nodes = site.Plan.Nodes;
        var route = site.Route;
        var distances = new List<float>();
        var found = new List<CityTrafficLight?>();
        var alongX = new List<bool>();
        float hint = 0;
        // The first and last nodes are skipped: the route has no approach to the first and does
        // not drive on through the last.
        for (int i = 1; i < nodes.Length - 1; i++)
        {
            var c = plan.Node(nodes[i]);
            var d = Vector3.Normalize(c - plan.Node(nodes[i - 1]));
            // Two nodes in the same row mean travel along x. The flag picks the setback of the
            // stop line and is stored so that the driver reads the light for its own direction.
            bool x = nodes[i].Row == nodes[i - 1].Row;
            float lane = CityStreetPlan.KerbLaneOffset(plan.StreetBetween(nodes[i - 1], nodes[i]));
            // Starts at the junction's centre, goes back against the direction of travel to the
            // stop line, then sideways to the right onto the kerb lane, since the route follows
            // that lane and not the street's centre.
            var line = c - (d * plan.StopLineBack(nodes[i], x)) + (CityStreetPlan.RightOf(d) * lane);
            // The search is centred on where this line should lie: the previous line's distance
            // plus the way from the previous node. That keeps a route that passes the same place
            // twice from matching the wrong pass. It runs for unlit junctions too, otherwise the
            // estimate would fall behind after one.
            hint = route.Project(line, hint + Vector3.Distance(plan.Node(nodes[i - 1]), line), 80f);
            if (plan.HasLights(nodes[i]) && lights.TryGetValue(nodes[i], out var light))
            {
                // The three lists are parallel and grow together, one entry per lit junction in
                // driving order.
                distances.Add(hint);
                found.Add(light);
                alongX.Add(x);
            }
        }

        site.Root.AddComponent(new CityStopLines { Distances = distances.ToArray(), Lights = found.ToArray(), AlongX = alongX.ToArray() });
    }

    /// <summary>
    /// Places a trigger box across the kerb lane at the given route distance. The tag tells the bus
    /// which kind of volume it has entered.
    /// </summary>
    private static SceneObject Volume(SceneObject root, string name, string tag, OffroadRoute route, float s)
    {
        var volume = new SceneObject(name, root) { Tag = tag };
        volume.Transform.Position = route.PointAt(s) + new Vector3(0, 1.5f, 0);
        volume.Transform.Rotation = Transform.LookRotation(route.DirectionAt(s), Vector3.UnitY);
        // Turned along the route, the box is 7 m across the road, 4 m high and 3 m long.
        // PlayedLevel's 1.5 m setback is half that length, so change the two together.
        volume.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(7, 4, 3) });
        return volume;
    }

    private static SceneObject Waiting(CityStreetPlan plan, SceneObject root, string name, CityStop stop, int figures, int seed, float along, bool childrenShown)
    {
        var (lane, d, right, street) = plan.StopPlace(stop);
        var group = new SceneObject(name, root);
        // The lane point is mid-lane, so half a lane width reaches the kerb and a further 1.6 m
        // stands the group on the pavement, raised by the kerb's height.
        group.Transform.Position = lane + (right * ((street.LaneWidth / 2) + 1.6f)) + (d * along) + new Vector3(0, CityStreetPlan.KerbHeight, 0);
        group.Transform.Rotation = Transform.LookRotation(-right, Vector3.UnitY);
        group.AddComponent<WaitingPassengers>();
        for (int k = 0; k < figures; k++)
        {
            var figure = PersonModel.Build(group, PersonLook.Varied(seed + k), $"waiting_{k}");
            // Spreads the figures 0.9 m apart and sets odd ones 0.6 m back from the road, in two
            // loose rows. Four figures stand at -1.8, -0.9, 0 and 0.9, so the row is centred
            // slightly to one side.
            figure.Root.Transform.LocalPosition = new Vector3((k - (figures / 2f)) * 0.9f, 0, (k % 2) * -0.6f);
            figure.Freeze();
            figure.Root.SetActive(childrenShown);
        }

        return group;
    }

    /// <summary>A route guide: glowing chevrons over the kerb lane from <paramref name="from"/> to <paramref name="to"/> metres and a beacon at the stop.</summary>
    private static SceneObject Guide(SceneObject root, string name, CityLevelSite site, float from, float to, CityStop stop, SceneObject bus, List<CityRouteGuide?> guides)
    {
        var route = site.Route;
        var batch = new OffroadMeshBatch();
        // Chevrons come every 20 m and stop 10 m short of the target to leave the beacon clear.
        // From 55 m to 100 m they stand at 55 and 75, because 95 is past the limit of 90.
        for (float s = from; s < to - 10; s += 20f)
        {
            StationKit.Chevron(batch, route.PointAt(s) + new Vector3(0, 0.12f, 0), OffroadRoutePlan.YawOf(route.DirectionAt(s)), GuideColor);
        }

        var target = route.PointAt(to);
        batch.Add(PropKit.Cylinder, target + new Vector3(0, 4f, 0), new Vector3(0.5f, 8f, 0.5f), new Color(255, 214, 80));
        // The negative height turns the cone upside down, so it points at the stop from just above
        // the 8 m column.
        batch.Add(PropKit.Cone, target + new Vector3(0, 9.5f, 0), new Vector3(2.4f, -2.6f, 2.4f), GuideColor);
        var guide = new SceneObject(name, root);
        // The mesh is built in world coordinates, so the guide object has to stay at the origin.
        // The separate marker child carries the target's position and heading.
        guide.AddComponent(new MeshRenderer { Mesh = batch.Build(name), Material = MaterialLibrary.Unlit(Color.White), CastShadows = false });
        var marker = new SceneObject($"{name}_target", guide);
        marker.Transform.Position = target;

        // Facing along the kerb lane, so its sideways axis is across the road: the stars measure the stop against it.
        marker.Transform.Rotation = Transform.LookRotation(route.DirectionAt(to), System.Numerics.Vector3.UnitY);
        string objective = stop.Kind == CityStopKind.Terminal ? $"Drive to {stop.Name}" : $"Drive to the {stop.Name} stop";
        guides.Add(guide.AddComponent(new CityRouteGuide { Target = target, Bus = bus, Marker = marker, Objective = objective }));
        // Guides start hidden. The caller switches on the one that is needed from the beginning,
        // and the rest wait in the controller's slots.
        guide.SetActive(false);
        return guide;
    }

    // ---- cutscenes ----

    private static SceneObject CutsceneObject(SceneObject root, string name, Action<string> caption, out CutscenePlayer player, out Camera camera)
    {
        var obj = new SceneObject(name, root);
        var cam = new SceneObject($"{name}_camera", obj);
        camera = cam.AddComponent(new Camera { Priority = CutscenePriority, FieldOfView = 55 });
        player = obj.AddComponent(new CutscenePlayer { Camera = cam });
        // A lambda cannot capture an out parameter, so the camera is copied to a local for the
        // field-of-view callback.
        var lens = camera;
        player.SetFieldOfView = fov => lens.FieldOfView = fov;
        player.ShowCaption = caption;
        obj.SetActive(false);
        return obj;
    }

    /// <summary>The opening flight of a level: high over its first stop, along its streets to the terminal and back down to the bus.</summary>
    private static SceneObject Flight(SceneObject root, string name, CityLevelSite site, CityStreetPlan plan, float seconds, Action<string> caption)
    {
        var obj = CutsceneObject(root, name, caption, out var player, out _);
        var route = site.Route;
        float s0 = route.StartDistance, s1 = route.FinalDistance;
        var up = new Vector3(0, 1, 0);
        Vector3 Side(float s) => CityStreetPlan.RightOf(route.DirectionAt(s));
        player.Keys.Add(new CameraKey(0, route.PointAt(s0) - (route.DirectionAt(s0) * 50) + (up * 62), route.PointAt(s0 + 60), 60));
        int legs = 4;
        // Four keys fly over the points at 1/5 to 4/5 of the way between the stops, at heights
        // alternating between 64 m and 56 m. The times divide the flight into six equal parts:
        // over 12 s the keys fall at 2, 4, 6 and 8 s, the terminal at 10 and the return to the bus
        // at 12.
        for (int i = 1; i <= legs; i++)
        {
            float s = s0 + ((s1 - s0) * i / (legs + 1f));
            player.Keys.Add(new CameraKey(seconds * i / (legs + 2f), route.PointAt(s) - (Side(s) * 30) + (up * (56 + (i % 2 * 8))), route.PointAt(s + 40), 58));
        }

        var terminal = route.PointAt(s1);
        player.Keys.Add(new CameraKey(seconds * (legs + 1) / (legs + 2f), terminal - (route.DirectionAt(s1) * 34) - (Side(s1) * 3) + (up * 14), terminal + (Side(s1) * 8), 55));
        var bus = route.PointAt(s0);
        player.Keys.Add(new CameraKey(seconds, bus - (route.DirectionAt(s0) * 12) - (Side(s0) * 7) + (up * 4), bus + (Side(s0) * 2) + up, 55));
        Captions(player, site.Plan.Captions, seconds);
        return obj;
    }

    /// <summary>A slow turn around the stopped bus at <paramref name="at"/>, looking at it.</summary>
    private static SceneObject BusShot(SceneObject root, string name, Vector3 at, Vector3 direction, float seconds, Action<string> caption, string[] captions)
    {
        var obj = CutsceneObject(root, name, caption, out var player, out _);
        var side = CityStreetPlan.RightOf(direction);
        var up = new Vector3(0, 1, 0);
        var look = at + (up * 0.5f);
        // The four keys pass from ahead of the bus, along its left side, to behind it, at 0, 35,
        // 70 and 100 per cent of the time. The last one looks 6 m further forward, leading the eye
        // down the road.
        player.Keys.Add(new CameraKey(0, at + (direction * 16) - (side * 6) + (up * 3), look, 50));
        player.Keys.Add(new CameraKey(seconds * 0.35f, at + (direction * 4) - (side * 12) + (up * 6), look, 52));
        player.Keys.Add(new CameraKey(seconds * 0.7f, at - (direction * 14) - (side * 7) + (up * 8), look, 55));
        player.Keys.Add(new CameraKey(seconds, at - (direction * 16) + (side * 2) + (up * 5), look + (direction * 6), 58));
        Captions(player, captions, seconds);
        return obj;
    }

    private static void Captions(CutscenePlayer player, string[] captions, float seconds)
    {
        // Shares the flight equally among the captions, keeping back half a second at each end.
        // For 13 s and three captions a slot is 4 s: they start at 0.5, 4.5 and 8.5 s and show for
        // 3.4 s each, leaving a 0.6 s gap. With no captions the divisor is held at 1 and nothing
        // is added.
        float slot = (seconds - 1) / Math.Max(1, captions.Length);
        for (int i = 0; i < captions.Length; i++)
        {
            player.Captions.Add(new CaptionKey(0.5f + (i * slot), slot - 0.6f, captions[i]));
        }
    }

    // ---- level one's station opening ----

    private static void StationOpening(gameplaubus c, CityStreetPlan plan, CityLevelSite? site, BusModel model, Action<string> caption)
    {
        // On other levels the objects hang from a root of their own instead of the level's. The
        // controller's fields are filled before the early return, so they are set on any level.
        var root = site?.Root ?? new SceneObject("station_opening");
        var driver = new SceneObject("driver", root);
        driver.SetActive(false);
        c.driver = driver;
        var stationCamera = Shot(root, "stationcamera", StationCameraPriority, out var stationFlight);
        stationCamera.SetActive(false);
        c.stationcamera = stationCamera;
        var opening = new SceneObject("start_cutscne", root);
        opening.SetActive(false);
        c.start_cutscne = opening;
        c.charcterticketidel[0] = new SceneObject("charcterticketidel0", root);
        if (site == null)
        {
            return;
        }

        var (lane, d, right, street) = plan.StopPlace(site.StartStop);
        // The point on the kerb line beside the stop, at pavement height. The opening is laid out
        // from it: right leads away from the road and d along the direction of travel.
        var kerb = lane + (right * (street.LaneWidth / 2)) + new Vector3(0, CityStreetPlan.KerbHeight, 0);
        var up = Vector3.UnitY;

        // The driver waits on the pavement by the door; the ticket seller stands at the shelter.
        var driverFigure = PersonModel.Build(driver, new PersonLook(new Color(40, 70, 130), new Color(30, 34, 50), new Color(230, 190, 150), new Color(50, 40, 30)), "driver_figure");
        driver.Transform.Position = kerb + (right * 1.2f) + (d * 2.5f);
        driver.Transform.Rotation = Transform.LookRotation(-d, up);
        driverFigure.Freeze();
        var ticket = c.charcterticketidel[0]!;
        ticket.Transform.Position = kerb + (right * 3.6f) - (d * 3f);
        ticket.Transform.Rotation = Transform.LookRotation(-right, up);
        PersonModel.Build(ticket, PersonLook.Varied(91), "ticket_seller").Freeze();

        // The station: down from over the street to the stop, where it holds while START waits.
        stationFlight.Keys.Add(new CameraKey(0, kerb - (right * 24f) + (d * 34f) + (up * 11f), kerb + (d * 6f) + up, 58));
        stationFlight.Keys.Add(new CameraKey(5, kerb - (right * 18f) + (d * 22f) + (up * 7f), kerb + (right * 1f) + (d * 1f) + up, 55));
        stationFlight.Keys.Add(new CameraKey(10, kerb - (right * 14f) + (d * 16f) + (up * 5f), kerb + (right * 2f) - (d * 2f) + up, 52));

        // The opening: down the pavement behind the first passenger on the way (the bus would hide them from the
        // street side), coming up behind them as they reach the stop.
        const float openingSeconds = 6f;
        // The shot itself stays active, but its parent is off until START is pressed, so the
        // flight and the timer of the same length belong to one switch.
        Shot(opening, "opening_camera", OpeningPriority, out var openingFlight);
        openingFlight.Keys.Add(new CameraKey(0, kerb + (right * 3.8f) - (d * 30f) + (up * 3.4f), kerb + (right * 2.6f) - (d * 16f) + up, 50));
        openingFlight.Keys.Add(new CameraKey(openingSeconds / 2, kerb + (right * 4f) - (d * 22f) + (up * 3.2f), kerb + (right * 2.4f) - (d * 9f) + up, 50));
        openingFlight.Keys.Add(new CameraKey(openingSeconds, kerb + (right * 4.2f) - (d * 15f) + (up * 3.4f), kerb + (right * 1.4f) - (d * 2f) + up, 52));
        opening.AddComponent(new CityShotTimer { Seconds = openingSeconds });

        // The four volumes along the pavement by the door, and the characters who walk to them from along the street.
        var spots = new[] { d * 3.5f, d * -2.5f, d * -5.5f, d * -8.5f };
        // The order has to match the spots and CloseShotSeconds, because all three are read with
        // the same index below.
        var triggers = new IntroTrigger[]
        {
            new NextTrigger(), new NextTrigger1(), new NextTrigger2(), new NextTrigger3(),
        };
        for (int i = 0; i < 4; i++)
        {
            var t = triggers[i];
            var at = kerb + (right * 1.4f) + spots[i];
            var volume = new SceneObject($"intro_volume{i}", root);
            volume.Transform.Position = at + (up * 0.9f);
            volume.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(1.4f, 2f, 1.4f) });
            volume.AddComponent(t);
            t.driver = driver;

            // A close shot that swings round the passenger at the volume for as long as the volume's cutscene lasts.
            var close = Shot(root, $"intro_shot{i}", IntroShotPriority, out var closeFlight);
            // The first volume is filmed from ahead along the street and the others from behind.
            // The shot lasts as long as that trigger's own cutscene, so the swing does not end
            // early or get cut.
            float along = i == 0 ? 1f : -1f, seconds = CloseShotSeconds[i];
            var look = at + (up * 1.2f);
            closeFlight.Keys.Add(new CameraKey(0, at + (right * 2.8f) + (d * (7f * along)) + (up * 1.9f), look, 45));
            closeFlight.Keys.Add(new CameraKey(seconds / 2, at + (right * 4f) + (d * (5f * along)) + (up * 2.3f), look, 44));
            closeFlight.Keys.Add(new CameraKey(seconds, at + (right * 5.2f) + (d * (2.5f * along)) + (up * 2.8f), look, 42));
            close.SetActive(false);
            t.cutscene = close;

            var burst = new SceneObject($"intro_particle{i}", root);
            burst.Transform.Position = at + (up * 1.6f);
            OffroadEffects.Burst(burst, Ui.Accent, 30);
            burst.SetActive(false);
            t.Particle = burst;

            // The character hangs under an inactive holder, so it does not start walking until
            // something switches the holder on.
            var holder = new SceneObject($"intro_start{i}", root);
            holder.SetActive(false);
            t.start = holder;
            // The last character comes from just along the pavement, so its volume ends the opening a moment before the
            // bus shot of the third does: the boarding view and door button then come up once, together.
            var from = at + (right * 2.2f) + (d * (i == 0 ? 2f : -14f - (i * 2)));
            // Characters 1 to 3 start 16, 18 and 20 m back along the pavement, while character 0
            // starts 2 m ahead of its volume. The tag carries the index.
            var character = new SceneObject($"char{i}", holder) { Tag = $"char{i}" };
            character.Transform.Position = from;
            character.Transform.Rotation = Transform.LookRotation(at - from, up);
            // The walk script moves the character, so the body is kinematic, and its collider is
            // what enters the trigger volume.
            character.AddComponent(new RigidBody { IsKinematic = true });
            character.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 1.6f, 0.5f), Center = new Vector3(0, 0.8f, 0) });
            var turnAt = new SceneObject($"char{i}_corner", root);
            // This corner is as far from the kerb as the starting point, so the walker first goes
            // parallel to the kerb and then turns in for the last 2.2 m to the volume.
            turnAt.Transform.Position = at + (right * 2.2f);
            turnAt.Transform.Rotation = Transform.LookRotation(-right, up);
            var arrive = new SceneObject($"char{i}_arrival", root);
            arrive.Transform.Position = at;
            arrive.Transform.Rotation = Transform.LookRotation(-right, up);
            character.AddComponent(new walk { Speed = i == 0 ? 1.2f : 1.5f, Speed1 = 4f, Distance = 0.15f, Way = new[] { turnAt.Transform, arrive.Transform } });
            var figure = PersonModel.Build(character, PersonLook.Varied(70 + i), $"walker_{i}");
            character.AddComponent(new CityWalkerStride { Stride = figure.Stride });
        }

        ((NextTrigger1)triggers[1]).next = (NextTrigger2)triggers[2];
        ((NextTrigger2)triggers[2]).next = (NextTrigger3)triggers[3];
        // Each of these markers lies at the next character's volume, not at its own trigger's:
        // volume 1 points to spot 2 and volume 2 to spot 3.
        triggers[1].girlwaypoint = Marker(root, "girlwaypoint1", kerb + (right * 1.4f) + spots[2]);
        triggers[2].girlwaypoint = Marker(root, "girlwaypoint2", kerb + (right * 1.4f) + spots[3]);
        // Closes the chain. START sends character 1, the next links lead on to 2 and 3, and the
        // third volume holds the start object of character 0, who therefore walks last despite the
        // lowest index.
        triggers[3].girlwaypoint = triggers[0].start;
        triggers[0].girlwaypoint = Marker(root, "girlwaypoint0", kerb);

        // The start button's press plays the opening shot and sends the first character on its way.
        var first = triggers[1].start;
        // The press goes to the button made by CityHudBuilder.Build, so the screen has to exist by
        // now. Only the first level gets this listener.
        CityHudBuilder.WireStart(c, () =>
        {
            gameplaubus.Off(c.startbutton);
            gameplaubus.On(opening);
            gameplaubus.On(first);
            caption("Your passengers are on their way to the stop.");
        });
    }

    /// <summary>
    /// One length per intro volume, in the order of the triggers in StationOpening. They come from
    /// the trigger classes, so a changed cutscene length carries over to its camera.
    /// </summary>
    private static readonly float[] CloseShotSeconds = { NextTrigger.CutsceneSeconds, NextTrigger1.CutsceneSeconds, NextTrigger2.CutsceneSeconds, NextTrigger3.CutsceneSeconds };

    /// <summary>A camera flight without captions: a player on the object moving the lens on its child.</summary>
    private static SceneObject Shot(SceneObject parent, string name, int priority, out CutscenePlayer player)
    {
        // Unlike CutsceneObject, this leaves the object active, so the caller has to switch it off
        // or hang it under an inactive parent.
        var obj = new SceneObject(name, parent);
        var lens = new SceneObject($"{name}_lens", obj);
        var camera = lens.AddComponent(new Camera { Priority = priority, FieldOfView = 50 });
        player = obj.AddComponent(new CutscenePlayer { Camera = lens });
        player.SetFieldOfView = fov => camera.FieldOfView = fov;
        return obj;
    }

    private static SceneObject Marker(SceneObject root, string name, Vector3 at)
    {
        var batch = new OffroadMeshBatch();
        // As in Guide, the disc's position is baked into the mesh, so the marker object must stay
        // at the origin.
        batch.Add(PropKit.Cylinder, at + new Vector3(0, 0.05f, 0), new Vector3(1.2f, 0.04f, 1.2f), GuideColor);
        var marker = new SceneObject(name, root);
        marker.AddComponent(new MeshRenderer { Mesh = batch.Build(name), Material = MaterialLibrary.Unlit(Color.White), CastShadows = false });
        marker.AddComponent(new CityShotTimer { Seconds = 6f });
        marker.SetActive(false);
        return marker;
    }

    // ---- cameras, sounds, light ----

    private static void Cameras(gameplaubus c, SceneObject bus)
    {
        var chase = new SceneObject("vorn_camera");
        var follow = chase.AddComponent(new ChaseCamera { Target = bus, Distance = 14f, Height = 5f, LookHeight = 1.4f });
        var lens = new SceneObject("camera_lens", chase);
        var lensCamera = lens.AddComponent(new Camera { Priority = 0, FieldOfView = 60 });
        c.vorn_camera = chase;
        var rig = chase.AddComponent(new DrivingCamera { Target = bus, Chase = follow, Lens = lensCamera, Mirrors = OffroadSceneBuilder.CabMirrors(chase) });
        chase.AddComponent(new CameraChoice { rig = rig });

        // One view of the door from the kerb serves every slot the levels name.
        var view = new SceneObject("buscamera", bus);
        // A child of the bus, so the view moves with it. From here it looks down and back along
        // the side, through a point about 1 m above the bus's origin level.
        view.Transform.LocalPosition = new Vector3(-9f, 3.2f, 12f);
        view.Transform.LocalRotation = Transform.LookRotation(new Vector3(7.5f, -2.2f, -10f), Vector3.UnitY);
        view.AddComponent(new Camera { Priority = BusCameraPriority, FieldOfView = 55 });
        view.SetActive(false);
        // The slots share one object, so switching the view off through one index switches it off
        // for them all, and the value of car_no makes no difference to which view is shown.
        c.buscamera = Enumerable.Repeat((SceneObject?)view, OffroadBusBuilder.BusCount).ToArray();
        c.car_no = 0;
    }

    private static void Sounds(gameplaubus c)
    {
        var sounds = new SceneObject("all_sounds");
        new SceneObject("town_air", sounds).AddComponent(new AudioSource { Clip = SoundSynth.Wind, Loop = true, PlayOnAwake = true, Volume = 0.2f });
        var door = new SceneObject("dooropensound");
        // The sound is set to play on waking and its object is switched off, so it is heard when
        // the object is activated. The fireworks source is not set that way and has to be played
        // by call.
        door.AddComponent(new AudioSource { Clip = SoundSynth.DoorOpen, PlayOnAwake = true });
        door.SetActive(false);
        c.dooropensound = door;
        c.firwork = new SceneObject("firwork", sounds).AddComponent(new AudioSource { Clip = SoundSynth.Fireworks });
    }

    private static void Atmosphere(SceneObject world, SceneObject controller, gameplaubus c)
    {
        var sun = new SceneObject("sun");
        // Direction and colour of the sun are written again in the atmosphere below. Change both
        // places together, or the light will no longer match the sky.
        sun.Transform.Rotation = Transform.LookRotation(Vector3.Normalize(new Vector3(-0.4f, -0.8f, 0.35f)), Vector3.UnitY);
        sun.AddComponent(new DirectionalLight { Color = new Color(255, 244, 225), Intensity = 1f });
        var cameras = new List<Camera>();
        foreach (var root in new[] { world, controller, c.vorn_camera!, c.playerbus! })
        {
            // Inactive objects are included because most cutscene and door cameras are still
            // switched off. A camera missing from this list would not be among those the
            // atmosphere is given.
            root.GetComponentsInChildren(cameras, includeInactive: true);
        }

        // On the first level these hang below the world and are found a second time, which the
        // Distinct call removes. On other levels they have a root of their own and would be missed
        // without this loop.
        foreach (var o in new[] { c.stationcamera, c.start_cutscne })
        {
            o?.GetComponentsInChildren(cameras, includeInactive: true);
        }

        world.AddComponent(new OffroadAtmosphere
        {
            SkyTop = new Color(90, 150, 220),
            SkyHorizon = new Color(200, 220, 236),
            Ambient = new Color(120, 124, 136),
            Sun = new Color(255, 244, 225),
            SunDirection = Vector3.Normalize(new Vector3(-0.4f, -0.8f, 0.35f)),
            FogStart = 150f,
            FogEnd = CityTownBuilder.FarDistance,
            Cameras = cameras.Distinct().ToArray(),
        });
        CityAmbienceBuilder.Place(CityStreetPlan.Town, world, c, sun.GetComponent<DirectionalLight>()!);
    }

    // ---- empty slots ----

    private static void FillEmpty(SceneObject?[] slots, string name, int children = 0)
    {
        for (int i = 0; i < slots.Length; i++)
        {
            // Only null slots are filled, so what the played level built is kept. The placeholders
            // are inactive and have no parent.
            slots[i] ??= Empty($"{name}{i}", null, children, false);
        }
    }

    private static SceneObject Empty(string name, SceneObject? parent, int children, bool active)
    {
        var o = new SceneObject(name, parent);
        for (int k = 0; k < children; k++)
        {
            // The children are switched off one by one, so they stay inactive even when their
            // parent is activated, like a group whose figures have yet to appear.
            new SceneObject($"{name}_{k}", o).SetActive(false);
        }

        o.SetActive(active);
        return o;
    }
}
