// Hostile save files: what a user, a bad disk or another program could leave where the game keeps its player
// record and its snapshot. Each is made from a seed, so a failing case can be made again alone.
using System.Diagnostics;
using System.Text;
using Timberline.Engine.Serialization;

namespace Timberline.Bench.Hardening;

/// <summary>One hostile file: how it was made, and either its bytes or a special thing standing at the path.</summary>
public sealed class HostileFile
{
    /// <summary>The kinds made, in the order they take turns.</summary>
    public static readonly string[] Kinds =
    {
        "random bytes", "truncated", "bit flips", "other class", "huge length", "wide record", "deep nesting",
        "wrong member type", "nan and huge numbers", "wrong array length", "special file",
    };

    private HostileFile(string kind, bool snapshot, byte[]? bytes, string? special)
    {
        Kind = kind;
        Snapshot = snapshot;
        Bytes = bytes;
        Special = special;
    }

    /// <summary>Which of <see cref="Kinds"/> this is.</summary>
    public string Kind { get; }

    /// <summary>True for a statics snapshot ("data.dat"), false for a player file ("PlayerData.dat").</summary>
    public bool Snapshot { get; }

    /// <summary>The file's bytes, or null for a special file.</summary>
    public byte[]? Bytes { get; }

    /// <summary>For a special file: "fifo", "link to /dev/zero", "link to /dev/urandom", "dangling link", "folder", "sparse 2 GB".</summary>
    public string? Special { get; }

    /// <summary>The file name it goes under.</summary>
    public string FileName => Snapshot ? "data.dat" : "PlayerData.dat";

    /// <summary>Makes case number <paramref name="n"/> of a run seeded with <paramref name="seed"/>.</summary>
    public static HostileFile Make(int n, ulong seed)
    {
        var r = new Random(unchecked((int)(seed * 7919 + (ulong)n * 104729)));
        string kind = Kinds[n % Kinds.Length];
        bool snapshot = r.Next(3) == 0;
        byte[] Valid() => NrbfWriter.ToBytes(snapshot ? SnapshotRecord(r) : PlayerRecord(r));
        byte[]? bytes = kind switch
        {
            "random bytes" => RandomBytes(r, r.Next(0, 3000), r.Next(2) == 0),
            "truncated" => Truncate(Valid(), r),
            "bit flips" => Flip(Valid(), r),
            "other class" => OtherClass(r, snapshot),
            "huge length" => HugeLength(Valid(), r),
            "wide record" => Wide(r, snapshot),
            "deep nesting" => Deep(r, snapshot),
            "wrong member type" => NrbfWriter.ToBytes(Replace(snapshot ? SnapshotRecord(r) : PlayerRecord(r), r, WrongType(r))),
            "nan and huge numbers" => NrbfWriter.ToBytes(Extremes(snapshot ? SnapshotRecord(r) : PlayerRecord(r), r)),
            "wrong array length" => NrbfWriter.ToBytes(WrongArrays(snapshot ? SnapshotRecord(r) : PlayerRecord(r), r)),
            _ => null,
        };
        string? special = bytes == null
            ? new[] { "fifo", "link to /dev/zero", "link to /dev/urandom", "dangling link", "folder", "sparse 2 GB" }[r.Next(6)]
            : null;
        return new HostileFile(kind, snapshot, bytes, special);
    }

    /// <summary>Puts the file at <paramref name="path"/>.</summary>
    public void Place(string path)
    {
        if (Bytes != null)
        {
            File.WriteAllBytes(path, Bytes);
            return;
        }

        switch (Special)
        {
            case "fifo":
                using (var p = Process.Start(new ProcessStartInfo("mkfifo", path) { UseShellExecute = false })!) p.WaitForExit();
                break;
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "link to /dev/urandom": File.CreateSymbolicLink(path, "/dev/urandom"); break;
            case "dangling link": File.CreateSymbolicLink(path, path + ".nowhere"); break;
            case "folder": Directory.CreateDirectory(Path.Combine(path, "inside")); break;
            default:
                using (var f = File.Create(path)) f.SetLength(2L << 30);
                break;
        }
    }

    // The two records as the game writes them, with values that change from case to case.
    internal static NrbfClass PlayerRecord(Random r) => new NrbfClass("UserData+Player_Data", "Timberline.Game")
        .Add("TotalGems", r.Next(0, 100)).Add("TotalCoins", r.Next(0, 100_000)).Add("CollectedStars", r.Next(0, 40)).Add("TotalStars", 48)
        .Add("IsRated", r.Next(2) == 0).Add("IsAdsRemoved", r.Next(2) == 0).Add("SoundVolume", (float)r.NextDouble()).Add("MusicVolume", (float)r.NextDouble())
        .Add("Quality", new NrbfEnum("Quality", r.Next(2))).Add("Control", new NrbfEnum("ControlType", r.Next(3))).Add("Sensitivity", (float)r.NextDouble())
        .Add("Horizontal", r.Next(2) * 2 - 1).Add("Vertical", r.Next(2) * 2 - 1);

    internal static NrbfClass SnapshotRecord(Random r) => new NrbfClass("UserData+Savedata", "Timberline.Game")
        .Add("highScore", r.Next(0, 1000)).Add("totalCoins", r.Next(0, 100_000)).Add("isSound", r.Next(2) == 0).Add("isAdsRemoved", false)
        .Add("TotalPlayTime", (float)(r.NextDouble() * 1000)).Add("unlockedEpisodes", new[] { true, r.Next(2) == 0 })
        .Add("unlockedLevel", new[] { r.Next(0, 8), r.Next(0, 8) }).Add("unlockedVehicles", new[] { true, r.Next(2) == 0, r.Next(2) == 0 })
        .Add("userControl", 1).Add("isRated", r.Next(2) == 0);

    private static byte[] RandomBytes(Random r, int length, bool withHeader)
    {
        var b = new byte[length];
        r.NextBytes(b);
        // Half of them begin like a record stream, so the decoder is reached and not only the header check.
        if (withHeader && length >= 17) new byte[] { 0, 1, 0, 0, 0, 255, 255, 255, 255, 1, 0, 0, 0, 0, 0, 0, 0 }.CopyTo(b, 0);
        return b;
    }

    private static byte[] Truncate(byte[] full, Random r) => full[..r.Next(0, full.Length)];

    private static byte[] Flip(byte[] full, Random r)
    {
        int flips = r.Next(1, 9);
        for (int i = 0; i < flips; i++) full[r.Next(full.Length)] ^= (byte)(1 << r.Next(8));
        return full;
    }

    private static byte[] OtherClass(Random r, bool snapshot) => r.Next(4) switch
    {
        0 => NrbfWriter.ToBytes(snapshot ? PlayerRecord(r) : SnapshotRecord(r)),
        1 => NrbfWriter.ToBytes(new NrbfClass("System.Collections.Hashtable", "mscorlib").Add("LoadFactor", 0.72f).Add("Version", 3)),
        2 => NrbfWriter.ToBytes(new NrbfClass(snapshot ? "UserData+Savedata" : "UserData+Player_Data", "Other.Library").Add("Name", "not a save").Add("Level", 9)),
        _ => NrbfWriter.ToBytes(new NrbfClass("Exploit+Gadget", "System.Windows.Forms").Add("Command", "rm -rf ~").Add("Payload", new byte[64].Select(b => (int)b).ToArray())),
    };

    // A length field (string, member count or array length) somewhere in the stream replaced by a huge value.
    private static byte[] HugeLength(byte[] full, Random r)
    {
        int at = r.Next(17, Math.Max(18, full.Length - 4));
        uint value = r.Next(3) switch { 0 => 0x7FFFFFF0u, 1 => 0xFFFFFFFFu, _ => (uint)r.Next(1 << 20, int.MaxValue) };
        if (r.Next(2) == 0)
        {
            // A string length is a 7-bit encoded number: make it claim gigabytes.
            full[at] = 0xFF;
            if (at + 4 < full.Length) { full[at + 1] = 0xFF; full[at + 2] = 0xFF; full[at + 3] = 0xFF; full[at + 4] = 0x07; }
        }
        else BitConverter.GetBytes(value).CopyTo(full, at);
        return full;
    }

    private static byte[] Wide(Random r, bool snapshot)
    {
        var record = snapshot ? SnapshotRecord(r) : PlayerRecord(r);
        // Mostly a few thousand extra members, now and then as many as fit under the reader's limit (about 4 MB).
        int extra = r.Next(20) == 0 ? 300_000 : r.Next(1, 40_000);
        for (int i = 0; i < extra; i++) record.Add("m" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), i);
        return NrbfWriter.ToBytes(record);
    }

    // A member whose value is an object whose member is an object ... thousands deep.
    private static byte[] Deep(Random r, bool snapshot)
    {
        int depth = r.Next(100, 50_000);
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream, Encoding.UTF8);
        w.Write((byte)0); w.Write(1); w.Write(-1); w.Write(1); w.Write(0);
        w.Write((byte)12); w.Write(2); w.Write("Timberline.Game");
        w.Write((byte)5); w.Write(1); w.Write(snapshot ? "UserData+Savedata" : "UserData+Player_Data"); w.Write(1);
        w.Write(snapshot ? "highScore" : "TotalGems"); w.Write((byte)4); w.Write("Node"); w.Write(2); w.Write(2);
        w.Write((byte)5); w.Write(3); w.Write("Node"); w.Write(1); w.Write("next"); w.Write((byte)4); w.Write("Node"); w.Write(2); w.Write(2);
        for (int i = 0; i < depth; i++)
        {
            w.Write((byte)1); w.Write(4 + i); w.Write(3); // the next node, sharing the first node's layout
        }

        w.Write((byte)10);
        w.Write((byte)11);
        w.Flush();
        return stream.ToArray();
    }

    private static object WrongType(Random r) => r.Next(8) switch
    {
        0 => (object)(long)r.Next(),
        1 => r.NextDouble(),
        2 => "text",
        3 => true,
        4 => new NrbfEnum("Elsewhere+Colour", 3),
        5 => new[] { 1, 2, 3 },
        6 => new[] { 1.5f },
        _ => 12,
    };

    private static NrbfClass Replace(NrbfClass source, Random r, object value)
    {
        int target = r.Next(source.Members.Count);
        return Rebuild(source, (i, m) => i == target ? value : m.Value);
    }

    private static NrbfClass Extremes(NrbfClass source, Random r)
    {
        object[] floats = { float.NaN, float.PositiveInfinity, float.NegativeInfinity, 1e38f, -1e38f, float.Epsilon, -0f };
        object[] ints = { int.MaxValue, int.MinValue, -1, 7, 99 };
        return Rebuild(source, (_, m) => r.Next(2) == 0 ? m.Value : m.Value switch
        {
            float => floats[r.Next(floats.Length)],
            int => ints[r.Next(ints.Length)],
            NrbfEnum e => new NrbfEnum(e.TypeName, (int)ints[r.Next(ints.Length)]),
            int[] a => a.Select(_ => (int)ints[r.Next(ints.Length)]).ToArray(),
            _ => m.Value,
        });
    }

    private static NrbfClass WrongArrays(NrbfClass source, Random r)
    {
        int[] lengths = { 0, 1, 5, 1000 };
        return Rebuild(source, (_, m) => m.Value switch
        {
            bool[] => new bool[lengths[r.Next(lengths.Length)]],
            int[] => new int[lengths[r.Next(lengths.Length)]],
            int when r.Next(4) == 0 => new int[lengths[r.Next(lengths.Length)]],
            _ => m.Value,
        });
    }

    private static NrbfClass Rebuild(NrbfClass source, Func<int, NrbfMember, object?> value)
    {
        var record = new NrbfClass(source.ClassName, source.LibraryName);
        for (int i = 0; i < source.Members.Count; i++)
        {
            var name = source.Members[i].Name;
            switch (value(i, source.Members[i]))
            {
                case int v: record.Add(name, v); break;
                case long v: record.Add(name, v); break;
                case bool v: record.Add(name, v); break;
                case float v: record.Add(name, v); break;
                case double v: record.Add(name, v); break;
                case string v: record.Add(name, v); break;
                case NrbfEnum v: record.Add(name, v); break;
                case bool[] v: record.Add(name, v); break;
                case int[] v: record.Add(name, v); break;
                case float[] v: record.Add(name, v); break;
                default: record.Add(name, (string?)null); break;
            }
        }

        return record;
    }
}
