/*
 * Ends the station opening in two chained sequences: Arrived waits out this volume's cutscene and
 * starts BusCutscene, which shows the door button about 19 seconds (5 + 14) after the character
 * walks in.
 */
using BusGame.Engine.Timing;

namespace BusGame.City;

/// <summary>The "char3" volume: after its cutscene the bus's opening cutscene plays, and then the boarding stop is shown.</summary>
public class NextTrigger3 : IntroTrigger
{
    public const float CutsceneSeconds = 5f;
    public const float BusCutsceneSeconds = 14f;

    public override string CharacterTag => "char3";

    protected override IEnumerator<Wait> Arrived()
    {
        yield return Wait.Seconds(CutsceneSeconds);
        EndCutscene();
        var c = gameplaubus.Instance;
        if (c != null)
        {
            gameplaubus.Off(c.stationcamera);
            gameplaubus.On(gameplaubus.At(c.cutscenebus, 0));
        }

        // Arrived ends here without destroying the volume, because BusCutscene still runs on it
        // and destroys it last.
        StartSequence(BusCutscene());
    }

    private IEnumerator<Wait> BusCutscene()
    {
        yield return Wait.Seconds(BusCutsceneSeconds);
        var c = gameplaubus.Instance;
        if (c != null)
        {
            gameplaubus.Off(gameplaubus.At(c.cutscenebus, 0));
        }

        ShowBoardingStop(c);
        Owner.Destroy();
    }
}
