// A plain hit receiver (trees, rocks, ground): a sound and a mark, no damage.
using Timberline.Engine.Dynamics;

namespace Timberline.Game.Kit;

/// <summary>Receiver that only plays its hit sound and leaves its mark.</summary>
public sealed class Hit_Normal : AS_BulletHiter
{
    /// <inheritdoc />
    public override void OnHit(RaycastHit hit, AS_Bullet bullet)
    {
        AddAudio(hit.Point);
        base.OnHit(hit, bullet);
    }
}
