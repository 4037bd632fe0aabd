// The garage: the vehicles, their purchase, upgrades, paints and repairs.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Widgets;

namespace Timberline.Game.Content;

/// <summary>Builds the garage: the vehicles, their purchase, upgrades, paints and repairs.</summary>
public static class GarageScreen
{
    /// <summary>Creates the panel under the interface root and returns it (inactive until shown).</summary>
    public static SceneObject Build(Transform root)
    {
        var panel = PlaceholderScreen.Build(root, "Garage", "GARAGE", "Choose your vehicle and your rifle.");
        PlaceholderScreen.Forward(panel, "Play", "PLAY", () => AllMenus.Instance.ShowMenu(panel, AllMenus.Instance.modesmenu!));
        return panel;
    }
}
