/*
 * Takes a level from its opening to the moment the player gets the controls. levells hides the
 * driving screen, holds the bus and schedules cutscene_delay_end, which starts cutscene_delay; a
 * rewarded skip goes through add_skip to Skip instead. Both routes run CutsceneExit for the
 * level's own switches, then open the pick-up trigger, lower the drag and show the controls a
 * second later. isSkipped and cutsceneSequence keep the two routes from both finishing the same
 * opening.
 */
using BusGame.Engine.Timing;
using BusGame.Platform;

namespace BusGame.Offroad;

// The opening cutscene of each level: how long it runs, what its end or skip switches on.
public partial class busoffroad
{
    private void levells()
    {
        Off(vorn_canvas);
        SetDrag(HoldDrag);
        Off(usermoney_panel_gameplay);
        Off(fuel_panel);
        if (!LevelInRange)
        {
            return;
        }

        AnalyticsLog.logEvent($"level_{LevelNumber}_offroad_gameplay");
        // Null means the level has no cutscene, while 0 is a valid index, hence the pattern test
        // rather than a comparison with zero.
        int? element = Rules.Cutscene;
        if (element is { } k)
        {
            On(cutscene_object);
            On(At(cutscene, k)?.Owner);
        }

        On(At(leveltext, LevelNo)?.Owner);
        switch (LevelNo)
        {
            case 4:
                Off(Solvane_camera);
                break;
            case 6:
                On(vorn_camera);
                break;
            case 7:
            case 8:
                // These levels start with the first seated group already shown, and
                // PassengersOnBoard counts its figures.
                var sitting = At(people_sitting, Bus);
                On(sitting);
                On(Child(sitting, 0));
                break;
        }

        // A level without a cutscene still goes through the ordinary end, with no delay, because
        // that is where the pick-up trigger and the controls are switched on. It gets no skip
        // button.
        if (element == null)
        {
            Schedule(cutscene_delay_end, 0);
            return;
        }

        Schedule(cutscene_delay_end, Rules.CutsceneEndDelay);
        Off(vorn_camera);
        StartSequence(ShowSkipButton());
    }

    private IEnumerator<Wait> ShowSkipButton()
    {
        yield return Wait.Seconds(2);
        On(skip_btn);
    }

    // ---- end and skip ----

    public void cutscene_delay_end()
    {
        if (isSkipped)
        {
            return;
        }

        // Stops an ending already under way, so two of them cannot run side by side.
        StopSequence(cutsceneSequence);
        cutsceneSequence = StartSequence(cutscene_delay());
    }

    /// <summary>
    /// No failure callback is passed, so if no reward comes nothing changes here and the scheduled
    /// end still applies.
    /// </summary>
    public void skip_add() => AdService.Instance?.ShowRewarded(add_skip);

    public void add_skip()
    {
        if (isSkipped)
        {
            return;
        }

        // Set before Skip starts: it turns away a second reward as well as a scheduled end that
        // comes due later.
        isSkipped = true;
        StopSequence(cutsceneSequence);
        cutsceneSequence = null;
        StartSequence(Skip());
    }

    private IEnumerator<Wait> cutscene_delay()
    {
        // The inner iterator is stepped by hand and its waits are passed on, so the extra second
        // of level index 3 elapses before the steps below. Levels without a wait need the MoveNext
        // call too, since their switches run inside it.
        var exit = CutsceneExit();
        while (exit.MoveNext())
        {
            yield return exit.Current;
        }

        Off(instruction_panel_level_first);
        Off(instructions_all);
        // Once active, this trigger is what NextTarget returns, though Objective stays empty until
        // black_panel goes off.
        On(At(pickup_trigger, LevelNo));
        Off(black_panel);
        Off(skip_btn);
        SetDrag(0.1f);
        yield return Wait.Seconds(1);
        On(ControllerButtons);
        HideInstructionPanels();
    }

    private IEnumerator<Wait> Skip()
    {
        var exit = CutsceneExit();
        while (exit.MoveNext())
        {
            yield return exit.Current;
        }

        Off(skip_btn);
        Off(instructions_all);
        Off(instruction_panel_level_first);
        On(At(pickup_trigger, LevelNo));
        Off(black_panel);
        SetDrag(0.1f);
        yield return Wait.Seconds(1);
        On(ControllerButtons);
        HideInstructionPanels();
        // A skip destroys the players of the whole array, where the ordinary end only deactivates
        // the level's own. IsAlive passes over any that are already gone.
        foreach (var player in cutscene)
        {
            if (player != null && player.IsAlive)
            {
                player.Owner.Destroy();
            }
        }
    }

    /// <summary>What each level does when its opening cutscene ends or is skipped.</summary>
    private IEnumerator<Wait> CutsceneExit()
    {
        switch (LevelNo)
        {
            case 0:
            case 1:
            case 2:
            case 4:
                CloseCutscene(Rules.Cutscene);
                On(vorn_canvas);
                On(vorn_camera);
                break;
            case 3:
                CloseCutscene(Rules.Cutscene);
                On(vorn_canvas);
                On(vorn_camera);
                yield return Wait.Seconds(1);
                On(level_4_sitting_chracter);
                break;
            case 5:
                CloseCutscene(Rules.Cutscene);
                On(At(instruction_2nd, 0));
                On(vorn_camera);
                break;
            // This level closes no cutscene and leaves the camera as levells set it.
            case 6:
                On(At(instruction_2nd, 2));
                break;
            case 7:
                CloseCutscene(Rules.Cutscene);
                On(At(instruction_2nd, 4));
                On(vorn_camera);
                break;
            case 8:
                CloseCutscene(Rules.Cutscene);
                On(At(instruction_2nd, 0));
                On(At(checkpoint_collect, 5));
                On(vorn_camera);
                break;
            case 9:
                CloseCutscene(Rules.Cutscene);
                On(At(instruction_2nd, 0));
                On(At(checkpoint_collect, 6));
                On(vorn_camera);
                break;
        }
    }

    /// <summary>
    /// With a null element the shared cutscene object is still hidden, but no player is touched.
    /// </summary>
    private void CloseCutscene(int? element)
    {
        Off(cutscene_object);
        var player = element is { } k ? At(cutscene, k) : null;
        if (player != null && player.IsAlive)
        {
            player.Owner.SetActive(false);
        }
    }

    private void HideInstructionPanels()
    {
        for (int i = 0; i <= 5; i++)
        {
            Off(At(instruction_panel, i));
        }
    }
}
