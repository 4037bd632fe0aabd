// The hunting-ground screen: Pine Valley, and Cedar Ridge for sale with the session coins until it is bought.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;
using Timberline.Widgets;

namespace Timberline.Game.Menus;

/// <summary>Builds the hunting ground (episode) selection screen.</summary>
public static class EpisodesScreen
{
    /// <summary>
    /// The cards sit at x -270 and 270 from the centre, so with a width of 480 they leave a gap of
    /// 60 between them; a wider card needs those offsets moved too.
    /// </summary>
    private static readonly Vector2 CardSize = new(480f, 360f);

    /// <summary>Creates the panel under the interface root and returns it (inactive until shown).</summary>
    public static SceneObject Build(Transform root)
    {
        var panel = Ui.Screen(root, "Episodes");
        var o = panel.SceneObject;
        var t = o.Transform;
        var data = o.AddComponent<EpisodeMenuData>();
        // Must share the panel's object with the data component: the listener finds it there with
        // GetComponent, and the confirmation popup sends "confirmed" to this same object.
        var listener = o.AddComponent<EpisodeMenuListener>();
        ScreenParts.Title(t, "HUNTING GROUNDS");
        data.coinsLbl = ScreenParts.Counter(t, "Coins", "coin", MenuColors.Coin, new Vector2(-40f, -44f));

        var first = Card(t, "Episode1", "PINE VALLEY", "Morning light over mixed forest, a lake and open meadows.",
            new Vector2(-270f, -40f), new Color(0.45f, 0.62f, 0.42f), listener.Episode1);
        data.episode1unlockedlevel = first.Next;
        var second = Card(t, "Episode2", "CEDAR RIDGE", "Dusk on steep ridges, dense cedars and fog in the valleys.",
            new Vector2(270f, -40f), new Color(0.78f, 0.46f, 0.3f), listener.Episode2);
        // SetData hides this label while the ground is locked, and hides both cards' labels when
        // GameConstants.LevelMenuAdded is set.
        data.episode2unlockedlevel = second.Next;

        var c = second.Card;
        // The locked card must still take the press, because Episode2 is also what starts the
        // purchase; hence blocks: false on what lies over the button.
        var lockCover = Ui.Panel(c, "Locked", Anchor.Stretch, Vector2.Zero, Vector2.Zero, new Color(0.04f, 0.07f, 0.09f, 0.5f), blocks: false);
        Ui.Icon(lockCover.Transform, "Lock", "lock", Anchor.Top, new Vector2(0f, -46f), 80f, MenuColors.Text);
        data.episode2Lock = lockCover.SceneObject;
        var price = Ui.Panel(c, "Price", Anchor.Top, new Vector2(0f, -134f), new Vector2(200f, 60f), MenuColors.Accent, blocks: false);
        // A price in coins: the coin beside the number says so.
        Ui.Icon(price.Transform, "Coin", "coin", Anchor.Left, new Vector2(16f, 0f), 40f, Color.White);
        // SetData rewrites the amount from GameConstants.episodesPrices[1] whenever the panel is
        // enabled, so a new price belongs there.
        data.episode2PriceLbl = Ui.Text(price.Transform, "Amount", "1500", 34f, Anchor.Left, new Vector2(64f, 0f), new Vector2(124f, 56f), MenuColors.Text);

        Ui.Button(t, "Back", "BACK", Anchor.BottomLeft, new Vector2(40f, 40f), new Vector2(240f, 92f), MenuColors.Button, () =>
        {
            // This only plays the click; the step back is the next call, which hides the panel and
            // pops the back stack, or shows the main menu if the stack is empty.
            listener.Back();
            AllMenus.Instance.Back(o);
        }, "icon_back");
        return o;
    }

    /// <summary>
    /// Hands back the card's transform, so the caller can lay the lock and price over it, and the
    /// level label, which the data component fills.
    /// </summary>
    private static (Transform Card, Label Next) Card(Transform t, string name, string title, string text, Vector2 at, Color tint, Action press)
    {
        var button = Ui.Button(t, name, "", Anchor.Center, at, CardSize, MenuColors.Panel, press); // the listener plays the click
        var c = button.Transform;
        var picture = Ui.Panel(c, "Picture", Anchor.Top, new Vector2(0f, -20f), new Vector2(CardSize.X - 40f, 170f), tint, blocks: false);
        Ui.Icon(picture.Transform, "Sun", "circle", Anchor.TopRight, new Vector2(-60f, -30f), 54f, new Color(1f, 0.9f, 0.65f, 0.9f));
        for (int i = 0; i < 7; i++)
        {
            // A fixed pattern rather than a random one, so every build looks the same: the
            // remainders 0, 2, 4, 1, 3, 0, 2 give heights 60, 88, 116, 74, 102, 60, 88, all below
            // the picture's 170.
            float h = 60f + (i * 37 % 5) * 14f;
            // Seven trees 60 apart run from -180 to 180, which keeps the row centred; another
            // count needs a new start.
            var tree = Ui.Add<SpriteWidget>(picture.Transform, "Tree" + i, Anchor.Bottom, new Vector2(-180f + i * 60f, 0f), new Vector2(36f, h));
            tree.SpriteName = "panel";
            tree.Color = new Color(0.08f, 0.16f, 0.14f, 0.9f);
        }
        Ui.Text(c, "Name", title, 42f, Anchor.Top, new Vector2(0f, -206f), new Vector2(440f, 56f), MenuColors.Text);
        var line = Ui.Text(c, "Text", text, 24f, Anchor.Top, new Vector2(0f, -262f), new Vector2(420f, 70f), MenuColors.TextDim);
        line.Wrap = true;
        var next = Ui.Text(c, "NextLevel", "Level 1", 26f, Anchor.Bottom, new Vector2(0f, 18f), new Vector2(300f, 36f), MenuColors.Accent);
        return (c, next);
    }
}
