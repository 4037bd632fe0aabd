// Hands a followed bullet's position to the shot replay's path at every physics step.
using Timberline.Engine.Core;
using Timberline.Game.Kit;

namespace Timberline.Game.Hunt;

/// <summary>Hands the followed bullet's position to <see cref="ShotReplayPath"/> at every physics step.</summary>
public sealed class ShotTracer : Behaviour
{
    /// <summary>The bullet followed.</summary>
    [NotCloned] public AS_Bullet? Bullet;

    /// <inheritdoc />
    protected override void OnPhysicsStep()
    {
        if (Bullet != null) ShotReplayPath.Step(Bullet);
    }

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        if (Bullet != null) ShotReplayPath.Gone(Bullet);
    }
}
