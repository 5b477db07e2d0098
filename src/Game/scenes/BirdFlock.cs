using System.Numerics;
using BusGame.Ambience;
using BusGame.Art;
using BusGame.Engine.Core;

namespace BusGame.Scenes;

/// <summary>A flock of four birds flying a loop of eight waypoints round a centre in the sky.</summary>
public static class BirdFlock
{
    public const int Corners = 8;

    public static void Add(SceneObject parent, Vector3 centre, float radius, int index)
    {
        var way = new Transform[Corners + 1];
        var holder = new SceneObject($"flock_{index}_way", parent);
        for (int k = 0; k <= Corners; k++)
        {
            // Waypoint 0 is where the flock sets off; the loop is waypoints 1 to 8, each facing the next.
            float a = (k == 0 ? -0.6f : k) * MathF.Tau / Corners;
            float next = (k + 1) * MathF.Tau / Corners;
            var at = centre + new Vector3(MathF.Cos(a) * radius, MathF.Sin(a * 2) * 3f, MathF.Sin(a) * radius);
            var ahead = centre + new Vector3(MathF.Cos(next) * radius, 0, MathF.Sin(next) * radius);
            var point = new SceneObject($"wp_{k}", holder);
            point.Transform.LocalPosition = at;
            point.Transform.LocalRotation = Transform.LookRotation(new Vector3(ahead.X - at.X, 0, ahead.Z - at.Z), Vector3.UnitY);
            way[k] = point.Transform;
        }

        for (int b = 0; b < 4; b++)
        {
            var bird = new SceneObject($"bird_{index}_{b}", parent);
            bird.Transform.LocalPosition = way[0].LocalPosition + new Vector3(b * 2.2f, b % 2 * 1.5f, -b * 3f);
            bird.Transform.LocalRotation = way[0].LocalRotation;
            AmbienceArt.Bird(bird);
            bird.AddComponent(new birds { Speed = 11f + b, Speed1 = 1.6f, Distance = 6f, Way = way, start_point = holder });
        }
    }
}
