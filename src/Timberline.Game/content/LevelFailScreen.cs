// The level failed screen.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Widgets;

namespace Timberline.Game.Content;

/// <summary>Builds the level failed screen.</summary>
public static class LevelFailScreen
{
    /// <summary>Creates the panel under the interface root and returns it (inactive until shown).</summary>
    public static SceneObject Build(Transform root)
    {
        return PlaceholderScreen.Build(root, "LevelFail", "TIME'S UP", "The animals got away this time.", overlay: true);
    }
}
