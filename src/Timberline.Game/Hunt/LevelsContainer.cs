// The levels of one mode in a hunting ground: one root per level, in level order.
namespace Timberline.Game.Hunt;

/// <summary>The level roots of one mode, indexed by the current level.</summary>
public sealed class LevelsContainer
{
    /// <summary>Levels of a mode in every hunting ground.</summary>
    public const int LevelsPerMode = 8;

    /// <summary>One entry per level (eight by default, empty until the scene fills them).</summary>
    public List<LevelData?> levels = new(new LevelData?[LevelsPerMode]);
}
