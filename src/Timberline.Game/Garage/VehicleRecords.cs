// A vehicle record of the garage takes its catalogue fields (name, class, price, upgrade tracks, paints, repair
// price) from its entry in the vehicles catalogue; the player's progress on it is loaded later, by the record.
using Timberline.Game.Catalogue;
using Timberline.Game.Core;
using Timberline.Game.Menus;

namespace Timberline.Game.Garage;

/// <summary>Turns vehicle catalogue entries into the garage's vehicle records.</summary>
public static class VehicleRecords
{
    /// <summary>Fills a vehicle record's catalogue fields from its entry (the player's progress is loaded later, by the record).</summary>
    public static void Fill(Car car, VehicleEntry v)
    {
        ArgumentNullException.ThrowIfNull(car);
        ArgumentNullException.ThrowIfNull(v);
        car.CarNo = v.CarNo;
        car.Name = v.Name ?? "";
        car.CarClass = v.Class switch { "B" => CarClass.B, "C" => CarClass.C, _ => CarClass.A };
        car.Rank = v.Rank ?? "";
        car.IsLocked = v.Locked;
        car.Price = new Utility.Currency(Currencies.COINS, v.Price);
        car.Speed = Upgrade("Speed", v.Speed!);
        car.Acc = Upgrade("Acceleration", v.Acceleration!);
        car.Nos = Upgrade("Nitro", v.Nitro!);
        car.Handle = Upgrade("Handling", v.Handling!);
        car.Paints = v.Paints!.Select(p =>
        {
            VehicleCatalogue.TryParseColor(p.Color, out var c);
            bool gems = p.Gems > 0;
            return new Car.Paint
            {
                color = c,
                Price = new Utility.Currency(gems ? Currencies.GEMS : Currencies.COINS, gems ? p.Gems : p.Price),
                IsLocked = gems || p.Price > 0,
            };
        }).ToArray();
        car.Maintain = new Car.Maintenance { Level = 1f, Price = new Utility.Currency(Currencies.COINS, v.Repair) };
    }

    private static Car.Upgrade Upgrade(string name, UpgradeTrackEntry t) => new()
    {
        Name = name,
        InitialValue = t.Initial,
        MaxValue = t.Max,
        MaxUpgradeLevels = t.Prices!.Count,
        UpgradePrices = t.Prices.Select(p => new Utility.Currency(Currencies.COINS, p)).ToArray(),
    };
}
