using Timberline.Engine.Core;
using Timberline.Engine.Diagnostics;

namespace Timberline.Engine.Animation;

/// <summary>Samples and blends every playing animation of one runtime once a frame.</summary>
public sealed class AnimationSystem
{
    private readonly Runtime runtime;
    private readonly List<AnimationPlayer> players = new();

    internal AnimationSystem(Runtime runtime) => this.runtime = runtime;

    /// <summary>The runtime this system belongs to.</summary>
    public Runtime Runtime => runtime;

    /// <summary>How many enabled animation players the system drives.</summary>
    public int PlayerCount => players.Count;

    internal void Register(AnimationPlayer p)
    {
        if (p.SystemIndex >= 0) return;
        p.SystemIndex = players.Count;
        players.Add(p);
    }

    internal void Unregister(AnimationPlayer p)
    {
        int i = p.SystemIndex;
        if (i < 0 || i >= players.Count || players[i] != p) return;
        int last = players.Count - 1;
        if (i != last)
        {
            players[i] = players[last];
            players[i].SystemIndex = i;
        }
        players.RemoveAt(last);
        p.SystemIndex = -1;
    }

    /// <summary>Advances and applies every playing clip by <paramref name="dt"/> seconds of game (scaled) time.</summary>
    internal void Update(float dt)
    {
        for (int i = 0; i < players.Count; i++)
        {
            var p = players[i];
            try
            {
                p.Advance(dt);
                p.Apply();
            }
            catch (Exception e)
            {
                Log.Error($"{p}: animation failed: {e}");
            }
        }
    }
}
