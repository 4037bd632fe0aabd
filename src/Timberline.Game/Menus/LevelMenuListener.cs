// The level panel's own button operation: Back clicks; the panel change behind it is the button's own binding.
using Timberline.Engine.Core;
using Timberline.Game.Platform;

namespace Timberline.Game.Menus;

/// <summary>The level panel's Back sound.</summary>
public sealed class LevelMenuListener : Behaviour
{
    /// <summary>The click and nothing else.</summary>
    public void Back() => SoundManager.Instance.PlayButtonPressSound();
}
