using BusGame.Engine.Timing;

namespace BusGame.City;

/// <summary>The "char2" volume: after its cutscene it shows the start of the last volume's part.</summary>
public class NextTrigger2 : IntroTrigger
{
    public const float CutsceneSeconds = 5f;

    public NextTrigger3? next;

    public override string CharacterTag => "char2";

    protected override IEnumerator<Wait> Arrived()
    {
        yield return Wait.Seconds(CutsceneSeconds);
        EndCutscene();
        gameplaubus.On(next?.start);
        Owner.Destroy();
    }
}
