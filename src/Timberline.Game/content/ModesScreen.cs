// The hunting mode selection screen.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Widgets;

namespace Timberline.Game.Content;

/// <summary>Builds the hunting mode selection screen.</summary>
public static class ModesScreen
{
    /// <summary>Creates the panel under the interface root and returns it (inactive until shown).</summary>
    public static SceneObject Build(Transform root)
    {
        var panel = PlaceholderScreen.Build(root, "Modes", "HUNTING MODES", "Pick how you want to hunt.");
        PlaceholderScreen.Forward(panel, "Play", "HUNT", () => AllMenus.Instance.ShowMenu(panel, AllMenus.Instance.levelsmenu!));
        return panel;
    }
}
