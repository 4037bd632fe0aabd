// The four clips every animal plays, keyed on the shared quadruped bones and timed by the species: "Walk" (a
// diagonal gait), "Run" (a bounding gallop), "Idle" (grazing, head down and up again, a flick of the tail) and
// "Death" (the legs give way and the body rolls onto its side). The dead bodies carry the same bone names, so a
// death pose is copied onto them bone by bone.
using System.Numerics;
using Timberline.Engine.Animation;
using Timberline.Engine.Mathematics;
using Timberline.Game.Catalogue;

namespace Timberline.Game.Animals;

/// <summary>Makes the clips of a species.</summary>
public static class AnimalClips
{
    /// <summary>The clip names, as the animals' behaviour asks for them.</summary>
    public const string Walk = "Walk", Run = "Run", Idle = "Idle", Death = "Death";

    /// <summary>The four clips of <paramref name="s"/> on <paramref name="sk"/>.</summary>
    public static AnimationClip[] Build(SpeciesInfo s, SkeletonDescription sk)
    {
        var clips = new[] { Gait(s, sk, Walk, s.WalkCycle, 24f, 30f, new[] { 0f, 0.5f, 0.5f, 0f }, 0.015f, 3f, 0f),
                            Gait(s, sk, Run, s.RunCycle, 40f, 55f, new[] { 0f, 0.08f, 0.5f, 0.58f }, 0.05f, 7f, 5f),
                            Grazing(s, sk), Dying(s, sk), Alert(s, sk) };
        foreach (var c in clips) HoldTheRest(c, sk);
        return clips;
    }

    // A bone that no playing clip keys keeps whatever pose it was last given, so a clip holds every bone it does not
    // move at its rest pose: a grazing animal's legs come back from a gallop.
    private static void HoldTheRest(AnimationClip clip, SkeletonDescription sk)
    {
        foreach (var b in sk.Bones)
        {
            BoneTrack? track = null;
            foreach (var t in clip.Tracks) if (t.Path == b.Path) track = t;
            if (track == null || track.Rotations.Count == 0) clip.Rotation(b.Path, 0f, b.LocalRotation);
            if (b.Name == "Hips" && (track == null || track.Positions.Count == 0)) clip.Position(b.Path, 0f, b.LocalPosition);
        }
    }

    private static Quaternion Rest(SkeletonBone b, float pitch, float yaw = 0f, float roll = 0f) =>
        b.LocalRotation * Rotations.Euler(pitch, yaw, roll);

    // A cyclic gait: each leg swings by a sine with its own phase (front left, front right, hind left, hind right),
    // the lower leg folds while the leg swings forward, the body bobs twice a stride and the neck nods.
    private static AnimationClip Gait(SpeciesInfo s, SkeletonDescription sk, string name, float cycle, float swing, float fold,
        float[] phases, float bob, float nod, float chestRock)
    {
        var clip = new AnimationClip(name, cycle, WrapMode.Loop);
        const int Keys = 8;
        var hips = sk["Hips"];
        for (int k = 0; k <= Keys; k++)
        {
            float u = k / (float)Keys, t = u * cycle;
            for (int i = 0; i < QuadrupedSkeleton.Legs.Length; i++)
            {
                var (upper, lower) = QuadrupedSkeleton.Legs[i];
                float a = MathF.Sin(2f * MathF.PI * (u + phases[i]));
                float forward = MathF.Cos(2f * MathF.PI * (u + phases[i]));
                clip.Rotation(sk[upper].Path, t, Rest(sk[upper], -swing * a));
                // Front knees bend backward, hind hocks forward.
                float bend = fold * MathF.Max(0f, forward) * (i < 2 ? 1f : -1f);
                clip.Rotation(sk[lower].Path, t, Rest(sk[lower], bend));
            }
            float twice = MathF.Cos(4f * MathF.PI * u);
            clip.Position(hips.Path, t, hips.LocalPosition + new Vector3(0f, bob * s.LegLength * twice, 0f));
            clip.Rotation(hips.Path, t, Rest(hips, chestRock * 0.5f * MathF.Sin(2f * MathF.PI * u)));
            clip.Rotation(sk["Chest"].Path, t, Rest(sk["Chest"], -chestRock * MathF.Sin(2f * MathF.PI * u)));
            clip.Rotation(sk["Neck"].Path, t, Rest(sk["Neck"], nod * twice));
            clip.Rotation(sk["Tail"].Path, t, Rest(sk["Tail"], 0f, 8f * MathF.Sin(2f * MathF.PI * u)));
        }
        return clip;
    }

    /// <summary>The clip of an animal that noticed something: it stands square, head held high, tail up.</summary>
    public const string Alerted = "Alert";

    // Alert: the neck rises above its rest, the head lifts and turns a little from side to side as it listens, the
    // tail stands up.
    private static AnimationClip Alert(SpeciesInfo s, SkeletonDescription sk)
    {
        const float Length = 3f;
        var clip = new AnimationClip(Alerted, Length, WrapMode.Loop);
        var neck = sk["Neck"];
        var head = sk["Head"];
        var tail = sk["Tail"];
        float up = -MathF.Min(30f, 80f - s.NeckAngle);
        (float T, float Yaw)[] keys = { (0f, 0f), (0.8f, 8f), (1.6f, 8f), (2.3f, -6f), (3f, 0f) };
        foreach (var k in keys)
        {
            clip.Rotation(neck.Path, k.T, Rest(neck, up));
            clip.Rotation(head.Path, k.T, Rest(head, -12f, k.Yaw));
            clip.Rotation(tail.Path, k.T, Rest(tail, -35f));
        }
        var hips = sk["Hips"];
        clip.Position(hips.Path, 0f, hips.LocalPosition);
        clip.Position(hips.Path, Length, hips.LocalPosition);
        return clip;
    }

    // Standing and grazing: the neck goes down to the grass, stays, comes up; the tail flicks now and then.
    private static AnimationClip Grazing(SpeciesInfo s, SkeletonDescription sk)
    {
        const float Length = 6f;
        var clip = new AnimationClip(Idle, Length, WrapMode.Loop);
        var neck = sk["Neck"];
        var head = sk["Head"];
        float down = MathF.Min(70f, 20f + s.NeckAngle + 25f * s.LegLength / MathF.Max(0.2f, s.NeckLength));
        (float T, float Neck, float Head, float Tail)[] keys =
        {
            (0f, 0f, 0f, 0f), (1.0f, 0f, 0f, 15f), (1.3f, 0f, 0f, -10f), (2.2f, down, 25f, 0f), (3.4f, down, 18f, 0f),
            (3.8f, down * 0.95f, 28f, 12f), (4.8f, 0f, -5f, 0f), (6f, 0f, 0f, 0f),
        };
        foreach (var k in keys)
        {
            clip.Rotation(neck.Path, k.T, Rest(neck, k.Neck));
            clip.Rotation(head.Path, k.T, Rest(head, k.Head));
            clip.Rotation(sk["Tail"].Path, k.T, Rest(sk["Tail"], 0f, k.Tail));
        }
        var hips = sk["Hips"];
        clip.Position(hips.Path, 0f, hips.LocalPosition);
        clip.Position(hips.Path, Length, hips.LocalPosition);
        return clip;
    }

    // The legs buckle, the body sinks and rolls onto its right side, the neck falls.
    private static AnimationClip Dying(SpeciesInfo s, SkeletonDescription sk)
    {
        const float Length = 1.2f;
        var clip = new AnimationClip(Death, Length, WrapMode.Once);
        var hips = sk["Hips"];
        float lying = s.BodyWidth * 0.55f;
        (float T, float Drop, float Roll, float Fold)[] keys = { (0f, 0f, 0f, 0f), (0.4f, 0.45f, 8f, 0.7f), (0.8f, 0.9f, 60f, 1f), (Length, 1f, 82f, 1f) };
        foreach (var k in keys)
        {
            float y = hips.LocalPosition.Y + (lying - hips.LocalPosition.Y) * k.Drop;
            clip.Position(hips.Path, k.T, new Vector3(hips.LocalPosition.X, y, hips.LocalPosition.Z));
            clip.Rotation(hips.Path, k.T, Rest(hips, 0f, 0f, k.Roll));
            clip.Rotation(sk["Chest"].Path, k.T, Rest(sk["Chest"], 0f, 0f, k.Fold * 4f));
            clip.Rotation(sk["Neck"].Path, k.T, Rest(sk["Neck"], k.Fold * (s.NeckAngle * 0.8f), k.Fold * 25f));
            clip.Rotation(sk["Head"].Path, k.T, Rest(sk["Head"], k.Fold * 10f));
            for (int i = 0; i < QuadrupedSkeleton.Legs.Length; i++)
            {
                var (upper, lower) = QuadrupedSkeleton.Legs[i];
                bool front = i < 2;
                clip.Rotation(sk[upper].Path, k.T, Rest(sk[upper], k.Fold * (front ? -50f : 45f)));
                clip.Rotation(sk[lower].Path, k.T, Rest(sk[lower], k.Fold * (front ? 80f : -70f)));
            }
        }
        return clip;
    }
}
