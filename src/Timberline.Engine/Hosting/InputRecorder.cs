// Records what a host hands the world each frame: the frame's time step, the input snapshot the devices filled,
// the screen size and the scene build's share of the frame. Each frame is written as its changes from the frame
// before into one reused buffer (it grows by doubling, so a long run allocates a handful of times, not per frame);
// a file is made from the buffer when the game asks (see Recording for the file).
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Timberline.Engine.Devices;

namespace Timberline.Engine.Hosting;

/// <summary>Records every frame of a host's run, for exact replays.</summary>
public sealed class InputRecorder
{
    private readonly FrameState last = new();
    private byte[] buffer = new byte[64 * 1024];
    private int length;

    /// <summary>The recorder of the host running now, or null when nothing records.</summary>
    public static InputRecorder? Current { get; internal set; }

    /// <summary>What the recording says about its run (seed, size, the player's files and settings at launch...); written as the file's header.</summary>
    public Dictionary<string, object?> Header { get; } = new(StringComparer.Ordinal);

    /// <summary>Frames recorded so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Bytes the frames take before compression.</summary>
    public int Length => length;

    /// <summary>The recorded frames' bytes (valid until the next frame is recorded).</summary>
    public ReadOnlySpan<byte> Data => buffer.AsSpan(0, length);

    /// <summary>Game seconds the frames recorded so far lasted (their scaled steps are not known here: real seconds).</summary>
    public double Seconds { get; private set; }

    /// <summary>Records one frame: the snapshot the world read, its screen size, the scene build's work units and whether a load ended.</summary>
    public void Add(InputSnapshot s, Vector2 screen, int buildUnits, bool loadEnded)
    {
        Reserve(256);
        int start = length;
        length++; // the flags byte, written last
        byte flags = 0, more = 0;
        var p = last;
        if (BitConverter.SingleToInt32Bits(s.FrameSeconds) != BitConverter.SingleToInt32Bits(p.FrameSeconds))
        {
            flags |= FrameCodec.Delta;
            F(s.FrameSeconds);
            p.FrameSeconds = s.FrameSeconds;
        }
        if (!SameSet(p.Keys, s.KeysDown))
        {
            flags |= FrameCodec.Keys;
            Reserve(2 + s.KeysDown.Count * 2);
            U16((ushort)s.KeysDown.Count);
            foreach (var k in s.KeysDown) U16((ushort)k);
            p.Keys.Clear();
            foreach (var k in s.KeysDown) p.Keys.Add(k);
        }
        if (!Same(s.MousePosition, p.Mouse))
        {
            flags |= FrameCodec.Mouse;
            V2(s.MousePosition);
            p.Mouse = s.MousePosition;
        }
        byte bits = FrameCodec.Bits(s);
        if (bits != p.Bits)
        {
            flags |= FrameCodec.Buttons;
            buffer[length++] = bits;
            p.Bits = bits;
        }
        if (s.Wheel != 0f || FrameCodec.Motion(s) != Vector2.Zero)
        {
            flags |= FrameCodec.Motion2;
            F(s.Wheel);
            V2(FrameCodec.Motion(s));
        }
        if (s.Events.Count > 0)
        {
            flags |= FrameCodec.Events;
            Reserve(2 + s.Events.Count * 15);
            U16((ushort)Math.Min(s.Events.Count, ushort.MaxValue));
            for (int i = 0; i < s.Events.Count && i < ushort.MaxValue; i++)
            {
                var e = s.Events[i];
                buffer[length++] = (byte)e.Kind;
                U16((ushort)e.Key);
                V2(e.Position);
                F(e.Amount);
            }
        }
        if (!SameFingers(s.Fingers, p.Fingers))
        {
            flags |= FrameCodec.Fingers;
            Reserve(1 + s.Fingers.Count * 12);
            buffer[length++] = (byte)Math.Min(s.Fingers.Count, 255);
            for (int i = 0; i < s.Fingers.Count && i < 255; i++)
            {
                I32(s.Fingers[i].Id);
                V2(s.Fingers[i].Position);
            }
            p.Fingers.Clear();
            p.Fingers.AddRange(s.Fingers);
        }
        int moreAt = length;
        length++; // the second flags byte, dropped again when nothing else changed
        if (!SameSet(p.Pad, s.PadButtonsDown) || !Same(s.LeftStick, p.LeftStick) || !Same(s.RightStick, p.RightStick)
            || !Same(s.LeftTrigger, p.LeftTrigger) || !Same(s.RightTrigger, p.RightTrigger))
        {
            more |= FrameCodec.Pad;
            Reserve(1 + s.PadButtonsDown.Count + 24);
            buffer[length++] = (byte)Math.Min(s.PadButtonsDown.Count, 255);
            foreach (var b in s.PadButtonsDown) buffer[length++] = (byte)b;
            V2(s.LeftStick); V2(s.RightStick); F(s.LeftTrigger); F(s.RightTrigger);
            p.Pad.Clear();
            foreach (var b in s.PadButtonsDown) p.Pad.Add(b);
            (p.LeftStick, p.RightStick, p.LeftTrigger, p.RightTrigger) = (s.LeftStick, s.RightStick, s.LeftTrigger, s.RightTrigger);
        }
        if (!SameAxes(s.Axes, p.Axes))
        {
            more |= FrameCodec.Axes;
            Reserve(1);
            buffer[length++] = (byte)Math.Min(s.Axes.Count, 255);
            foreach (var kv in s.Axes)
            {
                int n = Encoding.UTF8.GetByteCount(kv.Key);
                if (n > 255) throw new InvalidOperationException($"The axis name '{kv.Key}' is too long to record.");
                Reserve(n + 5);
                buffer[length++] = (byte)n;
                Encoding.UTF8.GetBytes(kv.Key, buffer.AsSpan(length, n));
                length += n;
                F(kv.Value);
            }
            p.Axes.Clear();
            foreach (var kv in s.Axes) p.Axes[kv.Key] = kv.Value;
        }
        if (!Same(s.Acceleration, p.Acceleration))
        {
            more |= FrameCodec.Acceleration;
            V2(new Vector2(s.Acceleration.X, s.Acceleration.Y));
            F(s.Acceleration.Z);
            p.Acceleration = s.Acceleration;
        }
        if (!Same(screen, p.Screen))
        {
            more |= FrameCodec.Screen;
            V2(screen);
            p.Screen = screen;
        }
        if (buildUnits != 0 || loadEnded)
        {
            more |= FrameCodec.Build;
            I32(buildUnits * 2 + (loadEnded ? 1 : 0));
        }
        if (more != 0)
        {
            flags |= FrameCodec.More;
            buffer[moreAt] = more;
        }
        else length--; // nothing in the second byte's part was written after it
        buffer[start] = flags;
        Frames++;
        Seconds += s.FrameSeconds;
    }

    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
    private static bool Same(Vector2 a, Vector2 b) => Same(a.X, b.X) && Same(a.Y, b.Y);
    private static bool Same(Vector3 a, Vector3 b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z);

    // Compared with the sets' own enumerators: the library's set comparisons take the other set as a sequence, and
    // enumerating it so allocates.
    private static bool SameSet<T>(HashSet<T> a, HashSet<T> b)
    {
        if (a.Count != b.Count) return false;
        foreach (var x in b)
            if (!a.Contains(x)) return false;
        return true;
    }

    private static bool SameFingers(List<(int Id, Vector2 Position)> a, List<(int Id, Vector2 Position)> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
            if (a[i].Id != b[i].Id || !Same(a[i].Position, b[i].Position)) return false;
        return true;
    }

    private static bool SameAxes(Dictionary<string, float> a, Dictionary<string, float> b)
    {
        if (a.Count != b.Count) return false;
        foreach (var kv in a)
            if (!b.TryGetValue(kv.Key, out float v) || !Same(v, kv.Value)) return false;
        return true;
    }

    private void Reserve(int more)
    {
        if (length + more <= buffer.Length) return;
        Array.Resize(ref buffer, Math.Max(buffer.Length * 2, length + more));
    }

    private void F(float v)
    {
        Reserve(4);
        BinaryPrimitives.WriteSingleLittleEndian(buffer.AsSpan(length), v);
        length += 4;
    }

    private void V2(Vector2 v)
    {
        F(v.X);
        F(v.Y);
    }

    private void U16(ushort v)
    {
        Reserve(2);
        BinaryPrimitives.WriteUInt16LittleEndian(buffer.AsSpan(length), v);
        length += 2;
    }

    private void I32(int v)
    {
        Reserve(4);
        BinaryPrimitives.WriteInt32LittleEndian(buffer.AsSpan(length), v);
        length += 4;
    }
}

/// <summary>The input of the frame before, which a frame is written as changes from (the recorder's and the replay's).</summary>
internal sealed class FrameState
{
    public float FrameSeconds = float.NaN;
    public readonly HashSet<Key> Keys = new(32);
    public Vector2 Mouse;
    public byte Bits = FrameCodec.FocusedBit;
    public readonly List<(int Id, Vector2 Position)> Fingers = new(10);
    public readonly HashSet<PadButton> Pad = new(32);
    public Vector2 LeftStick, RightStick;
    public float LeftTrigger, RightTrigger;
    public readonly Dictionary<string, float> Axes = new(StringComparer.Ordinal);
    public Vector3 Acceleration = new(0f, 0f, -1f);
    public Vector2 Screen;
}

/// <summary>The frame record's flags (docs/REPLAYS.md).</summary>
internal static class FrameCodec
{
    public const byte Delta = 1, Keys = 2, Mouse = 4, Buttons = 8, Motion2 = 16, Events = 32, Fingers = 64, More = 128;
    public const byte Pad = 1, Axes = 2, Acceleration = 4, Screen = 8, Build = 16;
    public const byte LeftBit = 1, RightBit = 2, FocusedBit = 4, MinimizedBit = 8, CaptureWantedBit = 16, CapturedBit = 32;

    public static byte Bits(InputSnapshot s) =>
        (byte)((s.MouseLeft ? LeftBit : 0) | (s.MouseRight ? RightBit : 0) | (s.Focused ? FocusedBit : 0) | (s.Minimized ? MinimizedBit : 0)
            | (s.CaptureWanted ? CaptureWantedBit : 0) | (s.PointerCaptured ? CapturedBit : 0));

    public static void SetBits(InputSnapshot s, byte bits)
    {
        s.MouseLeft = (bits & LeftBit) != 0;
        s.MouseRight = (bits & RightBit) != 0;
        s.Focused = (bits & FocusedBit) != 0;
        s.Minimized = (bits & MinimizedBit) != 0;
        s.CaptureWanted = (bits & CaptureWantedBit) != 0;
        s.PointerCaptured = (bits & CapturedBit) != 0;
    }

    public static Vector2 Motion(InputSnapshot s) => s.MouseMotion;

    public static void SetMotion(InputSnapshot s, Vector2 motion) => s.MouseMotion = motion;
}
