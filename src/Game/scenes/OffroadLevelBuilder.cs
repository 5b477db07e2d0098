/*
 * Turns one row of the level table into a playable stretch of world in two phases. Shell makes the
 * few objects the controller needs by index, and Build fills them, first planning the route over
 * the natural hills, then laying the stream, carving and painting the ground, and adding road,
 * stops, scenery and collectibles on top. The order matters, because each step keeps clear of what
 * the steps before it placed. Geometry is worked out in coordinates local to the level, and the
 * level's origin is added wherever a world position is set. Random choices are seeded from the
 * level, so the same row gives the same scenery each time.
 */
using System.Numerics;
using BusGame.Art;
using BusGame.Engine.Audio;
using BusGame.Engine.Core;
using BusGame.Engine.Physics;
using BusGame.Engine.Rendering;
using BusGame.Offroad;

namespace BusGame.Scenes;

/// <summary>
/// Builds one offroad level from its table row: terrain and road with their colliders, scenery, the pick-up
/// shelter with its waiting passengers, the terminus station, the stop triggers and the collectibles on the road.
/// </summary>
public static class OffroadLevelBuilder
{
    /// <summary>Levels stand this far apart along X, well beyond the fog, so only the active one is ever seen.</summary>
    public const float Spacing = 6000f;

    /// <summary>Distance from the stop triggers' centre to where the bus's centre is when its front enters them.</summary>
    public const float TriggerLead = 8.5f;
    /// <summary>
    /// The triggers stand this far past their stop. With TriggerLead the bus's centre is then at
    /// 3.5 - 8.5 = -5, that is 5 m before the stop, when its front enters; the pick-up pose and the
    /// parking spot use the same 5 m.
    /// </summary>
    public const float TriggerOffset = 3.5f;

    /// <summary>
    /// White, so the colours given to the batched faces show unchanged, and a single material
    /// serves terrain, road, stops and scenery.
    /// </summary>
    private static readonly Material Batched = MaterialLibrary.Get(Color.White);

    /// <summary>Side of the ground cells that terrain, road and scenery are cut into, so the window draws only what is in view.</summary>
    /// <summary>How far from the camera trees, rocks and fences are drawn, in metres.</summary>
    public const float SceneryDrawDistance = 270f;

    /// <summary>Beyond this the road is drawn without its ruts and with fewer rows: they are a few pixels wide there, in the haze.</summary>
    public const float RoadDetailDistance = 150f;

    /// <summary>
    /// Used by the batches that spread over the level; the stops, the stream's water and the route
    /// markers are built as one piece. The near and far road batches share it, so a far cell covers
    /// the same ground as the detailed one it replaces.
    /// </summary>
    public const float CellSize = 48f;

    /// <summary>Side of the ground collider's chunks, and how near the bus (past a chunk's edge) they are kept in physics.</summary>
    public const float ColliderChunkSize = 96f;

    public const float GroundColliderReach = 160f;

    /// <summary>Builds a whole level at once (its shell, then its content).</summary>
    public static OffroadLevelSite Build(OffroadLevel level, int index, SceneObject parent) => Build(Shell(level, index, parent));

    /// <summary>
    /// The objects of a level that the controller holds by index (its root, the bus's poses, the pick-up trigger, the
    /// waiting passengers), empty and in place of the level's origin; <see cref="Build(OffroadLevelShell)"/> fills them.
    /// </summary>
    public static OffroadLevelShell Shell(OffroadLevel level, int index, SceneObject parent)
    {
        // The index, not the level's number, decides the place: index 2 puts the level at x =
        // 12000. The number only names the root object.
        var origin = new Vector3(index * Spacing, 0, 0);
        var root = new SceneObject($"level_{level.Number}", parent);
        root.Transform.Position = origin;
        var waiting = new SceneObject("waiting_passengers", root);
        var pickupTrigger = new SceneObject("pickup_trigger", root) { Tag = "pickup_cutscene" };
        // Left inactive here, and Build gives it a place and a box without enabling it, so the
        // pick-up cannot fire until the trigger is switched on.
        pickupTrigger.SetActive(false);
        return new OffroadLevelShell
        {
            Level = level,
            Index = index,
            Root = root,
            Waiting = waiting,
            PickupTrigger = pickupTrigger,
            StartPose = new SceneObject("bus_position", root),
            PickupPose = new SceneObject("pickpos", root),
            ParkingSpot = new SceneObject("parking_spot", root),
        };
    }

    /// <summary>Builds the level's terrain, road, scenery, stops, triggers and collectibles into its shell.</summary>
    public static OffroadLevelSite Build(OffroadLevelShell shell)
    {
        var level = shell.Level;
        var theme = level.Theme;
        var root = shell.Root;
        // The plan, the ground and the mesh batches are local to the level. Whatever sets
        // Transform.Position adds this origin; parts and colliders placed under the root's
        // children do not.
        var origin = root.Transform.Position;
        // Height of the untouched hills at a level-local point, before road or stream shape them.
        // A noise value of 0.5 gives zero and 1 gives 1.1 times theme.Hills, so with Hills at 10
        // that point is 11 m up. The route plan, the stream and the terrain all use this same
        // function.
        float Natural(float x, float z) => theme.Hills * ((TerrainNoise.Hills((x / theme.HillScale) + 100, (z / theme.HillScale) + 100, level.Seed) - 0.5f) * 2.2f);
        var plan = OffroadRoutePlan.Plan(level, Natural);

        // Ground and road.
        var min = new Vector2(float.MaxValue);
        // Bounding box of the road in plan, where the vector's Y holds the world's Z. Starting
        // from opposite extremes lets the first point set both corners.
        var max = new Vector2(float.MinValue);
        foreach (var p in plan.Points)
        {
            min = Vector2.Min(min, new Vector2(p.X, p.Z));
            max = Vector2.Max(max, new Vector2(p.X, p.Z));
        }

        // The ground reaches this far past the road's box. The stream's limits below are 30 m
        // tighter on every side, so a stream ends before the edge of the ground.
        const float margin = 260f;
        // The clamp keeps the pick-up off the route's start and its terminus: with six waypoints a
        // PickupLeg of 0 becomes 1 and one of 9 becomes 4. It needs at least three waypoints,
        // since Math.Clamp throws when its lower bound exceeds the upper.
        float shelterS = plan.WaypointDistances[Math.Clamp(level.PickupLeg, 1, plan.WaypointDistances.Length - 2)];
        float stationS = plan.WaypointDistances[^1];
        // Laid before the ground, because the terrain is built from the heights the stream has
        // carved. The two stops are passed as points on the road, for the stream to keep away
        // from.
        var stream = Stream(level, plan, Natural, min - new Vector2(margin - 30), max + new Vector2(margin - 30), new[] { plan.PointAt(shelterS), plan.PointAt(stationS) });
        (int From, int To)? span = plan.Crossing is { IsBridge: true } ? (plan.IndexAt(plan.CrossingDistance - DeckHalf), plan.IndexAt(plan.CrossingDistance + DeckHalf)) : null;
        // The span is set only when the crossing is a bridge, and covers the road points up to
        // DeckHalf on either side of it. The same span goes to the road's faces and collider
        // below, so all of them agree on where the deck takes over.
        var ground = TerrainField.Build(min - new Vector2(margin), max + new Vector2(margin), 150, 6f, stream is null ? Natural : stream.Carve(Natural), plan.Points, TerrainRoad.HalfWidth, span, BridgeClearance + 0.8f);
        var terrain = new SceneObject("terrain", root);
        var terrainFaces = new OffroadMeshBatch(CellSize);
        var shelterRight = plan.RightAt(shelterS);
        var shelter = plan.PointAt(shelterS) + (shelterRight * (TerrainRoad.HalfWidth + 3.4f));
        // Height comes from the finished ground beside the road and not from the road's own
        // profile, so the shelter stands on the verge; the station does the same.
        shelter.Y = ground.HeightAt(shelter.X, shelter.Z);
        var stationRight = plan.RightAt(stationS);
        var station = plan.PointAt(stationS) + (stationRight * (TerrainRoad.HalfWidth + 6.5f));
        station.Y = ground.HeightAt(station.X, station.Z);
        // Ground higher than any bank is no stream's bank: the palette asks the stream only about the low ground near it.
        float bankTop = stream == null ? 0 : stream.HighestSurface + StreamCourse.BankHeight + 0.5f;
        // Returning float.MaxValue fails the palette's test for less than 4 m from the water's
        // edge, so no mud is mixed in and the distance to the stream is not computed there. The
        // shelter and the station are passed as the places where the ground is worn bare.
        var palette = new OffroadGroundPalette(theme, level.Seed, stream == null ? null : (x, z, y) => y < bankTop && stream.Near(x, z) ? stream.EdgeDistance(x, z) : float.MaxValue, new[] { shelter, station });
        ground.Paint(terrainFaces, palette.ColorOf);
        terrainFaces.BuildInto(terrain, "terrain", Batched);
        // The ground's collider in chunks, only those near the bus in the physics world: every wheel's ray and the
        // hull's contacts walk a tree of all the triangles there are, and most of them lie far out in the hills.
        var groundColliders = new SceneObject("ground_colliders", terrain);
        foreach (var (cv, ci) in ground.BuildColliderChunks(ColliderChunkSize))
        {
            groundColliders.AddComponent<MeshCollider>().SetMesh(cv, ci);
        }

        groundColliders.AddComponent(new NearbySolids { Radius = GroundColliderReach });

        var road = new SceneObject("road", root);
        var roadFaces = new OffroadMeshBatch(CellSize);
        var roadFar = new OffroadMeshBatch(CellSize);
        var rut = TerrainRoad.Shade(theme.Road, -22);
        var shoulder = Mix(theme.Road, theme.Grass, 0.5f);
        // The near and far versions get the same points, colours, seed and span, so the road does
        // not change course or colour where one gives way to the other.
        TerrainRoad.Paint(roadFaces, plan.Points, theme.Road, rut, shoulder, level.Seed, span);
        TerrainRoad.PaintFar(roadFar, plan.Points, theme.Road, rut, shoulder, level.Seed, span);
        roadFaces.BuildInto(road, "road", Batched, farDistance: RoadDetailDistance, far: roadFar);
        // The collider leaves out the bridge's span, where the deck built in Crossing carries the
        // bus. Changing one without the other opens a gap or doubles the surface.
        var (rv, ri) = TerrainRoad.BuildCollider(plan.Points, span);
        road.AddComponent(new MeshCollider { Friction = 0.9f }).SetMesh(rv, ri);
        // Collects the bridge or ford posts now and is reused as the scenery batch further down,
        // so both are culled and drawn together.
        var crossingProps = new OffroadMeshBatch(CellSize);
        if (stream != null)
        {
            Crossing(root, crossingProps, plan, ground, stream, span);
        }

        if (theme.WaterLevel is { } water)
        {
            // One plane at the lake's level over the whole ground, centred on it; Origin.Y holds
            // the Z coordinate. Land higher than the plane hides it, so the shoreline follows the
            // terrain without being computed.
            var lake = ModelKit.Part(root, "water", Primitives.Plane, WaterArt.Surface(WaterArt.Lake, 0.6f), new Vector3(ground.Origin.X + (ground.Size / 2), water, ground.Origin.Y + (ground.Size / 2)), new Vector3(ground.Size, 1, ground.Size));
            lake.GetComponent<MeshRenderer>()!.CastShadows = false;
        }

        if (stream != null || theme.WaterLevel != null)
        {
            Wading(root, stream, theme.WaterLevel);
        }

        // Stops.
        var stops = new OffroadMeshBatch();
        // The shelter stands on the road's right, so facing along the negative right vector turns
        // it towards the road. The station below is turned the same way.
        float shelterYaw = OffroadRoutePlan.YawOf(-shelterRight);
        StationKit.Shelter(stops, shelter, shelterYaw, level.Accent, theme.Station);
        float stationYaw = OffroadRoutePlan.YawOf(-stationRight);
        StationKit.Station(stops, station, stationYaw, Mix(theme.Dirt, Color.White, 0.6f), new Color(170, 60, 50), level.Accent, theme.Station);
        var stopMesh = new SceneObject("stops", root);
        stopMesh.AddComponent(new MeshRenderer { Mesh = stops.Build("stops"), Material = Batched });

        var waiting = shell.Waiting;
        waiting.Transform.Position = origin + shelter;
        waiting.Transform.Rotation = Transform.FromEuler(0, shelterYaw, 0);
        waiting.AddComponent<WaitingPassengers>();
        for (int k = 0; k < level.Waiting; k++)
        {
            var figure = PersonModel.Build(waiting, PersonLook.Varied((level.Number * 11) + k), $"waiting_{k}");
            // Passengers stand 0.9 m apart in a row, with every second one moved 0.5 m: number 3
            // is at x = 1.1, z = 0.8. The turn on the next line stays between -20 and 19 degrees,
            // for example -20, 3 and -14 for the first three, so they do not all face one way.
            figure.Root.Transform.LocalPosition = new Vector3(-1.6f + (k * 0.9f), 0.2f, 0.3f + (k % 2 * 0.5f));
            figure.Root.Transform.LocalRotation = Transform.FromEuler(0, (k * 23) % 40 - 20, 0);
        }

        // Four figures for show at the station, at x from -5 to 4.3. They have no
        // WaitingPassengers component and their number does not depend on the level.
        var crowd = new SceneObject("station_crowd", root);
        crowd.Transform.Position = origin + station;
        crowd.Transform.Rotation = Transform.FromEuler(0, stationYaw, 0);
        for (int k = 0; k < 4; k++)
        {
            var figure = PersonModel.Build(crowd, PersonLook.Varied((level.Number * 13) + k + 40), $"greeter_{k}");
            figure.Root.Transform.LocalPosition = new Vector3(-5f + (k * 3.1f), 0.3f, 1.2f + (k % 2 * 0.8f));
        }

        // The box stands past the stop but is turned to the road's direction at the stop itself.
        // The pick-up trigger comes from the shell and keeps its inactive state, while the final
        // one is created active.
        var pickupTrigger = Trigger(shell.PickupTrigger, origin + plan.PointAt(shelterS + TriggerOffset), plan.DirectionAt(shelterS));
        Trigger(new SceneObject("final_destination", root) { Tag = "final_destination" }, origin + plan.PointAt(stationS + TriggerOffset), plan.DirectionAt(stationS));

        float startS = OffroadRoutePlan.LeadIn;
        // The bus is set 5 cm above its ride height, so it settles onto its wheels and does not
        // start inside the road. The parking spot below is a mark on the road and gets no such
        // lift.
        var start = Pose(shell.StartPose, origin + plan.PointAt(startS) + new Vector3(0, OffroadBusBuilder.RideHeight + 0.05f, 0), plan.DirectionAt(startS));
        var pickupPose = Pose(shell.PickupPose, origin + plan.PointAt(shelterS - 5f) + new Vector3(0, OffroadBusBuilder.RideHeight + 0.05f, 0), plan.DirectionAt(shelterS));
        var parking = Pose(shell.ParkingSpot, origin + plan.PointAt(stationS - 5f), plan.DirectionAt(stationS));

        // Scenery.
        var scenery = crossingProps;
        // Landmarks go before the trees and rocks, because Scatter rejects spots within their
        // footprints.
        var landmarks = Landmarks(scenery, level, plan, ground, stream, shelter, station);
        var trunks = Scatter(scenery, level, plan, ground, shelter, station, stream, landmarks, palette);
        StationSigns(scenery, level, plan, ground);
        var sceneryObject = new SceneObject("scenery", root);

        // Trees are solid: a bus driven off the road stops against a trunk instead of passing through it.
        var solids = new SceneObject("solid_scenery", sceneryObject);
        foreach (var (at, size) in trunks)
        {
            // Grows with the tree: at size 1 the capsule is 3.2 m tall and centred 1.5 m up, so
            // its lower end goes into the ground and leaves no gap at the foot.
            solids.AddComponent(new CapsuleCollider { Radius = 0.3f * size, Height = 3.2f * size, Center = at + new Vector3(0, 1.5f * size, 0) });
        }

        // So are the buildings, by a core inside each footprint (hay bales and the jetty stay open).
        foreach (var (kind, at, radius) in landmarks)
        {
            // Share of the footprint that is solid. Zero gives no collider at all; towers are
            // narrower than the circle kept free for them, so 0.35 lets a bus pass close by; a
            // building with a 10 m radius gets a core of 5.5 m.
            float core = kind switch
            {
                LandmarkKind.HayBales or LandmarkKind.Jetty => 0,
                LandmarkKind.LookoutTower or LandmarkKind.WaterTower => 0.35f,
                _ => 0.55f,
            };
            if (core > 0)
            {
                solids.AddComponent(new CapsuleCollider { Radius = core * radius, Height = 10f, Center = at + new Vector3(0, 4f, 0) });
            }
        }

        // Manages the trunk and landmark colliders as its own group, with the component's default
        // radius in place of the ground's GroundColliderReach.
        solids.AddComponent<NearbySolids>();

        // The chase camera keeps out of the canopies over the trunks, which have no collider of their own.
        solids.AddComponent(new Engine.Vehicles.CameraObstacles { Spheres = trunks.Select(t => (t.Item1 + new Vector3(0, 4f * t.Item2, 0), 2.4f * t.Item2)).ToList() });

        // Far away the fog has all but swallowed the small scenery; the window skips those cells.
        scenery.BuildInto(sceneryObject, "scenery", Batched, farDistance: SceneryDrawDistance);
        OffroadVergeBuilder.Build(sceneryObject, level, plan, ground, stream, new[] { shelter, station });

        // Route content.
        var route = root.AddComponent<OffroadRoute>();
        // The points are moved into world space for code that follows the bus, while the distances
        // along the road are the same in either frame.
        route.Points = plan.Points.Select(p => p + origin).ToArray();
        route.Distances = plan.Distances;
        route.StartDistance = startS;
        // Works out to shelterS - 5, the position of the bus's centre when the trigger fires, so a
        // remaining distance reaches zero at that moment and not at the shelter itself.
        route.PickupDistance = shelterS + TriggerOffset - TriggerLead;
        route.FinalDistance = stationS + TriggerOffset - TriggerLead;

        // The site gets the numbers really placed and not those in the table; they differ when the
        // road is too short to offer any spot.
        var counts = Collectibles(root, level, plan, origin, startS, shelterS, stationS);
        return OffroadAmbienceBuilder.Place(new OffroadLevelSite
        {
            Level = level,
            Root = root,
            Origin = origin,
            Plan = plan,
            Ground = ground,
            StartPose = start,
            PickupTrigger = pickupTrigger,
            ParkingSpot = parking,
            PickupPose = pickupPose,
            Waiting = waiting,
            Shelter = origin + shelter,
            Station = origin + station,
            ShelterDistance = shelterS,
            StationDistance = stationS,
            CoinCount = counts.Coins,
            GiftCount = counts.Gifts,
            TicketCount = counts.Tickets,
            MarkerCount = counts.Markers,
            Stream = stream,
            Landmarks = landmarks,
        });
    }

    /// <summary>Draws <paramref name="marker"/> as a chain of glowing chevrons over the road from <paramref name="from"/> to <paramref name="to"/> metres.</summary>
    public static void RouteMarker(OffroadLevelSite site, SceneObject marker, float from, float to)
    {
        var batch = new OffroadMeshBatch();
        // The end is not included: from 0 to 100 gives chevrons at 0, 32, 64 and 96, and an empty
        // range gives none. The points are local to the level, so the marker object has to stand
        // at the level's origin.
        for (float s = from; s < to; s += 32f)
        {
            StationKit.Chevron(batch, site.Plan.PointAt(s) + new Vector3(0, 3.4f, 0), OffroadRoutePlan.YawOf(site.Plan.DirectionAt(s)), site.Level.Accent);
        }

        marker.AddComponent(new MeshRenderer { Mesh = batch.Build(marker.Name), Material = MaterialLibrary.Unlit(Color.White), CastShadows = false });
    }

    /// <summary>
    /// Places and orients an object as a stop trigger without changing whether it is active.
    /// </summary>
    private static SceneObject Trigger(SceneObject t, Vector3 position, Vector3 direction)
    {
        t.Transform.Position = position + new Vector3(0, 2f, 0);
        t.Transform.Rotation = Transform.LookRotation(direction, Vector3.UnitY);
        // Wide enough for the road, and 6 m along it. TriggerLead counts on that depth: the box
        // begins 3 m before its centre, so a change here needs that constant and the route
        // distances looked at again. Centred 2 m up, it reaches from 0.5 m below the road to 4.5 m
        // above.
        t.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(9f, 5f, 6f) });
        return t;
    }

    private static SceneObject Pose(SceneObject pose, Vector3 position, Vector3 direction)
    {
        pose.Transform.Position = position;
        pose.Transform.Rotation = Transform.LookRotation(direction, Vector3.UnitY);
        return pose;
    }

    /// <summary>
    /// Lists the allowed places along the road, then spreads all items over them and chooses a kind
    /// for each. The return value is the number of each kind placed: the table's counts, or all
    /// zeros when there is no allowed place.
    /// </summary>
    private static (int Coins, int Gifts, int Tickets, int Markers) Collectibles(SceneObject root, OffroadLevel level, OffroadRoutePlan plan, Vector3 origin, float startS, float shelterS, float stationS)
    {
        // Evenly along the road, clear of the start and the two stops.
        var spots = new List<float>();
        // Candidates every 12 m, from 45 m after the start to 40 m before the station, leaving out
        // anything within 35 m of the shelter.
        for (float s = startS + 45; s < stationS - 40; s += 12f)
        {
            if (MathF.Abs(s - shelterS) > 35)
            {
                spots.Add(s);
            }
        }

        int total = level.Coins + level.Gifts + level.Tickets + level.Markers;
        int coins = 0, gifts = 0, tickets = 0, markers = 0;
        for (int k = 0; k < total && spots.Count > 0; k++)
        {
            // Picks the middle of the k-th equal share: with 40 spots and 10 items the indices are
            // 2, 6, 10 and so on to 38. The half keeps the last index below the count, and more
            // items than spots makes some share a place.
            float s = spots[(int)((k + 0.5f) * spots.Count / total)];
            var at = origin + plan.PointAt(s);
            var dir = plan.DirectionAt(s);

            // Specials spread among the coins: gifts, then tickets, then markers.
            int kind = 0;
            // The first matching rule wins. Gifts take k = 2, 7, 12, tickets 4, 11, 18 and markers
            // 5, 11, 17 while any are left; at 11 a ticket goes before a marker, and at 17 a gift
            // before both.
            if (gifts < level.Gifts && k % 5 == 2)
            {
                kind = 1;
            }
            else if (tickets < level.Tickets && k % 7 == 4)
            {
                kind = 2;
            }
            else if (markers < level.Markers && k % 6 == 5)
            {
                kind = 3;
            }
            else if (coins >= level.Coins)
            {
                // The coins have run out, so the remaining items go to whichever kind still has
                // some left. Since the loop runs exactly total times, every kind ends at its table
                // count.
                kind = gifts < level.Gifts ? 1 : tickets < level.Tickets ? 2 : 3;
            }

            switch (kind)
            {
                case 0:
                    // The counter is passed before it is raised, so names start at coin_0; the
                    // other kinds do the same.
                    Coin(root, at, dir, coins++);
                    break;
                case 1:
                    Gift(root, at, dir, gifts++);
                    break;
                case 2:
                    Ticket(root, at, dir, tickets++);
                    break;
                default:
                    Marker(root, at, dir, markers++);
                    break;
            }
        }

        return (coins, gifts, tickets, markers);
    }

    /// <summary>
    /// Makes the object common to all pickups: a trigger box across the road, with a tag that tells
    /// the kinds apart. It stands 2 m above the road, so child offsets are measured from there, and
    /// -2 is the road surface.
    /// </summary>
    private static SceneObject Collectible(SceneObject root, string name, string tag, Vector3 at, Vector3 dir)
    {
        var o = new SceneObject(name, root) { Tag = tag };
        o.Transform.Position = at + new Vector3(0, 2f, 0);
        o.Transform.Rotation = Transform.LookRotation(dir, Vector3.UnitY);
        o.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(8f, 4.5f, 2.5f) });
        return o;
    }

    /// <summary>
    /// Only this child turns. The trigger box belongs to the parent and keeps its place across the
    /// road.
    /// </summary>
    private static SceneObject Spinner(SceneObject parent, float height)
    {
        var spin = new SceneObject("spinner", parent);
        spin.Transform.LocalPosition = new Vector3(0, height, 0);
        spin.AddComponent<OffroadSpinner>();
        return spin;
    }

    private static void Coin(SceneObject root, Vector3 at, Vector3 dir, int n)
    {
        var coin = Collectible(root, $"coin_{n}", "coin_checkpoint", at, dir);
        var spin = Spinner(coin, 0.6f);
        var gold = MaterialLibrary.Glowing(new Color(255, 200, 40), new Color(90, 60, 0));
        // The quarter turn about X stands the cylinder on edge, so its flat side faces the
        // approaching bus. The rim below is smaller across but slightly thicker, so it shows as a
        // disc on both faces.
        ModelKit.Part(spin, "face", Primitives.Cylinder, gold, Vector3.Zero, new Vector3(1.5f, 0.22f, 1.5f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2));
        ModelKit.Part(spin, "rim", Primitives.Cylinder, MaterialLibrary.Get(new Color(230, 150, 20)), Vector3.Zero, new Vector3(1.2f, 0.26f, 1.2f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2));
    }

    private static void Gift(SceneObject root, Vector3 at, Vector3 dir, int n)
    {
        var o = Collectible(root, $"gift_{n}", "gift", at, dir);
        var gift = o.AddComponent<CheckpointsN>();
        var box = Spinner(o, 0.3f);
        ModelKit.Box(box, "box", new Color(220, 50, 80), Vector3.Zero, new Vector3(1.3f, 1.3f, 1.3f));
        ModelKit.Box(box, "ribbon_a", new Color(255, 220, 60), Vector3.Zero, new Vector3(1.34f, 1.34f, 0.25f));
        ModelKit.Box(box, "ribbon_b", new Color(255, 220, 60), Vector3.Zero, new Vector3(0.25f, 1.34f, 1.34f));
        ModelKit.Box(box, "bow", new Color(255, 220, 60), new Vector3(0, 0.8f, 0), new Vector3(0.7f, 0.3f, 0.3f));
        // Attached to the pickup and not to the spinner, so it lies still; 1.9 m below the centre
        // is 0.1 m above the road.
        var pad = ModelKit.Part(o, "giftcube", Primitives.Cylinder, MaterialLibrary.Unlit(new Color(255, 120, 160, 120)), new Vector3(0, -1.9f, 0), new Vector3(3f, 0.05f, 3f));
        var burst = new SceneObject("particals", o);
        OffroadEffects.Burst(burst, new Color(255, 90, 140), 60);
        burst.SetActive(false);
        // A child of the level and not of the gift, so it can still be seen when the gift itself
        // is switched off. Its position is copied because it no longer follows the gift.
        var after = new SceneObject("next_gift", root);
        after.Transform.Position = o.Transform.Position;
        OffroadEffects.Burst(after, new Color(255, 214, 60), 40);
        after.SetActive(false);
        var sound = new SceneObject("sounds", o);
        // Set to play on awake but created on an inactive object, so it is silent while the level
        // loads and sounds when the object is switched on.
        sound.AddComponent(new AudioSource { Clip = SoundSynth.Coin, PlayOnAwake = true });
        sound.SetActive(false);
        gift.Gift = box;
        gift.Particals = burst;
        gift.NextGigt = after;
        gift.Sounds = sound;
        gift.giftcube = pad;
    }

    private static void Ticket(SceneObject root, Vector3 at, Vector3 dir, int n)
    {
        var o = Collectible(root, $"ticket_{n}", "ticket", at, dir);
        var spin = Spinner(o, 0.4f);
        ModelKit.Part(spin, "paper", Primitives.Box, MaterialLibrary.Glowing(new Color(255, 120, 190), new Color(70, 20, 50)), Vector3.Zero, new Vector3(1.6f, 0.9f, 0.06f));
        // The paper is 0.06 thick, so its face is at 0.03; the stripe runs from 0.03 to 0.05 and
        // lies just on that face.
        ModelKit.Box(spin, "stripe", new Color(255, 250, 240), new Vector3(0, 0, 0.04f), new Vector3(1.6f, 0.2f, 0.02f));
    }

    private static void Marker(SceneObject root, Vector3 at, Vector3 dir, int n)
    {
        var o = Collectible(root, $"marker_{n}", "checkpoint", at, dir);
        var mark = o.AddComponent<checkpoint>();
        var spin = Spinner(o, 1.2f);
        var glow = MaterialLibrary.Glowing(new Color(80, 200, 255), new Color(20, 90, 140));
        // Two bars turned by 0.785 radians, about 45 degrees, in opposite directions make the
        // crossed star.
        ModelKit.Part(spin, "star_a", Primitives.Box, glow, Vector3.Zero, new Vector3(1.8f, 0.35f, 0.2f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.785f));
        ModelKit.Part(spin, "star_b", Primitives.Box, glow, Vector3.Zero, new Vector3(1.8f, 0.35f, 0.2f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.785f));
        // The posts stand 4.6 m to either side, just outside the trigger's half width of 4 m. At 4
        // m tall and centred on a pickup 2 m up, they reach from the road to 4 m.
        ModelKit.Part(o, "post_l", Primitives.Box, MaterialLibrary.Get(new Color(240, 240, 240)), new Vector3(4.6f, 0, 0), new Vector3(0.25f, 4f, 0.25f));
        ModelKit.Part(o, "post_r", Primitives.Box, MaterialLibrary.Get(new Color(240, 240, 240)), new Vector3(-4.6f, 0, 0), new Vector3(0.25f, 4f, 0.25f));

        // What the marker leaves behind lives beside it: the marker itself is gone once passed.
        var burst = new SceneObject($"marker_{n}_sparkle", root);
        burst.Transform.Position = o.Transform.Position;
        OffroadEffects.Burst(burst, new Color(80, 200, 255), 60);
        burst.SetActive(false);
        var coins = new SceneObject($"marker_{n}_coins", root);
        coins.Transform.Position = o.Transform.Position + new Vector3(0, 1, 0);
        OffroadEffects.Burst(coins, new Color(255, 214, 60), 30);
        coins.SetActive(false);
        var sound = new SceneObject($"marker_{n}_sound", root);
        sound.Transform.Position = o.Transform.Position;
        mark.Particle = burst;
        mark.Coins = coins;
        mark.Collect = sound.AddComponent(new AudioSource { Clip = SoundSynth.Coin });
    }

    /// <summary>Trees, rocks and bushes off the road; returns where each tree stands and its size, for its trunk.</summary>
    private static List<(Vector3 At, float Size)> Scatter(OffroadMeshBatch b, OffroadLevel level, OffroadRoutePlan plan, TerrainField ground, Vector3 shelter, Vector3 station, StreamCourse? stream, List<(LandmarkKind Kind, Vector3 At, float Radius)> landmarks, OffroadGroundPalette palette)
    {
        var trunks = new List<(Vector3 At, float Size)>();
        var theme = level.Theme;
        // One generator serves every loop below, so adding, removing or reordering a draw moves
        // all the scenery after it. The same seed gives the same level.
        var r = new Random(level.Seed);
        // Tells whether a thing may stand at a point. The room is measured from the road's edge;
        // the stream needs 2 m less, so a tree with room 7 keeps 5 m from the water. Being inside
        // the ground is tested first, before the ground is asked for heights and distances, and
        // lake shores must be at least 0.3 m above the water.
        bool Clear(Vector3 p, float room) =>
            ground.Contains(p.X, p.Z) &&
            (stream == null || stream.EdgeDistance(p.X, p.Z) > room - 2) &&
            landmarks.TrueForAll(l => Vector2.Distance(new Vector2(l.At.X, l.At.Z), new Vector2(p.X, p.Z)) > l.Radius + 2) &&
            ground.RoadDistanceAt(p.X, p.Z) > TerrainRoad.HalfWidth + room &&
            Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(shelter.X, shelter.Z)) > 14 &&
            Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(station.X, station.Z)) > 22 &&
            (theme.WaterLevel is not { } w || ground.HeightAt(p.X, p.Z) > w + 0.3f);

        Vector3 NearRoad(float minSide, float maxSide)
        {
            float s = (float)r.NextDouble() * plan.Length;
            // The power draws positions towards the road, where they are seen: a draw of 0.5
            // becomes about 0.33, so between 12 and 200 it gives about 74 m and not 106. This is
            // the distance from one point of the centre line; a bend may come closer, which is why
            // callers test Clear as well.
            float side = minSide + (MathF.Pow((float)r.NextDouble(), 1.6f) * (maxSide - minSide));
            var p = plan.PointAt(s) + (plan.RightAt(s) * side * (r.Next(2) == 0 ? -1 : 1));
            p.Y = ground.HeightAt(p.X, p.Z);
            return p;
        }

        // theme.Trees is the number of tries. A spot that fails is skipped and not drawn again, so
        // fewer trees may stand.
        for (int i = 0; i < theme.Trees; i++)
        {
            var p = NearRoad(12, 200);
            if (!Clear(p, 7))
            {
                continue;
            }

            float size = 0.8f + ((float)r.NextDouble() * 0.7f);
            // The list keeps the point on the ground for the collider and the camera, while the
            // models below are sunk 0.2 m so that no gap shows under them on a slope.
            trunks.Add((p, size));
            if (ground.RoadDistanceAt(p.X, p.Z) < BakedShadowReach)
            {
                // Thrown a little away from the sun, where a player passing on the road sees it.
                var under = p + (SunSide(theme) * 0.6f * size);
                // The patch starts from the palette's colour for level ground at that very spot,
                // so the baked shadow blends into the ground around it.
                ShadowKit.GroundBlob(b, under, 2.6f * size, palette.ColorOf(under, Vector3.UnitY, ground.RoadDistanceAt(under.X, under.Z)), ground.HeightAt);
            }

            var leaf = TerrainRoad.Shade(theme.Leaf, ((float)r.NextDouble() - 0.5f) * 30);
            // NextDouble stays below 1, so a share of 1 gives only pines and a share of 0 none.
            if (r.NextDouble() < theme.PineShare)
            {
                PropKit.Pine(b, p - new Vector3(0, 0.2f, 0), size, theme.Night ? leaf : leaf, theme.Trunk, (float)r.NextDouble() * 360);
            }
            else
            {
                PropKit.Broadleaf(b, p - new Vector3(0, 0.2f, 0), size, leaf, theme.Trunk, (float)r.NextDouble() * 360);
            }
        }

        for (int i = 0; i < theme.Rocks; i++)
        {
            var p = NearRoad(8, 150);
            if (Clear(p, 6))
            {
                // In the theme with this name about three rocks in ten are boulders of size 4 to
                // 10; the others measure 0.5 to 2. The check goes by name, so renaming a theme
                // changes its rocks and, since the extra draw is then left out, everything placed
                // after them.
                float size = theme.Name == "Red canyon" && r.NextDouble() < 0.3 ? 4f + ((float)r.NextDouble() * 6) : 0.5f + ((float)r.NextDouble() * 1.5f);
                PropKit.Rock(b, p, size, TerrainRoad.Shade(theme.Rock, ((float)r.NextDouble() - 0.5f) * 24), (float)r.NextDouble() * 360);
            }
        }

        // One bush is tried for every three trees, close to the road. Bushes and rocks are not
        // added to the trunk list, so they get no collider.
        for (int i = 0; i < theme.Trees / 3; i++)
        {
            var p = NearRoad(7, 30);
            if (Clear(p, 5))
            {
                PropKit.Bush(b, p, 0.7f + (float)r.NextDouble(), theme.Leaf, (float)r.NextDouble() * 360);
            }
        }

        // Fences along the fields on some stretches.
        if (theme.Name is "Farmland" or "Meadow" or "Autumn hills")
        {
            var wood = new Color(150, 110, 70);
            for (float s = 60; s < plan.Length - 60; s += 5)
            {
                // Splits the road into stretches of 150 m and fences every other one: panels run
                // up to 145, none start from 150 to 295, and they begin again at 300.
                if ((int)(s / 150) % 2 == 1)
                {
                    continue;
                }

                foreach (float side in new[] { 1f, -1f })
                {
                    var a = plan.PointAt(s) + (plan.RightAt(s) * side * (TerrainRoad.HalfWidth + 3f));
                    var c = plan.PointAt(s + 5) + (plan.RightAt(s + 5) * side * (TerrainRoad.HalfWidth + 3f));
                    a.Y = ground.HeightAt(a.X, a.Z);
                    c.Y = ground.HeightAt(c.X, c.Z);
                    // Both ends of a 5 m panel must be clear, so fences break off at streams,
                    // stops and landmarks. The room of 2 has to stay below the 3 m at which the
                    // fence stands from the road's edge, or no panel would pass.
                    if (Clear(a, 2) && Clear(c, 2))
                    {
                        PropKit.Fence(b, a, c, wood);
                    }
                }
            }
        }

        // A ring of far mountains on the horizon.
        var centre = new Vector3(ground.Origin.X + (ground.Size / 2), 0, ground.Origin.Y + (ground.Size / 2));
        // Puts the mountains 60 m beyond the middle of the ground's sides. Their feet are lowered
        // by 20 m below, so no edge shows under them.
        float ring = (ground.Size / 2) + 60;
        bool snowy = theme.Name is "Mountain pass" or "Snowy alpine";
        for (int i = 0; i < 18; i++)
        {
            // Eighteen peaks 20 degrees apart, each moved on by up to about 11 degrees so the ring
            // does not look regular.
            float a = (i / 18f * MathF.PI * 2) + ((float)r.NextDouble() * 0.2f);
            float height = (snowy ? 160 : 90) + ((float)r.NextDouble() * 90);
            float width = 160 + ((float)r.NextDouble() * 140);
            var at = centre + new Vector3(MathF.Cos(a) * ring, -20, MathF.Sin(a) * ring);
            b.Add(PropKit.Cone, at + new Vector3(0, height / 2, 0), new Vector3(width, height, width), TerrainRoad.Shade(theme.Rock, -20), a * 57f);
            if (snowy)
            {
                // The cap continues the mountain's own slope: at 70% of the height a cone is 30%
                // as wide as its base. For a height of 200 it runs from about 139.75 to 200.25,
                // and the extra 0.5 keeps the two surfaces from coinciding.
                b.Add(PropKit.Cone, at + new Vector3(0, height * 0.85f, 0), new Vector3(width * 0.3f, height * 0.3f + 0.5f, width * 0.3f), new Color(245, 248, 252), a * 57f);
            }
        }

        return trunks;
    }

    /// <summary>Trees nearer the road than this have their shadow baked into the ground under them.</summary>
    public const float BakedShadowReach = 40f;

    // The way the theme's sun throws shadows on the ground, in plan: along its light's travel.
    private static Vector3 SunSide(OffroadTheme theme)
    {
        // The result is a unit vector in plan: yaw 0 gives -Z and yaw 90 gives -X. The caller
        // scales it by the tree's size.
        float yaw = theme.SunYaw * MathF.PI / 180f;
        return new Vector3(-MathF.Sin(yaw), 0, -MathF.Cos(yaw));
    }

    /// <summary>Half-length of a bridge's deck along the road.</summary>
    public const float DeckHalf = 12f;

    /// <summary>How far a bridge's deck stands above its stream's water.</summary>
    public const float BridgeClearance = 2.6f;

    /// <summary>How deep a ford's water runs over the lowest point of the road.</summary>
    public const float FordDepth = 0.28f;

    // The stream a level's crossing puts across its road, running out to the edge of the ground or until it would come
    // near another stretch of the road or a stop.
    private static StreamCourse? Stream(OffroadLevel level, OffroadRoutePlan plan, Func<float, float, float> natural, Vector2 min, Vector2 max, Vector3[] stops)
    {
        if (plan.Crossing is not { } crossing)
        {
            return null;
        }

        float at = plan.CrossingDistance;
        var centre = plan.PointAt(at);
        // The road's height at the crossing is replaced by the water's, which the plan derives
        // from the bridge's clearance or the ford's depth.
        centre.Y = plan.StreamLevel(BridgeClearance, FordDepth);
        // An angle of 0 runs the stream square across the road; other values turn it by that many
        // degrees about the vertical.
        var across = Vector3.Transform(plan.RightAt(at), Quaternion.CreateFromAxisAngle(Vector3.UnitY, crossing.Angle * MathF.PI / 180f));
        // Tells the stream where it may not go. Points use X and Y for the world's X and Z.
        bool Blocked(Vector2 p)
        {
            if (p.X < min.X || p.Y < min.Y || p.X > max.X || p.Y > max.Y)
            {
                return true;
            }

            foreach (var stop in stops)
            {
                if (Vector2.Distance(p, new Vector2(stop.X, stop.Z)) < 40)
                {
                    return true;
                }
            }

            for (int i = 0; i < plan.Points.Length; i += 2)
            {
                // Road within 60 m of the crossing is exempt, or the stream would be blocked at
                // the very place it has to cross. Checking every second road point is enough
                // beside a clearance of more than 40 m.
                if (MathF.Abs(plan.Distances[i] - at) > 60 && Vector2.Distance(p, new Vector2(plan.Points[i].X, plan.Points[i].Z)) < TerrainRoad.HalfWidth + 40)
                {
                    return true;
                }
            }

            return false;
        }

        return crossing.IsBridge
            ? StreamCourse.Lay(centre, across, 4.5f, 1.1f, 0, 1, 330, natural, Blocked, level.Seed)
            : StreamCourse.Lay(centre, across, 3.5f, 0.7f, 15f, 40f, 330, natural, Blocked, level.Seed);
    }

    // The water, and the bridge with its deck and railing colliders, or a ford's depth posts.
    private static void Crossing(SceneObject root, OffroadMeshBatch props, OffroadRoutePlan plan, TerrainField ground, StreamCourse stream, (int From, int To)? span)
    {
        var waterFaces = new OffroadMeshBatch();
        bool OverRoad(float x, float z) => RoadDistanceNear(plan, plan.CrossingDistance, x, z) < TerrainRoad.HalfWidth + 2.5f;
        // The test for water over the road is passed only at a ford, where both share the same
        // ground; under a bridge the road is overhead and the water is painted without it.
        stream.PaintWater(waterFaces, WaterArt.Stream, ground.HeightAt, WaterArt.Foam, span == null ? OverRoad : null);
        var water = new SceneObject("stream", root);
        water.AddComponent(new MeshRenderer { Mesh = waterFaces.Build("stream"), Material = WaterArt.Surface(Color.White), CastShadows = false });

        float at = plan.CrossingDistance;
        if (span is { } deck)
        {
            var from = plan.Points[deck.From];
            var to = plan.Points[deck.To];
            // Flattened to the horizontal, so the deck and its colliders stay level even if the
            // two ends differ slightly in height.
            var dir = Vector3.Normalize(new Vector3(to.X - from.X, 0, to.Z - from.Z));
            float drop = BridgeClearance + 2.5f;
            CrossingKit.Bridge(props, from - (dir * 0.3f), to + (dir * 0.3f), TerrainRoad.HalfWidth + 0.3f, drop, plan.Crossing!.Kind == CrossingKind.StoneBridge);
            // Adds 0.6 m at each end, so the deck's collider overlaps the road's and a wheel meets
            // no gap between them.
            float length = Vector3.Distance(from, to) + 1.2f;
            var rotation = Transform.LookRotation(dir, Vector3.UnitY);
            // In world space, because Solid sets world positions; the bridge model above goes into
            // the batch in level coordinates.
            var mid = root.Transform.Position + ((from + to) / 2);
            // The cross product of up and forward points to the left here, hence the sign change:
            // a road towards +Z has its right at -X.
            var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir)) * -1;
            void Solid(string name, Vector3 centre, Vector3 size)
            {
                var o = new SceneObject(name, root);
                o.Transform.Position = centre;
                o.Transform.Rotation = rotation;
                // Same friction as the road's collider, so the bus's grip does not change on the
                // bridge.
                o.AddComponent(new BoxCollider { Size = size, Friction = 0.9f });
            }

            // The deck's top is the road's own level there: the road's collider stops at both ends of the deck.
            Solid("bridge_deck", mid - new Vector3(0, CrossingKit.DeckDepth / 2, 0), new Vector3((TerrainRoad.HalfWidth + 0.65f) * 2, CrossingKit.DeckDepth, length));
            // The rails stand centred on the deck's two edges. At 1.2 m tall and centred 0.6 m up,
            // they start at the deck's surface and leave no slit beneath.
            Solid("bridge_rail_left", mid - (right * (TerrainRoad.HalfWidth + 0.65f)) + new Vector3(0, 0.6f, 0), new Vector3(0.4f, 1.2f, length));
            Solid("bridge_rail_right", mid + (right * (TerrainRoad.HalfWidth + 0.65f)) + new Vector3(0, 0.6f, 0), new Vector3(0.4f, 1.2f, length));
            return;
        }

        float level0 = plan.StreamLevel(BridgeClearance, FordDepth);
        foreach (float end in new[] { -1f, 1f })
        {
            // Where the road goes under the water on either bank.
            float s = at;
            // Walks outwards in half metres until the road rises out of the water. The
            // CrossingShelf limit ends the walk when the road stays low, and a road that is
            // already dry at the crossing ends it at once.
            while (MathF.Abs(s - at) < OffroadRoutePlan.CrossingShelf && plan.PointAt(s).Y < level0)
            {
                s += end * 0.5f;
            }

            foreach (float side in new[] { -1f, 1f })
            {
                // The posts stand in pairs 0.7 m outside the road's edges, one pair at each end of
                // the water, and are sunk 0.3 m to hold on sloping ground.
                var p = plan.PointAt(s) + (plan.RightAt(s) * side * (TerrainRoad.HalfWidth + 0.7f));
                p.Y -= 0.3f;
                CrossingKit.FordPost(props, p, OffroadRoutePlan.YawOf(plan.DirectionAt(s)));
            }
        }
    }

    /// <summary>Exact distance in plan from a point to the road's centre line within 60 m of <paramref name="at"/> along it.</summary>
    public static float RoadDistanceNear(OffroadRoutePlan plan, float at, float x, float z)
    {
        var p = new Vector2(x, z);
        float best = float.MaxValue;
        // Looks only at segments near the given distance, so another bend of the road passing
        // close by does not count. With no segment in range the result is float.MaxValue.
        for (int i = Math.Max(0, plan.IndexAt(at - 60)); i < Math.Min(plan.Points.Length - 1, plan.IndexAt(at + 60) + 1); i++)
        {
            var a = new Vector2(plan.Points[i].X, plan.Points[i].Z);
            var ab = new Vector2(plan.Points[i + 1].X, plan.Points[i + 1].Z) - a;
            // Projects the point onto the segment and clamps it to the ends: 4 m along a 10 m
            // segment gives 0.4. The small floor avoids dividing by zero when two road points
            // coincide.
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(1e-6f, ab.LengthSquared()), 0, 1);
            best = MathF.Min(best, Vector2.Distance(p, a + (ab * t)));
        }

        return best;
    }

    // Water the bus can drive into slows it and throws spray: the stream's, else the lake's below its level.
    private static void Wading(SceneObject root, StreamCourse? stream, float? lake)
    {
        var o = new SceneObject("water_wading", root);
        var sprayObject = new SceneObject("spray", o);
        // Emits nothing by itself: the rate is zero and it does not start on awake. WaterWading
        // receives it and drives it.
        var spray = sprayObject.AddComponent(new ParticleEffect
        {
            EmissionRate = 0,
            Loop = false,
            PlayOnAwake = false,
            Lifetime = 1f,
            Speed = 6.5f,
            SpreadAngle = 50,
            // Wider than the bus, so the spray from the front wheels shows past its sides from the chase camera.
            EmitBox = new Vector3(3.8f, 0.2f, 0.8f),
            Gravity = new Vector3(0, -9, 0),
            Drag = 0.6f,
            StartColor = new Color(244, 250, 255, 245),
            EndColor = new Color(225, 238, 248, 0),
            StartSize = 0.6f,
            EndSize = 1.2f,
            MaxParticles = 260,
        });
        float Surface(float x, float z)
        {
            // The stream's surface comes first, then the lake's level where there is no stream.
            // NaN means no water, and it is what comes back when neither applies, so callers must
            // test for it.
            float s = stream?.SurfaceAt(x, z) ?? float.NaN;
            return float.IsNaN(s) && lake is { } level ? level : s;
        }

        // SurfaceAt works in level coordinates and the bus moves in world ones, so the level's
        // origin is passed along for the conversion.
        o.AddComponent(new WaterWading { SurfaceAt = Surface, Origin = root.Transform.Position, RideHeight = OffroadBusBuilder.RideHeight, Spray = spray });
    }

    // The landmarks in the level's table, each off the road, the stops, the stream and one another, set on the ground;
    // a silo or hay bales stand near the landmark before them, as on a farmyard.
    private static List<(LandmarkKind Kind, Vector3 At, float Radius)> Landmarks(OffroadMeshBatch b, OffroadLevel level, OffroadRoutePlan plan, TerrainField ground, StreamCourse? stream, Vector3 shelter, Vector3 station)
    {
        var placed = new List<(LandmarkKind Kind, Vector3 At, float Radius)>();
        // A generator of its own, so the draws made while searching for landmarks do not use up
        // those of the trees and rocks.
        var r = new Random(level.Seed + 7);
        var kinds = level.Landmarks ?? Array.Empty<LandmarkKind>();
        bool snow = level.Theme.Name == "Snowy alpine";
        for (int k = 0; k < kinds.Length; k++)
        {
            var kind = kinds[k];
            float radius = LandmarkKit.Radius(kind);
            // The count applies to both kinds: the first landmark in the table has no neighbour
            // and is looked for along the road like any other.
            bool yard = kind is LandmarkKind.Silo or LandmarkKind.HayBales && placed.Count > 0;
            // A jetty needs a shore, which only a wide search finds.
            int attempts = kind == LandmarkKind.Jetty ? 600 : 80;
            // The first spot that fits is taken. When none does the landmark is left out, so the
            // list can be shorter than the table. Yard pieces try 40 spots beside their neighbour
            // before falling back to the roadside.
            for (int attempt = 0; attempt < attempts; attempt++)
            {
                Vector3 p;
                float yaw;
                if (yard && attempt < 40)
                {
                    var (_, near, nearRadius) = placed[^1];
                    float a = (float)r.NextDouble() * MathF.PI * 2;
                    // The gap between the two footprints is 3 to 9 m, so the spacing of 3 m that
                    // LandmarkFits asks for is met from the start.
                    float d = nearRadius + radius + 3 + ((float)r.NextDouble() * 6);
                    p = new Vector3(near.X + (MathF.Cos(a) * d), 0, near.Z + (MathF.Sin(a) * d));
                    yaw = (float)r.NextDouble() * 360;
                }
                else
                {
                    // Gives each landmark its own part of the route: the first of three aims at
                    // 0.167 of the length, up to 0.15 either way. The clamp keeps it out of the
                    // first and last twentieth.
                    float s = plan.Length * Math.Clamp(((k + 0.5f) / kinds.Length) + (((float)r.NextDouble() - 0.5f) * 0.3f), 0.05f, 0.95f);
                    // Changes sides with every attempt, so a landmark that cannot stand on one
                    // side is tried on the other.
                    float side = ((k + attempt) % 2 == 0) ? 1 : -1;
                    // At least 10 m beyond footprint and road edge, which is 2 m more than
                    // LandmarkFits requires and leaves room for a curving road.
                    float off = TerrainRoad.HalfWidth + radius + 10 + ((float)r.NextDouble() * (kind == LandmarkKind.Jetty ? 160 : 30));
                    p = plan.PointAt(s) + (plan.RightAt(s) * side * off);
                    yaw = OffroadRoutePlan.YawOf(-plan.RightAt(s) * side) + (((float)r.NextDouble() - 0.5f) * 30);
                }

                if (!LandmarkFits(kind, p, radius, level, ground, stream, shelter, station, placed, out float baseY, out float shoreYaw))
                {
                    continue;
                }

                p.Y = baseY;
                // Faces the road give or take 15 degrees, except a jetty, which has to point out
                // over the lake.
                LandmarkKit.Build(b, kind, p, kind == LandmarkKind.Jetty ? shoreYaw : yaw, snow);
                placed.Add((kind, p, radius));
                break;
            }
        }

        return placed;
    }

    /// <summary>
    /// Decides whether a landmark can stand at a point and at what height. The two out values mean
    /// something only when it returns true, and shoreYaw only for a jetty. The height of p is
    /// ignored.
    /// </summary>
    private static bool LandmarkFits(LandmarkKind kind, Vector3 p, float radius, OffroadLevel level, TerrainField ground, StreamCourse? stream, Vector3 shelter, Vector3 station, List<(LandmarkKind Kind, Vector3 At, float Radius)> placed, out float baseY, out float shoreYaw)
    {
        baseY = 0;
        shoreYaw = 0;
        var at = new Vector2(p.X, p.Z);
        // Tests two opposite corners of the square around the footprint, which is enough for an
        // upright box. The cheap distance tests come before the ground is sampled.
        if (!ground.Contains(p.X - radius, p.Z - radius) || !ground.Contains(p.X + radius, p.Z + radius) ||
            ground.RoadDistanceAt(p.X, p.Z) < TerrainRoad.HalfWidth + radius + 8 ||
            Vector2.Distance(at, new Vector2(shelter.X, shelter.Z)) < radius + 25 ||
            Vector2.Distance(at, new Vector2(station.X, station.Z)) < radius + 30 ||
            (stream != null && stream.EdgeDistance(p.X, p.Z) < radius + 4) ||
            placed.Exists(l => Vector2.Distance(new Vector2(l.At.X, l.At.Z), at) < l.Radius + radius + 3))
        {
            return false;
        }

        float lowest = float.MaxValue, highest = float.MinValue;
        var lowDir = Vector2.Zero;
        for (int a = 0; a < 8; a++)
        {
            var d = new Vector2(MathF.Cos(a * MathF.PI / 4), MathF.Sin(a * MathF.PI / 4));
            float h = ground.HeightAt(p.X + (d.X * radius * 0.75f), p.Z + (d.Y * radius * 0.75f));
            // Has to come before the minimum is updated below, or the comparison would never find
            // a lower sample. On a tie the earlier direction is kept.
            if (h < lowest)
            {
                lowDir = d;
            }

            lowest = MathF.Min(lowest, h);
            highest = MathF.Max(highest, h);
        }

        float centre = ground.HeightAt(p.X, p.Z);
        if (level.Theme.WaterLevel is { } water)
        {
            if (kind == LandmarkKind.Jetty)
            {
                // On the shore: dry where it stands, the lake a few metres out towards its low side.
                var out1 = new Vector2(p.X, p.Z) + (lowDir * 10f);
                // With the water at 10 the ground must be between 10.3 and 11.6 where the jetty
                // stands, and no higher than 9.4 ten metres out.
                if (centre < water + 0.3f || centre > water + 1.6f || ground.HeightAt(out1.X, out1.Y) > water - 0.6f)
                {
                    return false;
                }

                // Taking X before Z gives the yaw in degrees from +Z: a low side towards +X yields
                // 90.
                shoreYaw = MathF.Atan2(lowDir.X, lowDir.Y) * 180f / MathF.PI;
                baseY = centre - 0.1f;
                return true;
            }

            // Judged by the lowest sample, so no corner of a building stands in the lake.
            if (lowest < water + 0.3f)
            {
                return false;
            }
        }
        else if (kind == LandmarkKind.Jetty)
        {
            // Without a lake there is no shore, so all attempts fail and the level simply has no
            // jetty.
            return false;
        }

        // Set to the lowest sample, less 5 cm, so nothing floats on the downhill side. The uphill
        // side is buried instead, and the limit of 2.2 m between the samples keeps that small.
        baseY = lowest - 0.05f;
        return highest - lowest < 2.2f;
    }

    private static void StationSigns(OffroadMeshBatch b, OffroadLevel level, OffroadRoutePlan plan, TerrainField ground)
    {
        // A single sign, 20 m beyond the bus's starting place and on its right. It is turned
        // against the road's direction, so the driver sees its face while approaching.
        float s = OffroadRoutePlan.LeadIn + 20;
        var p = plan.PointAt(s) + (plan.RightAt(s) * (TerrainRoad.HalfWidth + 2.5f));
        p.Y = ground.HeightAt(p.X, p.Z);
        PropKit.Sign(b, p, level.Accent, OffroadRoutePlan.YawOf(-plan.DirectionAt(s)));
    }

    private static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);
}
