// One press, one meaning: a key pressed this frame can be claimed by whoever acts on it, and nobody else acts on it
// in the same frame. So one Escape in a screen opened over the pause card goes back to the card and no further,
// whichever of the two listeners runs first.
using Timberline.Engine.Core;
using Timberline.Engine.Devices;

namespace Timberline.Widgets;

/// <summary>Claims on this frame's key presses.</summary>
public static class KeyClaims
{
    private static readonly Dictionary<Key, int> Claimed = new();

    static KeyClaims() => StaticState.Register(() => { lock (Claimed) Claimed.Clear(); });

    /// <summary>True when <paramref name="key"/> went down this frame and nobody has acted on it yet.</summary>
    public static bool Free(Key key)
    {
        if (!Input.GetKeyDown(key)) return false;
        lock (Claimed) return !Claimed.TryGetValue(key, out int frame) || frame != Clock.FrameCount;
    }

    /// <summary>Takes this frame's press of <paramref name="key"/>: true when it was <see cref="Free"/> (and is now taken).</summary>
    public static bool TryClaim(Key key)
    {
        if (!Free(key)) return false;
        lock (Claimed) Claimed[key] = Clock.FrameCount;
        return true;
    }
}
