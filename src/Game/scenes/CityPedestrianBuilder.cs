using System.Numerics;
using BusGame.Engine.Core;
using BusGame.Engine.Rendering;
using BusGame.Engine.Vehicles;
using BusGame.Pedestrians;

namespace BusGame.Scenes;

/// <summary>
/// People on the town's pavements: the walk paths from the street plan, a guard at every crossing, a few people
/// already out near the bus's first stop, and the population manager keeping people round the bus as it drives.
/// The stops' waiting passengers are the level's own and never the manager's.
/// </summary>
public static class CityPedestrianBuilder
{
    /// <summary>People already walking when the level opens, on the pavements near the first stop.</summary>
    public const int OpeningWalkers = 8;

    /// <summary>Beyond this a person is not drawn: a figure of twenty parts is a speck there, and each part is a draw.</summary>
    public const float DrawDistance = 70f;

    public static PopulationManager Build(CityStreetPlan plan, SceneObject parent, SceneObject bus, Vector3 start)
    {
        var root = new SceneObject("pedestrians", parent);
        var (_, templates, _) = PedestrianPrefab.BuildTemplates(root);
        var parts = new List<MeshRenderer>();
        foreach (var template in templates)
        {
            template.GetComponentsInChildren(parts, includeInactive: true);
        }

        foreach (var part in parts)
        {
            part.FarDistance = DrawDistance;
        }
        var paths = new List<PathPeople>();
        var crossings = new List<SafeCrossing>();
        var walks = CityWalkPaths.Derive(plan);
        for (int i = 0; i < walks.Count; i++)
        {
            var walk = walks[i];
            var holder = new SceneObject(walk.IsCrossing ? $"crossing_walk_{i}" : $"pavement_walk_{i}", root);
            var path = holder.AddComponent(new PathPeople { looped = walk.Looped });
            foreach (var p in walk.Points)
            {
                path.AddWaypoint(p);
            }

            paths.Add(path);
            if (walk.IsCrossing)
            {
                crossings.Add(holder.AddComponent(new SafeCrossing { path = path, kerbFrom = walk.KerbFrom, kerbTo = walk.KerbTo, centre = walk.CrossingCentre, vehicles = { bus } }));
            }
        }

        root.AddComponent(new CrossingWatch { crossings = crossings.ToArray() });

        // The manager watches the ground under the bus; in town it reaches further than its defaults so that people
        // appear down the street rather than under the bumper, and it keeps a few more of them.
        var anchor = new SceneObject("population_anchor", root);
        anchor.AddComponent(new GroundAnchor { vehicles = new SceneObject?[] { bus }, height = VehicleFactory.BusRideHeight });
        var manager = new SceneObject("population", root).AddComponent(new PopulationManager
        {
            player = anchor.Transform,
            spawnRadius = 42f,
            minSpawnDistance = 20f,
            spawnRadiusToRemove = 60f,
            maxPeople = 8,
            spawnInterval = 8f,
        });
        manager.personTemplates.AddRange(templates);
        manager.paths.AddRange(paths);
        foreach (var crossing in crossings)
        {
            crossing.population = manager;
        }

        OpeningCrowd(walks, paths, templates, start);
        return manager;
    }

    /// <summary>A few people on the pavement walks nearest the start, one a path, each at a different waypoint.</summary>
    private static void OpeningCrowd(List<CityWalk> walks, List<PathPeople> paths, List<SceneObject> templates, Vector3 start)
    {
        var spots = new List<(float Distance, int Path, int Waypoint)>();
        for (int i = 0; i < walks.Count; i++)
        {
            if (walks[i].IsCrossing)
            {
                continue;
            }

            var points = walks[i].Points;
            for (int k = 0; k < points.Length; k += 2)
            {
                float d = Vector2.Distance(new Vector2(points[k].X, points[k].Z), new Vector2(start.X, start.Z));
                if (d > 14f && d < 160f)
                {
                    spots.Add((d, i, k));
                }
            }
        }

        spots.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        int placed = 0, stride = Math.Max(1, spots.Count / OpeningWalkers);
        for (int n = 0; n < spots.Count && placed < OpeningWalkers; n += stride)
        {
            var (_, p, k) = spots[n];
            var template = templates[placed % templates.Count];
            var person = template.Instantiate(walks[p].Points[k], Quaternion.Identity);
            person.GetComponent<PersonAI>()!.SetPath(paths[p]);
            placed++;
        }
    }
}
