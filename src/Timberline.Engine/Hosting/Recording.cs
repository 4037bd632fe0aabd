// A recording file (docs/REPLAYS.md): a header that says what the run was, then every frame's input, compressed,
// then a digest of all of it. A file is read whole and checked before anything is played: a newer format, a cut or
// a changed byte is refused with the reason.
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Timberline.Engine.Devices;

namespace Timberline.Engine.Hosting;

/// <summary>A recording that cannot be played: its reason is one line for the player.</summary>
public sealed class RecordingFormatException(string message) : Exception(message);

/// <summary>A recording read back: its header and its frames.</summary>
public sealed class Recording
{
    /// <summary>The format this game writes and the newest it plays.</summary>
    public const int FormatVersion = 1;

    /// <summary>File name ending of recordings.</summary>
    public const string Extension = ".tbrec";

    private static ReadOnlySpan<byte> Magic => "TBRC"u8;

    private Recording(JsonElement header, byte[] frames, int frameCount)
    {
        Header = header;
        Frames = frames;
        FrameCount = frameCount;
    }

    /// <summary>The header: a JSON object; fields this version does not know are left alone.</summary>
    public JsonElement Header { get; }

    /// <summary>The frames' bytes, uncompressed.</summary>
    public byte[] Frames { get; }

    /// <summary>How many frames the recording holds.</summary>
    public int FrameCount { get; }

    /// <summary>A header field as text, or null.</summary>
    public string? Text(string name) => Header.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>A header field as a number, or null.</summary>
    public double? Number(string name) => Header.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetDouble() : null;

    /// <summary>A header field as true or false, or null.</summary>
    public bool? Flag(string name) => Header.TryGetProperty(name, out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : null;

    /// <summary>Writes <paramref name="recorder"/>'s header and frames to <paramref name="path"/> (through a temporary file, so a reader never sees half of it).</summary>
    public static void Write(string path, InputRecorder recorder)
    {
        var file = new MemoryStream();
        file.Write(Magic);
        Span<byte> n = stackalloc byte[4];
        BinaryPrimitives.WriteUInt16LittleEndian(n, FormatVersion);
        file.Write(n[..2]);
        var header = new MemoryStream();
        using (var json = new Utf8JsonWriter(header))
        {
            json.WriteStartObject();
            json.WriteNumber("version", FormatVersion);
            foreach (var kv in recorder.Header) WriteValue(json, kv.Key, kv.Value);
            json.WriteEndObject();
        }
        U32(file, (uint)header.Length);
        header.WriteTo(file);
        U32(file, (uint)recorder.Frames);
        U32(file, (uint)recorder.Length);
        var packed = new MemoryStream();
        using (var z = new DeflateStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(recorder.Data);
        U32(file, (uint)packed.Length);
        packed.WriteTo(file);
        file.Write(SHA256.HashData(file.GetBuffer().AsSpan(0, (int)file.Length)));
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        string temp = path + ".part";
        File.WriteAllBytes(temp, file.ToArray());
        File.Move(temp, path, overwrite: true);
    }

    private static void U32(Stream s, uint v)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(b, v);
        s.Write(b);
    }

    private static void WriteValue(Utf8JsonWriter json, string? name, object? value)
    {
        if (name != null) json.WritePropertyName(name);
        switch (value)
        {
            case null: json.WriteNullValue(); break;
            case string s: json.WriteStringValue(s); break;
            case bool b: json.WriteBooleanValue(b); break;
            case int i: json.WriteNumberValue(i); break;
            case long l: json.WriteNumberValue(l); break;
            case ulong u: json.WriteNumberValue(u); break;
            case float f: json.WriteNumberValue(f); break;
            case double d: json.WriteNumberValue(d); break;
            case byte[] bytes: json.WriteBase64StringValue(bytes); break;
            case IEnumerable<KeyValuePair<string, object?>> map:
                json.WriteStartObject();
                foreach (var kv in map) WriteValue(json, kv.Key, kv.Value);
                json.WriteEndObject();
                break;
            case System.Collections.IEnumerable list:
                json.WriteStartArray();
                foreach (var item in list) WriteValue(json, null, item);
                json.WriteEndArray();
                break;
            default: throw new ArgumentException($"A recording's header cannot hold a {value.GetType().Name}.");
        }
    }

    /// <summary>Reads and checks a recording; throws <see cref="RecordingFormatException"/> saying why it cannot be played.</summary>
    public static Recording Read(string path)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new RecordingFormatException($"cannot read it: {e.Message}"); }
        return Read(data);
    }

    /// <summary>Reads and checks a recording held in memory.</summary>
    public static Recording Read(byte[] data)
    {
        if (data.Length < 6 || !data.AsSpan(0, 4).SequenceEqual(Magic)) throw new RecordingFormatException("it is not a Timberline recording");
        int version = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(4));
        if (version > FormatVersion)
            throw new RecordingFormatException($"it was made by a newer version of the game (recording format {version}; this version plays up to {FormatVersion})");
        if (version < 1) throw new RecordingFormatException($"its format {version} is unknown");
        int at = 6;
        uint Take()
        {
            if (at + 4 > data.Length) throw new RecordingFormatException("it is cut short");
            uint v = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(at));
            at += 4;
            return v;
        }
        uint headerLength = Take();
        if (headerLength > data.Length - at) throw new RecordingFormatException("it is cut short");
        var headerBytes = data.AsSpan(at, (int)headerLength).ToArray();
        at += (int)headerLength;
        uint frames = Take(), rawLength = Take(), packedLength = Take();
        if (packedLength > data.Length - at) throw new RecordingFormatException("it is cut short");
        var packed = new ArraySegment<byte>(data, at, (int)packedLength);
        at += (int)packedLength;
        if (data.Length - at < 32) throw new RecordingFormatException("it is cut short");
        if (data.Length - at > 32) throw new RecordingFormatException("it is damaged (bytes after its end)");
        if (!SHA256.HashData(data.AsSpan(0, at)).AsSpan().SequenceEqual(data.AsSpan(at))) throw new RecordingFormatException("it is damaged (its digest does not match)");
        JsonElement header;
        try
        {
            using var doc = JsonDocument.Parse(headerBytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new RecordingFormatException("it is damaged (its header is not an object)");
            header = doc.RootElement.Clone();
        }
        catch (JsonException e) { throw new RecordingFormatException($"it is damaged (its header: {e.Message})"); }
        if (rawLength > 512u * 1024 * 1024) throw new RecordingFormatException("it is damaged (it claims more frames than any run holds)");
        var raw = new byte[rawLength];
        try
        {
            using var z = new DeflateStream(new MemoryStream(packed.Array!, packed.Offset, packed.Count, writable: false), CompressionMode.Decompress);
            z.ReadExactly(raw);
            if (z.ReadByte() != -1) throw new RecordingFormatException("it is damaged (more frame data than it says)");
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException) { throw new RecordingFormatException("it is damaged (its frames do not unpack)"); }
        var recording = new Recording(header, raw, (int)frames);
        // Every frame is decoded once before any is played, so a bad one is found before the replay starts.
        var check = new ReplayInput(recording);
        var s = new InputSnapshot();
        int n = 0;
        while (check.Next(s, out _, out _, out _)) n++;
        if (n != frames) throw new RecordingFormatException($"it is damaged ({n} frames where it says {frames})");
        return recording;
    }
}

/// <summary>Hands a host the recorded frames, one a frame, in place of its devices.</summary>
public sealed class ReplayInput
{
    private readonly byte[] data;
    private readonly FrameState state = new();
    private int at;

    /// <summary>Starts at the first frame of <paramref name="recording"/>.</summary>
    public ReplayInput(Recording recording)
    {
        data = recording.Frames;
        Total = recording.FrameCount;
    }

    /// <summary>Frames in the recording.</summary>
    public int Total { get; }

    /// <summary>Frames handed out so far.</summary>
    public int Played { get; private set; }

    /// <summary>True once every frame has been handed out.</summary>
    public bool Done => at >= data.Length;

    /// <summary>
    /// Fills <paramref name="s"/> with the next frame's input and time step; gives the frame's screen size and scene
    /// build units and whether a load ended in it. False when the recording is over. Throws <see cref="RecordingFormatException"/> on a frame that
    /// does not decode.
    /// </summary>
    public bool Next(InputSnapshot s, out Vector2 screen, out int buildUnits, out bool loadEnded)
    {
        screen = state.Screen;
        buildUnits = 0;
        loadEnded = false;
        if (Done) return false;
        var p = state;
        byte flags = Byte();
        if ((flags & FrameCodec.Delta) != 0) p.FrameSeconds = F();
        if ((flags & FrameCodec.Keys) != 0)
        {
            p.Keys.Clear();
            int n = U16();
            for (int i = 0; i < n; i++) p.Keys.Add((Key)U16());
        }
        if ((flags & FrameCodec.Mouse) != 0) p.Mouse = V2();
        if ((flags & FrameCodec.Buttons) != 0) p.Bits = Byte();
        float wheel = 0f;
        Vector2 motion = Vector2.Zero;
        if ((flags & FrameCodec.Motion2) != 0) { wheel = F(); motion = V2(); }
        s.Clear();
        if ((flags & FrameCodec.Events) != 0)
        {
            int n = U16();
            for (int i = 0; i < n; i++)
            {
                var kind = (InputEventKind)Byte();
                var key = (Key)U16();
                var pos = V2();
                float amount = F();
                s.Events.Add(new InputEvent(kind, key, pos, amount));
            }
        }
        if ((flags & FrameCodec.Fingers) != 0)
        {
            p.Fingers.Clear();
            int n = Byte();
            for (int i = 0; i < n; i++) p.Fingers.Add((I32(), V2()));
        }
        if ((flags & FrameCodec.More) != 0)
        {
            byte more = Byte();
            if ((more & FrameCodec.Pad) != 0)
            {
                p.Pad.Clear();
                int n = Byte();
                for (int i = 0; i < n; i++) p.Pad.Add((PadButton)Byte());
                p.LeftStick = V2(); p.RightStick = V2(); p.LeftTrigger = F(); p.RightTrigger = F();
            }
            if ((more & FrameCodec.Axes) != 0)
            {
                p.Axes.Clear();
                int n = Byte();
                for (int i = 0; i < n; i++)
                {
                    int len = Byte();
                    Need(len);
                    string name = Encoding.UTF8.GetString(data, at, len);
                    at += len;
                    p.Axes[name] = F();
                }
            }
            if ((more & FrameCodec.Acceleration) != 0)
            {
                var xy = V2();
                p.Acceleration = new Vector3(xy, F());
            }
            if ((more & FrameCodec.Screen) != 0) p.Screen = V2();
            if ((more & FrameCodec.Build) != 0)
            {
                int b = I32();
                buildUnits = b >> 1;
                loadEnded = (b & 1) != 0;
            }
            if ((more & ~(FrameCodec.Pad | FrameCodec.Axes | FrameCodec.Acceleration | FrameCodec.Screen | FrameCodec.Build)) != 0)
                throw new RecordingFormatException($"it is damaged (frame {Played + 1} has unknown parts)");
        }
        if (float.IsNaN(p.FrameSeconds)) throw new RecordingFormatException("it is damaged (its first frame has no time step)");
        s.FrameSeconds = p.FrameSeconds;
        foreach (var k in p.Keys) s.KeysDown.Add(k);
        s.MousePosition = p.Mouse;
        FrameCodec.SetBits(s, p.Bits);
        s.Wheel = wheel;
        FrameCodec.SetMotion(s, motion);
        s.Fingers.AddRange(p.Fingers);
        foreach (var b in p.Pad) s.PadButtonsDown.Add(b);
        s.LeftStick = p.LeftStick; s.RightStick = p.RightStick; s.LeftTrigger = p.LeftTrigger; s.RightTrigger = p.RightTrigger;
        foreach (var kv in p.Axes) s.Axes[kv.Key] = kv.Value;
        s.Acceleration = p.Acceleration;
        screen = p.Screen;
        Played++;
        return true;
    }

    private void Need(int n)
    {
        if (at + n > data.Length) throw new RecordingFormatException($"it is damaged (frame {Played + 1} is cut short)");
    }

    private byte Byte()
    {
        Need(1);
        return data[at++];
    }

    private ushort U16()
    {
        Need(2);
        ushort v = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(at));
        at += 2;
        return v;
    }

    private int I32()
    {
        Need(4);
        int v = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(at));
        at += 4;
        return v;
    }

    private float F()
    {
        Need(4);
        float v = BinaryPrimitives.ReadSingleLittleEndian(data.AsSpan(at));
        at += 4;
        return v;
    }

    private Vector2 V2()
    {
        float x = F();
        return new Vector2(x, F());
    }
}

/// <summary>Something that presses the pointer and puts fingers down for the next frames, as a player's hand does.</summary>
public interface IPointerInput
{
    /// <summary>Puts the mouse (finger 0) down at a point, origin bottom left, from the next frame on.</summary>
    void PressAt(Vector2 position);

    /// <summary>Lifts the mouse (finger 0).</summary>
    void Release();

    /// <summary>Puts an extra finger (id 1 or more) down, or moves it, at a point, origin bottom left.</summary>
    void SetFinger(int id, Vector2 position);

    /// <summary>Lifts an extra finger.</summary>
    void LiftFinger(int id);
}

/// <summary>A hand whose presses go nowhere: a replay's frames already hold the presses the recorded run made.</summary>
public sealed class RecordedPointer : IPointerInput
{
    /// <summary>The one instance.</summary>
    public static readonly RecordedPointer Instance = new();

    private RecordedPointer() { }

    /// <inheritdoc />
    public void PressAt(Vector2 position) { }

    /// <inheritdoc />
    public void Release() { }

    /// <inheritdoc />
    public void SetFinger(int id, Vector2 position) { }

    /// <inheritdoc />
    public void LiftFinger(int id) { }
}
