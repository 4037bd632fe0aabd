// "Watch the shot": from the results or the fail card, the hunt's last killing shot (or its last shot) flown again
// in slow motion through the frozen world, with a camera of its own that rides along the bullet and that the player
// turns and zooms with the mouse (drag, wheel), the keys (arrows or WASD, + and -) or a pad (right stick, triggers).
// Escape (or the pad's B, or BACK) returns to the card as it was.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Game.Menus;
using Timberline.Widgets;

namespace Timberline.Game.Hunt;

/// <summary>Builds and opens the shot replay over the results or fail card.</summary>
public static class ShotReplayScreen
{
    /// <summary>Name of the replay's panel under the interface root.</summary>
    public const string PanelName = "ShotReplay";

    /// <summary>Adds the WATCH THE SHOT button to a results or fail panel, below its card.</summary>
    public static void AddButton(Transform panel, float belowCard)
    {
        var b = Ui.Button(panel, "Watch", "WATCH THE SHOT", Anchor.Center, new Vector2(0f, -belowCard - 56f), new Vector2(380f, 80f), MenuColors.Button,
            Ui.Click(() => Open(panel.SceneObject)), "icon_play", 28f);
        b.SceneObject.AddComponent<ShotReplayButton>();
    }

    /// <summary>Opens the replay over <paramref name="card"/> (hidden until it returns); false when there is no shot to watch.</summary>
    public static bool Open(SceneObject card)
    {
        var root = card.Transform.Parent;
        if (root == null || !ShotReplayPath.HasShot) return false;
        var panel = root.Find(PanelName)?.SceneObject ?? Build(root);
        panel.SetActive(true);
        panel.GetComponent<ShotReplayView>()!.Begin(card);
        return true;
    }

    /// <summary>Makes the replay's panel under <paramref name="root"/>, hidden.</summary>
    public static SceneObject Build(Transform root)
    {
        var frame = Ui.Screen(root, PanelName);
        var o = frame.SceneObject;
        var t = o.Transform;
        var view = o.AddComponent<ShotReplayView>();
        view.Trail = Ui.Add<ShotReplayTrail>(t, "Trail", Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        view.Trail.View = view;
        var band = Ui.Panel(t, "Band", Anchor.Top, new Vector2(0f, -20f), new Vector2(1100f, 120f), MenuColors.Panel.WithAlpha(0.85f), blocks: false);
        Ui.Text(band.Transform, "Title", "WATCH THE SHOT", 40f, Anchor.Top, new Vector2(0f, -12f), new Vector2(1000f, 52f), MenuColors.Text);
        view.Info = Ui.Text(band.Transform, "Info", "", 26f, Anchor.Top, new Vector2(0f, -66f), new Vector2(1000f, 36f), MenuColors.TextDim);
        view.Hint = Ui.Text(t, "Hint", "", 22f, Anchor.Bottom, new Vector2(0f, 30f), new Vector2(1400f, 32f), MenuColors.Text);
        Ui.Button(t, "Back", "BACK", Anchor.TopLeft, new Vector2(40f, -40f), new Vector2(200f, 80f), MenuColors.Button, Ui.Click(view.Close), "icon_exit", 28f);
        o.SetActive(false);
        return o;
    }
}
