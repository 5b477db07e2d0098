/*
 * Builds the item a figure carries out of scaled primitives parented to one of its limbs, so the
 * item follows that limb without further updates. Add reads the choice from the model's look and
 * hands each piece to ModelKit.Part; with PersonProp.None no case matches and nothing is added.
 */
using System.Numerics;
using BusGame.Engine.Rendering;

namespace BusGame.Art;

/// <summary>What a figure carries, hung from its hand or its back so it moves with the limb.</summary>
public static class PersonProps
{
    public static void Add(PersonModel model)
    {
        float s = model.Scale;
        var hand = model.RightForearm;
        // The forearm hangs along its local -Y, so this is a point near its lower end, from which
        // the hand-held cases place their pieces. The walking stick, 0.76 long and centred 0.38
        // lower, has its top exactly here.
        float reach = -0.3f * s;
        switch (model.Look.Prop)
        {
            case PersonProp.Bag:
                ModelKit.Part(hand, "bag_strap", Primitives.Box, MaterialLibrary.Get(new Color(60, 40, 30)), new Vector3(0, reach - (0.08f * s), 0.02f * s), new Vector3(0.02f, 0.14f, 0.02f) * s);
                ModelKit.Part(hand, "bag", Primitives.Box, MaterialLibrary.Get(new Color(150, 60, 50)), new Vector3(0, reach - (0.24f * s), 0.02f * s), new Vector3(0.1f, 0.22f, 0.3f) * s);
                break;
            case PersonProp.Umbrella:
                ModelKit.Part(hand, "umbrella_shaft", Primitives.Cylinder, MaterialLibrary.Get(new Color(40, 40, 44)), new Vector3(0, reach + (0.45f * s), 0.06f * s), new Vector3(0.025f, 0.9f, 0.025f) * s);
                ModelKit.Part(hand, "umbrella", Primitives.Cone, MaterialLibrary.Get(new Color(40, 90, 170)), new Vector3(0, reach + (0.95f * s), 0.06f * s), new Vector3(1.0f, 0.3f, 1.0f) * s);
                break;
            case PersonProp.Phone:
                ModelKit.Part(hand, "phone", Primitives.Box, MaterialLibrary.Get(new Color(24, 26, 32)), new Vector3(0, reach - (0.02f * s), 0.07f * s), new Vector3(0.07f, 0.13f, 0.015f) * s);
                // The screen's front lies at 0.081, just beyond the case's 0.0775, or the case
                // would hide it.
                ModelKit.Part(hand, "phone_screen", Primitives.Box, MaterialLibrary.Get(new Color(120, 200, 255)), new Vector3(0, reach - (0.02f * s), 0.079f * s), new Vector3(0.058f, 0.11f, 0.004f) * s);
                break;
            case PersonProp.Backpack:
                // Girth moves the pack back along with a thicker torso, which would otherwise
                // swallow it; the pack's own size ignores girth.
                ModelKit.Part(model.Torso, "backpack", Primitives.Box, MaterialLibrary.Get(new Color(230, 150, 40)), new Vector3(0, 0.32f * s, -0.2f * s * model.Look.Girth), new Vector3(0.3f, 0.36f, 0.14f) * s);
                break;
            case PersonProp.WalkingStick:
                ModelKit.Part(hand, "walking_stick", Primitives.Cylinder, MaterialLibrary.Get(new Color(110, 75, 45)), new Vector3(0, reach - (0.38f * s), 0.05f * s), new Vector3(0.03f, 0.76f, 0.03f) * s);
                break;
        }
    }
}
