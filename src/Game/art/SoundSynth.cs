using BusGame.Engine.Audio;
using BusGame.Engine.Core;

namespace BusGame.Art;

/// <summary>The offroad mode's sounds, synthesised at start-up: engine, doors, air brake, coin, fireworks, applause, wind, rain and the knock of a prop.</summary>
public static class SoundSynth
{
    public const int Rate = 22050;

    private static readonly Lazy<AudioClip> EngineClip = new(() => Make("engine", 1.0f, EngineSample));
    private static readonly Lazy<AudioClip> StartClip = new(() => Make("engine_start", 2.0f, StartSample));
    private static readonly Lazy<AudioClip> DoorOpenClip = new(() => Make("door_open", 1.1f, (t, r) => Hiss(t, r, 0.9f, 0.55f) + Clunk(t - 0.85f)));
    private static readonly Lazy<AudioClip> DoorCloseClip = new(() => Make("door_close", 1.1f, (t, r) => Hiss(t, r, 0.7f, 0.45f) + (Clunk(t - 0.7f) * 1.3f)));
    private static readonly Lazy<AudioClip> BrakeClip = new(() => Make("air_brake", 1.4f, (t, r) => (Hiss(t, r, 1.3f, 0.7f) * 0.9f) + (MathF.Sin(t * 2 * MathF.PI * 2900) * 0.05f * MathF.Max(0, 1 - (t * 3)))));
    private static readonly Lazy<AudioClip> CoinClip = new(() => Make("coin", 0.45f, CoinSample));
    private static readonly Lazy<AudioClip> FireworksClip = new(() => Make("fireworks", 5f, FireworkSample));
    private static readonly Lazy<AudioClip> ApplauseClip = new(() => Make("applause", 6f, ApplauseSample));
    private static readonly Lazy<AudioClip> WindClip = new(() => Make("wind", 4f, WindSample));
    private static readonly Lazy<AudioClip> HornClip = new(() => Make("horn", 0.6f, HornSample));
    private static readonly Lazy<AudioClip> CarHornClip = new(() => Make("car_horn", 0.55f, CarHornSample));
    private static readonly Lazy<AudioClip> TickClip = new(() => Make("indicator_tick", 0.05f, (t, r) => MathF.Sin(t * 2 * MathF.PI * 1800) * MathF.Exp(-t * 120) * 0.5f));
    private static readonly Lazy<AudioClip> RainClip = new(() => Make("rain", 4f, RainSample));
    private static readonly Lazy<AudioClip> KnockClip = new(() => Make("knock", 0.6f, KnockSample));

    /// <summary>
    /// Synthesises every effect on worker threads, one each, as the game opens its data: made on first use, they
    /// held up the first scene build by tens of milliseconds. Each clip draws its noise from its own seed, so it
    /// comes out the same on any thread, and one asked for before it is ready is made or waited for then.
    /// </summary>
    public static void WarmUp()
    {
        foreach (var clip in new[] { RainClip, WindClip, ApplauseClip, FireworksClip, EngineClip, StartClip, DoorOpenClip, DoorCloseClip, BrakeClip, CoinClip, HornClip, CarHornClip, TickClip, KnockClip })
        {
            ProcessWide.Run(() => _ = clip.Value);
        }
    }

    public static AudioClip Engine => EngineClip.Value;

    /// <summary>A small car's two short toots, higher and thinner than a bus's horn.</summary>
    public static AudioClip CarHorn => CarHornClip.Value;

    public static AudioClip EngineStart => StartClip.Value;

    public static AudioClip DoorOpen => DoorOpenClip.Value;

    public static AudioClip DoorClose => DoorCloseClip.Value;

    public static AudioClip Brake => BrakeClip.Value;

    public static AudioClip Coin => CoinClip.Value;

    public static AudioClip Fireworks => FireworksClip.Value;

    public static AudioClip Applause => ApplauseClip.Value;

    public static AudioClip Wind => WindClip.Value;

    public static AudioClip Horn => HornClip.Value;

    public static AudioClip Tick => TickClip.Value;

    /// <summary>Steady rain, looped: a soft hiss with drops pattering on it.</summary>
    public static AudioClip Rain => RainClip.Value;

    /// <summary>A hollow plastic knock and a clatter: a cone or barrier hit by the bus.</summary>
    public static AudioClip Knock => KnockClip.Value;

    // Two detuned square-ish tones a third apart, as a bus's air horn, with a soft start and end.
    private static float HornSample(float t, Random r)
    {
        // Rises in 0.025 s and falls over the last 0.05 s, as an abrupt start or end would click;
        // 0.6 is the length given to Make.
        float envelope = MathF.Min(1, t * 40) * MathF.Min(1, (0.6f - t) * 20);
        // Driving tanh with three times the sine flattens its peaks, which adds the overtones of a
        // square wave.
        float a = MathF.Tanh(MathF.Sin(t * 2 * MathF.PI * 311) * 3);
        float b = MathF.Tanh(MathF.Sin(t * 2 * MathF.PI * 392) * 3);
        return (a + b) * 0.22f * envelope;
    }

    private static float CarHornSample(float t, Random r)
    {
        // Two toots of 0.2 s with a gap between.
        float local = t < 0.25f ? t : t - 0.32f;
        if (local < 0 || local > 0.2f)
        {
            return 0;
        }

        float envelope = MathF.Min(1, local * 60) * MathF.Min(1, (0.2f - local) * 60);
        float a = MathF.Tanh(MathF.Sin(t * 2 * MathF.PI * 440) * 2.5f);
        float b = MathF.Tanh(MathF.Sin(t * 2 * MathF.PI * 554) * 2.5f);
        return (a + b) * 0.2f * envelope;
    }

    private static AudioClip Make(string name, float seconds, Func<float, Random, float> sample)
    {
        // Seeding from the name's length gives a clip the same noise on every run; names of equal
        // length, such as wind and rain, draw the same random sequence.
        var random = new Random(name.Length * 7919);
        var samples = new float[(int)(seconds * Rate)];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = Math.Clamp(sample(i / (float)Rate, random), -1f, 1f);
        }

        return new AudioClip(name, samples, Rate);
    }

    // A diesel idle: a low fundamental with firing pulses; whole cycles so the loop is seamless.
    private static float EngineSample(float t, Random r)
    {
        // In the one-second clip 40 Hz gives 40 whole cycles, and the multiples below give 80 and
        // 120. A pitch and length without a whole product would leave a step at the loop point.
        const float f = 40f;
        float phase = t * f * 2 * MathF.PI;
        // The sixth power narrows the positive half-waves to 120 short thumps a second.
        float pulse = MathF.Pow(MathF.Max(0, MathF.Sin(phase * 3)), 6);
        return (MathF.Sin(phase) * 0.25f) + (MathF.Sin(phase * 2) * 0.15f) + (pulse * 0.3f) + (((float)r.NextDouble() - 0.5f) * 0.05f);
    }

    private static float StartSample(float t, Random r)
    {
        if (t < 0.9f)
        {
            float crank = MathF.Pow(MathF.Max(0, MathF.Sin(t * 2 * MathF.PI * 9)), 4);
            return (crank * 0.4f) + (((float)r.NextDouble() - 0.5f) * 0.1f * crank);
        }

        // The gain goes from 0.6 at 0.9 s to 1.0 at about 1.23 s and stays there, so the clip ends
        // at the level of the idle loop.
        float rev = MathF.Min(1, (t - 0.9f) * 3) * MathF.Max(0.4f, 1.4f - t);
        return EngineSample(t, r) * (0.6f + rev);
    }

    private static float Hiss(float t, Random r, float length, float level)
    {
        if (t < 0 || t > length)
        {
            return 0;
        }

        float envelope = MathF.Min(1, t * 20) * (1 - (t / length));
        return ((float)r.NextDouble() - 0.5f) * 2 * level * envelope;
    }

    /// <summary>
    /// Negative time is silent, so callers delay the thud by subtracting its start. At the cut
    /// after 0.2 s the decay is down to about 0.0025, so the cut makes no audible step.
    /// </summary>
    private static float Clunk(float t) => t < 0 || t > 0.2f ? 0 : MathF.Sin(t * 2 * MathF.PI * 90) * MathF.Exp(-t * 30) * 0.8f;

    private static float CoinSample(float t, Random r)
    {
        float f = t < 0.08f ? 988f : 1319f;
        return MathF.Sin(t * 2 * MathF.PI * f) * 0.4f * MathF.Exp(-t * 7) * (t < 0.08f ? 1 : 1.1f);
    }

    private static float FireworkSample(float t, Random r)
    {
        float s = 0;
        for (int k = 0; k < 6; k++)
        {
            // Six bursts start 0.8 s apart, from 0.2 to 4.2 s. Each lasts 0.6 s, so none overlap
            // and the last ends at 4.8 s, within the 5 s clip.
            float start = 0.2f + (k * 0.8f);
            float u = t - start;
            if (u >= 0 && u < 0.6f)
            {
                float bang = u < 0.05f ? MathF.Exp(-u * 60) : 0;
                // The odds are per sample: 0.02 at 22050 samples a second is about 440 pops a
                // second at first, thinning out as the burst ages.
                float crackle = r.NextDouble() < 0.02 * MathF.Exp(-u * 5) ? 1 : 0;
                s += ((float)(r.NextDouble() - 0.5) * 1.6f * bang) + (crackle * 0.5f);
            }
        }

        return s;
    }

    private static float ApplauseSample(float t, Random r)
    {
        // Swells over 0.5 s and dies away from 4.75 s on; the 6 is the clip's length.
        float envelope = MathF.Min(1, t * 2) * MathF.Min(1, (6 - t) * 0.8f);
        float claps = r.NextDouble() < 0.004 ? 1 : 0;
        return ((((float)r.NextDouble() - 0.5f) * 0.35f) + (claps * 0.4f)) * envelope;
    }

    private static float WindSample(float t, Random r)
    {
        // One gust takes 4 s, the clip's length, so the loudness at the end meets that at the
        // start.
        float gust = 0.5f + (0.5f * MathF.Sin(t * 2 * MathF.PI * 0.25f));
        return ((float)r.NextDouble() - 0.5f) * 0.08f * (0.4f + gust);
    }

    // Rain: noise smoothed to a hiss, with short bright ticks at random for the drops.
    private static float _rainLow;

    private static float RainSample(float t, Random r)
    {
        float white = (float)r.NextDouble() - 0.5f;
        // Moves 35 % of the way to each new noise value, a low-pass filter that dulls the hiss.
        _rainLow += (white - _rainLow) * 0.35f;
        float drop = r.NextDouble() < 0.0025 ? ((float)r.NextDouble() - 0.3f) * 0.5f : 0f;
        return (_rainLow * 0.22f) + (white * 0.05f) + drop;
    }

    private static float KnockSample(float t, Random r)
    {
        float body = MathF.Sin(t * 2 * MathF.PI * 180f) * MathF.Exp(-t * 18f) * 0.7f;
        // The clatter enters at 0.12 s, when the 180 Hz body has decayed to about 0.12 of its
        // starting strength.
        float clatter = t > 0.12f ? ((float)r.NextDouble() - 0.5f) * 0.35f * MathF.Exp(-(t - 0.12f) * 14f) : 0f;
        return body + (((float)r.NextDouble() - 0.5f) * 0.3f * MathF.Exp(-t * 40f)) + clatter;
    }
}
