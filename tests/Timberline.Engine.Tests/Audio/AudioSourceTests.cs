/*
 * Checks how audio sources start, mix and end their sounds, using a headless host whose simulated
 * frames last 1/60 s. A test builds a host and a source, starts clips, advances with host.Step and
 * then reads host.Audio: Playing holds the live voices with their current mix, while History keeps
 * the values each sound started with. The host has to exist before the source, and it is disposed
 * at the end of the test. Lengths are asserted to the exact frame by testing one frame before the
 * expected end and again on it.
 */
using System.Numerics;
using Timberline.Engine.Audio;
using Timberline.Engine.Core;
using Timberline.Engine.Hosting;
using Xunit;

namespace Timberline.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// Callers hold the result in a using, because Clock.TimeScale and AudioListener.Volume are
    /// static and a test that changes them relies on the next host starting from the defaults.
    /// </summary>
    private static HeadlessHost NewHost() => new(new HostOptions { LogToConsole = false });

    // Exactly 0.5 s: 30 frames of the headless host.
    private static AudioClip HalfSecond(string name = "Click") => new SoundBuffer(0.5f).Tone(Waveform.Sine, 440f, 0.5f).ToClip(name);

    /// <summary>
    /// The setup callback is passed through AddComponent and may be null, in which case the source
    /// keeps its default values.
    /// </summary>
    private static AudioSource Source(string name = "Speaker", Action<AudioSource>? setup = null) =>
        new SceneObject(name).AddComponent<AudioSource>(s => setup?.Invoke(s));

    /// <summary>
    /// The first clip covers frames 0 to 30 and the second 10 to 40. After 10 + 19 = 29 frames both
    /// still sound, at 30 one is left, at 39 the source still plays, and at 40 nothing does.
    /// </summary>
    [Fact]
    public void OneShotsOverlapAndPlayingEndsWithTheLastClip()
    {
        using var host = NewHost();
        var clip = HalfSecond();
        var source = Source();

        source.PlayOneShot(clip);
        host.Step(10);
        source.PlayOneShot(clip, 0.5f);
        host.Step(19);
        Assert.Equal(2, host.Audio.CountPlaying("Click"));

        host.Step(); // the first ends at 30 frames
        Assert.Equal(1, host.Audio.CountPlaying("Click"));
        Assert.True(source.IsPlaying);

        host.Step(9);
        Assert.True(source.IsPlaying);
        host.Step(); // the second ends 30 frames after it started
        Assert.False(source.IsPlaying);
        Assert.Empty(host.Audio.Playing);

        Assert.Collection(host.Audio.History,
            p => Assert.Equal((0f, 1f, true), (p.Time, p.Volume, p.OneShot)),
            p =>
            {
                Assert.Equal(10f / 60f, p.Time, 4);
                Assert.Equal((0.5f, true), (p.Volume, p.OneShot));
            });
        Assert.All(host.Audio.History, p => Assert.Equal("Speaker", p.Source));
    }

    /// <summary>
    /// The expected frames are 30 divided by the effective rate, which is the pitch, multiplied by
    /// the time scale only when the pitch follows it. Pitch 2 at half speed with following on gives
    /// rate 1 and 30 frames; pitch 1 gives rate 0.5 and 60.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 1f, 30)]
    [InlineData(2f, false, 1f, 15)] // twice the pitch ends twice as fast
    [InlineData(1f, false, 0.5f, 30)] // voices run on real time
    [InlineData(1f, true, 0.5f, 60)] // unless the pitch follows the time scale
    [InlineData(2f, true, 0.5f, 30)]
    public void PitchAndTimeScaleSetHowLongASoundLasts(float pitch, bool follows, float timeScale, int frames)
    {
        using var host = NewHost();
        Clock.TimeScale = timeScale;
        var source = Source(setup: s =>
        {
            s.Clip = HalfSecond();
            s.Pitch = pitch;
            s.PitchFollowsTimeScale = follows;
        });
        source.Play();

        host.Step(frames - 1);
        Assert.True(source.IsPlaying);
        host.Step();
        Assert.False(source.IsPlaying);
        Assert.Equal(follows ? pitch * timeScale : pitch, host.Audio.History.Single().Pitch, 5);
    }

    [Fact]
    public void ListenerVolumeScalesEverySoundAndResetsWithTheNextHost()
    {
        using (var host = NewHost())
        {
            AudioListener.Volume = 0.25f;
            var source = Source(setup: s =>
            {
                s.Clip = HalfSecond("Music");
                s.Volume = 0.8f;
                s.Loop = true;
            });
            source.Play();
            source.PlayOneShot(HalfSecond("Button"), 0.5f);
            host.Step();
            // The recorded volume is a product: 0.8 source × 0.25 listener = 0.2 for the loop, and
            // 0.8 × 0.5 one-shot scale × 0.25 = 0.1 for the button.
            Assert.Equal(0.2f, host.Audio.History[0].Volume, 5);
            Assert.Equal(0.1f, host.Audio.History[1].Volume, 5);

            AudioListener.Volume = 0f; // silenced, still playing
            host.Step();
            Assert.Equal(2, host.Audio.Playing.Count);        // both voices go on, at no volume
            Assert.All(host.Audio.Playing, v => Assert.Equal(0f, v.Mix.Volume));
            Assert.True(source.IsPlaying);
            // Values above 1 are clamped on assignment, not refused.
            AudioListener.Volume = 2f;
            Assert.Equal(1f, AudioListener.Volume);
        }

        using var next = NewHost();
        Assert.Equal(1f, AudioListener.Volume);
    }

    [Fact]
    public void LoopingClipRepeatsUntilStoppedAndPlayRestartsIt()
    {
        using var host = NewHost();
        var source = Source(setup: s => s.Clip = HalfSecond("Music"));
        source.Play();
        source.Loop = true; // set after Play in the same frame: the device is asked for a looping voice
        host.Step(75); // 1.25 s: two and a half loops
        Assert.True(host.Audio.History.Single().Loop);
        Assert.True(source.IsPlaying);
        // The position wraps at the clip length: 1.25 s less two passes of 0.5 s leaves 0.25 s.
        Assert.Equal(0.25f, source.Time, 3);

        source.Play(); // restarts from the beginning, one voice only
        Assert.Equal(0f, source.Time);
        host.Step();
        Assert.Single(host.Audio.Playing);
        Assert.Equal(2, host.Audio.CountStarted("Music"));

        source.Pause();
        host.Step(10);
        Assert.False(source.IsPlaying);
        Assert.Equal(1f / 60f, source.Time, 5);
        source.UnPause();
        host.Step(5);
        // The pause held the position at one frame, so five more make 6/60 = 0.1 s. The 23 + 1
        // frames that follow complete the 30 of this pass.
        Assert.Equal(0.1f, source.Time, 3);

        source.Loop = false; // the current pass is the last
        host.Step(23);
        Assert.True(source.IsPlaying);
        host.Step();
        Assert.False(source.IsPlaying);

        source.Loop = true;
        source.Play();
        host.Step();
        Assert.Single(host.Audio.Playing);
        source.SceneObject.SetActive(false); // a deactivated source falls silent
        Assert.False(source.IsPlaying);
        Assert.Empty(host.Audio.Playing);
        source.Play(); // and cannot start while inactive
        // The three starts are the first Play, the restart and the Play after looping was switched
        // back on; the call on the inactive source adds none.
        Assert.Equal(3, host.Audio.CountStarted("Music"));
    }

    /// <summary>
    /// With minimum 1 and maximum 20, linear rolloff gives 1 - (distance - 1) / 19, so 10 yields
    /// about 0.526, and the result stays within 0 and 1. Inverse rolloff gives minimum / distance,
    /// so 10 yields 0.1, and beyond 20 it stays at 1/20 = 0.05.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloff.Linear, 10f, 1f - 9f / 19f)]
    [InlineData(AudioRolloff.Inverse, 10f, 0.1f)]
    [InlineData(AudioRolloff.Linear, 0.5f, 1f)]
    [InlineData(AudioRolloff.Linear, 30f, 0f)]
    [InlineData(AudioRolloff.Inverse, 40f, 0.05f)] // held from the maximum distance on
    public void SpatialSourcesFadeWithDistanceFromTheActiveListener(AudioRolloff rolloff, float distance, float volume)
    {
        using var host = NewHost();
        var ear = new SceneObject("Ear");
        ear.AddComponent<AudioListener>();
        var source = Source(setup: s =>
        {
            s.Spatial = true;
            s.Rolloff = rolloff;
            s.MinDistance = 1f;
            s.MaxDistance = 20f;
        });
        source.Transform.Position = new Vector3(distance, 0f, 0f);

        source.PlayOneShot(HalfSecond());
        host.Step();
        var played = host.Audio.History.Single();
        Assert.Equal(volume, played.Volume, 4);
        Assert.Equal(1f, host.Audio.Playing.Single().Mix.Pan, 4); // to the right of the ear
        Assert.Same(ear.GetComponent<AudioListener>(), host.Runtime.Audio.Listener);

        // A second listener enabled later takes over: the source is now right beside it.
        var near = new SceneObject("Near") { };
        near.Transform.Position = source.Transform.Position;
        near.AddComponent<AudioListener>();
        host.Step();
        // The live mix is read here because History still holds the volume from the start of the
        // sound. At distance zero, inside MinDistance, the volume is full in every row.
        Assert.Equal(1f, host.Audio.Playing.Single().Mix.Volume, 4);
    }
}
