// How a species notices the hunter and what it does about it, as species.json gives it: how far it hears a rifle,
// how far and how wide it sees, how far downwind it scents, how long it stares, how far and how fast it runs, how
// its herd follows, the steepest slope it climbs, whether it circles (wolves) or comes back (boar) afterwards, and
// how it answers a call, and how near a predator closes in on the hunter.
namespace Timberline.Game.Catalogue;

/// <summary>The senses and temperament of a species entry.</summary>
public sealed class SpeciesSenses
{
    /// <summary>Why the species has these numbers, one line.</summary>
    public string? Reason { get; set; }

    /// <summary>Metres at which the report of a rifle of loudness 1 is still heard (a louder rifle is heard farther).</summary>
    public float Hearing { get; set; } = 200f;

    /// <summary>Share of the hearing radius within which a report makes the animal flee at once; beyond it, it only looks up.</summary>
    public float HearFlee { get; set; } = 1f;

    /// <summary>How far the animal sees a hunter in the open, metres.</summary>
    public float SightRange { get; set; } = 120f;

    /// <summary>Width of the field of view, degrees (360 sees all round).</summary>
    public float SightCone { get; set; } = 240f;

    /// <summary>Seconds in plain sight a still hunter in the open at half the sight range takes to be noticed.</summary>
    public float NoticeSeconds { get; set; } = 6f;

    /// <summary>How many times sooner a hunter on the move is noticed than a still one.</summary>
    public float MovingFactor { get; set; } = 4f;

    /// <summary>How far downwind of the hunter his scent reaches, metres.</summary>
    public float ScentRange { get; set; } = 120f;

    /// <summary>Seconds the animal stands and stares at a disturbance before it calms or runs.</summary>
    public float AlertSeconds { get; set; } = 4f;

    /// <summary>Metres run from a fright.</summary>
    public float FleeDistance { get; set; } = 60f;

    /// <summary>Running speed as a factor of the walking speed.</summary>
    public float FleeSpeed { get; set; } = 2f;

    /// <summary>Seconds of looking back after a flight before the animal grazes again.</summary>
    public float CalmSeconds { get; set; } = 8f;

    /// <summary>Metres within which the animals of one zone take fright from each other.</summary>
    public float HerdRadius { get; set; } = 60f;

    /// <summary>Steepest slope the animal climbs, degrees.</summary>
    public float SlopeLimit { get; set; } = 40f;

    /// <summary>How much farther a wounded animal runs than a frightened one.</summary>
    public float WoundedDistance { get; set; } = 1.8f;

    /// <summary>Running speed of a wounded animal as a share of its flight speed.</summary>
    public float WoundedSpeed { get; set; } = 0.75f;

    /// <summary>Metres from the hunter at which a wary animal circles him while alert; 0 for none.</summary>
    public float CircleRadius { get; set; }

    /// <summary>Whether the animal walks back to where it was once calm again.</summary>
    public bool Returns { get; set; }

    /// <summary>Metres within which the animal hears a call of its kind (a stronger call carries farther).</summary>
    public float CallRange { get; set; } = 200f;

    /// <summary>Metres a calm animal walks toward a call of its kind before it stops to look.</summary>
    public float CallApproach { get; set; } = 25f;

    /// <summary>Whether a call of another kind makes the animal look up toward it (it knows a hunter's call).</summary>
    public bool CallWary { get; set; }

    /// <summary>Where the animals are predators (wolves in the Predators mode): metres from the hunter a predator that notices him closes to and circles at; 0 for none.</summary>
    public float CloseIn { get; set; }

    /// <summary>Seconds a predator closes in and circles before it gives up and leaves (a shot or a hit sends it off sooner).</summary>
    public float CloseSeconds { get; set; } = 25f;

    /// <summary>Its pace while it closes in, as a share of its walking speed.</summary>
    public float ClosePace { get; set; } = 0.7f;

    /// <summary>Why a predator closes in as it does, one line (required when it does).</summary>
    public string? CloseReason { get; set; }

    /// <summary>Checks and clamps every number.</summary>
    public void Validate(CatalogueCheck check)
    {
        check.Required("senses.reason", Reason);
        Hearing = check.Range("senses.hearing", Hearing, 0f, 2000f);
        HearFlee = check.Range("senses.hearFlee", HearFlee, 0f, 1f);
        SightRange = check.Range("senses.sightRange", SightRange, 0f, 1000f);
        SightCone = check.Range("senses.sightCone", SightCone, 0f, 360f);
        NoticeSeconds = check.Range("senses.noticeSeconds", NoticeSeconds, 0.1f, 120f);
        MovingFactor = check.Range("senses.movingFactor", MovingFactor, 1f, 50f);
        ScentRange = check.Range("senses.scentRange", ScentRange, 0f, 1000f);
        AlertSeconds = check.Range("senses.alertSeconds", AlertSeconds, 0.2f, 60f);
        FleeDistance = check.Range("senses.fleeDistance", FleeDistance, 5f, 400f);
        FleeSpeed = check.Range("senses.fleeSpeed", FleeSpeed, 1f, 6f);
        CalmSeconds = check.Range("senses.calmSeconds", CalmSeconds, 0f, 120f);
        HerdRadius = check.Range("senses.herdRadius", HerdRadius, 0f, 500f);
        SlopeLimit = check.Range("senses.slopeLimit", SlopeLimit, 10f, 80f);
        WoundedDistance = check.Range("senses.woundedDistance", WoundedDistance, 1f, 5f);
        WoundedSpeed = check.Range("senses.woundedSpeed", WoundedSpeed, 0.2f, 1f);
        CircleRadius = check.Range("senses.circleRadius", CircleRadius, 0f, 300f);
        CallRange = check.Range("senses.callRange", CallRange, 0f, 1000f);
        CallApproach = check.Range("senses.callApproach", CallApproach, 0f, 200f);
        CloseIn = check.Range("senses.closeIn", CloseIn, 0f, 300f);
        CloseSeconds = check.Range("senses.closeSeconds", CloseSeconds, 1f, 300f);
        ClosePace = check.Range("senses.closePace", ClosePace, 0.1f, 3f);
        if (CloseIn > 0f && string.IsNullOrWhiteSpace(CloseReason))
            check.Mend("senses.closeReason", "missing while closeIn is set", "the species closes in all the same");
    }
}
