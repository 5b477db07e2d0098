/*
 * Synthesises looping music clips as arrays of samples. The first read of a lazy clip runs Render,
 * which makes a Song of a given tempo and length, has a compose method write chords, notes and
 * drums into it by beat, then evens out the loudness and wraps the samples in a clip. Song mixes
 * by adding into one buffer, so sounds may overlap freely and need not be written in order of
 * time. Loudness is measured only after composing ends, since it depends on the whole mix.
 */
using BusGame.Engine.Audio;
using BusGame.Engine.Core;

namespace BusGame.Art;

/// <summary>
/// The menu's music and the bus radio's stations, composed here and synthesised once when first heard: each a few
/// bars with chords, bass, drums and a tune, whose tails wrap round to the start so the loop has no seam. A clip's
/// name is the station's name as the radio shows it.
/// </summary>
public static class MusicSynth
{
    private const int Rate = SoundSynth.Rate;

    /// <summary>
    /// Lazy's default mode lets one thread compose while others asking for the same clip wait, so
    /// warm-up and a scene share one result. Clips can be composed in parallel because each Render
    /// has its own Song and random generator, and the chord tables are only read.
    /// </summary>
    private static readonly Lazy<AudioClip> MenuClip = new(() => Render("Garage Groove", 100, 8, Menu));

    private static readonly Lazy<AudioClip>[] StationClips =
    {
        new(() => Render("Sunny 101 · Pop", 118, 8, Pop)),
        new(() => Render("Dusty Roads FM · Country", 96, 8, Country)),
        new(() => Render("Night Shift · Lo-fi", 74, 4, LoFi)),
        new(() => Render("Turbo 128 · Dance", 128, 8, Dance)),
    };

    /// <summary>
    /// Composes every clip on worker threads, one each, so no scene load waits for them (about half a second of work
    /// in all); a scene that asks for a clip before it is ready waits for that clip alone. The stations go first:
    /// a drive's radio asks for all of them as the scene is built.
    /// </summary>
    public static void WarmUp()
    {
        foreach (var station in StationClips)
        {
            ProcessWide.Run(() => _ = station.Value);
        }

        ProcessWide.Run(static () => _ = MenuClip.Value);
    }

    /// <summary>The menu's loop.</summary>
    public static AudioClip MenuMusic => MenuClip.Value;

    public static int StationCount => StationClips.Length;

    /// <summary>The radio's stations in the order its button tunes through them.</summary>
    public static AudioClip[] Stations() => StationClips.Select(s => s.Value).ToArray();

    private enum Voice
    {
        Sine,
        Square,
        Saw,
        Pluck,
        Keys,
        /// <summary>
        /// Has no arm of its own in Song.Note: it takes the default one, as would a voice added
        /// here without an arm.
        /// </summary>
        Pad,
    }

    // Chords as the root's note number and minor or major; the progression repeats over the bars.
    private static readonly (int Root, bool Minor)[] PopChords = { (60, false), (67, false), (69, true), (65, false) };
    /// <summary>
    /// Bars pick a chord with bar % 4, so a table needs at least four entries. (62, true) gives the
    /// notes 62, 65 and 69, and (67, false) gives 67, 71 and 74.
    /// </summary>
    private static readonly (int Root, bool Minor)[] CountryChords = { (67, false), (67, false), (60, false), (62, false) };
    private static readonly (int Root, bool Minor)[] LoFiChords = { (62, true), (67, false), (60, false), (69, true) };
    private static readonly (int Root, bool Minor)[] DanceChords = { (69, true), (65, false), (60, false), (67, false) };
    private static readonly (int Root, bool Minor)[] MenuChords = { (65, false), (62, true), (70, false), (72, false) };

    private static void Menu(Song s)
    {
        for (int bar = 0; bar < s.Bars; bar++)
        {
            var (root, minor) = MenuChords[bar % 4];
            s.Chord(bar * 4, 4, root, minor, Voice.Pad, 0.06f);
            s.Note(bar * 4, 1.5f, root - 24, Voice.Sine, 0.22f);
            s.Note((bar * 4) + 2, 1.5f, root - 17, Voice.Sine, 0.16f);
            for (int b = 0; b < 4; b++)
            {
                s.Kick((bar * 4) + b, b % 2 == 0 ? 0.5f : 0.3f);
                s.Hat((bar * 4) + b + 0.5f, 0.05f);
            }

            s.Snare((bar * 4) + 1, 0.18f);
            s.Snare((bar * 4) + 3, 0.18f);
            int[] arp = { 0, minor ? 3 : 4, 7, 12 };
            for (int k = 0; k < 8; k++)
            {
                // Adding bar starts the pattern one step later in each bar: bar 0 begins on the
                // root, bar 1 on the third, bar 2 on the fifth.
                s.Note((bar * 4) + (k * 0.5f), 0.45f, root + arp[(k + bar) % 4], Voice.Pluck, 0.12f);
            }
        }
    }

    private static void Pop(Song s)
    {
        int[] tune = { 76, 76, 79, 76, 74, 72, 74, 76, 79, 81, 79, 76, 74, 72, 71, 72 };
        for (int bar = 0; bar < s.Bars; bar++)
        {
            var (root, minor) = PopChords[bar % 4];
            s.Chord(bar * 4, 4, root, minor, Voice.Keys, 0.07f);
            for (int b = 0; b < 4; b++)
            {
                s.Kick((bar * 4) + b, 0.55f);
                s.Note((bar * 4) + b, 0.45f, root - 24, Voice.Saw, 0.14f);
                s.Note((bar * 4) + b + 0.5f, 0.45f, root - 12, Voice.Saw, 0.1f);
                s.Hat((bar * 4) + b + 0.5f, 0.06f);
            }

            s.Snare((bar * 4) + 1, 0.3f);
            s.Snare((bar * 4) + 3, 0.3f);
            for (int k = 0; k < 2; k++)
            {
                // Two tune notes a bar over eight bars use the sixteen entries exactly once;
                // another bar count would repeat or cut the tune.
                s.Note((bar * 4) + (k * 2), 1.8f, tune[((bar * 2) + k) % tune.Length], Voice.Square, 0.09f);
            }
        }
    }

    private static void Country(Song s)
    {
        int[] riff = { 0, 4, 7, 4, 12, 7, 4, 7 };
        for (int bar = 0; bar < s.Bars; bar++)
        {
            var (root, minor) = CountryChords[bar % 4];
            // Boom-chick: bass on the beat, the chord strummed between.
            for (int b = 0; b < 4; b++)
            {
                s.Note((bar * 4) + b, 0.5f, root - (b % 2 == 0 ? 24 : 17), Voice.Pluck, 0.3f);
                s.Chord((bar * 4) + b + 0.5f, 0.4f, root, minor, Voice.Pluck, 0.07f);
                s.Hat((bar * 4) + b, 0.05f);
            }

            s.Kick(bar * 4, 0.4f);
            s.Kick((bar * 4) + 2, 0.4f);
            s.Snare((bar * 4) + 1, 0.2f);
            s.Snare((bar * 4) + 3, 0.2f);
            for (int k = 0; k < 8; k++)
            {
                // The riff starts three steps further on in each bar, so bar 1 opens on riff[3] =
                // 4. The riff's 4 is a major third, which fits because the chords in CountryChords
                // are major; a minor one would clash.
                s.Note((bar * 4) + (k * 0.5f), 0.5f, root + 12 + riff[(k + (bar * 3)) % riff.Length], Voice.Pluck, bar % 2 == 0 ? 0.1f : 0.05f);
            }
        }
    }

    private static void LoFi(Song s)
    {
        for (int bar = 0; bar < s.Bars; bar++)
        {
            var (root, minor) = LoFiChords[bar % 4];
            s.Chord(bar * 4, 3.8f, root, minor, Voice.Keys, 0.08f);
            s.Note(bar * 4, 2.5f, root - 24, Voice.Sine, 0.28f);
            // Starts as the first bass note's 2.5 beats end, five semitones above it, together
            // with the second kick.
            s.Note((bar * 4) + 2.5f, 1.2f, root - 19, Voice.Sine, 0.2f);
            s.Kick(bar * 4, 0.45f);
            s.Kick((bar * 4) + 2.5f, 0.35f);
            s.Snare((bar * 4) + 1, 0.16f);
            s.Snare((bar * 4) + 3, 0.16f);
            for (int k = 0; k < 8; k++)
            {
                // Swung eighths: every second one late.
                s.Hat((bar * 4) + (k * 0.5f) + (k % 2 == 1 ? 0.08f : 0), 0.035f);
            }

            s.Note((bar * 4) + 1.5f, 1.5f, root + 14, Voice.Sine, 0.06f);
        }
    }

    private static void Dance(Song s)
    {
        for (int bar = 0; bar < s.Bars; bar++)
        {
            var (root, minor) = DanceChords[bar % 4];
            int third = minor ? 3 : 4;
            // Eight steps, played twice over the bar's sixteen quarter-beat notes. Over the minor
            // root 69 they are 69, 81, 72, 76, 81, 84, 76 and 88.
            int[] arp = { 0, 12, third, 7, 12, third + 12, 7, 19 };
            for (int b = 0; b < 4; b++)
            {
                s.Kick((bar * 4) + b, 0.6f);
                s.Hat((bar * 4) + b + 0.5f, 0.09f);
                s.Note((bar * 4) + b + 0.5f, 0.4f, root - 24, Voice.Saw, 0.18f);
            }

            s.Snare((bar * 4) + 1, 0.22f);
            s.Snare((bar * 4) + 3, 0.22f);
            for (int k = 0; k < 16; k++)
            {
                s.Note((bar * 4) + (k * 0.25f), 0.22f, root + arp[k % arp.Length], Voice.Saw, 0.06f);
            }

            s.Chord(bar * 4, 4, root, minor, Voice.Pad, 0.04f);
        }
    }

    private static AudioClip Render(string name, float bpm, int bars, Action<Song> compose)
    {
        var song = new Song(bpm, bars);
        compose(song);
        var samples = song.Samples;
        float peak = 0;
        foreach (var v in samples)
        {
            peak = MathF.Max(peak, MathF.Abs(v));
        }

        // Every station as loud as the others, a little below full scale.
        float gain = peak > 0 ? 0.7f / peak : 0;
        for (int i = 0; i < samples.Length; i++)
        {
            // The loudest sample is scaled to 0.7, then tanh(0.7 * 1.2) * 0.85 gives about 0.58,
            // the highest level a clip reaches. The curve bends loud samples more than quiet ones.
            // A silent mix has a gain of 0 and stays silent instead of dividing by zero.
            samples[i] = MathF.Tanh(samples[i] * gain * 1.2f) * 0.85f;
        }

        return new AudioClip(name, samples, Rate) { IsMusic = true };
    }

    private sealed class Song
    {
        private readonly float _secondsPerBeat;
        /// <summary>
        /// The fixed seed makes a clip come out the same each time. Snares, hats and plucked notes
        /// share this sequence, so adding or reordering one changes the noise in those after it.
        /// </summary>
        private readonly Random _noise = new(12345);

        public Song(float bpm, int bars)
        {
            _secondsPerBeat = 60f / bpm;
            Bars = bars;
            // Four beats to a bar: 8 bars at 128 beats a minute last 32 * 60 / 128 = 15 seconds.
            // The length must be above zero, as Add takes indexes modulo it.
            Samples = new float[(int)(bars * 4 * _secondsPerBeat * Rate)];
        }

        public int Bars { get; }

        public float[] Samples { get; }

        public void Chord(float beat, float beats, int root, bool minor, Voice voice, float level)
        {
            Note(beat, beats, root, voice, level);
            Note(beat, beats, root + (minor ? 3 : 4), voice, level);
            Note(beat, beats, root + 7, voice, level);
        }

        public void Note(float beat, float beats, int midi, Voice voice, float level)
        {
            // Note 69 is 440 Hz and twelve semitones double the frequency, so 57 gives 220 Hz.
            float f = 440f * MathF.Pow(2, (midi - 69) / 12f);
            float length = beats * _secondsPerBeat;
            int start = (int)(beat * _secondsPerBeat * Rate);
            int count = (int)((length + 0.15f) * Rate);
            // A plucked sample depends on those before it, so the string is worked out ahead; the
            // other voices follow from t alone.
            float[]? pluck = voice == Voice.Pluck ? PluckString(f, count) : null;
            for (int i = 0; i < count; i++)
            {
                float t = i / (float)Rate;
                // Full level for the note's length, then a straight fade over the extra 0.15
                // seconds counted above: halfway through the fade it is 0.5.
                float release = t < length ? 1 : MathF.Max(0, 1 - ((t - length) / 0.15f));
                // The Min factors are attack ramps: t * 200 reaches full level after 5 ms, the
                // pad's t * 3 after a third of a second. Square and Saw sum only a few harmonics.
                // Keys bends its phase with a sine an octave up that fades, so the note starts
                // bright and mellows. The pad's two sines, 0.6 % apart, drift in and out of step.
                float v = voice switch
                {
                    Voice.Sine => MathF.Sin(Phase(f, t)) * MathF.Min(1, t * 200),
                    Voice.Square => (MathF.Sin(Phase(f, t)) + (MathF.Sin(Phase(f * 3, t)) / 3) + (MathF.Sin(Phase(f * 5, t)) / 5)) * MathF.Min(1, t * 100),
                    Voice.Saw => ((MathF.Sin(Phase(f, t)) + (MathF.Sin(Phase(f * 2, t)) / 2) + (MathF.Sin(Phase(f * 3, t)) / 3) + (MathF.Sin(Phase(f * 4, t)) / 4)) * MathF.Exp(-t * 3)) * MathF.Min(1, t * 300),
                    Voice.Pluck => pluck![i],
                    Voice.Keys => MathF.Sin(Phase(f, t) + (MathF.Sin(Phase(f * 2, t)) * 0.8f * MathF.Exp(-t * 4))) * MathF.Exp(-t * 1.5f) * MathF.Min(1, t * 400),
                    _ => ((MathF.Sin(Phase(f, t)) + MathF.Sin(Phase(f * 1.006f, t))) * 0.5f) * MathF.Min(1, t * 3),
                };
                Add(start + i, v * release * level);
            }
        }

        public void Kick(float beat, float level)
        {
            int start = (int)(beat * _secondsPerBeat * Rate);
            float phase = 0;
            for (int i = 0; i < Rate * 0.25f; i++)
            {
                float t = i / (float)Rate;
                // The pitch falls from 170 Hz towards 50 Hz, so the phase is summed sample by
                // sample; Phase(f, t) holds only for a constant pitch.
                phase += 2 * MathF.PI * (50 + (120 * MathF.Exp(-t * 30))) / Rate;
                Add(start + i, MathF.Sin(phase) * MathF.Exp(-t * 14) * level);
            }
        }

        public void Snare(float beat, float level)
        {
            int start = (int)(beat * _secondsPerBeat * Rate);
            for (int i = 0; i < Rate * 0.18f; i++)
            {
                float t = i / (float)Rate;
                float noise = ((float)_noise.NextDouble() * 2) - 1;
                Add(start + i, ((noise * 0.8f) + (MathF.Sin(Phase(190, t)) * 0.4f)) * MathF.Exp(-t * 22) * level);
            }
        }

        public void Hat(float beat, float level)
        {
            int start = (int)(beat * _secondsPerBeat * Rate);
            float last = 0;
            for (int i = 0; i < Rate * 0.05f; i++)
            {
                float t = i / (float)Rate;
                float noise = ((float)_noise.NextDouble() * 2) - 1;
                // A crude high-pass: the difference of successive noise samples.
                Add(start + i, (noise - last) * MathF.Exp(-t * 90) * level);
                last = noise;
            }
        }

        private static float Phase(float f, float t) => 2 * MathF.PI * f * t;

        // A plucked string (Karplus-Strong): a burst of noise in a delay line that loses its highs as it rings.
        private float[] PluckString(float f, int count)
        {
            // One cycle of the note in whole samples, so the pitch is approximate. At least 2, so
            // that a sample's neighbour is a different one.
            int period = Math.Max(2, (int)(Rate / f));
            var line = new float[period];
            for (int i = 0; i < period; i++)
            {
                line[i] = ((float)_noise.NextDouble() * 2) - 1;
            }

            var output = new float[count];
            for (int i = 0; i < count; i++)
            {
                int k = i % period;
                float next = line[(k + 1) % period];
                output[i] = line[k];
                // Averages the sample with its neighbour and loses 0.6 % a pass, which wears high
                // frequencies away fastest. The output is taken first, so the opening cycle is the
                // raw noise.
                line[k] = (line[k] + next) * 0.497f;
            }

            return output;
        }

        // Tails past the end wrap round to the start, so the clip loops without a click.
        private void Add(int index, float value) => Samples[index % Samples.Length] += value;
    }
}
