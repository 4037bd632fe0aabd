// Validation of one catalogue entry. Every problem is one logged error that names the file, the entry and the
// field; a value out of its range is brought into it, a missing or unusable value marks the entry to be skipped.
using System.Globalization;

namespace Timberline.Game.Catalogue;

/// <summary>Checks the fields of one catalogue entry and reports each problem once.</summary>
/// <example><code>
/// var check = new CatalogueCheck("rifles.json", rifle.Name);
/// rifle.Damage = check.Range("damage", rifle.Damage, 1, 1000);
/// check.NotEmpty("zoomLevels", rifle.ZoomLevels);
/// if (check.Skip) continue; // the entry is left out, the error was logged
/// </code></example>
public sealed class CatalogueCheck
{
    /// <summary>Starts the checks of one entry of a file; <paramref name="entry"/> is its name or its index.</summary>
    public CatalogueCheck(string file, string? entry)
    {
        File = file;
        Entry = string.IsNullOrWhiteSpace(entry) ? "(unnamed)" : entry;
    }

    /// <summary>Starts the checks of the entry at <paramref name="index"/> of a list.</summary>
    public CatalogueCheck(string file, int index, string? name = null)
        : this(file, string.IsNullOrWhiteSpace(name) ? $"#{index.ToString(CultureInfo.InvariantCulture)}" : name) { }

    /// <summary>The catalogue file.</summary>
    public string File { get; }

    /// <summary>The entry's name.</summary>
    public string Entry { get; }

    /// <summary>Whether the entry cannot be used and must be left out.</summary>
    public bool Skip { get; private set; }

    /// <summary>How many problems this entry had.</summary>
    public int Problems { get; private set; }

    /// <summary>Reports a field the entry cannot be used with; the entry is to be skipped.</summary>
    public void Fail(string field, string problem)
    {
        Skip = true;
        Tell(field, problem, "entry skipped");
    }

    /// <summary>Reports a field whose value was replaced (<paramref name="mended"/> says by what); the entry stays.</summary>
    public void Mend(string field, string problem, string mended) => Tell(field, problem, mended);

    /// <summary>The value, or a failed entry when it is null or (for text) empty.</summary>
    public T? Required<T>(string field, T? value) where T : class
    {
        if (value == null || value is string { Length: 0 }) Fail(field, "missing");
        return value;
    }

    /// <summary>Fails the entry when the list is missing or empty.</summary>
    public void NotEmpty<T>(string field, IReadOnlyCollection<T>? list)
    {
        if (list == null || list.Count == 0) Fail(field, "the list is empty");
    }

    /// <summary>The value brought into min..max (NaN becomes min), reported when it had to change.</summary>
    public float Range(string field, float value, float min, float max)
    {
        if (float.IsNaN(value)) { Mend(field, "not a number", "set to " + Show(min)); return min; }
        if (value < min) { Mend(field, $"{Show(value)} is below {Show(min)}", "set to " + Show(min)); return min; }
        if (value > max) { Mend(field, $"{Show(value)} is above {Show(max)}", "set to " + Show(max)); return max; }
        return value;
    }

    /// <summary>The value brought into min..max, reported when it had to change.</summary>
    public int Range(string field, int value, int min, int max)
    {
        if (value < min) { Mend(field, $"{Show(value)} is below {Show(min)}", "set to " + Show(min)); return min; }
        if (value > max) { Mend(field, $"{Show(value)} is above {Show(max)}", "set to " + Show(max)); return max; }
        return value;
    }

    private void Tell(string field, string problem, string outcome)
    {
        Problems++;
        CatalogueFile.Report($"Catalogue {File}, entry \"{Entry}\", field \"{field}\": {problem}; {outcome}.");
    }

    private static string Show(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
    private static string Show(int v) => v.ToString(CultureInfo.InvariantCulture);
}
