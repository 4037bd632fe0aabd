// Whether a gun's crosshair and scope picture may be drawn: always, unless the hunter's weapon selector says the
// hunt is covered by a menu card.
using Timberline.Engine.Core;

namespace Timberline.Game.Kit;

/// <summary>The one rule the crosshair and the scope overlay share for being drawn.</summary>
public static class Sights
{
    /// <summary>True unless the hunter holding <paramref name="part"/> has its sights turned off.</summary>
    public static bool Shown(Component part) => part.GetComponentInParent<GunHanddle>()?.SightsShown ?? true;
}
