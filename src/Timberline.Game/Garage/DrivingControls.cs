// The HUD's three sets of driving controls, one per control type: on-screen buttons (steer left and right,
// accelerate, reverse, hand brake, nitro, camera, reset), a steering wheel with the pedals, and tilt steering with
// the pedals. All of them write the shared driving record; the HUD shows the set of the player's control type.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;
using Timberline.Game.Menus;
using Timberline.Widgets;

namespace Timberline.Game.Garage;

/// <summary>Builds the driving controls.</summary>
public static class DrivingControls
{
    private static readonly Color Pad = new(0.12f, 0.2f, 0.24f, 0.55f);

    /// <summary>Creates the three sets under <paramref name="parent"/> (a HUD panel) and returns them.</summary>
    public static DrivingControlParts Build(Transform parent)
    {
        var buttons = Group(parent, "ButtonsControl");
        var input = buttons.AddComponent<DrivingInput>();
        var b = buttons.Transform;
        Hold(b, "Left", "arrow_left", Anchor.BottomLeft, new Vector2(40f, 40f), input.OnLeftPress, input.OnLeftRelease);
        Hold(b, "Right", "arrow_right", Anchor.BottomLeft, new Vector2(200f, 40f), input.OnRightPress, input.OnRightRelease);
        Pedals(b, input);
        Hold(b, "Nitro", "icon_breath", Anchor.BottomRight, new Vector2(-360f, 40f), input.OnNitroPress, input.OnNitroRelease);
        Tap(b, "Camera", "icon_zoom", Anchor.TopRight, new Vector2(-150f, -40f), input.OnCameraClick);
        Tap(b, "Reset", "icon_reload", Anchor.TopRight, new Vector2(-260f, -40f), input.OnResetClick);

        var steering = Group(parent, "SteeringControl");
        var wheelSprite = Ui.Icon(steering.Transform, "Wheel", "circle", Anchor.BottomLeft, new Vector2(50f, 40f), 260f, MenuColors.Button);
        Ui.Icon(wheelSprite.Transform, "Spoke", "icon_settings", Anchor.Center, Vector2.Zero, 180f, MenuColors.Text);
        var wheel = wheelSprite.SceneObject.AddComponent<SteeringWheel>();
        Pedals(steering.Transform, input);

        var tilt = Group(parent, "TiltControl");
        tilt.AddComponent<TiltControl>();
        Pedals(tilt.Transform, input);

        steering.SetActive(false);
        tilt.SetActive(false);
        return new DrivingControlParts(buttons, steering, tilt, input, wheel);
    }

    private static SceneObject Group(Transform parent, string name) => Ui.Screen(parent, name).SceneObject;

    private static void Pedals(Transform t, DrivingInput input)
    {
        Hold(t, "Accelerate", "icon_play", Anchor.BottomRight, new Vector2(-40f, 40f), input.OnAccelPress, input.OnAccelRelease);
        Hold(t, "Reverse", "arrow_left", Anchor.BottomRight, new Vector2(-200f, 40f), input.OnReversePress, input.OnOnReverseRelease);
        Hold(t, "HandBrake", "icon_pause", Anchor.BottomRight, new Vector2(-200f, 200f), input.OnHandBrakePress, input.OnHandBrakeRelease);
    }

    private static void Hold(Transform t, string name, string icon, Anchor anchor, Vector2 offset, Action press, Action release)
    {
        var button = Ui.RoundButton(t, name, icon, anchor, offset, 140f, Pad, static () => { });
        button.AddPress(press, release);
    }

    private static void Tap(Transform t, string name, string icon, Anchor anchor, Vector2 offset, Action click) =>
        Ui.RoundButton(t, name, icon, anchor, offset, 92f, Pad, click);
}
