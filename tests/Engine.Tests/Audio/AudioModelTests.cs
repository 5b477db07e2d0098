/*
 * Tests playback time, looping, voice volume and 16-bit sample conversion without listening to any
 * output. The tests step a HeadlessHost and read IsPlaying on the source or the Voices of the
 * world's AudioSystem. Clips are silent buffers, as only their length matters to playback.
 */
using BusGame.Engine.Audio;
using BusGame.Engine.Core;
using BusGame.Engine.Timing;

namespace BusGame.Engine.Tests.Audio;

public class AudioModelTests
{
    /// <summary>
    /// At 1000 samples a second the array size sets the length: 0.5 s gives 500 samples.
    /// </summary>
    private static AudioClip Clip(float seconds) => new("beep", new float[(int)(seconds * 1000)], 1000);

    [Fact]
    public void A_source_plays_for_the_clip_length_in_real_time_even_when_the_game_is_paused()
    {
        using var host = new HeadlessHost();
        var source = new SceneObject("s").AddComponent<AudioSource>();
        source.Clip = Clip(0.5f);
        source.Play();
        // Scaled time now stands still, so only real time can end the clip: 0.4 s is short of its
        // 0.5 s, and 0.55 s is past it.
        Clock.TimeScale = 0;
        host.StepSeconds(0.4);
        Assert.True(source.IsPlaying);
        host.StepSeconds(0.15);
        Assert.False(source.IsPlaying);
        Assert.Empty(host.World.GetSystem<AudioSystem>().Voices);
    }

    [Fact]
    public void A_looped_source_plays_until_stopped_or_its_object_leaves_the_world()
    {
        using var host = new HeadlessHost();
        var source = new SceneObject("engine").AddComponent<AudioSource>();
        source.Clip = Clip(0.2f);
        source.Loop = true;
        source.Play();
        host.StepSeconds(1);
        Assert.True(source.IsPlaying);
        // One second is five passes of the 0.2 s clip, so Time has to wrap rather than keep
        // growing.
        Assert.InRange(source.Time, 0, 0.2f);

        source.Owner.SetActive(false);
        Assert.False(source.IsPlaying);
        source.Owner.SetActive(true);
        source.Play();
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Voice_volume_is_source_volume_times_master_volume_and_off_world_sources_do_not_start()
    {
        using var host = new HeadlessHost();
        var source = new SceneObject("s").AddComponent<AudioSource>();
        source.Clip = Clip(1);
        source.Volume = 0.5f;
        source.Play();
        // Set after Play, so the voice has to follow later changes: 0.5 × 0.5 = 0.25. Mute below
        // likewise shows on the voice already fetched, with no step between.
        PlatformSettings.MasterVolume = 0.5f;
        var voice = Assert.Single(host.World.GetSystem<AudioSystem>().Voices);
        Assert.Equal(0.25f, voice.Volume, 3);
        source.Mute = true;
        Assert.Equal(0, voice.Volume);

        var off = new SceneObject("off");
        off.SetActive(false);
        var silent = off.AddComponent<AudioSource>();
        silent.Clip = Clip(1);
        silent.Play();
        Assert.False(silent.IsPlaying);
    }

    [Fact]
    public void Pcm16_round_trips_and_clamps()
    {
        var clip = AudioClip.FromPcm16("x", new short[] { 0, 16384, -32768, 32767 }, 8000);
        // 16384 / 32768 is 0.5. Four samples at 8000 a second last 0.0005 s.
        Assert.Equal(0.5f, clip.Samples[1], 3);
        Assert.Equal(4 / 8000f, clip.Length, 6);
        var loud = new AudioClip("loud", new[] { 2f, -2f, float.NaN }, 8000);
        // Out-of-range samples clamp to plus or minus 32767, so -32768 is not produced from -2,
        // and NaN becomes 0.
        Assert.Equal(new short[] { 32767, -32767, 0 }, loud.ToPcm16());
    }
}
