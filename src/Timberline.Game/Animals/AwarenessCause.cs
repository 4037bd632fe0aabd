// What told an animal of the hunter.
namespace Timberline.Game.Animals;

/// <summary>What disturbed an animal.</summary>
public enum AwarenessCause
{
    /// <summary>Nothing.</summary>
    None,
    /// <summary>A shot's report or a bullet striking near it.</summary>
    Heard,
    /// <summary>It saw the hunter.</summary>
    Seen,
    /// <summary>It caught his scent on the wind.</summary>
    Scent,
    /// <summary>An animal of its zone took fright.</summary>
    Herd,
    /// <summary>A bullet struck it.</summary>
    Hit,
    /// <summary>A call (the hunter's, of its kind or of another).</summary>
    Call,
}
