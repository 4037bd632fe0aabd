// Reads the game's catalogue files: JSON shipped inside the game assembly under Catalogue/, parsed through
// source-generated System.Text.Json contexts (no reflection at run time). A file that is missing or is not
// valid JSON of its shape gives one logged error and no value; each loader then validates its entries with
// CatalogueCheck and goes on with the entries that hold.
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Timberline.Engine.Core;
using Timberline.Engine.Diagnostics;

namespace Timberline.Game.Catalogue;

/// <summary>Access to the catalogue files shipped with the game, and the count of problems found in them.</summary>
public static class CatalogueFile
{
    private const string Prefix = "Catalogue/";
    private static int problems;

    static CatalogueFile() => StaticState.Register(static () =>
    {
        problems = 0;
        Source = null;
    });

    /// <summary>
    /// Where files come from instead of the assembly (tests put a damaged file here): given a file name such as
    /// "rifles.json", the file's text, or null to read the shipped one.
    /// </summary>
    public static Func<string, string?>? Source { get; set; }

    /// <summary>How many problems (logged errors) the catalogue files have had since the run started.</summary>
    public static int Problems => problems;

    /// <summary>The names of every shipped catalogue file, such as "rifles.json" or "bullet-time.json".</summary>
    public static IReadOnlyList<string> ShippedFiles() =>
        typeof(CatalogueFile).Assembly.GetManifestResourceNames()
            .Where(n => n.StartsWith(Prefix, StringComparison.Ordinal) && n.EndsWith(".json", StringComparison.Ordinal))
            .Select(n => n[Prefix.Length..])
            .Order(StringComparer.Ordinal)
            .ToArray();

    /// <summary>
    /// Reads and parses one catalogue file. A missing file, a file that is not JSON or does not fit the shape
    /// gives one logged error naming the file (and the place in it) and returns null.
    /// </summary>
    public static T? Read<T>(string fileName, JsonTypeInfo<T> typeInfo) where T : class
    {
        ArgumentNullException.ThrowIfNull(typeInfo);
        string? text = Source?.Invoke(fileName) ?? ReadShipped(fileName);
        if (text == null)
        {
            Report($"Catalogue {fileName}: the file is missing; its entries are not loaded.");
            return null;
        }
        try
        {
            var value = JsonSerializer.Deserialize(text, typeInfo);
            if (value == null) Report($"Catalogue {fileName}: the file holds no value; its entries are not loaded.");
            return value;
        }
        catch (JsonException e)
        {
            string where = e.LineNumber is { } line ? $" at line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}" : "";
            Report($"Catalogue {fileName}: not valid{where} ({FirstSentence(e.Message)}); its entries are not loaded.");
            return null;
        }
    }

    /// <summary>Logs one catalogue problem as an error and counts it.</summary>
    public static void Report(string message)
    {
        Interlocked.Increment(ref problems);
        Log.Error(message);
    }

    private static string? ReadShipped(string fileName)
    {
        using var stream = typeof(CatalogueFile).Assembly.GetManifestResourceStream(Prefix + fileName);
        if (stream == null) return null;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(". ", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message.TrimEnd('.');
    }
}
