using Timberline.Engine.Core;
using Timberline.Game.Save;
using Timberline.Widgets;

namespace Timberline.Game.Menus;

/// <summary>Shows the sound button's speaker on or crossed out, following the sound switch.</summary>
public sealed class SoundIcon : Behaviour
{
    /// <summary>The icon to switch.</summary>
    public SpriteWidget? Icon;

    /// <summary>Follows the switch.</summary>
    protected override void OnFrame()
    {
        if (Icon != null) Icon.SpriteName = UserData.isSound ? "icon_sound_on" : "icon_sound_off";
    }
}
