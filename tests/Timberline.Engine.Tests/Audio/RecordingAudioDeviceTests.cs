/*
 * Feeds 1000 sounds to a recording device limited to 100 and checks that old entries are dropped
 * from the front, leaving 50 to 100 in time order with the newest last.
 */
using Timberline.Engine.Audio;
using Xunit;

namespace Timberline.Engine.Tests.Audio;

public sealed class RecordingAudioDeviceTests
{
    [Fact]
    public void A_long_run_keeps_only_the_most_recent_sounds()
    {
        var device = new RecordingAudioDevice { HistoryLimit = 100 };
        for (int i = 0; i < 1000; i++) device.Record(new RecordingAudioDevice.Played("clip" + i, i, 1f, 1f, false));
        Assert.InRange(device.History.Count, 50, 100);
        Assert.Equal("clip999", device.History[^1].Clip);
        for (int i = 1; i < device.History.Count; i++) Assert.True(device.History[i].Time > device.History[i - 1].Time);
    }
}
