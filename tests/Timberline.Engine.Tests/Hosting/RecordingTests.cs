// A recording gives back, frame for frame, exactly the input and time steps it was given; a file the game cannot
// play is refused with its reason before any frame is handed out.
using System.Numerics;
using Timberline.Engine.Devices;
using Timberline.Engine.Hosting;
using Xunit;

namespace Timberline.Engine.Tests.Hosting;

/// <summary>
/// The tests go through real file bytes: InputRecorder gathers frames, Recording writes and reads
/// them, and ReplayInput hands them back one by one.
/// </summary>
public sealed class RecordingTests
{
    // Frames that change one part each, then several at once, then back to rest: every part of the snapshot.
    private static IEnumerable<Action<InputSnapshot>> Frames()
    {
        // Each action is applied to a new snapshot, so nothing carries over. The keys pressed in
        // the third frame are up again in the fourth, and the recording must capture that release
        // as well.
        yield return s => { };
        yield return s => s.FrameSeconds = 0.0171234f;
        yield return s => { s.KeysDown.Add(Key.W); s.KeysDown.Add(Key.LeftShift); };
        yield return s => s.MousePosition = new Vector2(640.25f, 359.5f);
        yield return s => { s.MouseLeft = true; s.Events.Add(InputEvent.MouseDown(new Vector2(3, 4))); };
        yield return s => { s.MouseRight = true; s.Wheel = -1f; s.MouseMotion = new Vector2(12.5f, -3f); s.PointerCaptured = true; s.CaptureWanted = true; };
        // The smallest positive float and negative zero are values that rounding or an ordinary
        // comparison would lose, since -0 equals 0.
        yield return s => { s.Fingers.Add((1, new Vector2(100, 200))); s.Fingers.Add((2, new Vector2(float.Epsilon, -0f))); };
        yield return s => { s.PadButtonsDown.Add(PadButton.South); s.LeftStick = new Vector2(0.5f, -1f); s.RightTrigger = 0.25f; };
        yield return s => { s.Axes["Horizontal"] = 0.75f; s.Acceleration = new Vector3(0.1f, 0.2f, -0.9f); };
        yield return s => { s.Focused = false; s.Minimized = true; s.Events.Add(InputEvent.KeyDown(Key.Escape)); s.Events.Add(InputEvent.Wheel(2f)); };
        yield return s => { s.KeysDown.Add(Key.W); s.MousePosition = new Vector2(1, 1); s.Axes["Horizontal"] = 0.75f; s.Axes["Vertical"] = -1f; };
        yield return s => s.FrameSeconds = 1f / 144f;
    }

    /// <summary>
    /// Starts from 1/60 s, so a frame whose action leaves the time alone still has a valid step.
    /// </summary>
    private static InputSnapshot Make(Action<InputSnapshot> change)
    {
        var s = new InputSnapshot { FrameSeconds = 1f / 60f };
        change(s);
        return s;
    }

    /// <summary>
    /// Turns a snapshot into text so that two can be compared and a failure shows where they
    /// differ. Keys, buttons and axes are sorted because their order carries no meaning; events and
    /// fingers keep theirs. Frame time and finger positions are written as raw bits, which tells -0
    /// from 0.
    /// </summary>
    private static string Describe(InputSnapshot s) => string.Join(" ",
        BitConverter.SingleToInt32Bits(s.FrameSeconds), string.Join(",", s.KeysDown.Order()), s.MousePosition, s.MouseLeft, s.MouseRight,
        s.Wheel, s.MouseMotion, s.Focused, s.Minimized, s.CaptureWanted, s.PointerCaptured, string.Join(",", s.Events),
        string.Join(",", s.Fingers.Select(f => $"{f.Id}@{BitConverter.SingleToInt32Bits(f.Position.X)}/{BitConverter.SingleToInt32Bits(f.Position.Y)}")),
        string.Join(",", s.PadButtonsDown.Order()), s.LeftStick, s.RightStick, s.LeftTrigger, s.RightTrigger,
        string.Join(",", s.Axes.OrderBy(a => a.Key).Select(a => $"{a.Key}={a.Value}")), s.Acceleration);

    /// <summary>
    /// The random name keeps tests from sharing a file. The caller has to delete it, which is why
    /// both users wrap their work in try and finally.
    /// </summary>
    private static string Write(InputRecorder r)
    {
        string path = Path.Combine(Path.GetTempPath(), "timberline-rec-" + Guid.NewGuid().ToString("N") + Recording.Extension);
        Recording.Write(path, r);
        return path;
    }

    [Fact]
    public void Every_part_of_every_frame_comes_back_bit_for_bit_with_its_screen_and_build_pace()
    {
        var frames = Frames().Select(Make).ToList();
        var r = new InputRecorder();
        r.Header["seed"] = 7UL;
        // A nested list with a number, a text and a null checks that the header can be written
        // with such values and the file still read.
        r.Header["nested"] = new Dictionary<string, object?> { ["a"] = new List<object?> { 1, "x", null } };
        // The extra values vary too: the width goes from 1280 to 1920 at index 6, the units cycle
        // through 0, 1 and 2, and the flag is set at index 4 only.
        for (int i = 0; i < frames.Count; i++) r.Add(frames[i], new Vector2(1280 + (i > 5 ? 640 : 0), 720), i % 3, i == 4);
        string path = Write(r);
        try
        {
            var rec = Recording.Read(path);
            Assert.Equal(frames.Count, rec.FrameCount);
            // Stored as an unsigned integer, but Number gives it back as a double.
            Assert.Equal(7.0, rec.Number("seed"));
            var play = new ReplayInput(rec);
            // One snapshot is reused for all frames, so Next must also clear what the previous
            // frame left in it, such as held keys or fingers.
            var s = new InputSnapshot();
            for (int i = 0; i < frames.Count; i++)
            {
                Assert.True(play.Next(s, out var screen, out int units, out bool ended));
                Assert.Equal(Describe(frames[i]), Describe(s));
                Assert.Equal(new Vector2(1280 + (i > 5 ? 640 : 0), 720), screen);
                Assert.Equal((i % 3, i == 4), (units, ended));
            }
            // Asking past the last frame returns false instead of throwing.
            Assert.False(play.Next(s, out _, out _, out _));
            Assert.True(play.Done);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_file_the_game_cannot_play_is_refused_with_its_reason()
    {
        var r = new InputRecorder();
        r.Header["seed"] = 1UL;
        // The pointer moves in each frame, so the frames differ and the file has a body worth
        // cutting and damaging.
        for (int i = 0; i < 300; i++) r.Add(Make(s => s.MousePosition = new Vector2(i, i * 2)), new Vector2(1280, 720), 0, false);
        string path = Write(r);
        try
        {
            byte[] good = File.ReadAllBytes(path);
            Assert.Equal(300, Recording.Read(good).FrameCount);
            // Works on a copy, so each case has just its own damage.
            byte[] Changed(Action<byte[]> change)
            {
                var b = (byte[])good.Clone();
                change(b);
                return b;
            }
            // Each case must be refused for its own reason. The raised version byte has to be
            // reported as a version, not as a digest mismatch, and the flipped bit leaves the
            // length intact, so only the digest can reveal it. Empty input counts as a foreign
            // file, not as a shortened one.
            var cases = new (byte[] Data, string Reason)[]
            {
                (good[..(good.Length / 2)], "cut short"),
                (good[..^1], "cut short"),
                (Changed(b => b[4] = 2), "newer version"),
                (Changed(b => b[good.Length / 2] ^= 0x10), "digest does not match"),
                ([.. good, 0], "bytes after its end"),
                ("not a recording at all"u8.ToArray(), "not a Timberline recording"),
                ([], "not a Timberline recording"),
            };
            foreach (var (data, reason) in cases)
                Assert.Contains(reason, Assert.Throws<RecordingFormatException>(() => Recording.Read(data)).Message);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_quiet_frame_takes_one_byte()
    {
        var r = new InputRecorder();
        var s = Make(_ => { });
        r.Add(s, new Vector2(1280, 720), 0, false);
        // Measured after the first frame, so the cost of the opening state stays out of the count.
        int first = r.Length;
        for (int i = 0; i < 1000; i++) r.Add(s, new Vector2(1280, 720), 0, false);
        // The same input 1000 times must add exactly 1000 bytes.
        Assert.Equal(first + 1000, r.Length);
    }
}
