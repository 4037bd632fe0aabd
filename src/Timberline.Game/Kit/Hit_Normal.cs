// A plain hit receiver (trees, rocks, ground): a sound and a mark, no damage.
using Timberline.Engine.Dynamics;
using Timberline.Game.Animals;
using Timberline.Game.Autoplay;
using Timberline.Game.Catalogue;
using Timberline.Game.Core;
using Timberline.Game.Effects;
using Timberline.Game.Garage;
using Timberline.Game.Grounds;
using Timberline.Game.Hunt;
using Timberline.Game.Menus;
using Timberline.Game.Platform;
using Timberline.Game.Save;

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
