// The main menu's buttons: into the garage, settings, the sound switch, the store page, more games, quit.
using Timberline.Engine.Core;

namespace Timberline.Game.Menus;

/// <summary>The main menu's display component; it has nothing to refresh.</summary>
public sealed class MainMenuData : Behaviour
{
    /// <summary>Nothing to refill.</summary>
    public void SetData() { }
}
