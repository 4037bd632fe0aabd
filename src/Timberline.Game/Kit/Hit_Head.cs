// The head zone of an animal: a hit does three times the bullet's damage and asks for dead body 2.
using Timberline.Engine.Dynamics;
using Timberline.Game.Animals;

namespace Timberline.Game.Kit;

/// <summary>Head hit zone: damage × <see cref="DamageMult"/> (3) with zone code <see cref="Suffix"/> (2).</summary>
public sealed class Hit_Head : AS_BulletHiter
{
    /// <summary>Zone code handed to the damage manager (picks the dead body).</summary>
    public int Suffix = 2;
    /// <summary>Damage multiplier of the zone.</summary>
    public float DamageMult = 3f;
    /// <summary>The animal's damage manager (found on the first frame).</summary>
    public DamageManager? damageManage;

    /// <inheritdoc />
    protected override void OnFirstFrame() => damageManage ??= RootObject?.GetComponent<DamageManager>();

    /// <inheritdoc />
    public override void OnHit(RaycastHit hit, AS_Bullet bullet)
    {
        damageManage?.ApplyDamage((int)(DamageMult * bullet.Damage), Suffix);
        AddAudio(hit.Point);
        base.OnHit(hit, bullet);
    }
}
