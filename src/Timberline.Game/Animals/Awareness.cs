// What an animal knows of the hunter: nothing (it wanders), something (it stares), enough (it runs), or the worst
// (it was hit and runs wounded); or, calm, it walks toward a call of its kind; or, a predator, it closes in on him.
namespace Timberline.Game.Animals;

/// <summary>An animal's state of mind.</summary>
public enum Awareness
{
    /// <summary>Nothing disturbs it: it wanders as it always does.</summary>
    Calm,
    /// <summary>It stands with its head up, facing the disturbance, then calms or runs.</summary>
    Alert,
    /// <summary>It runs away from the disturbance.</summary>
    Flee,
    /// <summary>It was hit without being killed and runs, slower and farther.</summary>
    Wounded,
    /// <summary>Calm, it walks a short way toward a call of its kind, then stops to look.</summary>
    Drawn,
    /// <summary>A predator that has noticed the hunter closes in on him and circles him, until it leaves.</summary>
    Closing,
}
