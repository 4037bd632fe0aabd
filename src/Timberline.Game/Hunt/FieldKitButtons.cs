// The HUD's binoculars and animal-call buttons, in a column at the left edge under the minimap (clear of the touch
// layout's joystick and of the desktop layout's key hints), shown in both layouts. One call button a species of the
// level ("CALL DEER"); the chosen call is lit, and while the calls rest every call button counts the seconds down
// ("DEER 14s"). In the desktop layout each label starts with its key. A press on a button acts on the hunter the HUD
// is bound to. The touch layout leaves the pointer free and the desktop layout lets it go while Alt is held
// (SniperHudInput.PointerFreed); a free pointer never fires the rifle, so a click that a button takes fires nothing.
using System.Globalization;
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;
using Timberline.Game.Animals;
using Timberline.Game.Core;
using Timberline.Game.Kit;
using Timberline.Game.Menus;
using Timberline.Game.Save;
using Timberline.Widgets;

namespace Timberline.Game.Hunt;

/// <summary>The binoculars button and one call button a species of the level.</summary>
public sealed class FieldKitButtons : Behaviour
{
    /// <summary>Call buttons made (the most species a level may bring).</summary>
    public const int MostCalls = 4;

    private static readonly Color Lit = MenuColors.Accent, Plain = MenuColors.Button, Resting = new(0.2f, 0.28f, 0.32f, 0.9f);

    /// <summary>The bound hunter's weapon selector, asked when a button is pressed.</summary>
    [NotCloned] public Func<GunHanddle?>? Guns;

    /// <summary>The binoculars button and its label.</summary>
    public Button? BinocularsButton;
    /// <summary>The binoculars button's label.</summary>
    public Label? BinocularsLabel;
    /// <summary>The call buttons, one a species of the level (the rest hidden).</summary>
    public List<Button> CallButtons = new();
    /// <summary>Their labels.</summary>
    public List<Label> CallLabels = new();

    // What the labels show now, so their texts are made only when it changes.
    [NotCloned] private int shownState = int.MinValue;
    [NotCloned] private readonly int[] shownCalls = new int[MostCalls];

    /// <summary>Builds the column under <paramref name="hud"/>'s panel, acting on the hunter <paramref name="guns"/> names.</summary>
    public static FieldKitButtons Build(Transform hud, Func<GunHanddle?> guns)
    {
        var column = Ui.Screen(hud, "Field").SceneObject;
        var view = column.AddComponent<FieldKitButtons>();
        view.Guns = guns;
        // Left of the touch layout's joystick, which begins 170 units from the left edge.
        var size = new Vector2(154f, 52f);
        var b = Ui.Button(column.Transform, "Binoculars", "BINOCULARS", Anchor.BottomLeft, new Vector2(10f, 96f), size, Plain, view.ToggleBinoculars, null, 17f);
        view.BinocularsButton = b;
        view.BinocularsLabel = b.Transform.GetChild(0).SceneObject.GetComponent<Label>();
        for (int i = 0; i < MostCalls; i++)
        {
            int index = i;
            var c = Ui.Button(column.Transform, "Call" + i.ToString(CultureInfo.InvariantCulture), "CALL", Anchor.BottomLeft,
                new Vector2(10f, 158f + 60f * i), size, Plain, () => view.BlowCall(index), null, 17f);
            view.CallButtons.Add(c);
            view.CallLabels.Add(c.Transform.GetChild(0).SceneObject.GetComponent<Label>()!);
            c.SceneObject.SetActive(false);
        }
        return view;
    }

    private SceneObject? Hunter => Guns?.Invoke()?.SceneObject;

    /// <summary>The binoculars button: raises or lowers them.</summary>
    public void ToggleBinoculars() => Hunter?.GetComponent<Binoculars>()?.Toggle();

    /// <summary>A call button: chooses that call and blows it, when the calls are not resting.</summary>
    public void BlowCall(int index) => Hunter?.GetComponent<HuntingCall>()?.Blow(index);

    /// <inheritdoc />
    protected override void OnEnabled() => shownState = int.MinValue; // back from the settings: a key may have changed

    /// <inheritdoc />
    protected override void OnFrame()
    {
        var hunter = Hunter;
        var calls = hunter?.GetComponent<HuntingCall>();
        var spotting = hunter?.GetComponent<Binoculars>();
        bool desktop = HudLayouts.Current == HudLayout.Desktop;
        var names = calls?.Species;
        int count = Math.Min(names?.Count ?? 0, MostCalls);
        int seconds = calls == null || calls.Ready ? 0 : (int)MathF.Ceiling(calls.Remaining);
        int chosen = calls?.Chosen ?? 0;
        bool up = spotting is { Up: true };
        int state = (desktop ? 1 : 0) | (up ? 2 : 0) | (count << 2) | (chosen << 5) | (seconds << 8);
        if (state == shownState) return;
        bool relabel = (state & 0xFF) != (shownState & 0xFF) || shownState == int.MinValue;
        shownState = state;
        if (BinocularsButton != null)
        {
            BinocularsButton.Color = up ? Lit : Plain;
            if (BinocularsLabel != null && relabel) BinocularsLabel.Text = (desktop ? KeyText(GameAction.Binoculars) : "") + "BINOCULARS";
        }
        for (int i = 0; i < CallButtons.Count; i++)
        {
            var button = CallButtons[i];
            bool shown = i < count;
            if (button.SceneObject.ActiveSelf != shown) button.SceneObject.SetActive(shown);
            if (!shown) continue;
            bool isChosen = i == chosen;
            button.Color = seconds > 0 ? Resting : isChosen && count > 1 ? Lit : Plain;
            int label = (seconds << 8) | (isChosen ? 1 : 0) | (desktop ? 2 : 0) | (count << 3);
            if (!relabel && shownCalls[i] == label) continue;
            shownCalls[i] = label;
            string name = AnimalNews.Common(names![i]).ToUpperInvariant();
            CallLabels[i].Text = seconds > 0
                ? string.Create(CultureInfo.InvariantCulture, $"{name} {seconds}s")
                : (desktop && isChosen ? KeyText(GameAction.Call) : "") + "CALL " + name;
        }
    }

    private static string KeyText(GameAction action)
    {
        var b = KeyBindings.Key(action);
        return b.Kind == BindingKind.Key ? b.DisplayName.ToUpperInvariant() + "  " : "";
    }
}
