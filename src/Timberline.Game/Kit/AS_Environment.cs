// The hunting ground's weather as the bullets feel it, and as the grass and the trees show it: on its first frame
// the plants' sway turns to the wind's way and grows with its speed.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Rendering;

namespace Timberline.Game.Kit;

/// <summary>The scene's wind: an acceleration every bullet fired in the scene takes over at creation.</summary>
public sealed class AS_Environment : Behaviour
{
    /// <summary>Wind acceleration, m/s².</summary>
    public Vector3 WindSpeed;

    /// <summary>The sway of grass and branches for a wind of <paramref name="speed"/> m/s: a breath in a calm, about 2 in a gale.</summary>
    public static float SwayFor(float speed) => Math.Clamp(0.25f + 0.22f * speed, 0.25f, 2.2f);

    /// <inheritdoc />
    protected override void OnFirstFrame()
    {
        var flat = new Vector2(WindSpeed.X, WindSpeed.Z);
        if (flat.LengthSquared() < 1e-8f) return;
        Atmosphere.WindDirection = Vector2.Normalize(flat);
        Atmosphere.WindStrength = SwayFor(flat.Length());
    }

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        // The kit's slot lets go of a level that has ended, so the level's animals and zones go with it.
        if (ReferenceEquals(AS_SniperKit.Environment, this)) AS_SniperKit.Environment = null;
    }
}
