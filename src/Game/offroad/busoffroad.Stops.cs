/*
 * Plays out the two stops of a level as timed sequences steered by the door flag. At the pick-up,
 * Door opens and passenger_delay shows the boarding group, then the seated one; the next press
 * closes the doors and door_off_delay brings back the driving view. At the final stop, Door_second
 * opens and passenger_second_delay shows the passengers leaving, then calls Complete. Passengers
 * are groups of figures switched on and off, not objects moved from stop to seat.
 */
using BusGame.Engine.Timing;
using BusGame.Platform;

namespace BusGame.Offroad;

// The stops: the doors, the passengers boarding at the pick-up, the departure, and the passengers leaving at the final stop.
public partial class busoffroad
{
    public void Door()
    {
        if (door)
        {
            // The button stays away while passengers board, so the doors cannot be closed halfway;
            // passenger_delay brings it back.
            Off(door_btn);
            dooropen?.Play();
            doorclose?.Play();
            On(At(doors, Bus));
            SetDoorAnimator(open: true);
            door = false;
            StartSequence(passenger_delay());
        }
        else
        {
            On(At(doors, Bus));
            SetDoorAnimator(open: false);
            door = true;
            Off(door_btn);
            doorclose?.Play();
            dooropen?.Play();
            StartSequence(door_off_delay());
        }
    }

    public void Door_second()
    {
        if (door)
        {
            Off(door_second_btn);
            dooropen?.Play();
            On(At(doors, Bus));
            SetDoorAnimator(open: true);
            door = false;
            StartSequence(passenger_second_delay());
        }
        else
        {
            On(At(doors, Bus));
            SetDoorAnimator(open: false);
            door = true;
            SetDrag(0.22f);
            SetEngine(true);
            On(vorn_camera);
            Off(At(door_camera, Bus));
            Off(door_btn);
        }
    }

    public void btn_two_x()
    {
        Off(two_x_btn);
        Clock.TimeScale = 2;
    }

    private IEnumerator<Wait> passenger_delay()
    {
        if (!LevelInRange)
        {
            yield break;
        }

        int levelNo = LevelNo;
        var rules = Rules;
        AnalyticsLog.logEvent($"dooropen_level{levelNo + 1}_btn_offroad");
        On(two_x_btn);
        On(At(trigercube, Bus));
        yield return Wait.Seconds(2);
        Off(At(dummycharacter, rules.BoardingDummyOff));
        var boarding = At(passengers, Bus);
        On(boarding);
        On(Child(boarding, rules.BoardingGroup));
        // A fixed time, not a check of PassengerWalker.Arrived: a boarding walk longer than eight
        // seconds would still be going when the seated group appears.
        yield return Wait.Seconds(8);
        dooropen?.Stop();
        doorclose?.Stop();
        var seated = At(people_sitting, Bus);
        On(seated);
        On(Child(seated, rules.BoardingGroup));
        Off(At(checkpoint_collect, rules.BoardingMarkerOff));
        // door is still false, so the next press closes the doors, and Objective changes from
        // boarding to closing them.
        On(door_btn);
        Off(two_x_btn);
        Off(At(trigercube, Bus));
        // Ends the double speed that btn_two_x may have set, as its button has just gone.
        Clock.TimeScale = 1;
    }

    private IEnumerator<Wait> door_off_delay()
    {
        if (!LevelInRange)
        {
            yield break;
        }

        // Copied before the wait, so the switch below works on the level whose doors were closed.
        int levelNo = LevelNo;
        AnalyticsLog.logEvent($"doorclose_level{levelNo + 1}_btn_offroad");
        yield return Wait.Seconds(3);
        dooropen?.Stop();
        doorclose?.Stop();
        Off(At(door_camera, Bus));
        On(vorn_camera);
        // Indexes 0 to 4 drive off at once, with the engine started here. From 5 on an instruction
        // panel comes first and this sequence leaves the engine alone.
        switch (levelNo)
        {
            case 0:
            case 1:
            case 2:
            case 3:
            case 4:
                On(vorn_canvas);
                On(fuel_panel);
                On(usermoney_panel_gameplay);
                if (levelNo == 0)
                {
                    On(At(checkpoint_collect, 0));
                }

                yield return Wait.Seconds(0.5);
                SetEngine(true);
                SetDrag(0.05f);
                break;
            case 5:
                On(At(instruction_2nd, 1));
                On(fuel_panel);
                On(usermoney_panel_gameplay);
                break;
            default:
                // Index 6 shows panel 3, 7 and 8 show 5, and 9 shows 6. The drop marker below is
                // the index less two, so 6 gives 4 and 9 gives 7.
                On(At(instruction_2nd, levelNo == 6 ? 3 : levelNo == 9 ? 6 : 5));
                On(fuel_panel);
                On(usermoney_panel_gameplay);
                On(At(checkpoint_drop, levelNo - 2));
                break;
        }
    }

    private IEnumerator<Wait> passenger_second_delay()
    {
        if (!LevelInRange)
        {
            yield break;
        }

        int levelNo = LevelNo;
        var rules = Rules;
        AnalyticsLog.logEvent($"dooropen_complete_level_offroad_{levelNo + 1}");
        On(Child(parking_point, 2));
        firework_sound?.Play();
        clap_sound?.Play();
        yield return Wait.Seconds(2);
        // The seated group goes before the leaving one appears, so the same passengers are not
        // seen twice, and PassengersOnBoard falls to 0.
        Off(At(people_sitting, Bus));
        var leaving = At(passengers_second, Bus);
        On(leaving);
        On(Child(leaving, rules.AlightingGroup));
        yield return Wait.Seconds(10);
        dooropen?.Stop();
        firework_sound?.Stop();
        clap_sound?.Stop();
        Complete();
    }

    /// <summary>
    /// Writes both flags on each call so that they stay opposite; a bus without an animator is
    /// passed over.
    /// </summary>
    private void SetDoorAnimator(bool open)
    {
        var animator = At(door_animator, Bus);
        if (animator != null)
        {
            animator.SetBool("on", open);
            animator.SetBool("off", !open);
        }
    }
}
