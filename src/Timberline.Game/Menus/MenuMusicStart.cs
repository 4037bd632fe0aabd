using Timberline.Engine.Core;
using Timberline.Game.Platform;

namespace Timberline.Game.Menus;

/// <summary>Starts the menu music on the menu scene's first frame.</summary>
public sealed class MenuMusicStart : Behaviour
{
    /// <summary>Starts the menu music.</summary>
    protected override void OnFirstFrame() => SoundManager.Instance.PlayMenuBackgroundSound();
}
