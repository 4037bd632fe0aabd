using Timberline.Game.Core;

namespace Timberline.Game.Catalogue;

/// <summary>One mode as the levels file describes it.</summary>
public sealed class ModeEntry
{
    /// <summary>Display name; part of the mode's stored keys.</summary>
    public string? Name { get; set; }

    /// <summary>The mode type's name (a <see cref="ModeType"/>); part of the stored keys.</summary>
    public string? Type { get; set; }

    /// <summary>One line under the name on the mode button.</summary>
    public string? Description { get; set; }

    /// <summary>Whether the mode starts locked (until a stored lock state exists).</summary>
    public bool Locked { get; set; } = true;

    /// <summary>No rule or display uses it.</summary>
    public int RequiredStars { get; set; }

    /// <summary>The mode's levels in play order.</summary>
    public List<LevelEntry>? Levels { get; set; }
}
