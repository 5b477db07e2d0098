using System.Globalization;
using BusGame.Engine.Core;
using BusGame.Engine.Interface;
using BusGame.Engine.Rendering;

namespace BusGame.Menus;

/// <summary>The daily-reward panel: a week of rewards with today's picked out, and a close button. It keeps no state.</summary>
public class DailyRewardPanel : Behaviour
{
    public static readonly int[] Rewards = { 100, 150, 200, 250, 300, 400, 500 };

    /// <summary>One tile per day of the week, Monday first.</summary>
    public Image?[] dayTiles = Array.Empty<Image?>();
    public TextLabel? todayLabel;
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

        if (todayLabel != null)
        {
            todayLabel.Text = $"Today's reward: {Rewards[day].ToString(CultureInfo.InvariantCulture)} coins";
        }
    }

    public void close()
    {
        panel?.SetActive(false);
        canvas?.SetActive(false);
    }
}
