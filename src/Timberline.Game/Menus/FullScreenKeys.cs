// F11 or Alt+Enter switches between a window and full screen on any screen, in the menus and in a level. The
// choice is kept in the settings store and taken back at the next start.
using Timberline.Engine.Core;
using Timberline.Engine.Devices;
using Timberline.Engine.Rendering;
using Timberline.Game.Save;

namespace Timberline.Game.Menus;

/// <summary>Full screen on F11 or Alt+Enter, remembered across runs.</summary>
public sealed class FullScreenKeys : Behaviour
{
    /// <summary>Takes back the stored choice.</summary>
    protected override void OnCreated()
    {
        if (DesktopSettings.FullScreen) Screen.FullScreen = true;
    }

    /// <summary>Watches the keys.</summary>
    protected override void OnFrame()
    {
        if (Input.GetKeyDown(Key.F11) || (Input.GetKey(Key.LeftAlt) && Input.GetKeyDown(Key.Enter)))
            SetFullScreen(!Screen.FullScreen);
    }

    /// <summary>Switches the window to full screen or back, and stores the choice.</summary>
    public static void SetFullScreen(bool on)
    {
        Screen.FullScreen = on;
        DesktopSettings.FullScreen = on;
    }
}
