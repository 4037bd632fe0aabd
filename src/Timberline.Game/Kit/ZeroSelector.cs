// The zero of each of the hunter's rifles: read from the settings store when the hunt starts, and stepped through
// 100, 200 and 300 m for the held rifle with its key (Z unless rebound) or the HUD's zero button, remembered at once.
using Timberline.Engine.Core;
using Timberline.Engine.Devices;
using Timberline.Game.Core;

namespace Timberline.Game.Kit;

/// <summary>Sets the rifles' zeros from the player's choice and changes the held one's.</summary>
public sealed class ZeroSelector : Behaviour
{
    /// <summary>The key that steps the held rifle's zero until the player binds another.</summary>
    public const Key ZeroKey = Key.Z;

    /// <summary>The hunter's weapon selector.</summary>
    public GunHanddle? Guns;

    /// <summary>Called after the held rifle's zero changed.</summary>
    [NotCloned] public Action<Gun>? Changed;

    /// <inheritdoc />
    protected override void OnFirstFrame() => Apply();

    /// <summary>Gives every rifle its stored zero.</summary>
    public void Apply()
    {
        if (Guns == null) return;
        foreach (var g in Guns.Guns) g.ZeroRange = RifleZero.Get(g.RifleName, g.CatalogueZero);
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (Guns != null && Guns.SightsShown && Clock.TimeScale > 0f && KeyBindings.Pressed(GameAction.Zero)) Cycle();
    }

    /// <summary>The held rifle's next zero (after 300 m, 100 m again), stored.</summary>
    public void Cycle()
    {
        var gun = Guns?.CurrentGun;
        if (gun == null) return;
        gun.ZeroRange = Ballistics.NextZero(gun.ZeroRange);
        RifleZero.Set(gun.RifleName, gun.ZeroRange);
        Changed?.Invoke(gun);
    }
}
