// The level selection screen.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Widgets;

namespace Timberline.Game.Content;

/// <summary>Builds the level selection screen.</summary>
public static class LevelsScreen
{
    /// <summary>Creates the panel under the interface root and returns it (inactive until shown).</summary>
    public static SceneObject Build(Transform root)
    {
        var panel = PlaceholderScreen.Build(root, "Levels", "LEVELS", "Eight hunts in every ground.");
        PlaceholderScreen.Forward(panel, "Play", "START", () => AllMenus.Instance.ShowMenu(panel, AllMenus.Instance.loading!));
        return panel;
    }
}
