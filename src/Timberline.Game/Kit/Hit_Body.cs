// The body zone of an animal: a hit does the bullet's damage once over and asks for dead body 0.
using Timberline.Engine.Dynamics;
using Timberline.Game.Animals;

namespace Timberline.Game.Kit;

/// <summary>Body hit zone: damage × <see cref="DamageMult"/> (1) with zone code <see cref="Suffix"/> (0).</summary>
public sealed class Hit_Body : AS_BulletHiter
{
    /// <summary>Zone code handed to the damage manager (picks the dead body).</summary>
    public int Suffix;
    /// <summary>Damage multiplier of the zone.</summary>
    public float DamageMult = 1f;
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
