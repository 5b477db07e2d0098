/*
 * Holds the static tables from which the offroad scenes are made: ten landscape themes, then an
 * array of ten levels that each point to one of them. There is no logic here; other code reads the
 * values. OffroadRoutePlan turns a level's legs, crossing and water level into a road,
 * OffroadVergeBuilder picks grass and flowers from the theme, and OffroadLevelTitles looks up
 * names by array index. Static initialisers run in textual order, so the themes must stay above
 * the array, or its entries would capture null themes.
 */
using BusGame.Art;
using BusGame.Engine.Rendering;
using BusGame.Offroad;

namespace BusGame.Scenes;

/// <summary>
/// The ten offroad levels and their landscapes. Lengths grow from about 600 m to 2 km of road: a full tank lasts
/// 200 s of engine time, so even the longest route is driven on one tank at a steady pace. Crossing says where a
/// stream crosses the road and how the road meets it (a ford, a wooden or a stone bridge, mid-leg unless told);
/// Landmarks lists the buildings that stand off the road, placed clear of it, the stops and each other.
/// </summary>
public static class OffroadLevels
{
    /// <summary>
    /// The numbers are positional and follow OffroadTheme's parameters: sun pitch 50 and yaw 30,
    /// fog from 140 to 520, hills 16 at scale 160, 420 trees with a pine share of 0.2, then 60
    /// rocks. Swapping two neighbours still compiles, so check the order when editing. With the
    /// optional values left out there is no water or snow line, it is day, and the halts are
    /// Modern.
    /// </summary>
    public static readonly OffroadTheme Meadow = new(
        "Meadow", new Color(112, 178, 72), new Color(150, 196, 88), new Color(150, 120, 80), new Color(176, 142, 98), new Color(150, 146, 140),
        new Color(70, 150, 60), new Color(110, 80, 50), new Color(80, 150, 230), new Color(200, 228, 250), new Color(142, 150, 168), new Color(255, 244, 225),
        50, 30, 140, 520, 16, 160, 420, 0.2f, 60);

    /// <summary>
    /// The lowest Hills value of the ten themes, 10. Being neither snowy, desert nor night, it gets
    /// the full verge: one try for a tuft each 1.25 m of road, with a 0.22 chance that a plant is a
    /// flower.
    /// </summary>
    public static readonly OffroadTheme Farmland = new(
        "Farmland", new Color(150, 182, 70), new Color(206, 190, 100), new Color(160, 120, 70), new Color(186, 150, 104), new Color(160, 150, 140),
        new Color(90, 150, 60), new Color(110, 80, 50), new Color(90, 160, 235), new Color(214, 232, 248), new Color(146, 150, 160), new Color(255, 240, 214),
        45, 120, 150, 540, 10, 200, 260, 0.1f, 40);

    /// <summary>
    /// The most trees of the ten themes, 800, with a pine share of 0.85. Station is passed by name
    /// because it comes after WaterLevel and Night, which keep their defaults.
    /// </summary>
    public static readonly OffroadTheme Forest = new(
        "Pine forest", new Color(76, 136, 60), new Color(96, 150, 70), new Color(120, 96, 66), new Color(150, 120, 84), new Color(130, 130, 128),
        new Color(40, 104, 56), new Color(90, 64, 44), new Color(70, 130, 200), new Color(180, 210, 220), new Color(132, 144, 152), new Color(250, 240, 220),
        55, 60, 90, 380, 22, 130, 800, 0.85f, 80, Station: StationStyle.Wooden);

    /// <summary>
    /// WaterLevel also shapes the road: the planner lifts it to at least 0.9 above the water, here
    /// -2.6, and the verge drops plants lower than -3.3. The planner applies a ford's dip of up to
    /// 0.9 after that lift, so a ford added to this landscape could bring the road down to -3.5,
    /// the water level itself.
    /// </summary>
    public static readonly OffroadTheme Lakeside = new(
        "Lakeside", new Color(104, 172, 84), new Color(140, 190, 96), new Color(170, 150, 110), new Color(190, 162, 120), new Color(160, 160, 158),
        new Color(60, 140, 70), new Color(100, 74, 50), new Color(70, 150, 235), new Color(210, 236, 252), new Color(145, 154, 172), new Color(255, 246, 230),
        40, 200, 160, 560, 14, 150, 380, 0.4f, 70, WaterLevel: -3.5f);

    /// <summary>
    /// Station does more than style the halts: the verge builder takes Desert to mean dry ground.
    /// Flowers fall to a 0.04 share, and tufts take the colour halfway between Leaf and a straw
    /// tone, here (160, 155, 80), instead of a shade of Grass.
    /// </summary>
    public static readonly OffroadTheme Canyon = new(
        "Red canyon", new Color(196, 120, 74), new Color(214, 150, 96), new Color(176, 110, 70), new Color(210, 160, 110), new Color(170, 92, 60),
        new Color(120, 140, 60), new Color(100, 70, 50), new Color(90, 150, 220), new Color(240, 214, 180), new Color(158, 140, 128), new Color(255, 230, 200),
        35, 250, 150, 560, 30, 120, 90, 0f, 320, Station: StationStyle.Desert);

    /// <summary>
    /// The orange Leaf does not reach the roadside tufts, which are shaded from Grass unless the
    /// theme is desert or the snowy one. Change Grass to recolour the verge.
    /// </summary>
    public static readonly OffroadTheme Autumn = new(
        "Autumn hills", new Color(150, 150, 70), new Color(180, 150, 80), new Color(140, 100, 64), new Color(170, 132, 92), new Color(150, 140, 130),
        new Color(220, 120, 40), new Color(100, 70, 46), new Color(110, 150, 210), new Color(236, 222, 200), new Color(150, 144, 148), new Color(255, 226, 190),
        30, 300, 130, 500, 20, 140, 600, 0.15f, 70, Station: StationStyle.Wooden);

    /// <summary>
    /// The largest Hills value, 46, does not make the road equally steep: the planner limits its
    /// height change to 0.18 m between samples spaced 2.5 m along the curve. SnowLine does not thin
    /// the verge either, as the builder's snowy case goes by theme name.
    /// </summary>
    public static readonly OffroadTheme MountainPass = new(
        "Mountain pass", new Color(100, 140, 80), new Color(150, 150, 140), new Color(120, 110, 96), new Color(150, 136, 116), new Color(128, 128, 132),
        new Color(50, 100, 70), new Color(90, 66, 48), new Color(60, 120, 210), new Color(200, 220, 240), new Color(140, 148, 164), new Color(255, 250, 240),
        50, 160, 160, 540, 46, 170, 450, 0.9f, 200, Station: StationStyle.Stone, SnowLine: 24f);

    /// <summary>
    /// The lowest sun of the ten, at pitch 12, sharing its colour with the horizon. Desert halts
    /// give this landscape the dry verge too, with tufts near (155, 150, 75).
    /// </summary>
    public static readonly OffroadTheme Dusk = new(
        "Savanna at dusk", new Color(170, 150, 80), new Color(200, 170, 90), new Color(160, 110, 70), new Color(190, 140, 96), new Color(150, 120, 100),
        new Color(110, 130, 50), new Color(90, 64, 44), new Color(80, 90, 170), new Color(255, 170, 110), new Color(150, 110, 110), new Color(255, 170, 110),
        12, 260, 130, 520, 12, 200, 160, 0f, 60, Station: StationStyle.Desert);

    /// <summary>
    /// The name is a key as well as a label: OffroadVergeBuilder compares it with this exact text.
    /// Renaming it would move tuft tries from every 5 m to every 1.25 m, raise the flower share
    /// from 0.04 to 0.22 and tint the plants from the near-white Grass instead of Leaf.
    /// </summary>
    public static readonly OffroadTheme Alpine = new(
        "Snowy alpine", new Color(226, 232, 240), new Color(246, 248, 252), new Color(150, 140, 130), new Color(170, 156, 140), new Color(120, 124, 132),
        new Color(40, 90, 70), new Color(80, 60, 44), new Color(90, 150, 225), new Color(226, 236, 248), new Color(160, 170, 188), new Color(255, 252, 246),
        40, 80, 120, 480, 34, 150, 600, 1f, 120, Station: StationStyle.Stone);

    /// <summary>
    /// Night cuts the verge's flower share from 0.22 to 0.08. The fog is the closest of the ten,
    /// from 60 to 300, and the Sun colour is a pale blue.
    /// </summary>
    public static readonly OffroadTheme NightWoods = new(
        "Moonlit woods", new Color(70, 110, 80), new Color(90, 120, 96), new Color(100, 90, 80), new Color(130, 120, 110), new Color(110, 112, 120),
        new Color(40, 80, 60), new Color(70, 56, 44), new Color(10, 16, 40), new Color(40, 56, 96), new Color(70, 80, 120), new Color(150, 170, 230),
        35, 210, 60, 300, 18, 140, 500, 0.6f, 60, Night: true, Station: StationStyle.Wooden);

    /// <summary>
    /// Order matters: lookups use the zero-based position, so the entry at index 0 is shown as
    /// Level 1. Each leg is a turn in degrees, added to the heading so far, and a length in metres;
    /// positive turns lead towards negative X. Level 1 heads 0, 20, -15, 15 and -5 degrees, so its
    /// second leg ends near X -37.6, Z 223.4. A crossing's Leg counts from 1 and is clamped to the
    /// legs present. Without a Destination, the bus sign falls back to the title.
    /// </summary>
    public static readonly OffroadLevel[] All =
    {
        new(1, "Meadow Morning", Meadow, new[] { (0f, 120f), (20f, 110f), (-35f, 130f), (30f, 120f), (-20f, 120f) }, 2, 8, 1, 0, 1, 3,
            new[] { "Morning sun over the meadow road", "Three travellers wait at the meadow stop", "Bring them to Green Hill station" }, 11,
            Rules: new(Cutscene: 0, CutsceneEndDelay: 25f, BoardingGroup: 0, AlightingGroup: 0),
            Crossing: new(CrossingKind.Ford, Leg: 3), Landmarks: new[] { LandmarkKind.Farmhouse, LandmarkKind.HayBales, LandmarkKind.Farmhouse }, Destination: "Green Hill"),
        new(2, "Harvest Road", Farmland, new[] { (0f, 130f), (-25f, 120f), (35f, 140f), (20f, 110f), (-40f, 130f), (25f, 120f) }, 3, 10, 1, 1, 1, 4,
            new[] { "Harvest time on the farm road", "Farm workers need a ride to the market", "Follow the arrows past the fields" }, 23,
            Rules: new(Cutscene: 1, CutsceneEndDelay: 18.3f, BoardingGroup: 2, AlightingGroup: 1, BoardingMarkerOff: 1),
            Landmarks: new[] { LandmarkKind.Barn, LandmarkKind.Silo, LandmarkKind.HayBales, LandmarkKind.Windmill, LandmarkKind.Farmhouse, LandmarkKind.HayBales }, Destination: "Market"),
        new(3, "Pine Trail", Forest, new[] { (0f, 110f), (30f, 120f), (-45f, 130f), (35f, 120f), (-25f, 140f), (40f, 130f), (-30f, 150f) }, 3, 12, 2, 1, 1, 5,
            new[] { "The trail winds through tall pines", "Hikers are waiting deep in the forest", "Take them down to Timber Lodge" }, 37,
            Rules: new(Cutscene: 2, CutsceneEndDelay: 33.3f, BoardingGroup: 3, AlightingGroup: 2, BoardingMarkerOff: 2),
            Crossing: new(CrossingKind.WoodBridge, Leg: 4), Landmarks: new[] { LandmarkKind.LookoutTower, LandmarkKind.Hut }, Destination: "Timber Lodge"),
        new(4, "Lakeshore Loop", Lakeside, new[] { (0f, 130f), (25f, 140f), (30f, 130f), (-40f, 150f), (-30f, 140f), (35f, 120f), (25f, 130f), (-20f, 110f) }, 4, 14, 2, 1, 1, 3,
            new[] { "Blue water all along the shore", "A fisherman waits on the lakeside bench", "The causeway leads to Harbour station" }, 41,
            Rules: new(Cutscene: 3, CutsceneEndDelay: 31.15f, BoardingGroup: 0, AlightingGroup: 0, BoardingMarkerOff: 3),
            Landmarks: new[] { LandmarkKind.Jetty, LandmarkKind.Farmhouse }, Destination: "Harbour"),
        new(5, "Red Canyon", Canyon, new[] { (0f, 140f), (-30f, 130f), (40f, 150f), (-35f, 140f), (25f, 150f), (-40f, 130f), (30f, 160f), (-20f, 150f) }, 4, 15, 2, 2, 2, 4,
            new[] { "Red rock walls on every side", "The canyon road winds between red rocks", "Climbers wait at the halfway stop", "Keep your speed down on the bends" }, 53,
            Rules: new(Cutscene: 4, CutsceneEndDelay: 48.7f, BoardingGroup: 1, AlightingGroup: 1, BoardingMarkerOff: 4),
            Landmarks: new[] { LandmarkKind.WaterTower }, Destination: "Canyon Top"),
        new(6, "Autumn Hills", Autumn, new[] { (0f, 130f), (35f, 140f), (-40f, 130f), (30f, 150f), (-35f, 140f), (40f, 130f), (-30f, 150f), (25f, 140f), (-20f, 150f) }, 4, 16, 2, 2, 2, 4,
            new[] { "Golden leaves on the autumn hills", "Start the engine yourself this time" }, 61,
            Rules: new(Cutscene: 5, CutsceneEndDelay: 15f, BoardingGroup: 1, AlightingGroup: 1),
            Crossing: new(CrossingKind.StoneBridge, Leg: 5), Landmarks: new[] { LandmarkKind.Farmhouse, LandmarkKind.Barn, LandmarkKind.HayBales, LandmarkKind.Farmhouse }, Destination: "Maple Ridge"),
        new(7, "Mountain Pass", MountainPass, new[] { (0f, 140f), (-35f, 150f), (40f, 140f), (-45f, 150f), (35f, 140f), (-30f, 160f), (40f, 150f), (-35f, 150f), (30f, 160f), (-20f, 150f) }, 5, 18, 3, 2, 2, 5,
            new[] { "High up on the mountain pass", "The road climbs steeply: take the bends slowly" }, 71,
            Rules: new(Cutscene: null, CutsceneEndDelay: 0f, BoardingGroup: 3, AlightingGroup: 2),
            Landmarks: new[] { LandmarkKind.Hut, LandmarkKind.Hut }, Destination: "Summit"),
        new(8, "Sunset Savanna", Dusk, new[] { (0f, 150f), (30f, 160f), (-35f, 150f), (40f, 160f), (-30f, 150f), (35f, 160f), (-40f, 150f), (30f, 160f), (-25f, 160f), (20f, 150f) }, 5, 20, 3, 2, 2, 4,
            new[] { "The sun sets over the savanna", "Passengers already aboard, more at the stop" }, 83,
            Rules: new(Cutscene: 6, CutsceneEndDelay: 15f, BoardingGroup: 2, AlightingGroup: 0, BoardingDummyOff: 0),
            Crossing: new(CrossingKind.Ford, Leg: 3, Angle: 15), Landmarks: new[] { LandmarkKind.WaterTower, LandmarkKind.Hut }, Destination: "Sunset Camp"),
        new(9, "Alpine Snow", Alpine, new[] { (0f, 150f), (-30f, 160f), (40f, 150f), (-40f, 170f), (35f, 150f), (-30f, 160f), (40f, 170f), (-35f, 160f), (30f, 150f), (-25f, 160f), (20f, 150f) }, 5, 22, 3, 3, 2, 4,
            new[] { "Fresh snow on the alpine road", "Skiers wait at the mountain hut" }, 97,
            Rules: new(Cutscene: 7, CutsceneEndDelay: 10f, BoardingGroup: 2, AlightingGroup: 0, BoardingMarkerOff: 5, BoardingDummyOff: 1),
            Landmarks: new[] { LandmarkKind.Chalet, LandmarkKind.Hut, LandmarkKind.Hut }, Destination: "Mountain Hut"),
        new(10, "Moonlit Woods", NightWoods, new[] { (0f, 150f), (35f, 160f), (-40f, 170f), (30f, 160f), (-35f, 170f), (40f, 160f), (-30f, 170f), (35f, 160f), (-40f, 170f), (30f, 170f), (-20f, 160f) }, 6, 24, 3, 3, 3, 5,
            new[] { "Moonlight over the quiet woods", "The last bus of the night", "Get everyone home safely" }, 101,
            Rules: new(Cutscene: 8, CutsceneEndDelay: 10f, BoardingGroup: 3, AlightingGroup: 2, BoardingMarkerOff: 6, BoardingDummyOff: 2),
            Landmarks: new[] { LandmarkKind.Hut, LandmarkKind.LookoutTower }, Destination: "Woodside Village"),
    };
}
