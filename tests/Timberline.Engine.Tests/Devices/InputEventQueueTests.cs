/*
 * Checks how InputState turns the events and held levels of a snapshot into what one frame sees.
 * Each call of the Frame helper stands for one frame: it fills a fresh snapshot and applies it to
 * the same state, which keeps undelivered events queued for later calls. The tests therefore send
 * events once and then apply empty snapshots, watching touches, keys, buttons and the wheel until
 * the queue has drained.
 */
using System.Numerics;
using Timberline.Engine.Devices;
using Xunit;

namespace Timberline.Engine.Tests.Devices;

/// <summary>Events the device heard between two frames: every press, release, key and wheel step reaches a frame.</summary>
public class InputEventQueueTests
{
    private static readonly Vector2 Here = new(40f, 30f);

    private static InputState Frame(InputState state, Action<InputSnapshot> fill)
    {
        // A new snapshot has no events and reports each button and key as up, so whatever a test
        // doesn't fill in counts as released.
        var s = new InputSnapshot();
        fill(s);
        state.Apply(s);
        return state;
    }

    [Fact]
    public void APressAndReleaseWithinOneFrameIsAPressThenAReleaseOverTwoFrames()
    {
        var state = new InputState();
        Frame(state, s => s.Events.AddRange([InputEvent.MouseDown(Here), InputEvent.MouseUp(Here)]));
        var began = Assert.Single(state.Touches);
        Assert.Equal((0, TouchPhase.Began, Here), (began.FingerId, began.Phase, began.Position));
        Assert.True(state.GetButtonDown("Fire1"));

        Frame(state, _ => { }); // the device says the button is up by now
        // The release was held back from the first frame, since one frame can't show both changes
        // of a button. Its position comes from the event, as this frame's snapshot sets none.
        var ended = Assert.Single(state.Touches);
        Assert.Equal((TouchPhase.Ended, Here), (ended.Phase, ended.Position));
        Assert.Equal(0, state.QueuedEvents);

        Frame(state, _ => { });
        Assert.Empty(state.Touches);
    }

    /// <summary>
    /// Events are taken in order until one would change the same key or button a second time in the
    /// frame; it and all behind it wait. For two keys: +A, then A's release waits, then -A and +B
    /// share a frame, then -B. Wheel steps add up instead (1 + 1 - 0.5 = 1.5), and a press of a key
    /// already down changes nothing. The right button's release leaves an empty string because
    /// Describe doesn't report it.
    /// </summary>
    public static TheoryData<string, InputEvent[], string[]> Sequences => new()
    {
        // What each frame shows, frame by frame: keys pressed (+) and released (-), the left button, the wheel.
        { "key tap", [InputEvent.KeyDown(Key.Space), InputEvent.KeyUp(Key.Space)], ["+Space", "-Space", ""] },
        { "two keys tapped", [InputEvent.KeyDown(Key.A), InputEvent.KeyUp(Key.A), InputEvent.KeyDown(Key.B), InputEvent.KeyUp(Key.B)], ["+A", "-A +B", "-B", ""] },
        { "double click", [InputEvent.MouseDown(Here), InputEvent.MouseUp(Here), InputEvent.MouseDown(Here), InputEvent.MouseUp(Here)], ["Began", "Ended", "Began", "Ended", ""] },
        { "right click", [InputEvent.RightDown(Here), InputEvent.RightUp(Here)], ["Fire2", "", ""] },
        { "wheel steps", [InputEvent.Wheel(1f), InputEvent.Wheel(1f), InputEvent.Wheel(-0.5f)], ["wheel 1.5", ""] },
        { "repeated press", [InputEvent.KeyDown(Key.W), InputEvent.KeyDown(Key.W), InputEvent.KeyUp(Key.W)], ["+W", "-W", ""] },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void EveryEventReachesAFrameInOrder(string name, InputEvent[] events, string[] frames)
    {
        var state = new InputState();
        for (int f = 0; f < frames.Length; f++)
        {
            // Events go in with frame 0 only, so what later frames show can come only from the
            // queue.
            Frame(state, s => { if (f == 0) s.Events.AddRange(events); });
            Assert.True(frames[f] == Describe(state), $"{name}, frame {f}: wanted '{frames[f]}', got '{Describe(state)}'");
        }
    }

    [Fact]
    public void ButtonsWithNoEventsFollowTheLevelsAsBefore()
    {
        var state = new InputState();
        Frame(state, s => { s.MouseLeft = true; s.MousePosition = Here; s.KeysDown.Add(Key.Up); });
        Assert.Equal(TouchPhase.Began, state.Touches[0].Phase);
        Assert.True(state.GetKeyDown(Key.Up));
        // Held at the same position, the touch becomes Stationary, and GetKeyDown is true only in
        // the frame of the press.
        Frame(state, s => { s.MouseLeft = true; s.MousePosition = Here; s.KeysDown.Add(Key.Up); });
        Assert.Equal(TouchPhase.Stationary, state.Touches[0].Phase);
        Assert.True(state.GetKey(Key.Up) && !state.GetKeyDown(Key.Up));
        Frame(state, _ => { });
        Assert.Equal(TouchPhase.Ended, state.Touches[0].Phase);
        Assert.True(state.GetKeyUp(Key.Up));
    }

    [Fact]
    public void AFloodOfEventsIsBoundedAndDrainsOneChangeAFrame()
    {
        var state = new InputState();
        var flood = new List<InputEvent>();
        for (int i = 0; i < InputState.MaxQueuedEvents; i++) flood.Add(i % 2 == 0 ? InputEvent.KeyDown(Key.X) : InputEvent.KeyUp(Key.X));
        // Twice the limit is sent at once. The queue keeps MaxQueuedEvents, and this frame already
        // uses up one of them, hence the - 1 below.
        Frame(state, s => s.Events.AddRange(flood.Concat(flood)));
        Assert.Equal(InputState.MaxQueuedEvents - 1, state.QueuedEvents);
        // Each event flips the same key, so just one can be shown per frame and the backlog needs
        // MaxQueuedEvents - 1 frames; the loop runs one more.
        for (int i = 0; i < InputState.MaxQueuedEvents; i++) Frame(state, _ => { });
        Assert.Equal(0, state.QueuedEvents);
        Assert.False(state.GetKey(Key.X));
    }

    /// <summary>
    /// Lists releases before presses, and keys in enum order, so the text doesn't depend on the
    /// order of events within a frame: "-A +B".
    /// </summary>
    private static string Describe(InputState state)
    {
        var parts = new List<string>();
        foreach (var k in Enum.GetValues<Key>())
        {
            if (state.GetKeyUp(k)) parts.Add("-" + k);
        }
        foreach (var k in Enum.GetValues<Key>())
        {
            if (state.GetKeyDown(k)) parts.Add("+" + k);
        }
        foreach (var t in state.Touches) parts.Add(t.Phase.ToString());
        if (state.GetButtonDown("Fire2")) parts.Add("Fire2");
        // The invariant culture keeps the decimal point, so "wheel 1.5" matches on any machine.
        if (state.Wheel != 0f) parts.Add(FormattableString.Invariant($"wheel {state.Wheel}"));
        return string.Join(' ', parts);
    }
}
