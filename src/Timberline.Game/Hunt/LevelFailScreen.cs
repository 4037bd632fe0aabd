// The level failed screen: the consolation coins and the ways on (continue to the menus, or try again).
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Game.Menus;
using Timberline.Widgets;

namespace Timberline.Game.Hunt;

/// <summary>Builds the level failed screen.</summary>
public static class LevelFailScreen
{
    /// <summary>Creates the panel under the interface root and returns it (inactive until shown).</summary>
    public static SceneObject Build(Transform root)
    {
        var panel = Ui.Screen(root, "LevelFail");
        var o = panel.SceneObject;
        var t = o.Transform;
        Ui.Scrim(t, "Dim").Color = MenuColors.Scrim.WithAlpha(0.6f);
        var data = o.AddComponent<LevelFailData>();
        var listener = o.AddComponent<LevelFailListener>();

        var card = Ui.Panel(t, "Card", Anchor.Center, Vector2.Zero, new Vector2(620f, 520f), MenuColors.Panel);
        var c = card.Transform;
        Ui.AccentRule(c, "Edge", Anchor.Top, new Vector2(0f, -22f));
        Ui.Text(c, "Title", "TIME'S UP", 62f, Anchor.Top, new Vector2(0f, -44f), new Vector2(560f, 78f), MenuColors.Text);
        Ui.Text(c, "Subtitle", "The animals got away this time.", 28f, Anchor.Top, new Vector2(0f, -120f), new Vector2(560f, 40f), MenuColors.TextDim);
        data.levelBonusLbl = ScreenParts.Row(c, "LevelBonus", "Hunt bonus", 50f, 460f);
        data.timeBonusLbl = ScreenParts.Row(c, "TimeBonus", "Time bonus", 0f, 460f);
        data.totalLbl = ScreenParts.Row(c, "Total", "Total coins", -60f, 460f, strong: true);
        Ui.Button(c, "Restart", "RETRY", Anchor.Bottom, new Vector2(-140f, 40f), new Vector2(250f, 90f), MenuColors.Button, listener.Restart, "icon_reload", 32f);
        Ui.Button(c, "Continue", "CONTINUE", Anchor.Bottom, new Vector2(140f, 40f), new Vector2(250f, 90f), MenuColors.Accent, listener.Continue, "icon_play", 30f);
        ShotReplayScreen.AddButton(t, 260f);
        return o;
    }
}
