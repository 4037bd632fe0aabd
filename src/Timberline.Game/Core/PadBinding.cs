// The pad control of an action, with the names the player reads.
using Timberline.Engine.Devices;

namespace Timberline.Game.Core;

/// <summary>The pad control of an action: up to two buttons, or a trigger (the sticks walk and look by themselves).</summary>
/// <param name="Button">A button.</param>
/// <param name="Second">Another button doing the same.</param>
/// <param name="Trigger">A trigger.</param>
public readonly record struct PadBinding(PadButton Button, PadButton Second = PadButton.None, PadTrigger Trigger = PadTrigger.None)
{
    /// <summary>A trigger.</summary>
    public static PadBinding Of(PadTrigger trigger) => new(PadButton.None, PadButton.None, trigger);

    /// <summary>The name the player reads ("RT", "A", "LB / RB", "Left stick").</summary>
    public string DisplayName
    {
        get
        {
            if (Trigger != PadTrigger.None) return Trigger == PadTrigger.Left ? "LT" : "RT";
            if (Button == PadButton.None) return Second == PadButton.None ? "" : Name(Second);
            return Second == PadButton.None ? Name(Button) : Name(Button) + " / " + Name(Second);
        }
    }

    /// <summary>The usual short name of a pad button.</summary>
    public static string Name(PadButton b) => b switch
    {
        PadButton.South => "A",
        PadButton.East => "B",
        PadButton.West => "X",
        PadButton.North => "Y",
        PadButton.LeftShoulder => "LB",
        PadButton.RightShoulder => "RB",
        PadButton.Select => "Back",
        PadButton.Start => "Start",
        PadButton.LeftStick => "Left stick",
        PadButton.RightStick => "Right stick",
        PadButton.DPadUp => "D-pad up",
        PadButton.DPadDown => "D-pad down",
        PadButton.DPadLeft => "D-pad left",
        PadButton.DPadRight => "D-pad right",
        _ => "",
    };
}
