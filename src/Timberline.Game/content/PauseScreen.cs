// The in-level pause screen.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Widgets;

namespace Timberline.Game.Content;

/// <summary>Builds the in-level pause screen.</summary>
public static class PauseScreen
{
    /// <summary>Creates the panel under the interface root and returns it (inactive until shown).</summary>
    public static SceneObject Build(Transform root)
    {
        var panel = PlaceholderScreen.Build(root, "Pause", "PAUSED", "The forest waits for you.", overlay: true, back: false); // Resume is its way back
        var t = panel.Transform;
        Ui.Button(t, "Resume", "RESUME", Anchor.Center, new Vector2(0f, -10f), new Vector2(380f, 104f), MenuColors.Accent,
            Ui.Click(() => AllMenus.Instance.Back(panel)), "icon_play", 42f);
        Ui.Button(t, "Options", "OPTIONS", Anchor.Center, new Vector2(0f, -134f), new Vector2(380f, 96f), MenuColors.Button,
            Ui.Click(() => AllMenus.Instance.ShowMenu(panel, AllMenus.Instance.settingmenu!)), "icon_settings");
        return panel;
    }
}
