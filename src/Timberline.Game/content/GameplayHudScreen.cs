// The in-level HUD panel.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Widgets;

namespace Timberline.Game.Content;

/// <summary>Builds the in-level HUD panel.</summary>
public static class GameplayHudScreen
{
    /// <summary>Creates the panel under the interface root and returns it (inactive until shown).</summary>
    public static SceneObject Build(Transform root)
    {
        var panel = PlaceholderScreen.Build(root, "Gameplay", "", "", overlay: true);
        Ui.RoundButton(panel.Transform, "Pause", "icon_pause", Anchor.TopRight, new Vector2(-40f, -36f), 88f, MenuColors.Button,
            Ui.Click(() => AllMenus.Instance.ShowMenu(panel, AllMenus.Instance.pausemenu!)));
        return panel;
    }
}
