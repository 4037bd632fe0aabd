// The level loading screen.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Widgets;

namespace Timberline.Game.Content;

/// <summary>Builds the level loading screen.</summary>
public static class LoadingScreen
{
    /// <summary>Creates the panel under the interface root and returns it (inactive until shown).</summary>
    public static SceneObject Build(Transform root)
    {
        return PlaceholderScreen.Build(root, "Loading", "LOADING", "Preparing the hunting ground...");
    }
}
