// The garage's vehicles, read from Catalogue/vehicles.json. The garage has a fixed number of bays; each entry is
// checked field by field, and every problem is one logged error naming the file, the vehicle and the field: a
// value out of range is brought into it, a missing one replaced by a usable default, a missing vehicle by a
// spare so the garage always has all its bays.
using System.Globalization;
using System.Text.Json.Serialization;
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;
using Timberline.Game.Core;

namespace Timberline.Game.Catalogue;

/// <summary>The source-generated reader of the vehicles file.</summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip,
    AllowTrailingCommas = true)]
[JsonSerializable(typeof(VehiclesFile))]
internal sealed partial class VehiclesJson : JsonSerializerContext;

/// <summary>The validated vehicles, loaded once per run.</summary>
public static class VehicleCatalogue
{
    /// <summary>The file the vehicles come from.</summary>
    public const string FileName = "vehicles.json";

    /// <summary>The models the garage can build.</summary>
    public static readonly string[] Models = { "pickup", "quad", "truck" };

    /// <summary>
    /// Shared upper limit for vehicle, step, paint and gem prices and for the repair cost; the
    /// lower limit is 0 throughout.
    /// </summary>
    private const int MaxPrice = 1_000_000;
    private const int MaxSteps = 10;
    /// <summary>
    /// Null means not loaded yet, which makes the next read of Vehicles call Load.
    /// </summary>
    private static VehicleEntry[]? vehicles;

    /// <summary>
    /// The registered callback drops the cached array, so the next read of Vehicles reads the file
    /// again.
    /// </summary>
    static VehicleCatalogue() => StaticState.Register(static () => vehicles = null);

    /// <summary>One vehicle per bay (<see cref="GameConstants.totalVehicles"/>).</summary>
    public static IReadOnlyList<VehicleEntry> Vehicles => vehicles ?? Load();

    /// <summary>Reads and checks the file (again); every problem is logged once.</summary>
    public static IReadOnlyList<VehicleEntry> Load()
    {
        var file = CatalogueFile.Read(FileName, VehiclesJson.Default.VehiclesFile);
        // A null file and a file without a vehicles list both become an empty list, so every bay
        // gets a spare.
        var list = file?.Vehicles ?? new List<VehicleEntry>();
        // The count is compared only when a file was read; a null file gets no count message here.
        if (file != null && list.Count != GameConstants.totalVehicles)
            new CatalogueCheck(FileName, "vehicles").Mend("vehicles",
                $"{list.Count} vehicles for {GameConstants.totalVehicles} garage bays", "spare vehicles fill the empty bays");
        var result = new VehicleEntry[GameConstants.totalVehicles];
        // The array length sets the number of bays, so entries past it are ignored, and a null
        // entry gets a spare like a missing one. With 3 bays and 2 entries, bay 2 gets Spare(2).
        for (int i = 0; i < result.Length; i++)
            result[i] = i < list.Count && list[i] != null ? Checked(list[i], i) : Spare(i);
        vehicles = result;
        return result;
    }

    /// <summary>
    /// Repairs the entry in place and returns the same object; index is zero-based and supplies the
    /// number in a default name.
    /// </summary>
    private static VehicleEntry Checked(VehicleEntry v, int index)
    {
        var check = new CatalogueCheck(FileName, index, v.Name);
        if (string.IsNullOrWhiteSpace(v.Name))
        {
            v.Name = "Vehicle " + (index + 1).ToString(CultureInfo.InvariantCulture);
            check.Mend("name", "missing", $"\"{v.Name}\" used");
        }
        if (v.Class is not ("A" or "B" or "C"))
        {
            // The message quotes the rejected value, so it is built before Class is overwritten.
            // The match is case-sensitive: "b" is reported and becomes "A".
            check.Mend("class", v.Class == null ? "missing" : $"\"{v.Class}\" is not A, B or C", "A used");
            v.Class = "A";
        }
        // A blank rank is allowed: it becomes an empty string without a message, so readers need
        // not handle null.
        v.Rank = string.IsNullOrWhiteSpace(v.Rank) ? "" : v.Rank;
        v.Price = check.Range("price", v.Price, 0, MaxPrice);
        // The comparison is exact, so "Truck" is not found and becomes "pickup".
        if (v.Model == null || Array.IndexOf(Models, v.Model) < 0)
        {
            check.Mend("model", v.Model == null ? "missing" : $"\"{v.Model}\" is not one of {string.Join(", ", Models)}", "pickup used");
            v.Model = "pickup";
        }
        v.Rifle ??= "";
        v.Speed = Track(check, "speed", v.Speed);
        v.Acceleration = Track(check, "acceleration", v.Acceleration);
        v.Nitro = Track(check, "nitro", v.Nitro);
        v.Handling = Track(check, "handling", v.Handling);
        v.Paints = PaintsOf(check, v.Paints);
        v.Repair = check.Range("repair", v.Repair, 0, MaxPrice);
        return v;
    }

    /// <summary>
    /// Returns a track with at least one and at most MaxSteps prices, repairing the given one in
    /// place or building a flat one when it is null.
    /// </summary>
    private static UpgradeTrackEntry Track(CatalogueCheck check, string field, UpgradeTrackEntry? t)
    {
        if (t == null)
        {
            check.Mend(field, "missing", "a one-step track from 0.5 to 0.5 used");
            return new UpgradeTrackEntry { Initial = 0.5f, Max = 0.5f, Prices = new List<int> { 100 } };
        }
        t.Initial = check.Range(field + ".initial", t.Initial, 0f, 1f);
        // The lower bound is the Initial already mended above, so the order matters: Initial 0.7
        // with Max 0.5 gives Max 0.7, and the bar cannot shrink with upgrades.
        t.Max = check.Range(field + ".max", t.Max, t.Initial, 1f);
        if (t.Prices == null || t.Prices.Count == 0)
        {
            check.Mend(field + ".prices", "the list is empty", "one step of 100 used");
            t.Prices = new List<int> { 100 };
        }
        // Cutting comes before the price loop, so dropped steps are neither checked nor reported:
        // of 12 steps, only the first 10 reach it.
        if (t.Prices.Count > MaxSteps)
        {
            check.Mend(field + ".prices", $"{t.Prices.Count} steps is above {MaxSteps}", $"the first {MaxSteps} used");
            t.Prices = t.Prices.Take(MaxSteps).ToList();
        }
        for (int i = 0; i < t.Prices.Count; i++) t.Prices[i] = check.Range($"{field}.prices[{i}]", t.Prices[i], 0, MaxPrice);
        return t;
    }

    /// <summary>
    /// Collects the mended paints in a new list in file order, and makes sure it is not empty and
    /// holds a free paint.
    /// </summary>
    private static List<PaintEntry> PaintsOf(CatalogueCheck check, List<PaintEntry>? paints)
    {
        var result = new List<PaintEntry>();
        if (paints != null)
            for (int i = 0; i < paints.Count; i++)
            {
                // A null paint is replaced rather than skipped, so positions in the result still
                // match the indexes in the messages.
                var p = paints[i] ?? new PaintEntry();
                string field = $"paints[{i}]";
                // Only validity matters here; the entry keeps its colour as text, so the parsed
                // value is discarded.
                if (!TryParseColor(p.Color, out _))
                {
                    check.Mend(field + ".color", p.Color == null ? "missing" : $"\"{p.Color}\" is not #RRGGBB", "#808080 used");
                    p.Color = "#808080";
                }
                p.Price = check.Range(field + ".price", p.Price, 0, MaxPrice);
                p.Gems = check.Range(field + ".gems", p.Gems, 0, MaxPrice);
                result.Add(p);
            }
        // Must come before the free-paint step, which writes to result[0].
        if (result.Count == 0)
        {
            check.Mend("paints", "the list is empty", "one free grey paint used");
            result.Add(new PaintEntry { Color = "#808080" });
        }
        // Free means zero coins and zero gems: a paint at 0 coins and 5 gems does not count.
        // Prices are already in range here, so one written as -5 counts as 0.
        if (!result.Exists(p => p.Price == 0 && p.Gems == 0))
        {
            check.Mend("paints", "no paint is free", "the first paint made free");
            result[0].Price = 0;
            result[0].Gems = 0;
        }
        return result;
    }

    /// <summary>
    /// Index must be within vehiclesPrices, so that array has to grow with totalVehicles, while the
    /// models repeat by remainder. Spare(1) is "Spare 2", a locked quad for 500; Spare(0) is
    /// unlocked and costs 0.
    /// </summary>
    private static VehicleEntry Spare(int index) => new()
    {
        Name = "Spare " + (index + 1).ToString(CultureInfo.InvariantCulture),
        CarNo = index,
        Class = "A",
        Rank = "Spare",
        Price = GameConstants.vehiclesPrices[index],
        Locked = index > 0,
        Model = Models[index % Models.Length],
        Rifle = "",
        Speed = new UpgradeTrackEntry { Initial = 0.3f, Max = 0.6f, Prices = new List<int> { 100, 200 } },
        Acceleration = new UpgradeTrackEntry { Initial = 0.3f, Max = 0.6f, Prices = new List<int> { 100, 200 } },
        Nitro = new UpgradeTrackEntry { Initial = 0.3f, Max = 0.6f, Prices = new List<int> { 100, 200 } },
        Handling = new UpgradeTrackEntry { Initial = 0.3f, Max = 0.6f, Prices = new List<int> { 100, 200 } },
        Paints = new List<PaintEntry> { new() { Color = "#808080" }, new() { Color = "#3E6F95", Price = 150 } },
        Repair = 300,
    };

    /// <summary>Parses "#RRGGBB".</summary>
    public static bool TryParseColor(string? text, out Color color)
    {
        color = Color.White;
        // Length 7 and a leading # leave exactly six characters, and AllowHexSpecifier alone
        // accepts no sign, spaces or 0x prefix. "#3E6F95" parses to 0x3E6F95; "#FFF" fails on
        // length and leaves color white.
        if (text is not { Length: 7 } || text[0] != '#'
            || !uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint rgb)) return false;
        color = Color.FromHex(rgb);
        return true;
    }
}
