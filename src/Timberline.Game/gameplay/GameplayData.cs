// The level's countdown and kill counter on the in-game HUD panel.
using Timberline.Engine.Core;

namespace Timberline.Game;

/// <summary>Counts the level time down and the animals killed, and reports time-up and completion.</summary>
public sealed class GameplayData : Behaviour
{
    /// <summary>Counts one animal that died.</summary>
    public void AnimalDead() { }
}
