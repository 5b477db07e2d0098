using BusGame.Engine.Core;
using BusGame.Engine.Interface;
using BusGame.Platform;

namespace BusGame.Driving;

/// <summary>A level card's best stars, read from their table whenever the card shows.</summary>
public sealed class LevelCardStars : Behaviour
{
    public string mode = string.Empty;

    public int level;

    public TextLabel? label;

    protected override void OnEnabled()
    {
        if (label != null)
        {
            int best = LevelStarsTable.Best(mode, level);
            label.Text = new string('★', best);
        }
    }
}
