// The hunting ground (episode) selection screen.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Widgets;

namespace Timberline.Game.Content;

/// <summary>Builds the hunting ground (episode) selection screen.</summary>
public static class EpisodesScreen
{
    /// <summary>Creates the panel under the interface root and returns it (inactive until shown).</summary>
    public static SceneObject Build(Transform root)
    {
        return PlaceholderScreen.Build(root, "Episodes", "HUNTING GROUNDS", "Pine Valley and Cedar Ridge.");
    }
}
