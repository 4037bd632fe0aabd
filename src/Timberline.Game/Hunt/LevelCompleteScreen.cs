// The level complete (results) screen: the stars earned and the coins paid, and once the reward has been counted
// (two seconds) NEXT (the next level's loading screen), RETRY and GARAGE.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Game.Menus;
using Timberline.Widgets;

namespace Timberline.Game.Hunt;

/// <summary>Builds the level complete (results) screen.</summary>
public static class LevelCompleteScreen
{
    /// <summary>Creates the panel under the interface root and returns it (inactive until shown).</summary>
    public static SceneObject Build(Transform root)
    {
        var panel = Ui.Screen(root, "LevelComplete");
        var o = panel.SceneObject;
        var t = o.Transform;
        Ui.Scrim(t, "Dim").Color = MenuColors.Scrim.WithAlpha(0.6f);
        var data = o.AddComponent<LevelCompleteData>();
        var listener = o.AddComponent<LevelCompleteListener>();

        var card = Ui.Panel(t, "Card", Anchor.Center, Vector2.Zero, new Vector2(680f, 620f), MenuColors.Panel);
        var c = card.Transform;
        Ui.AccentRule(c, "Edge", Anchor.Top, new Vector2(0f, -22f));
        Ui.Text(c, "Title", "LEVEL COMPLETE", 58f, Anchor.Top, new Vector2(0f, -44f), new Vector2(620f, 74f), MenuColors.Text);
        var stars = ScreenParts.Stars(c, "Stars", Anchor.Center, new Vector2(0f, 120f), 92f, 112f);
        data.star1 = stars[0];
        data.star2 = stars[1];
        data.star3 = stars[2];

        var rewards = new SceneObject("Rewards");
        rewards.Transform.SetParent(c, false);
        var r = rewards.Transform;
        data.ParticipationLabel = ScreenParts.Row(r, "Participation", "Hunt reward", 30f, 500f);
        data.TimeBonusLabel = ScreenParts.Row(r, "TimeBonus", "Time bonus", -20f, 500f);
        data.RaceRewardLabel = ScreenParts.Row(r, "AnimalReward", "Animals", -70f, 500f);
        data.TotalLabel = ScreenParts.Row(r, "Total", "Total coins", -130f, 500f, strong: true);
        // What next, once the reward has been counted: the next level straight away, this one again, or the garage.
        var actions = new SceneObject("Actions");
        actions.Transform.SetParent(r, false);
        var at = actions.Transform;
        var size = new Vector2(200f, 86f);
        Ui.Button(at, "Retry", "RETRY", Anchor.Bottom, new Vector2(-212f, 36f), size, MenuColors.Button, listener.Retry, "icon_reload", 28f);
        Ui.Button(at, "Garage", "GARAGE", Anchor.Bottom, new Vector2(0f, 36f), size, MenuColors.Button, listener.Garage, "icon_garage", 28f);
        listener.NextButton = Ui.Button(at, "Next", "NEXT", Anchor.Bottom, new Vector2(212f, 36f), size, MenuColors.Accent, listener.Next, "icon_play", 30f).SceneObject;
        data.nextBtn = actions;
        listener.Rewards = rewards;
        ShotReplayScreen.AddButton(t, 310f);
        return o;
    }
}
