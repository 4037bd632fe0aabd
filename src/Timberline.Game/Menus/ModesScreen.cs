// The hunting mode screen: one card per mode of the levels catalogue (name, what it asks, stars, a lock), the
// purse, Back, and the way to the hunting-ground screen.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;
using Timberline.Game.Catalogue;
using Timberline.Game.Core;
using Timberline.Widgets;

namespace Timberline.Game.Menus;

/// <summary>Builds the hunting mode selection screen.</summary>
public static class ModesScreen
{
    private static readonly Vector2 CardSize = new(340f, 350f);

    /// <summary>Creates the panel under the interface root and returns it (inactive until shown).</summary>
    public static SceneObject Build(Transform root)
    {
        var panel = Ui.Screen(root, "Modes");
        var o = panel.SceneObject;
        var t = o.Transform;
        var listener = o.AddComponent<ModeSelectionListener>();
        ScreenParts.Title(t, "HUNTING MODES");
        (listener.coinsLabel, listener.gemsLabel, listener.starsLabel) = ScreenParts.Purse(t);

        var entries = LevelCatalogue.Modes;
        var modes = new Mode[entries.Count];
        float gap = 380f;
        for (int i = 0; i < entries.Count; i++)
            modes[i] = Card(t, entries[i], i > 0 ? entries[i - 1].Name! : "", i, new Vector2((i - (entries.Count - 1) / 2f) * gap, -50f));
        if (entries.Count == 0)
            Ui.Text(t, "Empty", "No hunts are available.", 36f, Anchor.Center, Vector2.Zero, new Vector2(900f, 60f), MenuColors.TextDim);
        listener.modes = modes;

        Ui.Button(t, "Back", "BACK", Anchor.BottomLeft, new Vector2(40f, 40f), new Vector2(240f, 92f), MenuColors.Button, listener.Back, "icon_back");
        Ui.Button(t, "Grounds", "HUNTING GROUNDS", Anchor.BottomRight, new Vector2(-40f, 40f), new Vector2(400f, 92f), MenuColors.Button,
            listener.Grounds, "icon_play", 30f);
        return o;
    }

    private static Mode Card(Transform t, ModeEntry entry, string before, int index, Vector2 at)
    {
        var button = Ui.Button(t, "Mode" + index, "", Anchor.Center, at, CardSize, MenuColors.Panel, static () => { });
        var c = button.Transform;
        var mode = button.SceneObject.AddComponent<Mode>();
        mode.ModeNo = index;
        mode.Name = entry.Name!;
        mode.Type = Enum.Parse<ModeType>(entry.Type!);
        mode.IsLocked = entry.Locked;
        mode.RequiredStars = entry.RequiredStars;
        button.OnClick.Clear();
        button.AddClick(mode.OnClick); // plays the click itself, and stays silent when locked

        Ui.AccentRule(c, "Edge", Anchor.Top, new Vector2(0f, -24f));
        Ui.Text(c, "Number", "MODE " + (index + 1), 24f, Anchor.Top, new Vector2(0f, -48f), new Vector2(300f, 32f), MenuColors.TextDim);
        mode.nameLabel = Ui.Text(c, "Name", entry.Name!, 40f, Anchor.Top, new Vector2(0f, -88f), new Vector2(320f, 56f), MenuColors.Text);
        // What the open card says, hidden while the mode is locked: the cover's hint takes the description's place.
        var open = Ui.Add<SpriteWidget>(c, "Open", Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        open.SpriteName = "";
        var ot = open.Transform;
        var desc = Ui.Text(ot, "Description", entry.Description ?? "", 26f, Anchor.Top, new Vector2(0f, -160f), new Vector2(290f, 110f), MenuColors.TextDim);
        desc.Wrap = true;
        Ui.Icon(ot, "StarIcon", "star", Anchor.Bottom, new Vector2(-50f, 40f), 44f, MenuColors.Coin);
        mode.starsLabel = Ui.Text(ot, "Stars", "0/0", 34f, Anchor.Bottom, new Vector2(34f, 40f), new Vector2(120f, 48f), MenuColors.Text, TextAlignment.Left);
        mode.openImage = open.SceneObject;

        // The cover names the mode again, dimmed, with the lock and what opens it.
        var lockCover = Ui.Panel(c, "Locked", Anchor.Stretch, Vector2.Zero, Vector2.Zero, new Color(0.05f, 0.08f, 0.10f, 1f), blocks: false);
        Ui.Text(lockCover.Transform, "Number", "MODE " + (index + 1), 24f, Anchor.Top, new Vector2(0f, -48f), new Vector2(300f, 32f), MenuColors.TextDim);
        Ui.Text(lockCover.Transform, "Name", entry.Name!, 34f, Anchor.Top, new Vector2(0f, -88f), new Vector2(320f, 56f), MenuColors.TextDim);
        Ui.Icon(lockCover.Transform, "Lock", "lock", Anchor.Center, new Vector2(0f, 0f), 72f, MenuColors.Text);
        var hint = Ui.Text(lockCover.Transform, "Hint", before.Length > 0 ? "Finish " + before + " to unlock" : "Locked", 24f, Anchor.Center,
            new Vector2(0f, -90f), new Vector2(300f, 70f), MenuColors.Text);
        hint.Wrap = true;
        mode.lockImage = lockCover.SceneObject;
        return mode;
    }
}
