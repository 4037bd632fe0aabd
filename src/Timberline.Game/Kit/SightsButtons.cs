// The sights' two touch buttons for the HUD: RANGE measures with the rangefinder, ZERO steps the held rifle's zero
// (its label shows the zero of the moment), side by side along the bottom edge. They act on the hunter the HUD is
// bound to, which the HUD names.
using System.Globalization;
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;
using Timberline.Widgets;

namespace Timberline.Game.Kit;

/// <summary>The RANGE and ZERO buttons of the HUD.</summary>
public sealed class SightsButtons : Behaviour
{
    private static readonly Color ButtonColour = Color.FromHex(0x2E4A57), TextColour = Color.FromHex(0xF4EBDD);

    /// <summary>The bound hunter's weapon selector, asked when a button is pressed.</summary>
    [NotCloned] public Func<GunHanddle?>? Guns;
    /// <summary>The zero button's label.</summary>
    public Label? ZeroLabel;

    [NotCloned] private int shownZero = -1;

    /// <summary>
    /// Builds the two buttons under <paramref name="controls"/> (the HUD's touch controls), left of the zoom
    /// button, acting on the hunter <paramref name="guns"/> names.
    /// </summary>
    public static SightsButtons Build(Transform controls, Func<GunHanddle?> guns)
    {
        var holder = new SceneObject("Sights");
        holder.Transform.SetParent(controls, false);
        var view = holder.AddComponent<SightsButtons>();
        view.Guns = guns;
        Make(controls, "Range", "RANGE", new Vector2(-470f, 60f), view.Measure);
        view.ZeroLabel = Make(controls, "Zero", "ZERO 100", new Vector2(-630f, 60f), view.CycleZero);
        return view;
    }

    private static Label Make(Transform parent, string name, string text, Vector2 offset, Action onClick)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        var b = o.AddComponent<Button>();
        b.Place(Anchor.BottomRight, offset, new Vector2(150f, 56f));
        b.SpriteName = "button";
        b.Color = ButtonColour;
        b.BorderScale = 0.55f;
        b.AddClick(onClick);
        var l = new SceneObject("Label");
        l.Transform.SetParent(o.Transform, false);
        var label = l.AddComponent<Label>();
        label.Place(Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        label.Text = text;
        label.FontSize = 24f;
        label.Color = TextColour;
        return label;
    }

    private SceneObject? Hunter => Guns?.Invoke()?.SceneObject;

    /// <summary>The RANGE button: the bound hunter's rangefinder measures.</summary>
    public void Measure() => Hunter?.GetComponent<Rangefinder>()?.Measure();

    /// <summary>The ZERO button: the held rifle's next zero.</summary>
    public void CycleZero() => Hunter?.GetComponent<ZeroSelector>()?.Cycle();

    /// <inheritdoc />
    protected override void OnFrame()
    {
        int zero = Guns?.Invoke()?.CurrentGun?.ZeroRange ?? Ballistics.DefaultZero;
        if (zero == shownZero || ZeroLabel == null) return;
        shownZero = zero;
        ZeroLabel.Text = string.Create(CultureInfo.InvariantCulture, $"ZERO {zero}");
    }
}
