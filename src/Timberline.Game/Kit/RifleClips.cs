// The rifles' four clips, keyed on the model's named parts: "Idle" (at rest), "Shoot" (the kick), "Bolt" (the
// bolt lifted, drawn back and pushed home; the shell flies at 35 % of it) and "Reload" (the gun tipped, the
// magazine out and back in). The magnum works its bolt more slowly; the semi-automatic only pulls its handle.
using System.Numerics;
using Timberline.Engine.Animation;

namespace Timberline.Game.Kit;

/// <summary>Makes the clips of each rifle kind.</summary>
public static class RifleClips
{
    /// <summary>
    /// Paths of the nodes RifleModel.Build creates; a part renamed or moved to another parent there
    /// must be changed here too, or its keys find no target.
    /// </summary>
    private const string Body = "Rifle", Bolt = "Rifle/Bolt", Mag = "Rifle/Magazine";

    /// <summary>The four clips of a rifle kind.</summary>
    public static AnimationClip[] For(string kind, RifleModel.Parts parts)
    {
        // Bolt and magazine sit off the body's origin, so their keys are offsets from these rest
        // positions. Take them from a freshly built model: read in mid-animation, they would shift
        // every clip.
        var boltRest = parts.Bolt.LocalPosition;
        var magRest = parts.Magazine.LocalPosition;
        // Scales the shot's travel and tilt together: the magnum goes back 0.07 * 1.6 = 0.112 and
        // pitches 14.4 degrees. An unknown kind gets the default here, as in RifleModel.Build.
        float kick = kind switch { "magnum" => 1.6f, "semi" => 0.8f, _ => 1f };
        float boltLen = kind switch { "magnum" => 1.15f, "semi" => 0.5f, _ => 0.8f };
        float reloadLen = kind switch { "magnum" => 2.4f, "semi" => 1.8f, _ => 2.0f };

        // Keys at rest all five tracks that the other clips move between them.
        var idle = new AnimationClip("Idle", 1f, WrapMode.Loop)
            .Position(Body, 0f, Vector3.Zero).Rotation(Body, 0f, Vector3.Zero)
            .Position(Bolt, 0f, boltRest).Rotation(Bolt, 0f, Vector3.Zero)
            .Position(Mag, 0f, magRest);

        // The kick peaks at 0.04 s and settles over the other 0.31 s, ending at the rest pose it
        // began from.
        var shoot = new AnimationClip("Shoot", 0.35f, WrapMode.Once)
            .Position(Body, 0f, Vector3.Zero).Rotation(Body, 0f, Vector3.Zero)
            .Position(Body, 0.04f, new Vector3(0f, 0.01f * kick, -0.07f * kick)).Rotation(Body, 0.04f, new Vector3(-9f * kick, 0f, 1.5f * kick))
            .Position(Body, 0.35f, Vector3.Zero).Rotation(Body, 0.35f, Vector3.Zero);

        var bolt = new AnimationClip("Bolt", boltLen, WrapMode.Once);
        // Turns a fraction of the clip into seconds, so a new length keeps the proportions: the
        // magnum's T(0.35f) is about 0.40 s.
        float T(float f) => f * boltLen;
        if (kind == "semi")
        {
            bolt.Position(Bolt, 0f, boltRest).Position(Bolt, T(0.3f), boltRest - new Vector3(0f, 0f, 0.06f)).Position(Bolt, T(0.5f), boltRest)
                .Rotation(Body, 0f, Vector3.Zero).Rotation(Body, T(0.3f), new Vector3(0f, 0f, 6f)).Rotation(Body, T(1f), Vector3.Zero);
        }
        else
        {
            // Repeated values hold a part still between two keys. The bolt stays forward until it
            // is lifted at 15 %, is fully back at 35 %, when the shell flies, and turns down only
            // once home at 60 %.
            bolt.Rotation(Bolt, 0f, Vector3.Zero).Rotation(Bolt, T(0.15f), new Vector3(0f, 0f, -70f))
                .Rotation(Bolt, T(0.6f), new Vector3(0f, 0f, -70f)).Rotation(Bolt, T(0.8f), Vector3.Zero)
                .Position(Bolt, 0f, boltRest).Position(Bolt, T(0.15f), boltRest)
                .Position(Bolt, T(0.35f), boltRest - new Vector3(0f, 0f, 0.09f)).Position(Bolt, T(0.6f), boltRest)
                .Rotation(Body, 0f, Vector3.Zero).Rotation(Body, T(0.2f), new Vector3(-4f, 6f, 14f))
                .Rotation(Body, T(0.8f), new Vector3(-4f, 6f, 14f)).Rotation(Body, T(1f), Vector3.Zero)
                .Position(Body, 0f, Vector3.Zero).Position(Body, T(0.2f), new Vector3(-0.03f, 0.02f, -0.02f))
                .Position(Body, T(0.8f), new Vector3(-0.03f, 0.02f, -0.02f)).Position(Body, T(1f), Vector3.Zero);
        }

        var reload = new AnimationClip("Reload", reloadLen, WrapMode.Once);
        float R(float f) => f * reloadLen;
        // The magazine moves only between 20 % and 70 %, inside the 15 % to 85 % the gun stays
        // tipped. In a 2 s reload it is fully out from 0.7 s to 1.1 s.
        reload.Rotation(Body, 0f, Vector3.Zero).Rotation(Body, R(0.15f), new Vector3(-10f, -10f, 28f))
            .Rotation(Body, R(0.85f), new Vector3(-10f, -10f, 28f)).Rotation(Body, R(1f), Vector3.Zero)
            .Position(Body, 0f, Vector3.Zero).Position(Body, R(0.15f), new Vector3(0.02f, 0.05f, 0f))
            .Position(Body, R(0.85f), new Vector3(0.02f, 0.05f, 0f)).Position(Body, R(1f), Vector3.Zero)
            .Position(Mag, 0f, magRest).Position(Mag, R(0.2f), magRest)
            .Position(Mag, R(0.35f), magRest - new Vector3(0f, 0.35f, 0f)).Position(Mag, R(0.55f), magRest - new Vector3(0f, 0.35f, 0f))
            .Position(Mag, R(0.7f), magRest);
        return new[] { idle, shoot, bolt, reload };
    }
}
