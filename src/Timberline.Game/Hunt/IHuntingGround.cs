// What the loading screen asks of a freshly loaded hunting ground before it offers "touch to start".
namespace Timberline.Game.Hunt;

/// <summary>
/// Implemented by a hunting ground's level start: says whether the ground holds the content (the level root) of a
/// mode's level. A ground without it cannot start that level, and the loading screen sends the player back.
/// </summary>
public interface IHuntingGround
{
    /// <summary>True when the ground holds the root of level <paramref name="level"/> of mode <paramref name="mode"/>.</summary>
    bool HasLevel(int mode, int level);
}
