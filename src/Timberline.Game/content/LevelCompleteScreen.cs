// The level complete (results) screen.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Widgets;

namespace Timberline.Game.Content;

/// <summary>Builds the level complete (results) screen.</summary>
public static class LevelCompleteScreen
{
    /// <summary>Creates the panel under the interface root and returns it (inactive until shown).</summary>
    public static SceneObject Build(Transform root)
    {
        return PlaceholderScreen.Build(root, "LevelComplete", "LEVEL COMPLETE", "A clean hunt.", overlay: true);
    }
}
