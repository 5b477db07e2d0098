using BusGame.Engine.Timing;

namespace BusGame.City;

/// <summary>The "char0" volume: after its cutscene the waiting passengers stand at the stop and the door button is shown.</summary>
public class NextTrigger : IntroTrigger
{
    public const float CutsceneSeconds = 11f;

    public override string CharacterTag => "char0";

    protected override IEnumerator<Wait> Arrived()
    {
        gameplaubus.Off(gameplaubus.Instance?.stationcamera);
        yield return Wait.Seconds(CutsceneSeconds);
        gameplaubus.Off(cutscene);
        gameplaubus.Off(driver);
        var c = gameplaubus.Instance;
        if (c != null)
        {
            gameplaubus.ShowWaitingGroup(gameplaubus.At(c.dummycharacter, 0));
        }

        ShowBoardingStop(c);
        Owner.Destroy();
    }
}
