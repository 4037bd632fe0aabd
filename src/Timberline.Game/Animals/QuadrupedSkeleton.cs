// The four-legged skeleton every species shares, sized by its catalogue entry: hips and chest (the torso in two),
// neck and head, a tail, and four legs of two bones each. The model faces +z with its feet on y = 0.
using System.Numerics;
using Timberline.Engine.Mathematics;
using Timberline.Game.Catalogue;

namespace Timberline.Game.Animals;

/// <summary>Makes the skeleton description of a species.</summary>
public static class QuadrupedSkeleton
{
    /// <summary>Bone names of the four legs, upper bone then lower bone: front left, front right, hind left, hind right.</summary>
    public static readonly (string Upper, string Lower)[] Legs =
        { ("LegFL", "ShinFL"), ("LegFR", "ShinFR"), ("LegHL", "ShinHL"), ("LegHR", "ShinHR") };

    /// <summary>Height of the torso's centre above the feet.</summary>
    public static float TorsoHeight(SpeciesInfo s) => s.LegLength + 0.4f * s.BodyHeight;

    // Share of the weight a limb's joint friction holds up: enough that a limp limb stops swinging, little enough that it
    // still drops onto the land.
    private const float Limpness = 0.15f;
    private const float Gravity = 9.81f;

    /// <summary>
    /// The species' skeleton; masses add up to about the animal's weight, most of it in the torso (a dead body lies
    /// on its trunk, not propped up on heavy legs). The limits are a dead animal's: the neck and head can reach the
    /// ground, the legs swing and fold to the front and back but spread out or tuck in only a little, so a body lying
    /// on its side keeps its legs low.
    /// </summary>
    public static SkeletonDescription Build(SpeciesInfo s)
    {
        float l = s.BodyLength, w = s.BodyWidth, h = s.BodyHeight, leg = s.LegLength;
        float torsoY = TorsoHeight(s);
        // A rough weight from the torso's volume (water density, two thirds filled), shared out by bone.
        float weight = MathF.Max(8f, l * w * h * 1000f * 0.66f);
        float neckRadius = MathF.Max(0.04f, MathF.Min(w * 0.38f, s.HeadSize));
        float upperRadius = MathF.Max(0.03f, w * 0.15f);
        float lowerRadius = MathF.Max(0.025f, w * 0.1f);
        // The head must clear the chest, or the dead body's head and chest would start inside each other.
        float neckLength = MathF.Max(s.NeckLength, 1.2f * s.HeadSize / MathF.Cos(s.NeckAngle * MathX.Deg2Rad));
        var sk = new SkeletonDescription();
        sk.Add(new SkeletonBone
        {
            Name = "Hips", LocalPosition = new Vector3(0f, torsoY, -l * 0.25f),
            Shape = BoneShape.Box, Size = new Vector3(w, h, l * 0.5f), Mass = weight * 0.34f, Swing = 0f, Twist = 0f,
        });
        sk.Add(new SkeletonBone
        {
            Name = "Chest", Parent = "Hips", LocalPosition = new Vector3(0f, 0f, l * 0.25f),
            Shape = BoneShape.Box, Size = new Vector3(w * 1.05f, h * 1.05f, l * 0.5f), Center = new Vector3(0f, 0.03f * h, l * 0.25f),
            Mass = weight * 0.37f, Swing = 20f, Twist = 12f, Friction = Limpness * weight * 0.37f * Gravity * l * 0.25f,
        });
        sk.Add(new SkeletonBone
        {
            Name = "Neck", Parent = "Chest", LocalPosition = new Vector3(0f, h * 0.22f, l * 0.5f - neckRadius),
            LocalRotation = Rotations.Euler(-s.NeckAngle, 0f, 0f),
            Shape = BoneShape.CapsuleZ, Size = new Vector3(neckRadius, 0f, neckLength), Center = new Vector3(0f, 0f, neckLength * 0.5f),
            Mass = weight * 0.06f, Swing = 65f, Twist = 25f, Friction = Limpness * weight * 0.11f * Gravity * neckLength * 0.6f,
        });
        sk.Add(new SkeletonBone
        {
            Name = "Head", Parent = "Neck", LocalPosition = new Vector3(0f, 0f, neckLength),
            LocalRotation = Rotations.Euler(s.NeckAngle + 10f, 0f, 0f),
            Shape = BoneShape.Sphere, Size = new Vector3(s.HeadSize), Center = new Vector3(0f, 0f, s.HeadSize * 0.3f),
            Mass = weight * 0.05f, Swing = 45f, Twist = 25f, Friction = Limpness * weight * 0.05f * Gravity * s.HeadSize,
        });
        sk.Add(new SkeletonBone
        {
            Name = "Tail", Parent = "Hips", LocalPosition = new Vector3(0f, h * 0.3f, -l * 0.25f),
            LocalRotation = Rotations.Euler(-35f, 0f, 0f),
        });
        float legX = MathF.Max(w * 0.5f - upperRadius, upperRadius);
        float hipDrop = leg - torsoY; // from the torso's centre down to the top of the legs
        for (int i = 0; i < Legs.Length; i++)
        {
            bool front = i < 2;
            float side = i % 2 == 0 ? -1f : 1f;
            var (upper, lower) = Legs[i];
            sk.Add(new SkeletonBone
            {
                Name = upper, Parent = front ? "Chest" : "Hips",
                LocalPosition = front ? new Vector3(side * legX, hipDrop, l * 0.36f) : new Vector3(side * legX, hipDrop, -l * 0.12f),
                Shape = BoneShape.CapsuleY, Size = new Vector3(upperRadius, leg * 0.5f, 0f), Center = new Vector3(0f, -leg * 0.25f, 0f),
                Mass = weight * 0.03f, Swing = 55f, SideSwing = 22f, Twist = 20f, Friction = Limpness * weight * 0.045f * Gravity * leg * 0.4f,
            });
            sk.Add(new SkeletonBone
            {
                Name = lower, Parent = upper, LocalPosition = new Vector3(0f, -leg * 0.5f, 0f),
                Shape = BoneShape.CapsuleY, Size = new Vector3(lowerRadius, leg * 0.5f, 0f), Center = new Vector3(0f, -leg * 0.25f, 0f),
                Mass = weight * 0.015f, Swing = 75f, Twist = 15f, Friction = Limpness * weight * 0.015f * Gravity * leg * 0.25f,
            });
        }
        return sk;
    }
}
