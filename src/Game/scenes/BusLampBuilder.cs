using System.Numerics;
using BusGame.Art;
using BusGame.Driving;
using BusGame.Engine.Audio;
using BusGame.Engine.Core;
using BusGame.Engine.Rendering;
using BusGame.Engine.Vehicles;

namespace BusGame.Scenes;

/// <summary>
/// A bus's lamps (amber indicators at the four corners, headlights with their pool of light on the road), its horn
/// and the indicator's tick, and the <see cref="BusLights"/> that works them. Lit lamps are separate glowing parts
/// shown only while lit, so a dark lamp costs nothing to draw.
/// </summary>
public static class BusLampBuilder
{
    private static readonly Material Amber = MaterialLibrary.Glowing(new Color(255, 170, 30), new Color(255, 140, 0));
    private static readonly Material Beam = MaterialLibrary.Glowing(new Color(255, 250, 220), new Color(255, 240, 190));
    private static readonly Material Pool = MaterialLibrary.Unlit(new Color(255, 244, 200, 70));

    /// <param name="size">The body's width, height and length.</param>
    /// <param name="floor">The body's bottom in the bus's frame.</param>
    /// <param name="parSeconds">The level's par time, for the stars of the drive recorder built alongside.</param>
    public static BusLights Build(SceneObject bus, Vector3 size, float floor, IDrivingStatus status, double parSeconds)
    {
        float x = (size.X / 2) - 0.12f, front = (size.Z / 2) + 0.03f, back = -front, y = floor + 0.95f;
        var lamps = new SceneObject("lamps", bus);
        SceneObject Lamp(string name, float side, float end)
        {
            var lamp = ModelKit.Part(lamps, name, Primitives.Box, Amber, new Vector3(side, y, end), new Vector3(0.3f, 0.18f, 0.08f));
            lamp.SetActive(false);
            return lamp;
        }

        // The driver's side, +X, is the bus's left.
        var left = new SceneObject?[] { Lamp("indicator_front_left", x, front), Lamp("indicator_back_left", x, back) };
        var right = new SceneObject?[] { Lamp("indicator_front_right", -x, front), Lamp("indicator_back_right", -x, back) };

        var beams = new SceneObject("headlights", lamps);
        ModelKit.Part(beams, "lamp_left", Primitives.Box, Beam, new Vector3(x - 0.25f, floor + 0.7f, front), new Vector3(0.4f, 0.22f, 0.06f));
        ModelKit.Part(beams, "lamp_right", Primitives.Box, Beam, new Vector3(-x + 0.25f, floor + 0.7f, front), new Vector3(0.4f, 0.22f, 0.06f));
        ModelKit.Part(beams, "pool", Primitives.Box, Pool, new Vector3(0, floor + 0.05f, front + 7f), new Vector3(size.X + 1.5f, 0.02f, 12f));
        beams.SetActive(false);

        bus.AddComponent(new DriveRecorder { vehicle = bus.GetComponent<VehicleController>(), guide = status as IRouteGuide, parSeconds = parSeconds });
        var horn = bus.AddComponent(new AudioSource { Clip = SoundSynth.Horn, Volume = 0.8f });
        var tick = bus.AddComponent(new AudioSource { Clip = SoundSynth.Tick, Volume = 0.5f });
        var lights = bus.AddComponent(new BusLights
        {
            vehicle = bus.GetComponent<VehicleController>(),
            status = status,
            leftLamps = left,
            rightLamps = right,
            headlights = beams,
            horn = horn,
            tick = tick,
        });
        bus.AddComponent(new WiperSweep { lights = lights });
        return lights;
    }
}
