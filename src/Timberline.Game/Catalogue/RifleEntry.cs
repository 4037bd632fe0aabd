// One rifle as the rifle catalogue (Catalogue/rifles.json) describes it.
namespace Timberline.Game.Catalogue;

/// <summary>A rifle of the catalogue: its model, handling and ballistics.</summary>
public sealed class RifleEntry
{
    /// <summary>The zero distances a rifle can be set to, metres.</summary>
    public static readonly int[] Zeros = { 100, 200, 300 };

    /// <summary>The zero distance of <see cref="Zeros"/> nearest to <paramref name="metres"/>.</summary>
    public static int NearestZero(float metres)
    {
        int best = Zeros[0];
        foreach (var z in Zeros) if (MathF.Abs(z - metres) < MathF.Abs(best - metres)) best = z;
        return best;
    }

    /// <summary>Name shown to the player.</summary>
    public string? Name { get; set; }
    /// <summary>Which model, clips and sounds it has: "light", "magnum" or "semi".</summary>
    public string? Model { get; set; }
    /// <summary>Chambers the next cartridge at once after a shot (no bolt).</summary>
    public bool SemiAuto { get; set; }
    /// <summary>Damage of one bullet before the zone's multiplier.</summary>
    public int Damage { get; set; }
    /// <summary>Magazine capacity.</summary>
    public int Magazine { get; set; }
    /// <summary>Random spread, thousandths per axis.</summary>
    public int Spread { get; set; }
    /// <summary>Muzzle velocity, m/s (600 to 900).</summary>
    public float MuzzleVelocity { get; set; }
    /// <summary>Fields of view of the scope's zoom levels, degrees.</summary>
    public List<float>? ZoomLevels { get; set; }
    /// <summary>Least seconds between two shots.</summary>
    public float FireRate { get; set; } = 0.2f;
    /// <summary>Recoil, degrees of pitch.</summary>
    public float KickPower { get; set; } = 10f;
    /// <summary>Seconds between a shot and the bolt.</summary>
    public float CooldownTime { get; set; } = 0.8f;
    /// <summary>Look sensitivity multiplier.</summary>
    public float MouseSensitive { get; set; } = 1f;
    /// <summary>Distance at which the bullet crosses the sight line again, metres: 100, 200 or 300 (the player may change it).</summary>
    public int Zero { get; set; } = 100;
    /// <summary>Bullet mass, grams (the range card's energy).</summary>
    public float BulletGrams { get; set; } = 10f;

    /// <summary>How loud its report is, 1 for the light rifle: animals hear it within their hearing radius times this.</summary>
    public float Loudness { get; set; } = 1f;
}
