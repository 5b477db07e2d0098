using System.Numerics;
using BusGame.City;

namespace BusGame.Scenes;

/// <summary>
/// The town's lane graph, derived from its street plan: every street between two junctions gets its lanes each
/// way (ending at the stop lines the town builder paints), and every junction its connectors, with the junction's
/// lights at the lanes' stop lines; a roundabout's arms join a ring lane round its island.
/// </summary>
public static class TrafficLanesFromPlan
{
    /// <summary>How far before a junction's centre the stop line lies, beyond the crossing street's half width.</summary>
    public const float StopLineSetback = 7f;

    public static TrafficLaneGraph Build(CityStreetPlan plan, Func<(int Col, int Row), CityTrafficLight?> lightAt, float turnSpeed = 6.5f)
    {
        var graph = new TrafficLaneGraph();
        var incoming = new Dictionary<(int, int), List<TrafficLane>>();
        var outgoing = new Dictionary<(int, int), List<TrafficLane>>();
        List<TrafficLane> At(Dictionary<(int, int), List<TrafficLane>> map, (int, int) node) =>
            map.TryGetValue(node, out var list) ? list : map[node] = new List<TrafficLane>();

        foreach (var street in plan.Streets)
        {
            int count = street.AlongX ? plan.Columns.Length : plan.Rows.Length;
            for (int j = 0; j + 1 < count; j++)
            {
                var a = street.AlongX ? (j, street.Line) : (street.Line, j);
                var b = street.AlongX ? (j + 1, street.Line) : (street.Line, j + 1);
                foreach (var (from, to) in new[] { (a, b), (b, a) })
                {
                    var p0 = plan.Node(from);
                    var p1 = plan.Node(to);
                    var d = Vector3.Normalize(p1 - p0);
                    var right = CityStreetPlan.RightOf(d);
                    float back0 = Setback(plan, street, from);
                    float back1 = Setback(plan, street, to);
                    int each = Math.Max(1, street.Lanes / 2);
                    var light = lightAt(to);
                    for (int k = 0; k < each; k++)
                    {
                        var offset = right * ((k + 0.5f) * street.LaneWidth);
                        var lane = graph.AddLane(new[] { p0 + (d * back0) + offset, p1 - (d * back1) + offset }, street.SpeedLimit / 3.6f, k, each, (street.Lanes * 1000) + (int)street.SpeedLimit);
                        lane.Light = light;
                        lane.LightAlongX = street.AlongX;
                        At(outgoing, from).Add(lane);
                        At(incoming, to).Add(lane);
                    }
                }
            }
        }

        foreach (var (node, ins) in incoming)
        {
            if (plan.RoundaboutAt(node) is { } ring)
            {
                // Round the outer ring lane, giving way at every entry; never across the island.
                graph.ConnectRoundabout(plan.Node(node), ring.LaneRadius(0), ins, At(outgoing, node), turnSpeed);
            }
            else
            {
                graph.ConnectJunction(ins, At(outgoing, node), turnSpeed);
            }
        }

        return graph;
    }

    // Where a street's lanes end before a node: at the stop line of a junction, or where the arcs onto a roundabout's ring begin.
    private static float Setback(CityStreetPlan plan, CityStreet street, (int Col, int Row) node) =>
        plan.RoundaboutAt(node) is { } ring ? ring.OuterRadius + CityRoundabout.EntryRadius : Crossing(plan, street, node).HalfWidth + StopLineSetback;

    // The street crossing this one at a junction.
    private static CityStreet Crossing(CityStreetPlan plan, CityStreet street, (int Col, int Row) node) =>
        street.AlongX ? plan.StreetAlongZ(node.Col) : plan.StreetAlongX(node.Row);
}
