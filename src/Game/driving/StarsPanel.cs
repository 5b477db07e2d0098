using BusGame.Engine.Core;
using BusGame.Engine.Interface;
using BusGame.Engine.Rendering;
using BusGame.Engine.Vehicles;
using BusGame.Platform;

namespace BusGame.Driving;

/// <summary>
/// The completion panel's stars: when the panel opens, scores the drive the bus's <see cref="DriveRecorder"/> saw,
/// lights a star for each rule met with what earned or missed it beneath, and keeps the level's best in its table.
/// </summary>
public sealed class StarsPanel : Behaviour
{
    private static readonly Color Lit = new(255, 196, 40);
    private static readonly Color Unlit = new(255, 255, 255, 50);

    public string mode = string.Empty;

    public Func<int>? level;

    public TextLabel?[] stars = new TextLabel?[3];

    public TextLabel?[] reasons = new TextLabel?[3];

    public TextLabel? best;

    public StarScore Score { get; private set; }

    protected override void OnEnabled()
    {
        var recorder = VehicleManager.ActivePlayerVehicle?.GetComponent<DriveRecorder>();
        if (recorder == null || level == null)
        {
            return;
        }

        var record = recorder.Record;
        Score = StarRules.Score(record);
        bool[] earned = { Score.OnTime, Score.Careful, Score.OnTheMark };
        for (int i = 0; i < 3; i++)
        {
            if (stars[i] is { } star)
            {
                star.Color = earned[i] ? Lit : Unlit;
            }

            if (reasons[i] is { } reason)
            {
                reason.Text = StarRules.Reason(Score, record, i);
            }
        }

        int index = level();
        bool improved = LevelStarsTable.Offer(mode, index, Score.Stars);
        if (best != null)
        {
            best.Text = improved ? "New best!" : $"Best: {LevelStarsTable.Best(mode, index)} of 3";
        }
    }
}
