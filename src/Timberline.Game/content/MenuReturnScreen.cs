// The screen shown while the menus come back after a level.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Widgets;

namespace Timberline.Game.Content;

/// <summary>Builds the screen shown while the menus come back after a level.</summary>
public static class MenuReturnScreen
{
    /// <summary>Creates the panel under the interface root and returns it (inactive until shown).</summary>
    public static SceneObject Build(Transform root)
    {
        return PlaceholderScreen.Build(root, "MenusLoading", "LOADING", "Back to the lodge...");
    }
}
