using System.Numerics;
using BusGame.Engine.Animation;
using BusGame.Engine.Core;

namespace BusGame.Scenes;

/// <summary>
/// The opening flights over each level: from high above the start along the road to the pick-up shelter and its
/// waiting passengers, on to the terminus, and back down behind the bus, with the level's captions.
/// </summary>
public static class OffroadCutsceneBuilder
{
    /// <summary>How long the cutscene-end delay of each level index is; the flight lasts a little longer so it never stops early.</summary>
    public static readonly float[] EndDelay = { 25f, 18.3f, 33.3f, 31.15f, 48.7f, 15f, 0f, 15f, 10f, 10f };

    /// <summary>The cutscene's object, hidden and without a flight until <see cref="Fill"/> gives it its level's.</summary>
    public static CutscenePlayer Create(SceneObject parent, string name, SceneObject camera)
    {
        var obj = new SceneObject(name, parent);
        var player = obj.AddComponent(new CutscenePlayer { Camera = camera });
        obj.SetActive(false);
        return player;
    }

    /// <summary>The camera keys and captions of the level's flight.</summary>
    public static void Fill(CutscenePlayer player, OffroadLevelSite site, int levelIndex)
    {
        player.Keys.Clear();
        player.Captions.Clear();
        float t = EndDelay[levelIndex] + 1.5f;
        var plan = site.Plan;
        Vector3 W(Vector3 local) => site.World(local);
        Vector3 Above(Vector3 world, float clearance)
        {
            world.Y = MathF.Max(world.Y, site.GroundAt(world) + clearance);
            return world;
        }

        float start = OffroadRoutePlan.LeadIn;
        var startPoint = W(plan.PointAt(start));
        var startDir = plan.DirectionAt(start);
        var shelter = site.Shelter;
        var shelterDir = plan.DirectionAt(site.ShelterDistance);
        var station = site.Station;
        var stationDir = plan.DirectionAt(site.StationDistance);
        var mid = W(plan.PointAt((start + site.ShelterDistance) / 2));
        var midRight = plan.RightAt((start + site.ShelterDistance) / 2);

        player.Keys.Add(new CameraKey(0, Above(startPoint - (startDir * 50) + new Vector3(0, 45, 0), 20), W(plan.PointAt(start + 160)), 60));
        player.Keys.Add(new CameraKey(t * 0.25f, Above(mid + (midRight * 40) + new Vector3(0, 28, 0), 15), mid + (startDir * 30), 58));
        player.Keys.Add(new CameraKey(t * 0.45f, Above(shelter + (shelterDir * 14) - (plan.RightAt(site.ShelterDistance) * 6) + new Vector3(0, 4, 0), 2.5f), shelter + new Vector3(0, 1.4f, 0), 50));
        player.Keys.Add(new CameraKey(t * 0.55f, Above(shelter - (shelterDir * 12) - (plan.RightAt(site.ShelterDistance) * 8) + new Vector3(0, 5, 0), 2.5f), shelter + new Vector3(0, 1.2f, 0), 50));
        player.Keys.Add(new CameraKey(t * 0.75f, Above(station - (stationDir * 45) - (plan.RightAt(site.StationDistance) * 25) + new Vector3(0, 26, 0), 12), station + new Vector3(0, 2, 0), 55));
        player.Keys.Add(new CameraKey(t * 0.9f, Above(startPoint - (startDir * 22) + new Vector3(0, 9, 0), 3), startPoint + (startDir * 8) + new Vector3(0, 1.5f, 0), 58));
        player.Keys.Add(new CameraKey(t, Above(startPoint - (startDir * 14) + new Vector3(0, 5.5f, 0), 3), startPoint + new Vector3(0, 1.6f, 0), 60));

        var captions = site.Level.Captions;
        float slot = EndDelay[levelIndex] / Math.Max(1, captions.Length);
        for (int i = 0; i < captions.Length; i++)
        {
            player.Captions.Add(new CaptionKey(0.6f + (i * slot), slot - 0.8f, captions[i]));
        }
    }
}
