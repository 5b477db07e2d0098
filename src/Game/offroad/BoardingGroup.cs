using System.Numerics;
using BusGame.Engine.Core;

namespace BusGame.Offroad;

/// <summary>
/// A group of boarding figures on a bus. When it is shown it takes over from the figures waiting at the nearest
/// stop: each walker starts where a waiting figure stood, and the waiting figures are hidden.
/// </summary>
public sealed class BoardingGroup : Behaviour
{
    /// <summary>How far from the bus a stop's waiting figures may stand to be taken over.</summary>
    public float Reach = 25f;

    private readonly List<PassengerWalker> _walkers = new();

    protected override void OnEnabled()
    {
        _walkers.Clear();
        Owner.GetComponentsInChildren(_walkers, includeInactive: true);
        var here = Transform.Position;
        int next = 0;
        foreach (var stop in World.FindAll<WaitingPassengers>())
        {
            var group = stop.Owner;
            if (!group.IsActiveInWorld || Vector3.Distance(group.Transform.Position, here) > Reach)
            {
                continue;
            }

            foreach (var figure in group.Children)
            {
                if (next < _walkers.Count && figure.ActiveSelf)
                {
                    var walker = _walkers[next++];
                    var parent = walker.Owner.Parent;
                    if (parent != null)
                    {
                        walker.StartFrom(parent.Transform.InverseTransformPoint(figure.Transform.Position));
                    }
                }
            }

            group.SetActive(false);
        }
    }
}
