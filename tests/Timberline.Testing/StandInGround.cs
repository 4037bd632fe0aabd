using Timberline.Engine.Core;
using Timberline.Game.Hunt;

namespace Timberline.Testing;

/// <summary>
/// A hunting ground for the menu tests: it loads over several frames, as a real ground does, and holds a level
/// start and the level roots the test says it holds. The hunt itself is not played here: the tests end it
/// through the game manager as the timer and the kill counter do.
/// </summary>
public sealed class StandInGround : Behaviour, IHuntingGround
{
    /// <summary>Which levels the ground holds (all of them unless a test says otherwise).</summary>
    public static Func<int, int, bool> Holds = static (_, _) => true;

    /// <inheritdoc />
    public bool HasLevel(int mode, int level) => Holds(mode, level);
}
