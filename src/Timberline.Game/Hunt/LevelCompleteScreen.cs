// The level complete (results) screen: the stars earned and the coins paid, line by line (with the clean-shot
// bonuses on the levels that pay them, in a second column), and once the reward has been counted (two seconds,
// a bar filling in the buttons' place) NEXT (the next level's loading screen), RETRY and GARAGE.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Game.Menus;
using Timberline.Widgets;

namespace Timberline.Game.Hunt;

/// <summary>Builds the level complete (results) screen.</summary>
public static class LevelCompleteScreen
{
    /// <summary>The card's height.</summary>
    public const float CardHeight = 580f;

    /// <summary>How far above the screen's middle the card's centre sits.</summary>
    public const float CardLift = 40f;

    /// <summary>Creates the panel under the interface root and returns it (inactive until shown).</summary>
    public static SceneObject Build(Transform root)
    {
        var panel = Ui.Screen(root, "LevelComplete");
        var o = panel.SceneObject;
        var t = o.Transform;
        Ui.Scrim(t, "Dim").Color = MenuColors.Scrim.WithAlpha(0.6f);
        var data = o.AddComponent<LevelCompleteData>();
        var listener = o.AddComponent<LevelCompleteListener>();

        // The card sits a little above the middle, so the "watch the shot" button under it stays on a 720-line screen.
        var card = Ui.Panel(t, "Card", Anchor.Center, new Vector2(0f, CardLift), new Vector2(LevelCompleteData.NarrowCard, CardHeight), MenuColors.Panel);
        var c = card.Transform;
        data.Card = card;
        Ui.AccentRule(c, "Edge", Anchor.Top, new Vector2(0f, -22f));
        Ui.Text(c, "Title", "LEVEL COMPLETE", 58f, Anchor.Top, new Vector2(0f, -44f), new Vector2(620f, 74f), MenuColors.Text);
        var stars = ScreenParts.Stars(c, "Stars", Anchor.Center, new Vector2(0f, 116f), 84f, 104f);
        data.star1 = stars[0];
        data.star2 = stars[1];
        data.star3 = stars[2];

        var rewards = new SceneObject("Rewards");
        rewards.Transform.SetParent(c, false);
        var r = rewards.Transform;
        data.ParticipationLabel = Row(data, r, "Participation", "Hunt reward");
        data.TimeBonusLabel = Row(data, r, "TimeBonus", "Time bonus");
        data.RaceRewardLabel = Row(data, r, "AnimalReward", "Animals");
        data.CleanShotLabel = Row(data, r, "CleanShot", "Clean shot");
        data.OneShotLabel = Row(data, r, "OneShot", "One shot, one kill");
        data.TotalLabel = Row(data, r, "Total", "Total coins", strong: true);
        data.Layout(bonuses: false);
        // What next, once the reward has been counted: the next level straight away, this one again, or the garage.
        var actions = new SceneObject("Actions");
        actions.Transform.SetParent(r, false);
        var at = actions.Transform;
        var size = new Vector2(200f, 86f);
        Ui.Button(at, "Retry", "RETRY", Anchor.Bottom, new Vector2(-212f, 36f), size, MenuColors.Button, listener.Retry, "icon_reload", 28f);
        Ui.Button(at, "Garage", "GARAGE", Anchor.Bottom, new Vector2(0f, 36f), size, MenuColors.Button, listener.Garage, "icon_garage", 28f);
        listener.NextButton = Ui.Button(at, "Next", "NEXT", Anchor.Bottom, new Vector2(212f, 36f), size, MenuColors.Accent, listener.Next, "icon_play", 30f).SceneObject;
        data.nextBtn = actions;
        // In the buttons' place until they show: the reward being counted, a bar that fills in those two seconds.
        var tally = new SceneObject("Tally");
        tally.Transform.SetParent(r, false);
        Ui.Text(tally.Transform, "Caption", "Counting your reward", 26f, Anchor.Bottom, new Vector2(0f, 92f), new Vector2(600f, 40f), MenuColors.TextDim);
        var track = Ui.Add<SpriteWidget>(tally.Transform, "Track", Anchor.Bottom, new Vector2(0f, 62f), new Vector2(420f, 14f));
        track.SpriteName = "panel";
        track.BorderScale = 0.2f;
        track.Color = MenuColors.Scrim.WithAlpha(0.8f);
        var bar = Ui.Add<SpriteWidget>(tally.Transform, "Bar", Anchor.Bottom, new Vector2(0f, 62f), new Vector2(420f, 14f));
        bar.SpriteName = "panel";
        bar.BorderScale = 0.2f;
        bar.Color = MenuColors.Coin;
        bar.Depth = 1;
        data.Tally = tally;
        data.TallyBar = bar;
        listener.Rewards = rewards;
        ShotReplayScreen.AddButton(t, CardHeight / 2f - CardLift);
        return o;
    }

    // A row of the reward table: the caption on the left, the coins on the right (placed by the data's layout).
    private static Label Row(LevelCompleteData data, Transform t, string name, string caption, bool strong = false)
    {
        float size = strong ? 38f : 30f;
        var left = Ui.Text(t, name + "Caption", caption, size, Anchor.Center, Vector2.Zero, new Vector2(300f, 48f),
            strong ? MenuColors.Text : MenuColors.TextDim, TextAlignment.Left);
        var right = Ui.Text(t, name, "0", size, Anchor.Center, Vector2.Zero, new Vector2(120f, 48f),
            strong ? MenuColors.Coin : MenuColors.Text, TextAlignment.Right);
        data.Rows.Add((left, right));
        return right;
    }
}
