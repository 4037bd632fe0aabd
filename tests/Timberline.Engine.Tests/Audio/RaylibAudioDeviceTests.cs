using Timberline.Engine.Audio;
using Timberline.Engine.Diagnostics;
using Timberline.Engine.Raylib;
using Xunit;

namespace Timberline.Engine.Tests.Audio;

public class RaylibAudioDeviceTests
{
    // Machines without sound (CI) get the silent device and one warning; machines with sound get a device that
    // plays overlapping one-shots and a streamed loop, and closes cleanly.
    [Fact]
    public void FactoryGivesAWorkingDeviceOrTheSilentOneWithOneWarning()
    {
        using var capture = Log.Capture();
        bool opened = RaylibAudioDevice.TryCreate(out var device);
        using (device)
        {
            if (!opened)
            {
                Assert.IsType<SilentAudioDevice>(device);
                Assert.Single(capture.Lines, l => l.Level == LogLevel.Warn);
                Assert.Contains(capture.Lines, l => l.Message == RaylibAudioDevice.NoDeviceWarning);
                return;
            }

            var raylib = Assert.IsType<RaylibAudioDevice>(device);
            var clip = new SoundBuffer(0.2f).Tone(Waveform.Square, 330f, 0.3f, envelope: Envelope.Exponential(0.05f)).ToClip("Blip");
            var mix = new VoiceMix(0.1f, 1f, 0f, Loop: false, Paused: false);
            int a = device.StartVoice(new VoiceStart(clip, mix, 0f, 0f, "Test", true));
            int b = device.StartVoice(new VoiceStart(clip, mix, 0f, 0f, "Test", true));
            int loop = device.StartVoice(new VoiceStart(clip, mix with { Loop = true }, 0f, 0f, "Test", false));
            Assert.Equal(3, new[] { a, b, loop }.Distinct().Count(h => h >= 0));
            Assert.Equal(1, raylib.LoadedClipCount);
            device.UpdateVoice(loop, mix with { Loop = true, Pitch = 0.5f, Pan = -1f });
            device.Update(1f / 60f);
            device.StopVoice(a);
            device.FinishVoice(b); // may ring out, but no longer counts as live
            device.StopVoice(loop);
            device.StopVoice(12345); // unknown handles are ignored
            Assert.Equal(0, raylib.VoiceCount);
            Assert.DoesNotContain(capture.Lines, l => l.Level == LogLevel.Error);
        }
    }
}
