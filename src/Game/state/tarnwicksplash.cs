using BusGame.Engine.Core;
using BusGame.Engine.Timing;

namespace BusGame.State;

/// <summary>The maker's logo scene: shows the logo card for 4 s of game time, then loads "splash".</summary>
public class tarnwicksplash : Behaviour
{
    public const double LogoSeconds = 4;

    protected override void OnFirstFrame() => StartSequence(ShowLogo());

    private IEnumerator<Wait> ShowLogo()
    {
        yield return Wait.Seconds(LogoSeconds);
        World.LoadScene(GameSceneNames.Splash);
    }
}
