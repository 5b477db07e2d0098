/*
 * Runs the garage's bus browser around one shared index, currentPlayer, which is kept in
 * SelectionState. OnFirstFrame restores the index from the store and shows that bus; Next and Prev
 * move it by one, then refresh the stats, the model, the buttons and the price. A bus counts as
 * owned when the store holds 1 under its CarPrefName entry, and PurchaseTruck writes that 1 once
 * the coins cover the price. A rewarded video ends in the same purchase: rewardplayer credits
 * coins, waits briefly and calls PurchaseTruck. The players, _CarStats, CarPrice and CarPrefName
 * arrays are parallel, so one bus must hold the same position in all four.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using BusGame.Engine.Animation;
using BusGame.Engine.Core;
using BusGame.Engine.Interface;
using BusGame.Engine.Timing;
using BusGame.Platform;
using BusGame.State;

namespace BusGame.Menus;

/// <summary>The garage's bus browser: shows one bus with its stats and price, and buys or unlocks it. It owns the selected bus for the whole process.</summary>
public class PlayerSelection : Behaviour
{
    /// <summary>
    /// One entry per bus. A null or missing entry makes FillStats return early, which leaves the
    /// bars as they were.
    /// </summary>
    public CarStats?[] _CarStats = Array.Empty<CarStats?>();
    public SceneObject?[] players = Array.Empty<SceneObject?>();
    /// <summary>
    /// Indexed by stat, not by bus: entry i replays whenever the shown bus has a stat i.
    /// </summary>
    public TweenPlayer?[] Fillbar = Array.Empty<TweenPlayer?>();
    public SceneObject? PlayButton;
    public int[] CarPrice = Array.Empty<int>();
    public TextLabel? CarPriceText;
    /// <summary>
    /// Store keys, one per bus; the value 1 under a key means the bus is owned.
    /// </summary>
    public string[] CarPrefName = Array.Empty<string>();
    public SceneObject? BuyButton;
    public SceneObject? NotEnoughMoneyPanel;
    public SceneObject? rewardbutton;
    public SceneObject? NextButon;
    public SceneObject? PreviousButton;
    public SceneObject? buspos;

    /// <summary>
    /// The StrongBox supplies a field that SingleInstance.Lazy can take by reference, so an
    /// instance found once is kept for later reads.
    /// </summary>
    private static readonly WorldLocal<StrongBox<PlayerSelection?>> OwnInstance = new(static () => new());

    /// <summary>The live garage browser, found on first use in each scene.</summary>
    public static PlayerSelection? Instance => SingleInstance.Lazy(ref OwnInstance.Value.Value);

    /// <summary>Index of the selected bus, 0..4; 0 at every launch.</summary>
    public static int currentPlayer
    {
        get => SelectionState.CurrentPlayer;
        set => SelectionState.CurrentPlayer = value;
    }

    /// <summary>True when the selected bus is owned.</summary>
    public bool IsOwned(int index) => index >= 0 && index < CarPrefName.Length && PrefStore.GetInt(CarPrefName[index]) == 1;

    protected override void OnFirstFrame()
    {
        // The garage opens on the stored selection, and everything below names that one bus.
        currentPlayer = PrefStore.GetInt(PrefKeys.CurrentPlayer, 0);
        // The stored index may not fit the current players array, so it is checked before anything
        // uses it.
        if (currentPlayer < 0 || currentPlayer >= players.Length)
        {
            Log.Warning($"Stored bus {currentPlayer} is not in the garage; showing bus 0.");
            currentPlayer = 0;
        }

        PlayButton?.SetActive(false);
        // Every model goes off first; TurnOnPlayer then switches on the selected one.
        foreach (var p in players)
        {
            p?.SetActive(false);
        }

        FillStats(currentPlayer);
        PlaceAtSpot(currentPlayer);
        // Bus 0 is given to the player for free. This has to come before TurnOnPlayer, which reads
        // ownership from the store and would otherwise offer bus 0 for sale on a fresh store.
        if (CarPrefName.Length > 0)
        {
            PrefStore.SetInt(CarPrefName[0], 1);
        }

        TurnOnPlayer(currentPlayer);
    }

    /// <summary>
    /// Ownership and price are read from currentPlayer, while the visible model and the stored
    /// selection come from index. Callers therefore set currentPlayer first and pass the same
    /// value.
    /// </summary>
    public void TurnOnPlayer(int index)
    {
        bool owned = IsOwned(currentPlayer);
        PlayButton?.SetActive(owned);
        BuyButton?.SetActive(!owned);
        rewardbutton?.SetActive(!owned);
        for (int i = 0; i < players.Length; i++)
        {
            players[i]?.SetActive(i == index);
        }

        if (CarPriceText != null && currentPlayer >= 0 && currentPlayer < CarPrice.Length)
        {
            CarPriceText.Text = CarPrice[currentPlayer].ToString(CultureInfo.InvariantCulture);
        }

        PrefStore.SetInt(PrefKeys.CurrentPlayer, index);
    }

    /// <summary>
    /// On the last bus the index stays put, but the arrows are still set and the panel still
    /// closed. With five buses, a step from 3 to 4 reaches players.Length - 1 and hides the next
    /// arrow.
    /// </summary>
    public void Next()
    {
        if (currentPlayer < players.Length - 1)
        {
            currentPlayer++;
            FillStats(currentPlayer);
            TurnOnPlayer(currentPlayer);
        }

        if (currentPlayer == 0)
        {
            PreviousButton?.SetActive(false);
            NextButon?.SetActive(true);
        }
        else if (currentPlayer == players.Length - 1)
        {
            PreviousButton?.SetActive(true);
            NextButon?.SetActive(false);
        }
        else
        {
            PreviousButton?.SetActive(true);
        }

        AfterArrow();
    }

    public void Prev()
    {
        if (currentPlayer > 0)
        {
            currentPlayer--;
            FillStats(currentPlayer);
            TurnOnPlayer(currentPlayer);
        }

        if (currentPlayer == 0)
        {
            PreviousButton?.SetActive(false);
        }

        // After a step back there is a later bus to return to, so the next arrow comes on without
        // a check.
        NextButon?.SetActive(true);
        AfterArrow();
    }

    /// <summary>
    /// Buys the selected bus in a fixed order: check the coins, spend them, record ownership, then
    /// refresh labels and buttons. A refusal returns before anything is spent or stored.
    /// </summary>
    public void PurchaseTruck()
    {
        int coins = CoinBalance.Current;
        // A bus without a price entry costs int.MaxValue, so any smaller balance is refused
        // instead of getting it for nothing.
        int price = currentPlayer >= 0 && currentPlayer < CarPrice.Length ? CarPrice[currentPlayer] : int.MaxValue;
        // An exact match is enough: 500 coins buy a bus priced at 500.
        if (coins < price)
        {
            NotEnoughMoneyPanel?.SetActive(true);
            Log.Info("Not able To Buy");
            return;
        }

        if (currentPlayer is >= 1 and <= 4)
        {
            AnalyticsLog.logEvent($"buy_player_{currentPlayer.ToString(CultureInfo.InvariantCulture)}");
        }

        CoinBalance.Spend(price);
        // Only the upper end is checked here, because a negative index was already priced at
        // int.MaxValue above.
        if (currentPlayer < CarPrefName.Length)
        {
            PrefStore.SetInt(CarPrefName[currentPlayer], 1);
        }

        BuyButton?.SetActive(false);
        var menu = Mainmenu.Instance;
        if (menu != null)
        {
            menu.COINS();
        }
        else
        {
            Log.Warning("No main menu in this scene; the coin labels were not refreshed.");
        }

        // The buttons are set by hand to what TurnOnPlayer would show for an owned bus.
        rewardbutton?.SetActive(false);
        PlayButton?.SetActive(true);
    }

    /// <summary>
    /// Hands the ad service one callback for each outcome. With no service the failure path runs at
    /// once and shows the no-network message.
    /// </summary>
    public void unlock_bus_through_add()
    {
        if (AdService.Instance != null)
        {
            AdService.Instance.ShowRewarded(rewardplayer, rewardfail);
        }
        else
        {
            rewardfail();
        }
    }

    public void rewardplayer()
    {
        // Without a live model for the selected bus, the method ends before any coins are
        // credited.
        if (currentPlayer < 0 || currentPlayer >= players.Length || !SceneObject.Exists(players[currentPlayer]))
        {
            return;
        }

        if (currentPlayer is >= 1 and <= 4)
        {
            AnalyticsLog.logEvent($"rewardadd_unlockplayer_{currentPlayer.ToString(CultureInfo.InvariantCulture)}");
            // The credit pays for the purchase that follows. If the catalogue and CarPrice both
            // say 5000, a balance of 300 goes to 5300 and back to 300; the two must agree for the
            // balance to come out even.
            CoinBalance.Add(BusCatalogue.All[currentPlayer].Price);
        }

        StartSequence(bus_unlock_reward());
    }

    public void rewardfail() => levelscontrollercity.ShowNoNetwork();

    /// <summary>
    /// Ends in the ordinary purchase, so ownership, coin labels and buttons change through the same
    /// code as a bus bought with coins.
    /// </summary>
    public IEnumerator<Wait> bus_unlock_reward()
    {
        yield return Wait.Seconds(0.1);
        PurchaseTruck();
    }

    /// <summary>
    /// The panel spoke about the bus shown before the arrow press, so it closes with each press.
    /// </summary>
    private void AfterArrow()
    {
        PlaceAtSpot(currentPlayer);
        NotEnoughMoneyPanel?.SetActive(false);
    }

    /// <summary>
    /// Writes each stat straight into its bar and replays the matching tween. Bars and tweens are
    /// bounded separately, so a stat may have one without the other.
    /// </summary>
    private void FillStats(int index)
    {
        var stats = index >= 0 && index < _CarStats.Length ? _CarStats[index] : null;
        if (stats == null)
        {
            return;
        }

        for (int i = 0; i < stats.Stats.Length; i++)
        {
            if (i < stats.CarStatsFillImg.Length && stats.CarStatsFillImg[i] is { } bar)
            {
                bar.FillAmount = stats.Stats[i];
            }

            if (i < Fillbar.Length)
            {
                Fillbar[i]?.Play();
            }
        }
    }

    /// <summary>
    /// Gives the model the position and rotation of buspos, so each bus stands on the same spot;
    /// without a spot or a model it does nothing.
    /// </summary>
    private void PlaceAtSpot(int index)
    {
        if (buspos == null || index < 0 || index >= players.Length || players[index] == null)
        {
            return;
        }

        players[index]!.Transform.SetPositionAndRotation(buspos.Transform.Position, buspos.Transform.Rotation);
    }
}
