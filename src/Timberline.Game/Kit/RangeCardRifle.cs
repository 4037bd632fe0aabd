using Timberline.Game.Catalogue;

namespace Timberline.Game.Kit;

/// <summary>The rifle a range card panel shows: its name, muzzle velocity, zero and bullet mass.</summary>
public readonly record struct RangeCardRifle(string Name, float MuzzleVelocity, int Zero, float BulletGrams)
{
    /// <summary>A rifle in the hunter's hands, with its zero of the moment; null for none.</summary>
    public static RangeCardRifle? Of(Gun? gun) =>
        gun == null ? null : new RangeCardRifle(gun.RifleName, gun.MuzzleVelocity, gun.ZeroRange, gun.BulletGrams);

    /// <summary>The catalogue's rifle number <paramref name="index"/> with the zero the player set for it; null past the catalogue.</summary>
    public static RangeCardRifle? OfRifle(int index)
    {
        var rifles = RifleCatalogue.Rifles;
        if (index < 0 || index >= rifles.Count) return null;
        var r = rifles[index];
        return new RangeCardRifle(r.Name!, r.MuzzleVelocity, RifleZero.Get(r.Name!, r.Zero), r.BulletGrams);
    }
}
