// The screen shown while the menus come back after a level.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Widgets;

namespace Timberline.Game.Menus;

/// <summary>Builds the screen shown while the menus come back after a level.</summary>
public static class MenuReturnScreen
{
    /// <summary>Creates the panel under the interface root and returns it (inactive until shown).</summary>
    public static SceneObject Build(Transform root)
    {
        // No way back from here: the menus open on the garage by themselves once the empty scene is in.
        var panel = PlaceholderScreen.Build(root, "MenusLoading", "", "", back: false);
        var t = panel.Transform;
        Ui.Text(t, "Title", "BACK TO THE LODGE", 60f, Anchor.Center, new Vector2(0f, 30f), new Vector2(1000f, 80f), MenuColors.Text);
        Ui.Text(t, "Subtitle", "LOADING...", 30f, Anchor.Center, new Vector2(0f, -40f), new Vector2(800f, 44f), MenuColors.TextDim);
        return panel;
    }
}
