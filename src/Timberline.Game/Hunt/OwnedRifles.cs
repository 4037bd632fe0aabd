// The rifles the player may carry: one rides with each vehicle of the garage, so rifle i is the player's once
// vehicle i is unlocked (bought or given). The hunt starts with the rifle of the vehicle chosen in the garage when
// that one is owned, else with the first owned one.
using Timberline.Game.Catalogue;
using Timberline.Game.Menus;

namespace Timberline.Game.Hunt;

/// <summary>Which rifles the player owns.</summary>
public static class OwnedRifles
{
    /// <summary>True when the vehicle that carries rifle <paramref name="index"/> is unlocked.</summary>
    public static bool IsOwned(int index)
    {
        var vehicles = VehicleCatalogue.Vehicles;
        if ((uint)index >= (uint)vehicles.Count) return false;
        var v = vehicles[index];
        return !Utility.LoadLockStatus((v.Name ?? "") + v.CarNo.ToString(System.Globalization.CultureInfo.InvariantCulture), v.Locked);
    }

    /// <summary>The rifle a hunt starts with: <paramref name="chosen"/> when owned, else the first owned (0 when none is).</summary>
    public static int Starting(int chosen, int count)
    {
        if ((uint)chosen < (uint)count && IsOwned(chosen)) return chosen;
        for (int i = 0; i < count; i++) if (IsOwned(i)) return i;
        return (uint)chosen < (uint)count ? chosen : 0;
    }
}
