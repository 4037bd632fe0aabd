// The validated rifles of Catalogue/rifles.json, loaded once per run. A rifle that cannot be used (no name, an
// unknown model, an empty zoom list) is logged once, naming the entry and the field, and left out; values out
// of range are brought into range and logged.
using Timberline.Engine.Core;

namespace Timberline.Game.Catalogue;

/// <summary>The rifles the hunter can carry, in garage order.</summary>
public static class RifleCatalogue
{
    /// <summary>The catalogue file.</summary>
    public const string FileName = "rifles.json";

    /// <summary>The model kinds there are.</summary>
    public static readonly string[] Models = { "light", "magnum", "semi" };

    private static List<RifleEntry>? rifles;

    static RifleCatalogue() => StaticState.Register(static () => rifles = null);

    /// <summary>The usable rifles.</summary>
    public static IReadOnlyList<RifleEntry> Rifles => rifles ?? Load();

    /// <summary>Reads and validates the file (again).</summary>
    public static IReadOnlyList<RifleEntry> Load()
    {
        var result = new List<RifleEntry>();
        var file = CatalogueFile.Read(FileName, RifleJson.Default.RiflesFile);
        var list = file?.Rifles ?? new List<RifleEntry>();
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r == null) { new CatalogueCheck(FileName, i).Fail("rifle", "is empty"); continue; }
            var check = new CatalogueCheck(FileName, i, r.Name);
            check.Required("name", r.Name);
            if (check.Required("model", r.Model) is { } m && Array.IndexOf(Models, m) < 0)
                check.Fail("model", $"'{m}' is not one of {string.Join(", ", Models)}");
            check.NotEmpty("zoomLevels", r.ZoomLevels);
            if (check.Skip) continue;
            r.Damage = check.Range("damage", r.Damage, 1, 1000);
            r.Magazine = check.Range("magazine", r.Magazine, 1, 50);
            r.Spread = check.Range("spread", r.Spread, 0, 100);
            r.MuzzleVelocity = check.Range("muzzleVelocity", r.MuzzleVelocity, 600f, 900f);
            r.FireRate = check.Range("fireRate", r.FireRate, 0.05f, 5f);
            r.KickPower = check.Range("kickPower", r.KickPower, 0f, 45f);
            r.CooldownTime = check.Range("cooldownTime", r.CooldownTime, 0f, 5f);
            r.MouseSensitive = check.Range("mouseSensitive", r.MouseSensitive, 0.05f, 5f);
            r.Loudness = check.Range("loudness", r.Loudness, 0.1f, 5f);
            if (Array.IndexOf(RifleEntry.Zeros, r.Zero) < 0)
            {
                int zero = RifleEntry.NearestZero(r.Zero);
                check.Mend("zero", $"{r.Zero} is not one of {string.Join(", ", RifleEntry.Zeros)}", zero.ToString(System.Globalization.CultureInfo.InvariantCulture));
                r.Zero = zero;
            }
            r.BulletGrams = check.Range("bulletGrams", r.BulletGrams, 1f, 60f);
            for (int z = 0; z < r.ZoomLevels!.Count; z++) r.ZoomLevels[z] = check.Range($"zoomLevels[{z}]", r.ZoomLevels[z], 1f, 90f);
            result.Add(r);
        }
        rifles = result;
        return result;
    }
}
