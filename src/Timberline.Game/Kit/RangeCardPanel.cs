// The range card as a small panel of the interface: a title naming the rifle and its zero, and a table, one line
// per hundred metres out to 500, of the drop (cm and mils of hold-over), the drift in a 1 m/s wind across the
// shot (cm and mils), the time of flight and the energy. The garage shows the card of the vehicle's rifle, the pause
// card the held rifle's with its zero of the moment; the panel asks its source which rifle each frame it shows and
// fills itself again only when the answer changes.
using System.Globalization;
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;
using Timberline.Widgets;

namespace Timberline.Game.Kit;

/// <summary>Fills a range card panel from the rifle its source names.</summary>
public sealed class RangeCardPanel : Behaviour
{
    /// <summary>Columns of the table.</summary>
    public static readonly string[] Heads = { "m", "drop", "mil", "wind", "mil", "s", "J" };

    // The menus' card colours: the panel, its text and its dimmer text.
    private static readonly Color PanelColour = Color.FromHex(0x1F3540), TextColour = Color.FromHex(0xF4EBDD), DimColour = Color.FromHex(0xA9B7BD);

    /// <summary>The rifle to show, asked each frame; null: the panel is empty.</summary>
    [NotCloned] public Func<RangeCardRifle?>? Source;
    /// <summary>The title.</summary>
    public Label? Title;
    /// <summary>The table's cells, by line (the head line first) and column.</summary>
    [NotCloned] public Label[,]? Cells;

    [NotCloned] private RangeCardRifle? shown;

    /// <summary>The card shown now, or null.</summary>
    public RangeCard? Card { get; private set; }

    private static T Add<T>(Transform parent, string name, Anchor anchor, Vector2 offset, Vector2 size) where T : Widget, new()
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        var w = o.AddComponent<T>();
        w.Place(anchor, offset, size);
        return w;
    }

    private static Label Text(Transform parent, string name, string text, float fontSize, Anchor anchor, Vector2 offset, Vector2 size, Color colour)
    {
        var l = Add<Label>(parent, name, anchor, offset, size);
        l.Text = text;
        l.FontSize = fontSize;
        l.Color = colour;
        return l;
    }

    /// <summary>
    /// Builds the panel under <paramref name="parent"/>, its <paramref name="anchor"/> point <paramref name="offset"/>
    /// from the parent's (reference pixels), <paramref name="size"/> big, showing the rifle
    /// <paramref name="source"/> names.
    /// </summary>
    public static RangeCardPanel Build(Transform parent, string name, Anchor anchor, Vector2 offset, Vector2 size, Func<RangeCardRifle?> source)
    {
        var panel = Add<SpriteWidget>(parent, name, anchor, offset, size);
        panel.SpriteName = "panel";
        panel.Color = PanelColour;
        panel.BorderScale = 0.75f;
        panel.BlocksInput = false;
        var t = panel.Transform;
        var view = panel.SceneObject.AddComponent<RangeCardPanel>();
        view.Source = source;
        view.Title = Text(t, "Title", "RANGE CARD", 19f, Anchor.Top, new Vector2(0f, -20f), new Vector2(size.X - 20f, 26f), TextColour);
        Text(t, "Units", "drop and 1 m/s wind drift: cm, mil", 13f, Anchor.Top, new Vector2(0f, -42f), new Vector2(size.X - 20f, 18f), DimColour);
        int rows = RangeCard.Ranges.Length + 1;
        float top = 62f, step = (size.Y - top - 14f) / rows, column = (size.X - 24f) / Heads.Length;
        var cells = new Label[rows, Heads.Length];
        for (int row = 0; row < rows; row++)
            for (int col = 0; col < Heads.Length; col++)
            {
                var colour = row == 0 ? DimColour : TextColour;
                cells[row, col] = Text(t, $"Cell{row}_{col}", row == 0 ? Heads[col] : "", row == 0 ? 13f : 15f, Anchor.TopLeft,
                    new Vector2(12f + column * col, -(top + step * row)), new Vector2(column, step), colour);
            }
        view.Cells = cells;
        return view;
    }

    /// <inheritdoc />
    protected override void OnEnabled() => Refresh();

    /// <inheritdoc />
    protected override void OnFrame() => Refresh();

    // A figure as the card prints it: a value that rounds to nothing is 0, never "-0".
    private static string Figure(float value, string format)
    {
        string text = value.ToString(format, CultureInfo.InvariantCulture);
        return text.TrimStart('-').Trim('0', '.').Length == 0 ? 0f.ToString(format, CultureInfo.InvariantCulture) : text;
    }

    /// <summary>Fills the panel again when its source names another rifle or zero.</summary>
    public void Refresh()
    {
        var rifle = Source?.Invoke();
        if (rifle == shown && Card != null) return;
        shown = rifle;
        if (rifle is not { } r || Title == null || Cells == null)
        {
            Card = null;
            if (Title != null) Title.Text = "RANGE CARD";
            return;
        }
        Card = new RangeCard(r.Name, r.MuzzleVelocity, r.Zero, r.BulletGrams);
        var c = CultureInfo.InvariantCulture;
        Title.Text = string.Format(c, "{0} · zero {1} m", r.Name, r.Zero);
        for (int i = 0; i < Card.Rows.Count; i++)
        {
            var row = Card.Rows[i];
            string[] values =
            {
                row.Range.ToString(c), Figure(row.DropCm, "0"), Figure(row.DropMils, "0.0"), Figure(row.DriftCm, "0"),
                Figure(row.DriftMils, "0.0"), Figure(row.Time, "0.00"), Figure(row.EnergyJ, "0"),
            };
            for (int col = 0; col < values.Length; col++) Cells[i + 1, col].Text = values[col];
        }
    }
}
