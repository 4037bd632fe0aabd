// The hunt journal: every shot of every hunt, kept in the settings store as one record a hunt (written in one go
// when the hunt ends, with the hunt's result), read back when the Journal screen opens, summed into the player's
// totals and written out as CSV on request.
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Timberline.Engine.Core;
using Timberline.Engine.Diagnostics;
using Timberline.Engine.Landforms;
using Timberline.Engine.Storage;

namespace Timberline.Game.Save;

/// <summary>The journal's shots and hunts.</summary>
public static class HuntJournal
{
    /// <summary>Stored-setting key prefix of the hunts' records (<c>Journal.Hunt.000001</c>...).</summary>
    public const string KeyPrefix = "Journal.Hunt.";

    /// <summary>Stored-setting key prefix of each ground's plan for the kills map (<c>Journal.Map.1</c>...).</summary>
    public const string MapPrefix = "Journal.Map.";

    /// <summary>
    /// Hunts the journal keeps: beyond them the oldest record is dropped, so the journal can never grow the settings
    /// file past what it may hold (a file too large or with too many keys is refused at start, progress and all).
    /// </summary>
    public const int MaxHunts = 500;

    /// <summary>Shots one hunt's record keeps (the first ones); a record must stay under a setting's longest value.</summary>
    public const int MaxShotsPerHunt = 200;

    /// <summary>Cells a side of a ground's plan.</summary>
    public const int MapCells = 32;

    /// <summary>File name of the export, in the data folder.</summary>
    public const string CsvName = "journal.csv";

    /// <summary>One shot: what it was fired with and where it went.</summary>
    public sealed record Shot(string Rifle, int Zoom, float Distance, string Species, string Zone, bool Hit, bool Killed,
        float PassedCm, float DropCm, float DriftCm, float Wind);

    /// <summary>One hunt: its level, result, wall-clock date, shots and where its kills fell.</summary>
    public sealed record Hunt(int Ground, int Mode, int Level, string Result, string Date, IReadOnlyList<Shot> Shots,
        IReadOnlyList<(string Species, float X, float Z)> Kills);

    private static readonly List<Shot> shots = new();
    private static readonly List<(string Species, float X, float Z)> kills = new();
    private static readonly Queue<(string Rifle, int Zoom)> fired = new();
    private static (string Species, int Frame) lastKill = ("", -1);

    static HuntJournal() => StaticState.Register(static () => { shots.Clear(); kills.Clear(); fired.Clear(); lastKill = ("", -1); });

    /// <summary>A hunt begins: nothing of the last one is carried over.</summary>
    public static void HuntStarted()
    {
        shots.Clear();
        kills.Clear();
        fired.Clear();
    }

    /// <summary>A round left the rifle.</summary>
    public static void Fired(string? rifle, int zoom) => fired.Enqueue((rifle ?? "", zoom));

    /// <summary>An animal died at <paramref name="at"/>.</summary>
    public static void Killed(string species, Vector3 at)
    {
        kills.Add((species, at.X, at.Z));
        lastKill = (species, Clock.FrameCount);
    }

    /// <summary>A round's report is complete (a hit, or a miss with how far it passed).</summary>
    public static void Reported(bool hit, string species, string zone, float distance, float passedCm, float dropCm, float driftCm, float wind)
    {
        var (rifle, zoom) = fired.Count > 0 ? fired.Dequeue() : ("", -1);
        bool killed = hit && lastKill.Frame == Clock.FrameCount && string.Equals(lastKill.Species, species, StringComparison.OrdinalIgnoreCase);
        if (shots.Count >= MaxShotsPerHunt) return;
        shots.Add(new Shot(rifle, zoom, distance, species, zone, hit, killed, hit ? -1f : passedCm, hit ? dropCm : 0f, hit ? driftCm : 0f, wind));
    }

    /// <summary>The hunt ended: its record, with every shot, is stored in one write.</summary>
    public static void HuntEnded(bool won)
    {
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("ground", UserData.currentEpisode + 1);
            json.WriteNumber("mode", UserData.currentMode + 1);
            json.WriteNumber("level", UserData.currentLevel + 1);
            json.WriteString("result", won ? "won" : "failed");
            json.WriteString("date", Clock.Calendar.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture));
            json.WriteStartArray("shots");
            foreach (var s in shots)
            {
                json.WriteStartObject();
                json.WriteString("rifle", s.Rifle);
                json.WriteNumber("zoom", s.Zoom);
                json.WriteNumber("distance", s.Distance);
                json.WriteString("species", s.Species);
                json.WriteString("zone", s.Zone);
                json.WriteBoolean("hit", s.Hit);
                json.WriteBoolean("killed", s.Killed);
                json.WriteNumber("passed", s.PassedCm);
                json.WriteNumber("drop", s.DropCm);
                json.WriteNumber("drift", s.DriftCm);
                json.WriteNumber("wind", s.Wind);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteStartArray("kills");
            foreach (var k in kills)
            {
                json.WriteStartObject();
                json.WriteString("species", k.Species);
                json.WriteNumber("x", k.X);
                json.WriteNumber("z", k.Z);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        var kept = Keys().Order(StringComparer.Ordinal).ToList();
        int next = kept.Select(k => int.TryParse(k.AsSpan(KeyPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : 0)
            .DefaultIfEmpty(0).Max() + 1;
        // The record, the oldest ones past the limit and the ground's plan go in one change (with the level's
        // result when the caller's change is under way).
        using var change = SettingsStore.BeginChange();
        for (int i = 0; i <= kept.Count - MaxHunts; i++) SettingsStore.DeleteKey(kept[i]);
        SettingsStore.SetString(KeyPrefix + next.ToString("D6", CultureInfo.InvariantCulture), Encoding.UTF8.GetString(buffer.ToArray()));
        if (Terrain.Active is { } ground) SettingsStore.SetString(MapPrefix + (UserData.currentEpisode + 1).ToString(CultureInfo.InvariantCulture), PlanOf(ground));
        shots.Clear();
        kills.Clear();
        fired.Clear();
    }

    /// <summary>A ground's plan: its extent on the ground (x, z) and its heights in <see cref="MapCells"/> squared cells, 0..255.</summary>
    public sealed record Plan(float MinX, float MinZ, float MaxX, float MaxZ, byte[] Shades);

    // "minX minZ maxX maxZ base64-of-shades", the shades row by row from the south-west corner.
    private static string PlanOf(Terrain ground)
    {
        var b = ground.WorldBounds;
        float lo = b.Min.Y, hi = MathF.Max(b.Max.Y, lo + 0.01f);
        var shades = new byte[MapCells * MapCells];
        for (int z = 0; z < MapCells; z++)
            for (int x = 0; x < MapCells; x++)
            {
                float wx = b.Min.X + (x + 0.5f) * b.Size.X / MapCells, wz = b.Min.Z + (z + 0.5f) * b.Size.Z / MapCells;
                shades[z * MapCells + x] = (byte)Math.Clamp((int)(255f * (ground.HeightAt(wx, wz) - lo) / (hi - lo)), 0, 255);
            }
        return string.Create(CultureInfo.InvariantCulture, $"{b.Min.X:R} {b.Min.Z:R} {b.Max.X:R} {b.Max.Z:R} {Convert.ToBase64String(shades)}");
    }

    /// <summary>The plan of ground <paramref name="ground"/> (1-based) stored at its last hunt, or null.</summary>
    public static Plan? PlanFor(int ground)
    {
        var parts = SettingsStore.GetString(MapPrefix + ground.ToString(CultureInfo.InvariantCulture)).Split(' ');
        if (parts.Length != 5) return null;
        var f = new float[4];
        for (int i = 0; i < 4; i++)
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out f[i]) || !float.IsFinite(f[i])) return null;
        var shades = new byte[MapCells * MapCells];
        if (!Convert.TryFromBase64String(parts[4], shades, out int n) || n != shades.Length || f[2] <= f[0] || f[3] <= f[1]) return null;
        return new Plan(f[0], f[1], f[2], f[3], shades);
    }

    private static IEnumerable<string> Keys() =>
        SettingsStore.Entries().Where(e => e.Kind == 2 && e.Key.StartsWith(KeyPrefix, StringComparison.Ordinal)).Select(e => e.Key);

    /// <summary>Every stored hunt, oldest first; a record that does not read is skipped (and logged).</summary>
    public static List<Hunt> Read()
    {
        var hunts = new List<Hunt>();
        foreach (var key in Keys().Order(StringComparer.Ordinal))
        {
            try
            {
                using var doc = JsonDocument.Parse(SettingsStore.GetString(key));
                var r = doc.RootElement;
                var list = new List<Shot>();
                foreach (var s in r.GetProperty("shots").EnumerateArray())
                    list.Add(new Shot(s.GetProperty("rifle").GetString() ?? "", s.GetProperty("zoom").GetInt32(), s.GetProperty("distance").GetSingle(),
                        s.GetProperty("species").GetString() ?? "", s.GetProperty("zone").GetString() ?? "", s.GetProperty("hit").GetBoolean(),
                        s.GetProperty("killed").GetBoolean(), s.GetProperty("passed").GetSingle(), s.GetProperty("drop").GetSingle(),
                        s.GetProperty("drift").GetSingle(), s.GetProperty("wind").GetSingle()));
                var killList = new List<(string, float, float)>();
                foreach (var k in r.GetProperty("kills").EnumerateArray())
                    killList.Add((k.GetProperty("species").GetString() ?? "", k.GetProperty("x").GetSingle(), k.GetProperty("z").GetSingle()));
                hunts.Add(new Hunt(r.GetProperty("ground").GetInt32(), r.GetProperty("mode").GetInt32(), r.GetProperty("level").GetInt32(),
                    r.GetProperty("result").GetString() ?? "", r.GetProperty("date").GetString() ?? "", list, killList));
            }
            catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
            {
                Log.Warn($"Journal record {key} skipped: {e.Message}");
            }
        }
        return hunts;
    }

    /// <summary>The player's totals over a list of hunts.</summary>
    public sealed record Totals(int Hunts, int Shots, int Hits, IReadOnlyDictionary<string, int> KillsBySpecies, IReadOnlyDictionary<string, float> LongestKillByRifle);

    /// <summary>Sums the hunts into the player's totals.</summary>
    public static Totals Sum(IReadOnlyList<Hunt> hunts)
    {
        var kills = new SortedDictionary<string, int>(StringComparer.Ordinal);
        var longest = new SortedDictionary<string, float>(StringComparer.Ordinal);
        foreach (var h in hunts)
        {
            foreach (var k in h.Kills) kills[k.Species] = kills.GetValueOrDefault(k.Species) + 1;
            foreach (var s in h.Shots)
                if (s.Killed && s.Distance > longest.GetValueOrDefault(s.Rifle)) longest[s.Rifle] = s.Distance;
        }
        return new Totals(hunts.Count, hunts.Sum(h => h.Shots.Count), hunts.Sum(h => h.Shots.Count(s => s.Hit)), kills, longest);
    }

    /// <summary>Writes every shot as one CSV row into the data folder; returns the file's path.</summary>
    public static string ExportCsv(IReadOnlyList<Hunt> hunts)
    {
        var c = CultureInfo.InvariantCulture;
        var b = new StringBuilder("date,ground,mode,level,result,rifle,zoom,distance_m,species,zone,hit,killed,passed_cm,drop_cm,drift_cm,wind_m_s\n");
        foreach (var h in hunts)
            foreach (var s in h.Shots)
                b.Append(c, $"{h.Date},{h.Ground},{h.Mode},{h.Level},{h.Result},{Field(s.Rifle)},{s.Zoom},{s.Distance:0.##},{Field(s.Species)},{s.Zone},")
                 .Append(c, $"{(s.Hit ? 1 : 0)},{(s.Killed ? 1 : 0)},{(s.PassedCm >= 0 ? s.PassedCm.ToString("0.#", c) : "")},{s.DropCm:0.#},{s.DriftCm:0.#},{s.Wind:0.##}\n");
        string path = Path.Combine(AppPaths.PersistentData, CsvName);
        AtomicFile.WriteAllBytes(path, Encoding.UTF8.GetBytes(b.ToString()));
        return path;
    }

    // A text field as CSV holds it: quoted when it holds a comma, a quote or a line break; a leading sign that a
    // spreadsheet would run as a formula is kept as text.
    private static string Field(string s)
    {
        if (s.Length > 0 && s[0] is '=' or '+' or '-' or '@') s = "'" + s;
        return s.AsSpan().IndexOfAny(",\"\n\r") >= 0 ? "\"" + s.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"" : s;
    }
}
