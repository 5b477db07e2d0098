using System.Numerics;

namespace BusGame.Scenes;

/// <summary>
/// The town's walk paths, derived from the street plan: a line round each block's pavement (broken open where a
/// stop's clearing takes the pavement, so walkers never cross the boarding passengers) and open paths over every
/// zebra crossing between two blocks, from one pavement to the other.
/// </summary>
public static class CityWalkPaths
{
    /// <summary>How far in from the kerb people walk: clear of the lamp posts and bins, short of the benches.</summary>
    public const float WalkInset = 1.9f;

    public const float WaypointSpacing = 8f;

    /// <summary>How far along the pavement a crossing path reaches on either side of the road.</summary>
    public const float CrossingReach = 22f;

    /// <summary>Extra room kept round a stop's clearing.</summary>
    public const float StopMargin = 2f;

    public static List<CityWalk> Derive(CityStreetPlan plan)
    {
        var walks = new List<CityWalk>();
        var clear = CityTownBuilder.StopClearings(plan);
        for (int row = 0; row < plan.Rows.Length - 1; row++)
        {
            for (int col = 0; col < plan.Columns.Length - 1; col++)
            {
                BlockWalks(plan, col, row, clear, walks);
            }
        }

        foreach (var street in plan.Streets)
        {
            CrossingWalks(plan, street, clear, walks);
        }

        return walks;
    }

    /// <summary>True when a point on the ground lies in a stop's clearing (with the margin).</summary>
    public static bool InStopClearing(List<(Vector3 At, float Radius)> clear, Vector3 p) =>
        clear.Any(c => Vector2.Distance(new Vector2(c.At.X, c.At.Z), new Vector2(p.X, p.Z)) < c.Radius + StopMargin);

    private static void BlockWalks(CityStreetPlan plan, int col, int row, List<(Vector3 At, float Radius)> clear, List<CityWalk> walks)
    {
        var (min, max) = plan.BlockKerb(col, row);
        float y = CityStreetPlan.KerbHeight;

        // The rounded rectangle WalkInset in from the kerb, corner arcs round the kerb's own corner centres (a corner
        // by a roundabout is cut back further).
        float r0 = plan.CornerRadiusAt((col, row)), r1 = plan.CornerRadiusAt((col + 1, row)), r2 = plan.CornerRadiusAt((col + 1, row + 1)), r3 = plan.CornerRadiusAt((col, row + 1));
        var corners = new[]
        {
            (new Vector2(min.X + r0, min.Y + r0), MathF.PI, r0),
            (new Vector2(max.X - r1, min.Y + r1), 1.5f * MathF.PI, r1),
            (new Vector2(max.X - r2, max.Y - r2), 0f, r2),
            (new Vector2(min.X + r3, max.Y - r3), 0.5f * MathF.PI, r3),
        };
        var ring = new List<Vector3>();
        foreach (var (c, from, r) in corners)
        {
            float inner = r - WalkInset;
            for (int k = 0; k <= 3; k++)
            {
                float a = from + (k * MathF.PI / 6f);
                ring.Add(new Vector3(c.X + (MathF.Cos(a) * inner), y, c.Y + (MathF.Sin(a) * inner)));
            }
        }

        var dense = Densify(ring, looped: true);
        var keep = dense.Select(p => !InStopClearing(clear, p)).ToArray();
        if (keep.All(k => k))
        {
            walks.Add(new CityWalk(dense.ToArray(), Looped: true));
            return;
        }

        // Open runs between the clearings, starting just after one so that a run never wraps past the ring's end.
        int start = Array.IndexOf(keep, false);
        var run = new List<Vector3>();
        for (int i = 1; i <= dense.Count; i++)
        {
            int k = (start + i) % dense.Count;
            if (keep[k])
            {
                run.Add(dense[k]);
                continue;
            }

            if (run.Count >= 3)
            {
                walks.Add(new CityWalk(run.ToArray(), Looped: false));
            }

            run = new List<Vector3>();
        }
    }

    private static void CrossingWalks(CityStreetPlan plan, CityStreet street, List<(Vector3 At, float Radius)> clear, List<CityWalk> walks)
    {
        // A crossing needs a block on both sides of the street.
        int lineCount = street.AlongX ? plan.Rows.Length : plan.Columns.Length;
        if (street.Line == 0 || street.Line == lineCount - 1)
        {
            return;
        }

        var crossings = street.AlongX ? plan.Columns : plan.Rows;
        float line = street.AlongX ? plan.Rows[street.Line] : plan.Columns[street.Line];
        for (int j = 0; j < crossings.Length - 1; j++)
        {
            var other = street.AlongX ? plan.StreetAlongZ(j) : plan.StreetAlongX(j);
            var next = street.AlongX ? plan.StreetAlongZ(j + 1) : plan.StreetAlongX(j + 1);

            // Where the town builder paints the zebras: 3 m past the cross street's edge at both ends of the stretch.
            float blockFrom = crossings[j] + other.HalfWidth, blockTo = crossings[j + 1] - next.HalfWidth;
            var nodeFrom = street.AlongX ? (j, street.Line) : (street.Line, j);
            var nodeTo = street.AlongX ? (j + 1, street.Line) : (street.Line, j + 1);
            foreach (var (s, inward) in new[] { (blockFrom + 3f, 1f), (blockTo - 3f, -1f) })
            {
                // No crossing where it would lie on a roundabout's ring.
                if (plan.RoundaboutAt(inward > 0 ? nodeFrom : nodeTo) != null)
                {
                    continue;
                }

                float offset = inward > 0 ? s - blockFrom : blockTo - s;
                var points = new List<Vector3>();
                float kerb = street.HalfWidth + CornerSetback(offset, 0);
                float walk = street.HalfWidth + CornerSetback(offset, WalkInset);
                float h = CityStreetPlan.KerbHeight;
                Vector3 At(float along, float across, float y) => street.AlongX ? new Vector3(along, y, line + across) : new Vector3(line + across, y, along);

                // Along the near pavement towards the crossing, over the road, and along the far pavement away from it.
                float reach = s + (inward * CrossingReach);
                float farWalk = street.HalfWidth + WalkInset;
                points.Add(At(reach, -farWalk, h));
                points.Add(At(s, -walk, h));
                points.Add(At(s, -kerb - 0.15f, h));
                int kerbFrom = points.Count - 1;
                points.Add(At(s, -kerb + 0.35f, 0));
                points.Add(At(s, kerb - 0.35f, 0));
                points.Add(At(s, kerb + 0.15f, h));
                int kerbTo = points.Count - 1;
                points.Add(At(s, walk, h));
                points.Add(At(reach, farWalk, h));
                if (points.Any(p => InStopClearing(clear, p)))
                {
                    continue;
                }

                walks.Add(new CityWalk(points.ToArray(), Looped: false, kerbFrom, kerbTo, At(s, 0, 0)));
            }
        }
    }

    /// <summary>How far a rounded corner sets a line <paramref name="inset"/> in from the kerb back, <paramref name="offset"/> along from the block's corner.</summary>
    private static float CornerSetback(float offset, float inset)
    {
        float r = CityStreetPlan.KerbCornerRadius, inner = r - inset, dx = r - offset;
        return offset >= r ? inset : r - MathF.Sqrt(MathF.Max(0, (inner * inner) - (dx * dx)));
    }

    private static List<Vector3> Densify(List<Vector3> points, bool looped)
    {
        var dense = new List<Vector3>();
        int n = looped ? points.Count : points.Count - 1;
        for (int i = 0; i < n; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Count];
            int steps = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(a, b) / WaypointSpacing));
            for (int k = 0; k < steps; k++)
            {
                dense.Add(Vector3.Lerp(a, b, k / (float)steps));
            }
        }

        return dense;
    }
}
