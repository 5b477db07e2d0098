using BusGame.Engine.Core;
using BusGame.Engine.Interface;
using BusGame.Engine.Timing;
using BusGame.Platform;
using BusGame.Services;

namespace BusGame.Menus;

/// <summary>
/// What the two level panels share: open the slots whose progress key is 1, start the tapped level after the
/// advertisement pause, and open a locked slot for a rewarded advertisement. The twins differ only in the members
/// they override.
/// </summary>
public abstract class LevelSelectionController : Behaviour
{
    /// <summary>Level buttons by slot; slot i holds the button of level index i + 1. Child 0 is the open marker, child 1 the lock overlay.</summary>
    public SceneObject?[] LevelButton = Array.Empty<SceneObject?>();

    /// <summary>Shown once any slot is open.</summary>
    public SceneObject?[] SELECTEDIMG = Array.Empty<SceneObject?>();

    /// <summary>"No network" message; the whole menu scene uses the city controller's.</summary>
    public SceneObject? nonet;

    public SceneObject? loading;

    /// <summary>The slot of the last rewarded-unlock request.</summary>
    public int levelNoForReward;

    /// <summary>Number of levels of the mode.</summary>
    protected abstract int LevelCount { get; }

    protected abstract string ProgressKey(int slot);

    protected abstract string RequestMarkerKey { get; }

    /// <summary>The event of starting level index <paramref name="levelIndex"/>.</summary>
    protected abstract string StartEvent(int levelIndex);

    /// <summary>The event of unlocking level number <paramref name="levelNumber"/> (2 and up).</summary>
    protected abstract string RewardEvent(int levelNumber);

    protected abstract string GameplayScene { get; }

    /// <summary>Seconds between hiding the bottom banner and loading the level.</summary>
    protected abstract double LastWait { get; }

    protected abstract bool HidesNonetOnRequest { get; }

    protected abstract void Register();

    protected abstract void StoreLevelNo(int levelIndex);

    protected override void OnFirstFrame()
    {
        Register();
        Clock.TimeScale = 1;
        Help_Start();
    }

    /// <summary>Opens every slot whose key is 1; a locked slot keeps its authored look.</summary>
    public void Help_Start()
    {
        for (int i = 0; i < LevelButton.Length; i++)
        {
            if (PrefStore.GetInt(ProgressKey(i)) != 1)
            {
                continue;
            }

            var entry = LevelButton[i];
            if (entry == null)
            {
                continue;
            }

            var button = entry.GetComponent<Button>();
            if (button != null)
            {
                button.Interactable = true;
            }

            if (entry.ChildCount > 1)
            {
                entry.GetChild(1).SetActive(false);
            }

            Disableallselecters();
            if (entry.ChildCount > 0)
            {
                entry.GetChild(0).SetActive(true);
            }
        }
    }

    public void Disableallselecters()
    {
        foreach (var selected in SELECTEDIMG)
        {
            selected?.SetActive(true);
        }
    }

    public void SelectLevel(int LevelS)
    {
        if (LevelS >= 0 && LevelS < LevelCount)
        {
            AnalyticsLog.logEvent(StartEvent(LevelS));
        }

        Clock.TimeScale = 1;
        StoreLevelNo(LevelS);
        loading?.SetActive(true);
        StartSequence(delayscenenext());
    }

    public IEnumerator<Wait> delayscenenext()
    {
        CallAds.instance?.ShowBottomBanner();
        yield return Wait.Seconds(1);
        CallAds.instance?.ShowInterstitialWithLoading();
        yield return Wait.Seconds(3);
        CallAds.instance?.HideBottomBanner();
        if (LastWait > 0)
        {
            yield return Wait.Seconds(LastWait);
        }

        World.LoadScene(GameplayScene);
    }

    public void showRewardedAd(int number)
    {
        if (!NetworkReachability.IsReachable)
        {
            nonet?.SetActive(true);
            return;
        }

        PrefStore.SetInt(RequestMarkerKey, 1);
        levelNoForReward = number;
        if (AdService.Instance != null)
        {
            AdService.Instance.ShowRewarded(UnlockLevelsByAd);
        }
        else
        {
            Log.Warning("No advertisement service is running; the level stays locked.");
        }

        if (HidesNonetOnRequest)
        {
            nonet?.SetActive(false);
        }
    }

    /// <summary>The reward: opens the remembered slot. Slot k holds level number k + 2, whose event is logged.</summary>
    public void UnlockLevelsByAd()
    {
        int levelNumber = levelNoForReward + 2;
        if (levelNumber >= 2 && levelNumber <= LevelCount)
        {
            AnalyticsLog.logEvent(RewardEvent(levelNumber));
        }

        if (levelNoForReward >= 0)
        {
            PrefStore.SetInt(ProgressKey(levelNoForReward), 1);
        }

        Help_Start();
    }
}
