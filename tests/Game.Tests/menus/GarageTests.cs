/*
 * Exercises the bus garage on the real menu scene: opening on the stored bus, browsing, buying
 * with coins, unlocking through a rewarded video and moving on to mode choice. OpenGarage seeds
 * PrefStore before the scene loads and then presses play, so the garage reads its bus, balance and
 * ownership from that store. Tests act through button presses, or through the garage's own methods
 * where a button is hidden. They then compare the panels on screen with the static PrefStore,
 * PlayerSelection.currentPlayer and AnalyticsLog, because a purchase must agree in all of them.
 */
using System.Numerics;
using BusGame.Engine.Core;
using BusGame.Menus;
using BusGame.Platform;
using BusGame.Scenes;
using BusGame.State;

namespace BusGame.Game.Tests.Menus;

public class GarageTests
{
    /// <summary>
    /// Store values are written inside the callback because MenuScene.Start runs it just before
    /// loading; written later, they would miss the garage's set-up. The frame after the play press
    /// lets the garage panel come up before a test looks at it. Each number in the owned list is an
    /// index into BusCatalogue.All.
    /// </summary>
    private static MenuScene OpenGarage(int storedBus = 0, int coins = 0, params int[] owned)
    {
        var menu = MenuScene.Start(() =>
        {
            PrefStore.SetInt(PrefKeys.mainmenucheck, 1);
            PrefStore.SetInt(PrefKeys.CurrentPlayer, storedBus);
            PrefStore.SetInt(PrefKeys.TotalCash, coins);
            foreach (int b in owned)
            {
                PrefStore.SetInt(BusCatalogue.All[b].OwnershipKey, 1);
            }
        });
        menu.Press("btn_play");
        menu.Host.Step();
        return menu;
    }

    [Fact]
    public void After_the_coin_video_pays_enough_the_not_enough_coins_panel_goes_and_the_bus_can_be_bought()
    {
        // The balance is chosen so that one video closes the gap: 1200 coins do not cover the
        // price of 1500, the video adds 1000 to make 2200, and the second purchase leaves 700.
        using var menu = OpenGarage(storedBus: 1, coins: 1200);
        menu.Press("BuyButton");
        Assert.True(menu.Shown("NotEnoughMoneyPanel"));
        menu.Press("btn_poor_video");
        menu.WatchRewarded();
        Assert.Equal(2200, PrefStore.GetInt(PrefKeys.TotalCash));
        Assert.False(menu.Shown("NotEnoughMoneyPanel"));
        menu.Press("BuyButton");
        Assert.True(menu.Garage.IsOwned(1));
        Assert.Equal(700, PrefStore.GetInt(PrefKeys.TotalCash));
    }

    [Fact]
    public void While_the_coins_are_still_short_the_panel_stays_with_the_new_amount()
    {
        // One video lifts 100 coins to 1100, still below this bus's price, so the panel must
        // remain and its amount must be redrawn rather than keep the old figure.
        using var menu = OpenGarage(storedBus: 4, coins: 100);
        menu.Press("BuyButton");
        menu.Press("btn_poor_video");
        menu.WatchRewarded();
        Assert.True(menu.Shown("NotEnoughMoneyPanel"));
        Assert.Equal("1100", menu.Find("NotEnoughMoneyPanel/card/have/amount").GetComponent<Engine.Interface.TextLabel>()!.Text);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(0)]
    public void The_garage_opens_on_the_stored_bus_and_everything_names_that_bus(int stored)
    {
        using var menu = OpenGarage(stored);
        var g = menu.Garage;
        Assert.Equal(stored, PlayerSelection.currentPlayer);
        Assert.Equal(stored, PrefStore.GetInt(PrefKeys.CurrentPlayer));
        // Compares the active flags of all five models with a pattern that is true just at the
        // stored index, so a second visible bus fails as surely as a missing one.
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i == stored), g.players.Select(p => p!.ActiveSelf));
        Assert.Equal(BusCatalogue.All[stored].Price.ToString(), g.CarPriceText!.Text);
        Assert.Equal(stored == 0, g.PlayButton!.ActiveSelf);
        Assert.Equal(stored != 0, g.BuyButton!.ActiveSelf && g.rewardbutton!.ActiveSelf);
        Assert.Equal(g.buspos!.Transform.Position, g.players[stored]!.Transform.Position);
        // No test data wrote this key; opening the garage must itself record bus 0 as owned,
        // whichever bus is stored.
        Assert.Equal(1, PrefStore.GetInt(BusCatalogue.All[0].OwnershipKey));

        // The fill images are compared after a second of frames, when each must match its target
        // to four decimals.
        menu.Step(1);
        var bars = g._CarStats[stored]!;
        for (int i = 0; i < bars.Stats.Length; i++)
        {
            Assert.Equal(bars.Stats[i], bars.CarStatsFillImg[i]!.FillAmount, 4);
            Assert.Equal(BusCatalogue.All[stored].Measured.Texts()[i], menu.Find($"stats_card/figure_{i}").GetComponent<Engine.Interface.TextLabel>()!.Text);
        }
    }

    [Fact]
    public void The_bars_rank_the_buses_as_their_measured_figures_do()
    {
        using var menu = OpenGarage();
        var bars = menu.Garage._CarStats.Select(c => c!.Stats).ToArray();
        var measured = BusCatalogue.All.Select(b => b.Measured).ToArray();
        // Times and distances are negated so that a larger value means better for all four
        // figures. The order here must match the index order of Stats and BusCatalogue.StatNames.
        var better = new Func<BusFigures, float>[] { f => f.TopSpeed, f => -f.ZeroToForty, f => -f.TurningCircle, f => -f.BrakingDistance };
        for (int stat = 0; stat < better.Length; stat++)
        {
            for (int a = 0; a < measured.Length; a++)
            {
                for (int b = 0; b < measured.Length; b++)
                {
                    // The strict comparison skips a bus paired with itself and buses with equal
                    // figures, so ties put no demand on their bars.
                    if (better[stat](measured[a]) > better[stat](measured[b]))
                    {
                        Assert.True(bars[a][stat] > bars[b][stat], $"{BusCatalogue.StatNames[stat]}: {BusCatalogue.All[a].Name} measured better than {BusCatalogue.All[b].Name} but its bar is not longer");
                    }
                }
            }

            // The best bus in each figure fills its bar completely, and the others may not drop
            // below BusStats.Floor, so the weakest bus still has a value within the permitted
            // range.
            Assert.Equal(1f, bars.Max(v => v[stat]), 4);
            Assert.All(bars, v => Assert.InRange(v[stat], BusStats.Floor, 1f));
        }
    }

    [Theory]
    [InlineData(0, "next", 1, true, true)]
    [InlineData(3, "next", 4, true, false)]
    [InlineData(4, "next", 4, true, false)]
    [InlineData(1, "prev", 0, false, true)]
    [InlineData(0, "prev", 0, false, true)]
    [InlineData(4, "prev", 3, true, true)]
    public void The_arrows_stop_at_both_ends(int start, string arrow, int expected, bool prevShown, bool nextShown)
    {
        using var menu = OpenGarage(start);
        var g = menu.Garage;
        // Both lines spoil the state on purpose: the panel is opened and the expected bus is moved
        // away. The later checks pass only if the arrow operation hides the panel and puts the bus
        // back at buspos, even when the selection stays at an end.
        g.NotEnoughMoneyPanel!.SetActive(true);
        g.players[expected]!.Transform.Position = new Vector3(50, 0, 0);
        // At the ends the arrow is hidden, so the operation itself is what runs there.
        var button = arrow == "next" ? g.NextButon! : g.PreviousButton!;
        if (button.ActiveSelf)
        {
            menu.Press(button.Name);
        }
        else
        {
            // A hidden arrow is legitimate only where the selection cannot move, as with bus 4 and
            // next. This check stops a wrongly hidden arrow from being bypassed by the direct
            // call.
            Assert.Equal(start, expected);
            (arrow == "next" ? (Action)g.Next : g.Prev)();
        }

        Assert.Equal(expected, PlayerSelection.currentPlayer);
        Assert.Equal(expected, PrefStore.GetInt(PrefKeys.CurrentPlayer));
        Assert.Equal(prevShown, g.PreviousButton!.ActiveSelf);
        Assert.Equal(nextShown, g.NextButon!.ActiveSelf);
        Assert.Equal(g.buspos!.Transform.Position, g.players[expected]!.Transform.Position);
        Assert.False(g.NotEnoughMoneyPanel.ActiveSelf);
    }

    [Fact]
    public void Buying_with_exactly_the_price_leaves_nothing_and_refreshes_every_coin_label()
    {
        using var menu = OpenGarage(2, BusCatalogue.All[2].Price);
        menu.Press("BuyButton");

        Assert.Equal(0, PrefStore.GetInt(PrefKeys.TotalCash));
        Assert.Equal(1, PrefStore.GetInt(BusCatalogue.All[2].OwnershipKey));
        Assert.Contains("buy_player_2", AnalyticsLog.Events);
        // The purchase has to push the new balance to all nine labels in Mainmenu.TotalCash, not
        // just the one in the garage.
        Assert.Equal(Enumerable.Repeat("0", 9), menu.CoinTexts);
        Assert.True(menu.Garage.PlayButton!.ActiveSelf);
        Assert.False(menu.Garage.BuyButton!.ActiveSelf || menu.Garage.rewardbutton!.ActiveSelf);
    }

    [Fact]
    public void One_coin_short_refuses_and_changes_nothing()
    {
        using var menu = OpenGarage(1, 499);
        // Changing the garage's price after loading puts the balance exactly one coin below it,
        // 499 against 500, which tests the edge of the comparison.
        menu.Garage.CarPrice[1] = 500;
        menu.Press("BuyButton");

        Assert.True(menu.Shown("NotEnoughMoneyPanel"));
        Assert.True(menu.Host.LogSink.Contains("Not able To Buy"));
        Assert.Equal(499, PrefStore.GetInt(PrefKeys.TotalCash));
        Assert.Equal(0, PrefStore.GetInt(BusCatalogue.All[1].OwnershipKey));
        Assert.DoesNotContain("buy_player_1", AnalyticsLog.Events);
        Assert.False(menu.Garage.PlayButton!.ActiveSelf);
    }

    [Fact]
    public void A_rewarded_unlock_is_a_coin_grant_then_a_purchase()
    {
        using var menu = OpenGarage(3, 200);
        Assert.Equal(4500, menu.Garage.CarPrice[3]);
        menu.Press("rewardbutton");
        // Stepping stops at the first change of balance, which makes the short-lived total
        // visible: 200 + 4500 = 4700. The purchase follows within 0.15 seconds and takes the 4500
        // back off, leaving the player's own 200.
        Assert.True(menu.Host.StepUntil(() => PrefStore.GetInt(PrefKeys.TotalCash) != 200, 5));

        Assert.Equal(4700, PrefStore.GetInt(PrefKeys.TotalCash));
        Assert.Contains("rewardadd_unlockplayer_3", AnalyticsLog.Events);
        menu.Step(0.15);
        Assert.Equal(200, PrefStore.GetInt(PrefKeys.TotalCash));
        Assert.Equal(1, PrefStore.GetInt(BusCatalogue.All[3].OwnershipKey));
        Assert.Contains("buy_player_3", AnalyticsLog.Events);
        Assert.True(menu.Garage.PlayButton!.ActiveSelf);
    }

    [Fact]
    public void A_failed_unlock_shows_the_menus_no_network_message()
    {
        using var menu = OpenGarage(1);
        // Set after opening, since MenuScene.Start switches ad filling to Always and would
        // overwrite an earlier value.
        GameSettings.Current.AdFill = AdFillMode.Never;
        menu.Press("rewardbutton");
        menu.Host.Step();
        Assert.True(menu.Shown("nonet"));
        Assert.Equal(0, PrefStore.GetInt(PrefKeys.TotalCash));
    }

    [Fact]
    public void Only_an_owned_bus_offers_the_way_on()
    {
        using var menu = OpenGarage(0);
        // Moves from bus 0 to bus 1, which is not owned here, so both ways onward must disappear.
        // Going back to bus 0 makes them usable again.
        menu.Press("NextButon");
        Assert.False(menu.Shown("btn_garage_next"));
        Assert.False(menu.Shown("btn_test_drive"));
        menu.Press("PreviousButton");
        menu.Press("btn_garage_next");
        Assert.True(menu.Shown("menu_loading"));
        // The two steps bracket a four-second loading pause: still waiting at 3.9 seconds,
        // finished by 4.1.
        menu.Step(3.9);
        Assert.False(menu.Shown("modepanel"));
        menu.Step(0.2);
        Assert.True(menu.Shown("modepanel"));
        Assert.False(menu.Shown("menu_loading"));
    }
}
