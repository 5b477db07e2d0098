using BusGame.Engine.Core;
using BusGame.Engine.Timing;

namespace BusGame.City;

/// <summary>
/// The lights of one junction: traffic along x and traffic along z take turns, green, amber, then a moment of red
/// both ways. The lit lamps are objects switched on and off only when the phase changes; traffic asks
/// <see cref="IsGreen"/> for its approach.
/// </summary>
public sealed class CityTrafficLight : Behaviour
{
    public const float GreenSeconds = 14f;
    public const float AmberSeconds = 3f;
    public const float AllRedSeconds = 1.5f;

    public static float Cycle => 2 * (GreenSeconds + AmberSeconds + AllRedSeconds);

    /// <summary>Seconds into the cycle at the world's start, so neighbouring junctions do not switch together.</summary>
    public float Offset;

    /// <summary>Lit lamps of the approaches along x, then along z: red, amber, green.</summary>
    public SceneObject?[] LampsAlongX = new SceneObject?[3];
    public SceneObject?[] LampsAlongZ = new SceneObject?[3];

    private int _shown = -1;

    /// <summary>0 red, 1 amber, 2 green for the approaches along x (<paramref name="alongX"/>) or z at scaled time <paramref name="time"/>.</summary>
    public int Lamp(bool alongX, double time)
    {
        float t = (float)((time + Offset) % Cycle);
        if (!alongX)
        {
            t = (t + (Cycle / 2)) % Cycle;
        }

        return t < GreenSeconds ? 2 : t < GreenSeconds + AmberSeconds ? 1 : 0;
    }

    public bool IsGreen(bool alongX) => Lamp(alongX, Clock.Time) == 2;

    protected override void OnUpdate()
    {
        int x = Lamp(true, Clock.Time), z = Lamp(false, Clock.Time);
        int state = (x * 3) + z;
        if (state == _shown)
        {
            return;
        }

        _shown = state;
        for (int i = 0; i < 3; i++)
        {
            LampsAlongX[i]?.SetActive(i == x);
            LampsAlongZ[i]?.SetActive(i == z);
        }
    }
}
