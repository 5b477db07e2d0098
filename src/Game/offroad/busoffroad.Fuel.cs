/*
 * Burns fuel while the engine runs and, at the empty threshold, cuts the engine, brakes the bus
 * and schedules the low-fuel panel. Coins or a rewarded advertisement set Fuel back to 1 and
 * restart the engine. A refused purchase or a failed advertisement leads to the not-enough-money
 * panel, whose restart and home buttons go through Loading.
 */
using BusGame.Engine.Timing;
using BusGame.Platform;
using BusGame.State;

namespace BusGame.Offroad;

// The fuel: the tank burns while the engine runs; an empty tank stops the bus until coins or an advertisement refill it.
public partial class busoffroad
{
    private void fuel_fn()
    {
        if (EngineRunning)
        {
            Fuel -= BurnPerSecond * Clock.DeltaTime;
        }

        // isFuelLowPanelActive lets one empty tank act once; without it each further call would
        // schedule the panel again. With no FuelImage an empty tank does not stop the bus here.
        if (Fuel <= EmptyThreshold && !isFuelLowPanelActive && FuelImage != null)
        {
            SetEngine(false);
            SetDrag(BrakeDrag);
            Schedule(fuel_panel_delay, 2.5);
            is_fueling = false;
            isFuelLowPanelActive = true;
        }
    }

    private void fuel_panel_delay()
    {
        On(fuel_low_panel);
        Off(vorn_canvas);
    }

    public void refill_cash_btn()
    {
        int coins = CoinBalance.Current;
        // A balance equal to RefillPrice is enough. A set is_fueling also refuses the purchase,
        // and fuel_fn clears it at each empty tank.
        if (coins < RefillPrice || is_fueling)
        {
            On(coin_notenoughmoney_panel);
            Off(fuel_low_panel);
            return;
        }

        CoinBalance.Spend(RefillPrice);
        Fuel = 1;
        On(coin_awsome_panel);
        SetEngine(true);
        isFuelLowPanelActive = false;
        // The low-fuel panel goes about 1.1 seconds after the purchase: 1 here and 0.1 in
        // HideFuelPanel. BrakeDrag stays until awsome_panel_continue_btn sets 0.15.
        Schedule(fuel_delay, 1);
    }

    private void fuel_delay() => StartSequence(HideFuelPanel());

    private IEnumerator<Wait> HideFuelPanel()
    {
        yield return Wait.Seconds(0.1);
        Off(fuel_low_panel);
    }

    public void awsome_panel_continue_btn()
    {
        Off(coin_awsome_panel);
        SetDrag(0.15f);
        SetEngine(true);
        On(vorn_canvas);
    }

    public void fuel_refill_add_btn() => AdService.Instance?.ShowRewarded(refule_reward, reward_fail);

    public void refule_reward()
    {
        AnalyticsLog.logEvent("rewardad_fuel_refil_btn");
        Fuel = 1;
        // A refilled tank can run dry again, so the next empty tank must stop the bus as the first did.
        isFuelLowPanelActive = false;
        StartSequence(reward_delay());
    }

    public void reward_fail()
    {
        Off(fuel_panel);
        Off(usermoney_panel_gameplay);
        On(coin_notenoughmoney_panel);
    }

    /// <summary>
    /// Brings back what the empty tank and reward_fail switched off, and replaces BrakeDrag so the
    /// bus can roll.
    /// </summary>
    private IEnumerator<Wait> reward_delay()
    {
        yield return Wait.Seconds(0.2);
        On(vorn_canvas);
        SetEngine(true);
        SetDrag(0.15f);
        On(fuel_panel);
        On(usermoney_panel_gameplay);
        Off(coin_notenoughmoney_panel);
    }

    public void notenoghmoney_restart_btn()
    {
        Off(coin_notenoughmoney_panel);
        On(loading_panel);
        StartSequence(Loading(LoadingAction.Restart));
    }

    public void notenoghmoney_home_btn()
    {
        Off(coin_notenoughmoney_panel);
        On(loading_panel);
        StartSequence(Loading(LoadingAction.Home));
    }
}
