using BusGame.Engine.Timing;

namespace BusGame.City;

/// <summary>The "char1" volume: after its cutscene it shows the start of the next volume's part.</summary>
public class NextTrigger1 : IntroTrigger
{
    public const float CutsceneSeconds = 8.4f;

    public NextTrigger2? next;

    public override string CharacterTag => "char1";

    protected override IEnumerator<Wait> Arrived()
    {
        yield return Wait.Seconds(CutsceneSeconds);
        EndCutscene();
        gameplaubus.On(next?.start);
        Owner.Destroy();
    }
}
