namespace Timberline.Engine.Devices;

/// <summary>The kind of device the player used last: on-screen prompts show its buttons.</summary>
public enum InputDevice
{
    /// <summary>The mouse, or a finger on the screen.</summary>
    Mouse,
    /// <summary>The keyboard.</summary>
    Keyboard,
    /// <summary>A game pad.</summary>
    Gamepad,
}
