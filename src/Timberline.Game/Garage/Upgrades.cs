// The garage's upgrade panel: one upgrade button per attribute of the shown vehicle.
using Timberline.Engine.Core;

namespace Timberline.Game.Garage;

/// <summary>The upgrade panel's four buttons.</summary>
public sealed class Upgrades : Behaviour
{
    /// <summary>Top speed.</summary>
    public UpgradeButton? Speed;
    /// <summary>Acceleration.</summary>
    public UpgradeButton? Acc;
    /// <summary>Nitro.</summary>
    public UpgradeButton? Nos;
    /// <summary>Handling.</summary>
    public UpgradeButton? Handle;

    /// <summary>Shows the vehicle's four attributes, in the order speed, acceleration, nitro, handling.</summary>
    public void SetData(Car car)
    {
        ArgumentNullException.ThrowIfNull(car);
        Speed?.SetData(car.Speed);
        Acc?.SetData(car.Acc);
        Nos?.SetData(car.Nos);
        Handle?.SetData(car.Handle);
    }
}
