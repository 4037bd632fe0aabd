// The loading screen: the mode and the level, the mission, the three star criteria, the hunting ground's load on a
// progress bar, then "CLICK OR PRESS ENTER TO START" ("TOUCH TO START" in the touch layout): a click or touch
// anywhere, or Space or Enter.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;
using Timberline.Widgets;

namespace Timberline.Game.Menus;

/// <summary>Builds the level loading screen.</summary>
public static class LoadingScreen
{
    /// <summary>Creates the panel under the interface root and returns it (inactive until shown).</summary>
    public static SceneObject Build(Transform root)
    {
        var panel = Ui.Screen(root, "Loading");
        var o = panel.SceneObject;
        var t = o.Transform;
        var loading = o.AddComponent<LoadingScene>();

        // The whole screen is the touch that starts the hunt; it does nothing until the ground is ready.
        var touch = Ui.Add<Button>(t, "Touch", Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        touch.SpriteName = "";
        touch.PressedScale = 1f;
        touch.AddClick(loading.DisableLoading);

        var card = Ui.Panel(t, "Card", Anchor.Center, new Vector2(0f, 40f), new Vector2(900f, 470f), MenuColors.Panel.WithAlpha(0.92f), blocks: false);
        var c = card.Transform;
        Ui.AccentRule(c, "Edge", Anchor.Top, new Vector2(0f, -22f));
        loading.modeNameLabel = Ui.Text(c, "Mode", "", 26f, Anchor.Top, new Vector2(0f, -44f), new Vector2(800f, 34f), MenuColors.Accent);
        loading.levelNameLabel = Ui.Text(c, "Level", "", 54f, Anchor.Top, new Vector2(0f, -82f), new Vector2(800f, 66f), MenuColors.Text);
        var mission = Ui.Text(c, "Mission", "", 28f, Anchor.Top, new Vector2(0f, -160f), new Vector2(780f, 84f), MenuColors.Text);
        mission.Wrap = true;
        loading.descLabel = mission;

        Label Criterion(string name, int stars, float y)
        {
            for (int i = 0; i < 3; i++)
                Ui.Icon(c, name + "Star" + i, i < stars ? "star" : "star_empty", Anchor.TopLeft, new Vector2(90f + i * 38f, y), 34f,
                    i < stars ? MenuColors.Coin : MenuColors.TextDim.WithAlpha(0.5f));
            return Ui.Text(c, name, "", 28f, Anchor.TopLeft, new Vector2(220f, y), new Vector2(620f, 38f), MenuColors.TextDim, TextAlignment.Left);
        }
        loading.threeStarLabel = Criterion("ThreeStars", 3, -272f);
        loading.twoStarLabel = Criterion("TwoStars", 2, -322f);
        loading.oneStarLabel = Criterion("OneStar", 1, -372f);

        var bar = Ui.Add<ProgressBar>(t, "Progress", Anchor.Bottom, new Vector2(0f, 120f), new Vector2(700f, 26f));
        bar.BackgroundColor = MenuColors.Panel.WithAlpha(0.9f);
        bar.ForegroundColor = MenuColors.Accent;
        loading.progressBar = bar;
        loading.LoadingLabel = Ui.Text(t, "LoadingLabel", "LOADING THE HUNTING GROUND...", 30f, Anchor.Bottom, new Vector2(0f, 62f),
            new Vector2(800f, 44f), MenuColors.TextDim).SceneObject;
        var start = Ui.Text(t, "TouchToStart", "TOUCH TO START", 44f, Anchor.Bottom, new Vector2(0f, 56f), new Vector2(800f, 56f), MenuColors.Text);
        start.ShadowColor = new Color(0f, 0f, 0f, 0.4f);
        loading.TouchToStartLabel = start.SceneObject;
        start.SceneObject.SetActive(false);
        return o;
    }
}
