namespace Timberline.Engine.Devices;

/// <summary>Buttons of a game pad, named by where they sit (the face buttons by compass point, so every pad's layout reads the same).</summary>
public enum PadButton
{
    /// <summary>No button.</summary>
    None = 0,
    /// <summary>The lower face button (A on most pads).</summary>
    South,
    /// <summary>The right face button (B).</summary>
    East,
    /// <summary>The left face button (X).</summary>
    West,
    /// <summary>The upper face button (Y).</summary>
    North,
    /// <summary>The left shoulder button.</summary>
    LeftShoulder,
    /// <summary>The right shoulder button.</summary>
    RightShoulder,
    /// <summary>The small button left of the centre (Back, Select, View).</summary>
    Select,
    /// <summary>The small button right of the centre (Start, Menu).</summary>
    Start,
    /// <summary>Pressing the left stick in.</summary>
    LeftStick,
    /// <summary>Pressing the right stick in.</summary>
    RightStick,
    /// <summary>The direction pad.</summary>
    DPadUp,
    /// <summary>The direction pad.</summary>
    DPadDown,
    /// <summary>The direction pad.</summary>
    DPadLeft,
    /// <summary>The direction pad.</summary>
    DPadRight,
}
