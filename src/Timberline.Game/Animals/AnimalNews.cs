// What the animals did about the hunter's last shot, for the shot report's card: "the herd bolted east", "the deer
// looked up", "the boar did not hear it", "wounded, the deer ran off north". What the report will do is counted
// at the shot (it reaches the animals after the bullet), strikes, hits and herds as they happen, until the next
// shot; the sentence is made when the card asks for it.
using System.Numerics;
using Timberline.Engine.Core;

namespace Timberline.Game.Animals;

/// <summary>The animals' reaction to the last shot, in a few words.</summary>
public static class AnimalNews
{
    private static int shot, fled, alerted;
    private static Vector3 fleeSum;
    private static string fledSpecies = "", alertedSpecies = "";
    private static bool fledMixed, alertedMixed, hitFled;
    private static string hitSpecies = "";
    private static Vector3 hitHeading;

    static AnimalNews() => StaticState.Register(static () => ShotFired(0));

    /// <summary>The shot the news is about (0 before any).</summary>
    public static int Shot => shot;

    /// <summary>Animals that ran since the last shot.</summary>
    public static int FledCount => fled;

    /// <summary>Animals that looked up (and did not run) since the last shot.</summary>
    public static int AlertedCount => alerted;

    internal static void ShotFired(int serial)
    {
        shot = serial;
        fled = alerted = 0;
        fleeSum = Vector3.Zero;
        fledSpecies = alertedSpecies = hitSpecies = "";
        fledMixed = alertedMixed = hitFled = false;
        hitHeading = Vector3.Zero;
    }

    // What an animal will do when a shot's report reaches it (it travels at the speed of sound, after the bullet).
    internal static void WillReact(AnimalSenses s, bool flee, Vector3 away)
    {
        if (shot == 0) return;
        if (flee)
        {
            fled++;
            fleeSum += away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : Vector3.Zero;
            if (fledSpecies.Length == 0) fledSpecies = s.Species;
            else if (fledSpecies != s.Species) fledMixed = true;
        }
        else if (s.State == Awareness.Calm || s.Settling)
        {
            alerted++;
            if (alertedSpecies.Length == 0) alertedSpecies = s.Species;
            else if (alertedSpecies != s.Species) alertedMixed = true;
        }
    }

    internal static void Reacted(AnimalSenses s)
    {
        if (shot == 0) return;
        switch (s.State)
        {
            case Awareness.Wounded:
                hitFled = true;
                hitSpecies = s.Species;
                hitHeading = s.Heading;
                break;
            case Awareness.Flee:
                if (s.Cause is not (AwarenessCause.Heard or AwarenessCause.Herd)) return;
                fled++;
                fleeSum += s.Heading;
                if (fledSpecies.Length == 0) fledSpecies = s.Species;
                else if (fledSpecies != s.Species) fledMixed = true;
                break;
            case Awareness.Alert:
                if (s.Cause is not (AwarenessCause.Heard or AwarenessCause.Herd) || s.Settling) return;
                alerted++;
                if (alertedSpecies.Length == 0) alertedSpecies = s.Species;
                else if (alertedSpecies != s.Species) alertedMixed = true;
                break;
        }
    }

    /// <summary>
    /// The sentence for the card of the last shot; <paramref name="nearest"/> names the animal nearest the shot when
    /// none reacted ("the boar did not hear it"). Empty when there is nothing to tell.
    /// </summary>
    public static string Sentence(string? nearest = null)
    {
        if (shot == 0) return "";
        string text;
        if (hitFled) text = "wounded, the " + Common(hitSpecies) + " ran off " + Compass(hitHeading);
        else if (fled > 1) text = (fledMixed ? "the animals bolted " : "the herd bolted ") + Compass(fleeSum);
        else if (fled == 1) text = "the " + Common(fledSpecies) + " bolted " + Compass(fleeSum);
        else if (alerted > 1) text = alertedMixed ? "the animals looked up" : "the herd looked up";
        else if (alerted == 1) text = "the " + Common(alertedSpecies) + " looked up";
        else if (!string.IsNullOrEmpty(nearest)) text = "the " + Common(nearest) + " did not hear it";
        else return "";
        return text;
    }

    /// <summary>The name a hunter says: "deer", "boar", "moose", "wolf".</summary>
    public static string Common(string species)
    {
        string s = species.Trim();
        int cut = s.IndexOf('(');
        if (cut > 0) s = s[..cut].Trim();
        if (s.StartsWith("Wild", StringComparison.Ordinal) && s.Length > 4) s = s[4..];
        return s.ToLowerInvariant();
    }

    /// <summary>The compass point of a heading on the ground (north is +z, east +x).</summary>
    public static string Compass(Vector3 heading)
    {
        if (heading.X * heading.X + heading.Z * heading.Z < 1e-8f) return "off";
        float deg = MathF.Atan2(heading.X, heading.Z) * (180f / MathF.PI);
        if (deg < 0f) deg += 360f;
        int i = (int)MathF.Round(deg / 45f) % 8;
        return Points[i];
    }

    private static readonly string[] Points = { "north", "north-east", "east", "south-east", "south", "south-west", "west", "north-west" };
}
