// An animal's health. When it runs out the live animal is swapped for a dead body (a ragdoll that takes the
// animal's pose bone by bone and then falls), chosen by the code of the zone that delivered the killing hit, and
// the death is handed to the game through Enemy.Dead().
using Timberline.Engine.Audio;
using Timberline.Engine.Core;
using Timberline.Game.Kit;

namespace Timberline.Game.Animals;

/// <summary>Holds an animal's health and replaces it with a dead body when it dies.</summary>
public sealed class DamageManager : Behaviour
{
    /// <summary>Dead-body variants; the killing zone's code is the index (0 body, 2 head).</summary>
    public List<SceneObject> deadbody = new();
    /// <summary>Hit sounds (the zones play their own).</summary>
    public List<AudioClip> hitsound = new();
    /// <summary>Health; alive while 1 or more.</summary>
    public int hp = 100;

    /// <summary>The dead body put in place by the last death, if any.</summary>
    [NotCloned] public SceneObject? SpawnedBody;

    /// <summary>Subtracts damage; at 0 or less the animal dies at once with dead body <paramref name="suffix"/>.</summary>
    public void ApplyDamage(int damage, int suffix)
    {
        if (hp < 1) return;
        hp -= damage;
        if (hp <= 0) Dead(suffix);
        else GetComponent<AnimalSenses>()?.Wound();
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (hp <= 0) Dead(deadbody.Count > 0 ? Rng.Int(0, deadbody.Count) : 0);
    }

    /// <summary>Puts dead body <paramref name="suffix"/> in the animal's pose and removes the animal; always tells its Enemy.</summary>
    public void Dead(int suffix)
    {
        if (suffix >= 0 && suffix < deadbody.Count && deadbody[suffix] != null)
        {
            var t = Transform;
            // The pose is copied before the body comes to life, so its joints and bodies start from the animal's pose.
            var body = KitObjects.Spawn(deadbody[suffix], t.Position, t.Rotation, null, b => CopyPose(t, b.Transform));
            SpawnedBody = body;
            SceneObject.Destroy(body, 5f);
            SceneObject.Destroy(SceneObject, 1f);
            SceneObject.SetActive(false);
        }
        GetComponent<Enemy>()?.Dead();
    }

    /// <summary>Gives <paramref name="destination"/> the world pose of <paramref name="source"/>, and each child the pose of the source's child of the same name, all the way down.</summary>
    public static void CopyPose(Transform source, Transform destination)
    {
        destination.SetPositionAndRotation(source.Position, source.Rotation);
        for (int i = 0; i < destination.ChildCount; i++)
        {
            var d = destination.GetChild(i);
            string name = d.SceneObject.Name;
            for (int j = 0; j < source.ChildCount; j++)
            {
                var s = source.GetChild(j);
                if (s.SceneObject.Name != name) continue;
                CopyPose(s, d);
                break;
            }
        }
    }
}
