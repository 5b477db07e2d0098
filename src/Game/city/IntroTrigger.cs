using BusGame.Engine.Core;
using BusGame.Engine.Physics;
using BusGame.Engine.Timing;

namespace BusGame.City;

/// <summary>
/// One volume of the station opening of the first city level: when its character walks in, the character is
/// hidden at once, the volume's cutscene plays and its sequence hands over to the next part of the opening.
/// </summary>
public abstract class IntroTrigger : Behaviour
{
    public SceneObject? Particle;
    public SceneObject? driver;
    public SceneObject? start;
    public SceneObject? cutscene;
    public SceneObject? girlwaypoint;

    /// <summary>The tag of the character this volume waits for.</summary>
    public abstract string CharacterTag { get; }

    protected override void OnCreated() => Clock.TimeScale = 1;

    protected override void OnTriggerEntered(Collider other)
    {
        var character = other.Owner;
        if (!character.CompareTag(CharacterTag))
        {
            return;
        }

        character.SetActive(false);
        gameplaubus.On(Particle);
        gameplaubus.On(cutscene);
        gameplaubus.Off(driver);
        gameplaubus.Off(start);
        StartSequence(Arrived());
    }

    /// <summary>What follows the character's arrival; the volume destroys itself at its end.</summary>
    protected abstract IEnumerator<Wait> Arrived();

    /// <summary>The part every volume but the first ends with: the cutscene over, the driver back and the character's next route shown.</summary>
    protected void EndCutscene()
    {
        gameplaubus.Off(cutscene);
        gameplaubus.On(driver);
        gameplaubus.On(girlwaypoint);
    }

    /// <summary>The opening's end: the boarding stop seen from the bus camera, with the door button.</summary>
    protected static void ShowBoardingStop(gameplaubus? c)
    {
        if (c == null)
        {
            return;
        }

        gameplaubus.On(gameplaubus.At(c.buscamera, c.car_no));
        gameplaubus.On(c.door_btn);
    }
}
