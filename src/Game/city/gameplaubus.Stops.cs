using BusGame.Engine.Timing;
using BusGame.Platform;

namespace BusGame.City;

/// <summary>
/// The stops: the boarding stop run by the door button, the pick-up stop on the way that runs by itself, and the
/// final stop run by the second door button. A door button stays hidden while its sequence runs.
/// </summary>
public partial class gameplaubus
{
    /// <summary>The boarding stop's door button: opens the doors for boarding, or shuts them to leave.</summary>
    public void Door()
    {
        if (door)
        {
            Off(door_btn);
            On(dooropensound);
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
            StartSequence(door_off_delay());
        }
    }

    /// <summary>The final stop's door button: opens the doors for the passengers to leave, or shuts them and drives on.</summary>
    public void Door_second()
    {
        if (door)
        {
            Off(door_second_btn);
            On(dooropensound);
            Off(vorn_camera);
            On(At(door_camera, Bus));
            On(At(doors, car_no));
            On(At(firework, 0));
            firwork?.Play();
            SetDoorAnimator(open: true);
            door = false;
            StartSequence(passenger_second_delay());
        }
        else
        {
            On(At(doors, Bus));
            SetDoorAnimator(open: false);
            door = true;
            var bus = At(cars, Bus);
            SetDrag(bus, CityLevels.FinalStopDrag);
            SetEngine(bus, true);
            On(vorn_camera);
            Off(At(door_camera, Bus));
            Off(door_btn);
        }
    }

    /// <summary>The pick-up stop of a "passengerpick" volume: the bus's trigger watcher starts it on the bus, which it has stopped.</summary>
    public IEnumerator<Wait> pickdelay()
    {
        var level = Level;
        if (level?.PickupStop is { } stop)
        {
            Off(vorn_camera);
            On(At(buscamera, 0));
            Off(vorn_canvas);
            On(dooropensound);
            yield return Wait.Seconds(CityLevels.PickupDoorDelay);
            SetDoorAnimator(open: true);
            door = false;
            Off(At(dummycharacter, stop.Waiting));
            var boarding = At(passengers, Bus);
            On(boarding);
            On(Child(boarding, stop.Group));
            yield return Wait.Seconds(CityLevels.PickupBoardingSeconds);
            var seated = At(people_sitting, Bus);
            On(seated);
            On(Child(seated, stop.Group));
            SetDoorAnimator(open: false);
            door = true;
            yield return Wait.Seconds(CityLevels.PickupDepartureDelay);
            On(vorn_camera);
            Off(At(buscamera, 0));
            On(vorn_canvas);
            SetEngine(true);
            SetDrag(CityLevels.DriveDrag);
            On(At(finishpoint, stop.FinishMarker));
            On(At(checkpoints, stop.Checkpoint));
        }
        else if (level is { StartsDriving: true })
        {
            // A level that starts driving boards here: the player runs the boarding stop with the door button.
            Off(vorn_camera);
            On(At(buscamera, 0));
            Off(vorn_canvas);
            On(door_btn);
        }
        else
        {
            GiveBusBack("passengerpick");
        }
    }

    /// <summary>The arrival at the final stop of a "complete" volume: the door button comes a second after the bus stopped.</summary>
    public IEnumerator<Wait> delaycom()
    {
        yield return Wait.Seconds(CityLevels.FinalStopButtonDelay);
        On(door_second_btn);
        Off(vorn_canvas);
    }

    private IEnumerator<Wait> passenger_delay()
    {
        var level = Level;
        if (level == null)
        {
            yield break;
        }

        AnalyticsLog.logEvent(CityEvents.DoorOpen(level.Number));
        On(two_x_btn);
        On(trigercub);
        yield return Wait.Seconds(CityLevels.BoardingWalkDelay);
        var boarding = At(passengers, Bus);
        On(boarding);
        On(Child(boarding, level.BoardingGroup));
        foreach (int waiting in level.WaitingPassengers)
        {
            Off(At(dummycharacter, waiting));
        }

        yield return Wait.Seconds(CityLevels.BoardingSeconds);
        Off(dooropensound);
        var seated = At(people_sitting, Bus);
        On(seated);
        On(Child(seated, level.BoardingGroup));
        On(door_btn);
        Off(two_x_btn);
        Off(trigercub);
        Clock.TimeScale = 1;
    }

    private IEnumerator<Wait> door_off_delay()
    {
        var level = Level;
        if (level == null)
        {
            yield break;
        }

        AnalyticsLog.logEvent(CityEvents.DoorClose(level.Number));
        On(dooropensound);
        yield return Wait.Seconds(level.DepartureSeconds);
        if (level.StartsDriving)
        {
            On(vorn_camera);
            On(vorn_canvas);
            On(At(checkpoints, level.DepartureCheckpoint));
            Off(At(buscamera, Bus));
            if (level.DestinationMarker is { } marker)
            {
                On(At(destinationpoint, marker));
            }

            SetDrag(CityLevels.DriveDrag);
            SetEngine(true);
            yield break;
        }

        if (level.OpensAtStation)
        {
            Off(stationcamera);
        }

        On(vorn_camera);
        ReactivateBus();
        On(vorn_canvas);
        On(At(checkpoints, level.DepartureCheckpoint));
        Off(At(buscamera, car_no));
    }

    private IEnumerator<Wait> passenger_second_delay()
    {
        var level = Level;
        if (level == null)
        {
            yield break;
        }

        AnalyticsLog.logEvent(CityEvents.DoorOpenComplete(level.Number));
        yield return Wait.Seconds(CityLevels.AlightingWalkDelay);
        Off(At(people_sitting, Bus));
        var leaving = At(passengers_second, Bus);
        On(leaving);
        On(Child(leaving, level.AlightingGroup));
        yield return Wait.Seconds(CityLevels.AlightingSeconds);
        complete();
    }
}
