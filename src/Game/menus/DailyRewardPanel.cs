using System.Globalization;
using BusGame.Engine.Core;
using BusGame.Engine.Interface;
using BusGame.Engine.Rendering;
using BusGame.Platform;
using BusGame.State;

namespace BusGame.Menus;

/// <summary>
/// The daily-reward panel: a week of rewards with today's picked out, a claim button that pays today's coins once a
/// day, and a close button. The day last claimed lives in a small file of its own beside the progress store (it is
/// not one of the game's keys); without a file store it lasts the run.
/// </summary>
public class DailyRewardPanel : Behaviour
{
    public static readonly int[] Rewards = { 100, 150, 200, 250, 300, 400, 500 };

    /// <summary>One tile per day of the week, Monday first.</summary>
    public Image?[] dayTiles = Array.Empty<Image?>();
    public TextLabel? todayLabel;
    public Button? claimButton;
    public SceneObject? panel;
    public SceneObject? canvas;
    public Color normal = new(255, 255, 255, 40);
    public Color today = new(255, 176, 32);

    /// <summary>Monday 0 .. Sunday 6, by the device's clock.</summary>
    public static int TodayIndex => ((int)DeviceClock.Now.DayOfWeek + 6) % 7;

    protected override void OnEnabled()
    {
        int day = TodayIndex;
        for (int i = 0; i < dayTiles.Length; i++)
        {
            if (dayTiles[i] is { } tile)
            {
                tile.Color = i == day ? today : normal;
            }
        }

        Refresh();
    }

    /// <summary>Pays today's reward into the coins, once a day.</summary>
    public void claim()
    {
        var date = DeviceClock.Now.Date;
        if (DailyRewardClaims.ClaimedOn(date))
        {
            return;
        }

        DailyRewardClaims.Claim(date);
        CoinBalance.Add(Rewards[TodayIndex]);
        PrefStore.Save();
        Mainmenu.Instance?.COINS();
        Refresh();
    }

    private void Refresh()
    {
        bool claimed = DailyRewardClaims.ClaimedOn(DeviceClock.Now.Date);
        string amount = Rewards[TodayIndex].ToString(CultureInfo.InvariantCulture);
        if (todayLabel != null)
        {
            todayLabel.Text = claimed ? $"Today's {amount} coins are yours. Come back tomorrow!" : $"Today's reward: {amount} coins";
        }

        if (claimButton != null)
        {
            claimButton.Interactable = !claimed;
            if (claimButton.Owner.ChildCount > 0 && claimButton.Owner.GetChild(0).GetComponent<TextLabel>() is { } caption)
            {
                caption.Text = claimed ? "CLAIMED" : $"CLAIM {amount}";
            }
        }
    }

    public void close()
    {
        panel?.SetActive(false);
        canvas?.SetActive(false);
    }
}
