namespace Timberline.Game.Catalogue;

/// <summary>One vehicle as the file describes it.</summary>
public sealed class VehicleEntry
{
    /// <summary>Display name; with the number, the key of the player's progress.</summary>
    public string? Name { get; set; }
    /// <summary>The vehicle's number.</summary>
    public int CarNo { get; set; }
    /// <summary>Class letter A, B or C.</summary>
    public string? Class { get; set; }
    /// <summary>Rank text.</summary>
    public string? Rank { get; set; }
    /// <summary>Coins to buy it.</summary>
    public int Price { get; set; }
    /// <summary>Whether it has to be bought first.</summary>
    public bool Locked { get; set; }
    /// <summary>Model to build: "pickup", "quad" or "truck".</summary>
    public string? Model { get; set; }
    /// <summary>The rifle it brings, as shown in the garage.</summary>
    public string? Rifle { get; set; }
    /// <summary>Top speed track.</summary>
    public UpgradeTrackEntry? Speed { get; set; }
    /// <summary>Acceleration track.</summary>
    public UpgradeTrackEntry? Acceleration { get; set; }
    /// <summary>Nitro track.</summary>
    public UpgradeTrackEntry? Nitro { get; set; }
    /// <summary>Handling track.</summary>
    public UpgradeTrackEntry? Handling { get; set; }
    /// <summary>The paints, in display order.</summary>
    public List<PaintEntry>? Paints { get; set; }
    /// <summary>Coins of a full repair from condition 0.</summary>
    public int Repair { get; set; }
}
