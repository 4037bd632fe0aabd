// A titled panel with a Back button: the stand-in for a screen that is not built yet.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Widgets;

namespace Timberline.Game.Menus;

/// <summary>Builds titled stand-in panels with working navigation.</summary>
public static class PlaceholderScreen
{
    /// <summary>A titled screen with a Back button that steps back through the registry.</summary>
    public static SceneObject Build(Transform root, string name, string title, string subtitle, bool overlay = false, bool back = true)
    {
        var panel = Ui.Screen(root, name);
        var t = panel.Transform;
        if (overlay && title.Length > 0)
        {
            var dim = Ui.Scrim(t, "Dim");
            dim.Color = MenuColors.Scrim.WithAlpha(0.55f);
        }
        if (title.Length > 0)
        {
            Ui.Text(t, "Title", title, 72f, Anchor.Top, new Vector2(0f, -150f), new Vector2(1000f, 90f), MenuColors.Text);
            Ui.Text(t, "Subtitle", subtitle, 30f, Anchor.Top, new Vector2(0f, -244f), new Vector2(1000f, 40f), MenuColors.TextDim);
        }
        var panelObject = panel.SceneObject;
        if (back)
            Ui.Button(t, "Back", "BACK", Anchor.BottomLeft, new Vector2(40f, 40f), new Vector2(240f, 92f), MenuColors.Button,
                Ui.Click(() => AllMenus.Instance.Back(panelObject)), "icon_back");
        return panelObject;
    }

    /// <summary>A forward button in the bottom right corner.</summary>
    public static void Forward(SceneObject panel, string name, string text, Action step) =>
        Ui.Button(panel.Transform, name, text, Anchor.BottomRight, new Vector2(-40f, 40f), new Vector2(300f, 92f), MenuColors.Accent,
            Ui.Click(step), "icon_play");
}
