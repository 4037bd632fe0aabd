namespace Timberline.Game.Catalogue;

/// <summary>The levels file's shape.</summary>
public sealed class LevelsFile
{
    /// <summary>The modes in order.</summary>
    public List<ModeEntry>? Modes { get; set; }
}
