namespace Timberline.Engine.Core;

/// <summary>
/// Process-wide statics of the game and its libraries that a new host must start from scratch (the engine keeps
/// its own run state in the <see cref="Runtime"/>). A type with static fields registers a reset from its static
/// constructor; starting a host runs every registered reset.
/// </summary>
public static class StaticState
{
    private static readonly List<Action> Resets = new();
    private static readonly object Gate = new();

    /// <summary>Registers an action that puts some static fields back to their launch values.</summary>
    public static void Register(Action reset)
    {
        lock (Gate) Resets.Add(reset);
    }

    /// <summary>Runs every registered reset (hosts call this when they start).</summary>
    public static void ResetAll()
    {
        Action[] copy;
        lock (Gate) copy = Resets.ToArray();
        foreach (var r in copy) r();
    }
}
