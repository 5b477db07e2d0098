using BusGame.Engine.Core;
using BusGame.Engine.Timing;
using BusGame.Platform;

namespace BusGame.City;

/// <summary>The level's intro, its rewarded skip and the ride cutscene on the way.</summary>
public partial class gameplaubus
{
    /// <summary>Starts the selected level's intro afresh, stopping one that still runs.</summary>
    public void cutscene()
    {
        StopCutscene();
        On(skipbtn);
        delaySequence = StartSequence(Intro());
    }

    /// <summary>Stops the intro. A stop that fails is only logged, so a skip always goes ahead.</summary>
    public void StopCutscene()
    {
        StopIntroSequence();
        cutsceneRunning = false;
    }

    /// <summary>The skip button: the intro is skipped once a rewarded advertisement has been watched.</summary>
    public void skip() => AdService.Instance?.ShowRewarded(rewardskip);

    public void rewardskip()
    {
        var level = Level;
        if (level == null)
        {
            return;
        }

        AnalyticsLog.logEvent(CityEvents.Skip(level.Number));
        StopCutscene();
        StartSequence(SkipSequence(LevelNo));
    }

    /// <summary>The ride cutscene of a "cutscene" volume: the bus's trigger watcher starts it on the bus, which it has stopped.</summary>
    public IEnumerator<Wait> cutscenedelay()
    {
        var level = Level;
        if (level?.RideCutscene is not { } slot)
        {
            GiveBusBack("cutscene");
            yield break;
        }

        Off(vorn_camera);
        Off(vorn_canvas);
        var ride = At(cutscene2nd, slot);
        On(ride);
        yield return Wait.Seconds(level.RideCutsceneSeconds);
        Off(ride);
        SetEngine(true);
        SetDrag(CityLevels.DriveDrag);
        On(vorn_camera);
        On(vorn_canvas);
    }

    private IEnumerator<Wait> Intro()
    {
        cutsceneRunning = true;
        var level = Level;
        if (level == null)
        {
            yield break;
        }

        if (level.IntroSeconds is not { } seconds)
        {
            // The station opening: the start button plays it, and the intro triggers take it on from there.
            On(driver);
            Off(vorn_camera);
            Off(skipbtn);
            On(startbutton);
            On(stationcamera);
            yield break;
        }

        var intro = At(cutscenebus, LevelNo);
        AnalyticsLog.logEvent(CityEvents.LevelStart(level.Number));
        On(intro);
        yield return Wait.Seconds(CityLevels.IntroCheckDelay);
        if (!cutsceneRunning)
        {
            delaySequence = null;
            yield break;
        }

        Off(vorn_camera);
        yield return Wait.Seconds(seconds);
        Off(skipbtn);
        Off(intro);
        if (level.StartsDriving)
        {
            On(vorn_camera);
            ReactivateBus();
            On(vorn_canvas);
        }
        else
        {
            // The bus stands at its boarding stop; the door button takes it on.
            On(At(buscamera, 0));
            On(door_btn);
        }
    }

    /// <summary>Leaves the scene as the level's intro would have, with the passengers the skipped cutscene would have placed.</summary>
    private IEnumerator<Wait> SkipSequence(int levelNo)
    {
        StopIntroSequence();
        switch (levelNo)
        {
            case 0:
                // What the end of the intro triggers' chain leaves.
                Off(At(charcterticketidel, 0));
                Off(skipbtn);
                Off(start_cutscne);
                Off(startbutton);
                Off(stationcamera);
                Off(At(cutscenebus, 0));
                ShowWaitingGroup(At(dummycharacter, 0));
                On(At(buscamera, car_no));
                On(door_btn);
                break;
            case 1:
                Off(skipbtn);
                Off(At(cutscenebus, 1));
                On(At(buscamera, 0));
                On(door_btn);
                break;
            case 2:
                Off(skipbtn);
                On(At(dummycharacter, 3));
                Off(At(cutscenebus, 2));
                On(At(buscamera, 0));
                On(door_btn);
                break;
            case 3:
                Off(skipbtn);
                ShowWaitingGroup(At(dummycharacter, 4));
                Off(At(cutscenebus, 3));
                On(At(buscamera, 0));
                On(door_btn);
                break;
            case 4:
                Off(skipbtn);
                Off(At(cutscenebus, 4));
                On(vorn_camera);
                ReactivateBus();
                On(vorn_canvas);
                break;
        }

        yield return Wait.NextFrame;
    }

    /// <summary>Shows the first four figures of a stop's waiting group.</summary>
    internal static void ShowWaitingGroup(SceneObject? group)
    {
        for (int i = 0; i < 4; i++)
        {
            On(Child(group, i));
        }
    }

    private void StopIntroSequence()
    {
        if (delaySequence == null)
        {
            return;
        }

        try
        {
            StopSequence(delaySequence);
        }
        catch (Exception e)
        {
            Log.Warning($"The intro could not be stopped: {e.Message}");
        }

        delaySequence = null;
    }

    /// <summary>
    /// A route volume reached on a level with no sequence for it would leave the bus stopped for good with its
    /// engine off: hand it back instead, and say so, since it is a content mistake.
    /// </summary>
    private void GiveBusBack(string volumeTag)
    {
        SetEngine(true);
        SetDrag(CityLevels.DriveDrag);
        Log.Warning($"A \"{volumeTag}\" volume was reached on city level index {LevelNo}, which has no sequence for it; the bus drives on.");
    }
}
