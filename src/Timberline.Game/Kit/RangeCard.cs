// A rifle's range card: for each hundred metres out to 500, how far the bullet falls below the sight line with the
// rifle's zero (in centimetres and in the mils to hold over), how far a wind of 1 m/s across the shot carries it,
// how long it flies and what energy it still has. Worked out by the same flight as the bullets fly.
using System.Globalization;

namespace Timberline.Game.Kit;

/// <summary>A rifle's range card.</summary>
public sealed class RangeCard
{
    /// <summary>The ranges a card lists, metres.</summary>
    public static readonly int[] Ranges = { 100, 200, 300, 400, 500 };

    /// <summary>The rifle's name.</summary>
    public string Rifle { get; }

    /// <summary>Muzzle velocity, m/s.</summary>
    public float MuzzleVelocity { get; }

    /// <summary>The zero the card is worked out for, metres.</summary>
    public int Zero { get; }

    /// <summary>Bullet mass, grams.</summary>
    public float BulletGrams { get; }

    /// <summary>The lines, nearest first.</summary>
    public IReadOnlyList<RangeCardRow> Rows { get; }

    /// <summary>Works out the card of a rifle.</summary>
    public RangeCard(string rifle, float muzzleVelocity, int zero, float bulletGrams, float step = Ballistics.DefaultStep)
    {
        Rifle = rifle;
        MuzzleVelocity = muzzleVelocity;
        Zero = zero;
        BulletGrams = bulletGrams;
        float angle = Ballistics.ZeroAngle(muzzleVelocity, zero, step);
        var rows = new RangeCardRow[Ranges.Length];
        for (int i = 0; i < Ranges.Length; i++) rows[i] = Row(Ranges[i], muzzleVelocity, angle, bulletGrams, step);
        Rows = rows;
    }

    /// <summary>The card's line at any range (the card's own ranges, or another).</summary>
    public RangeCardRow At(int range) => Row(range, MuzzleVelocity, Ballistics.ZeroAngle(MuzzleVelocity, Zero), BulletGrams, Ballistics.DefaultStep);

    private static RangeCardRow Row(int range, float v0, float angle, float grams, float step)
    {
        var calm = Ballistics.Fly(v0, angle, range, step: step);
        var windy = Ballistics.Fly(v0, angle, range, crossWind: 1f, step: step);
        float drop = -calm.Rise, drift = windy.Drift;
        return new RangeCardRow(range, drop * 100f, Ballistics.Mils(drop, range), drift * 100f, Ballistics.Mils(drift, range), calm.Time,
            0.5f * grams / 1000f * calm.Speed * calm.Speed);
    }

    /// <summary>The card as lines of text: a head line and one line per range.</summary>
    public IReadOnlyList<string> Lines()
    {
        var c = CultureInfo.InvariantCulture;
        var lines = new List<string>
        {
            string.Format(c, "{0}, zero {1} m, {2:0} m/s", Rifle, Zero, MuzzleVelocity),
            "range   drop          wind 1 m/s     time    energy",
        };
        foreach (var r in Rows)
            lines.Add(string.Format(c, "{0,3} m  {1,4:0} cm {2,4:0.0} mil  {3,4:0.0} cm {4,4:0.0} mil  {5:0.00} s  {6,5:0} J",
                r.Range, r.DropCm, r.DropMils, r.DriftCm, r.DriftMils, r.Time, r.EnergyJ));
        return lines;
    }
}
