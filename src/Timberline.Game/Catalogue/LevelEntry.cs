using Timberline.Game.Core;

namespace Timberline.Game.Catalogue;

/// <summary>One level as the levels file describes it.</summary>
public sealed class LevelEntry
{
    /// <summary>Display name; part of the level's stored keys.</summary>
    public string? Name { get; set; }

    /// <summary>The level type's name (a <see cref="LevelType"/>); part of the stored keys.</summary>
    public string? Type { get; set; }

    /// <summary>Whether the level starts locked (until a stored lock state exists).</summary>
    public bool Locked { get; set; } = true;

    /// <summary>Shown on the level button; no rule uses it.</summary>
    public int RequiredStars { get; set; }

    /// <summary>The mission statement on the loading screen.</summary>
    public string? Mission { get; set; }

    /// <summary>Three-star criterion text.</summary>
    public string? ThreeStars { get; set; }

    /// <summary>Two-star criterion text.</summary>
    public string? TwoStars { get; set; }

    /// <summary>One-star criterion text.</summary>
    public string? OneStar { get; set; }

    /// <summary>Time limit in whole seconds.</summary>
    public int Time { get; set; } = 2;

    /// <summary>Animals to take to complete the level.</summary>
    public int Animals { get; set; } = 1;

    /// <summary>Species the level's spawn zones make (species names of the animal catalogue).</summary>
    public List<string>? Species { get; set; }

    /// <summary>Nearest distance, in metres from the level's start point, at which animals appear.</summary>
    public float MinDistance { get; set; } = 50f;

    /// <summary>Farthest distance, in metres, at which animals appear.</summary>
    public float MaxDistance { get; set; } = 200f;

    /// <summary>Wind strength in metres per second (0 = calm).</summary>
    public float Wind { get; set; }

    /// <summary>How many spawn zones the level uses.</summary>
    public int SpawnZones { get; set; } = 2;

    /// <summary>Animal speed multiplier (1 = the species' own pace).</summary>
    public float AnimalSpeed { get; set; } = 1f;

    /// <summary>Whether the level is hunted in the dusk light.</summary>
    public bool Dusk { get; set; }

    /// <summary>Whether the level pays a bonus for each kill by a head or heart-lung shot and for each one-shot kill.</summary>
    public bool CleanShots { get; set; }
}
