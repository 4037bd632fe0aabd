// One huntable species as Catalogue/species.json describes it: the numbers designers tune (health, speed, body
// sizes, colours, the antlers or tusks it carries, the pitch of its call) and its dead-body variants.
using Timberline.Engine.Mathematics;

namespace Timberline.Game.Catalogue;

/// <summary>A species entry of the catalogue.</summary>
public sealed class SpeciesInfo
{
    /// <summary>The species' name, also the name of its animals' root objects.</summary>
    public string? Name { get; set; }

    /// <summary>Health points.</summary>
    public int Hp { get; set; } = 100;

    /// <summary>Movement speed factor of the wandering, metres per second.</summary>
    public float Speed { get; set; } = 3f;

    /// <summary>Extra steering factor while running.</summary>
    public float Run { get; set; } = 1f;

    /// <summary>Steering rate of the wandering, per second.</summary>
    public float Slip { get; set; } = 10f;

    /// <summary>Torso length, metres.</summary>
    public float BodyLength { get; set; } = 1.2f;

    /// <summary>Torso width, metres.</summary>
    public float BodyWidth { get; set; } = 0.35f;

    /// <summary>Torso height, metres.</summary>
    public float BodyHeight { get; set; } = 0.45f;

    /// <summary>Leg length (hip to hoof), metres.</summary>
    public float LegLength { get; set; } = 0.8f;

    /// <summary>Neck length, metres.</summary>
    public float NeckLength { get; set; } = 0.4f;

    /// <summary>How far the neck rises from the horizontal, degrees.</summary>
    public float NeckAngle { get; set; } = 45f;

    /// <summary>Radius of the head (and of its hit zone), metres.</summary>
    public float HeadSize { get; set; } = 0.13f;

    /// <summary>Length of the snout in front of the head, metres.</summary>
    public float SnoutLength { get; set; } = 0.2f;

    /// <summary>Tail length, metres.</summary>
    public float TailLength { get; set; } = 0.15f;

    /// <summary>Ear length, metres.</summary>
    public float EarSize { get; set; } = 0.1f;

    /// <summary>Coat colour, red, green, blue from 0 to 1.</summary>
    public float[]? Colour { get; set; }

    /// <summary>Belly and leg colour.</summary>
    public float[]? BellyColour { get; set; }

    /// <summary>Colour of antlers, tusks or markings.</summary>
    public float[]? AccentColour { get; set; }

    /// <summary>"none", "branched" or "palmate".</summary>
    public string? Antlers { get; set; }

    /// <summary>Whether the species carries tusks.</summary>
    public bool Tusks { get; set; }

    /// <summary>Seconds of one walking stride.</summary>
    public float WalkCycle { get; set; } = 1f;

    /// <summary>Seconds of one running stride.</summary>
    public float RunCycle { get; set; } = 0.5f;

    /// <summary>The kind of call: "bleat", "grunt", "bellow" or "howl".</summary>
    public string? Call { get; set; }

    /// <summary>Base pitch of the species' call, hertz.</summary>
    public float CallPitch { get; set; } = 300f;

    /// <summary>How it notices the hunter and what it does then.</summary>
    public SpeciesSenses? Senses { get; set; }

    /// <summary>The dead-body variants, indexed by the killing zone's code (0 body, 2 head).</summary>
    public List<DeadBodyInfo>? DeadBodies { get; set; }

    /// <summary>The coat colour as a colour.</summary>
    public Color Coat => ToColour(Colour, new Color(0.5f, 0.4f, 0.3f));

    /// <summary>The belly colour as a colour.</summary>
    public Color Belly => ToColour(BellyColour, Coat);

    /// <summary>The accent colour as a colour.</summary>
    public Color Accent => ToColour(AccentColour, new Color(0.85f, 0.8f, 0.7f));

    /// <summary>Checks and clamps every field; a missing name or dead-body list fails the entry.</summary>
    public void Validate(CatalogueCheck check)
    {
        check.Required("name", Name);
        Hp = check.Range("hp", Hp, 1, 100000);
        Speed = check.Range("speed", Speed, 0.1f, 30f);
        Run = check.Range("run", Run, 0.1f, 10f);
        Slip = check.Range("slip", Slip, 0.1f, 100f);
        BodyLength = check.Range("bodyLength", BodyLength, 0.3f, 4f);
        BodyWidth = check.Range("bodyWidth", BodyWidth, 0.1f, 2f);
        BodyHeight = check.Range("bodyHeight", BodyHeight, 0.1f, 2f);
        LegLength = check.Range("legLength", LegLength, 0.15f, 3f);
        NeckLength = check.Range("neckLength", NeckLength, 0.05f, 2f);
        NeckAngle = check.Range("neckAngle", NeckAngle, 0f, 80f);
        HeadSize = check.Range("headSize", HeadSize, 0.04f, 0.6f);
        SnoutLength = check.Range("snoutLength", SnoutLength, 0f, 1f);
        TailLength = check.Range("tailLength", TailLength, 0f, 1.5f);
        EarSize = check.Range("earSize", EarSize, 0f, 0.5f);
        WalkCycle = check.Range("walkCycle", WalkCycle, 0.2f, 5f);
        RunCycle = check.Range("runCycle", RunCycle, 0.1f, 5f);
        CallPitch = check.Range("callPitch", CallPitch, 40f, 4000f);
        CheckColour(check, "colour", Colour);
        CheckColour(check, "bellyColour", BellyColour);
        CheckColour(check, "accentColour", AccentColour);
        if (Antlers is not (null or "none" or "branched" or "palmate"))
        {
            check.Mend("antlers", $"\"{Antlers}\" is not none, branched or palmate", "none used");
            Antlers = "none";
        }
        if (Call is not (null or "bleat" or "grunt" or "bellow" or "howl"))
        {
            check.Mend("call", $"\"{Call}\" is not bleat, grunt, bellow or howl", "bleat used");
            Call = "bleat";
        }
        if (Senses == null) check.Mend("senses", "missing", "the defaults used");
        (Senses ??= new SpeciesSenses()).Validate(check);
        check.NotEmpty("deadBodies", DeadBodies);
        if (DeadBodies == null) return;
        for (int i = 0; i < DeadBodies.Count; i++)
        {
            var v = DeadBodies[i];
            if (v == null) { check.Fail($"deadBodies[{i}]", "missing"); continue; }
            if (v.StartingVelocity is { Length: not 3 })
            {
                check.Mend($"deadBodies[{i}].startingVelocity", "not three numbers", "at rest");
                v.StartingVelocity = null;
            }
        }
    }

    private static void CheckColour(CatalogueCheck check, string field, float[]? c)
    {
        if (c == null) return;
        if (c.Length != 3) { check.Mend(field, "not three numbers", "the default used"); return; }
        for (int i = 0; i < 3; i++) c[i] = check.Range(field, c[i], 0f, 1f);
    }

    private static Color ToColour(float[]? c, Color fallback) => c is { Length: 3 } ? new Color(c[0], c[1], c[2]) : fallback;
}
