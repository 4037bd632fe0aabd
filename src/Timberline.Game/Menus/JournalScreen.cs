// The hunt journal's screen, reached from the main menu: the player's totals (hunts, shots, hits, kills per species,
// the longest kill per rifle), three plots drawn by the menus' own 2D pass (hits and misses by distance in 50 m
// bands, accuracy per rifle, the kills on a plan of the ground), and an export of every shot as CSV into the data
// folder, saying where it went. Made the first time it is opened.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Widgets;

namespace Timberline.Game.Menus;

/// <summary>Builds and opens the Journal screen.</summary>
public static class JournalScreen
{
    /// <summary>Opens the journal over <paramref name="from"/> (Back returns to it), reading the journal afresh.</summary>
    public static void Open(SceneObject from)
    {
        var menus = AllMenus.Instance;
        var root = from.Transform.Parent;
        if (root == null) return;
        var panel = root.Find("Journal")?.SceneObject ?? Build(root);
        menus.ShowMenu(from, panel);
    }

    /// <summary>Makes the journal's panel under <paramref name="root"/>, hidden.</summary>
    public static SceneObject Build(Transform root)
    {
        var panel = PlaceholderScreen.Build(root, "Journal", "JOURNAL", "EVERY SHOT OF EVERY HUNT");
        var t = panel.Transform;
        var view = panel.AddComponent<JournalView>();
        view.Totals = Ui.Text(t, "Totals", "", 28f, Anchor.TopLeft, new Vector2(60f, -300f), new Vector2(560f, 40f), MenuColors.Text, TextAlignment.TopLeft);
        view.Kills = Ui.Text(t, "Kills", "", 24f, Anchor.TopLeft, new Vector2(60f, -350f), new Vector2(560f, 34f), MenuColors.TextDim, TextAlignment.TopLeft);
        view.Longest = Ui.Text(t, "Longest", "", 24f, Anchor.TopLeft, new Vector2(60f, -390f), new Vector2(560f, 34f), MenuColors.TextDim, TextAlignment.TopLeft);
        view.Status = Ui.Text(t, "Status", "", 22f, Anchor.Bottom, new Vector2(0f, 150f), new Vector2(1100f, 32f), MenuColors.TextDim);
        view.Plots = Ui.Add<JournalPlots>(t, "Plots", Anchor.TopRight, new Vector2(-60f, -290f), new Vector2(600f, 300f));
        Ui.Button(t, "Export", "EXPORT CSV", Anchor.BottomRight, new Vector2(-40f, 40f), new Vector2(300f, 92f), MenuColors.Accent,
            Ui.Click(view.Export), "icon_play", 30f);
        panel.SetActive(false);
        return panel;
    }
}
