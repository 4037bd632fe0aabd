// The good shots of a hunt, for the levels that pay for them. A kill is a clean shot when the killing bullet
// struck the head or the heart and lungs (the front of the torso, behind the shoulder); it is one shot, one kill
// when that bullet was the first fired since the last kill and the animal had not been hit before. The shot report
// tells this tally of every shot fired and every bullet that struck an animal; the level start clears it, and the
// results card pays its bonuses on a level whose catalogue entry asks for clean shots.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Dynamics;
using Timberline.Game.Core;
using Timberline.Game.Kit;

namespace Timberline.Game.Hunt;

/// <summary>Counts the hunt's clean kills and one-shot kills.</summary>
public static class CleanShots
{
    /// <summary>Coins for each kill by a head or heart-lung shot.</summary>
    public const int CleanShotCoins = 25;

    /// <summary>Coins for each kill made with the one shot fired after the kill before it.</summary>
    public const int OneShotCoins = 15;

    /// <summary>The share of the torso's length, from its front end, that holds the heart and lungs.</summary>
    public const float VitalShare = 0.4f;

    private static int shotsSinceKill;
    private static readonly HashSet<SceneObject> hitBefore = new();

    static CleanShots() => StaticState.Register(Begin);

    /// <summary>Kills by a head or heart-lung shot in this hunt.</summary>
    public static int CleanKills { get; private set; }

    /// <summary>Kills made with a single shot in this hunt.</summary>
    public static int OneShotKills { get; private set; }

    /// <summary>True when the level being played pays for clean shots.</summary>
    public static bool Pays => GameManager.HasInstance && GameManager.Instance.currentLevel?.Hunt?.CleanShots == true;

    /// <summary>The clean-shot bonus the level pays for this hunt (0 on a level that does not pay it).</summary>
    public static int CleanBonus => Pays ? CleanKills * CleanShotCoins : 0;

    /// <summary>The one-shot bonus the level pays for this hunt (0 on a level that does not pay it).</summary>
    public static int OneShotBonus => Pays ? OneShotKills * OneShotCoins : 0;

    /// <summary>Clears the tally: a new hunt begins.</summary>
    public static void Begin()
    {
        shotsSinceKill = 0;
        hitBefore.Clear();
        CleanKills = OneShotKills = 0;
    }

    /// <summary>The hunter fired a round.</summary>
    public static void Fired() => shotsSinceKill++;

    /// <summary>
    /// A bullet struck <paramref name="animal"/> in <paramref name="zone"/> at <paramref name="point"/>, after the
    /// zone took the damage; <paramref name="killed"/> when the animal died of it.
    /// </summary>
    public static void Struck(SceneObject animal, AS_BulletHiter zone, Vector3 point, bool killed)
    {
        if (!killed)
        {
            hitBefore.Add(animal);
            return;
        }
        if (IsClean(animal, zone, point)) CleanKills++;
        if (shotsSinceKill == 1 && !hitBefore.Contains(animal)) OneShotKills++;
        hitBefore.Remove(animal);
        shotsSinceKill = 0;
    }

    /// <summary>True for a hit in the head, or in the torso's front share toward the head (the heart and lungs).</summary>
    public static bool IsClean(SceneObject animal, AS_BulletHiter zone, Vector3 point)
    {
        if (zone is Hit_Head) return true;
        if (zone is not Hit_Body || zone.GetComponent<Collider>() is not BoxCollider box) return false;
        // The animal may already be put away for its dead body: its zones are searched hidden or not.
        var head = animal.GetComponentInChildren<Hit_Head>(includeInactive: true);
        if (head == null) return false;
        var t = zone.Transform;
        var local = t.InverseTransformPoint(point);
        float headZ = t.InverseTransformPoint(head.Transform.Position).Z;
        float half = box.Size.Z * 0.5f;
        if (half <= 0f) return false;
        // Distance from the torso's front end (the end toward the head), as a share of its length.
        float fromFront = headZ >= box.Center.Z ? box.Center.Z + half - local.Z : local.Z - (box.Center.Z - half);
        return fromFront / (2f * half) <= VitalShare;
    }
}
