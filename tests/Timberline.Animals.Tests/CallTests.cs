/*
 * Checks who answers an animal call, and how, with animals placed around the hunter of a running
 * hunt. The first test blows the HUD's deer call among a calm deer, a wary deer, a deer out of
 * range and a wolf, then follows the calm one until it settles. The second sends calls that should
 * draw no deer straight to Disturbances.Call, and the last checks the matching of species names.
 * Sight and scent are switched off for the animals, so a change of state can be put down to the
 * call.
 */
using System.Numerics;
using Timberline.Game.Animals;
using Timberline.Game.Catalogue;
using Xunit;
using static Timberline.Animals.Tests.SensesTests;

namespace Timberline.Animals.Tests;

/// <summary>The hunter's animal calls heard on the real ground of a running hunt.</summary>
public sealed class CallTests
{
    /// <summary>
    /// Horizontal distance, so that hills do not count toward the range or the approach.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector3.Distance(new Vector3(a.X, 0f, a.Z), new Vector3(b.X, 0f, b.Z));

    [Fact]
    public void A_call_draws_a_calm_deer_closer_alerts_the_wary_and_leaves_the_far_alone()
    {
        var (host, hunter) = Hunt();
        using var _ = host;
        var inland = Inland(hunter);
        var deer = SpeciesCatalogue.Find("Deer")!.Senses!;
        // Blind and without a nose, so that only the call moves them.
        static void Deaf(SpeciesSenses s) { s.SightRange = 0f; s.ScentRange = 0f; s.AlertSeconds = 30f; }
        var calm = Deer(hunter, inland * 100f, Deaf);
        // Stands 25 m beyond the call's range, and off to one side so that the animals do not
        // share a line.
        var far = Deer(hunter, Turn(inland, 25f) * (deer.CallRange + 25f), Deaf);
        var wary = Deer(hunter, Turn(inland, -25f) * 90f, Deaf);
        var wolf = Deer(hunter, Turn(inland, 50f) * 120f, Deaf, "Wolf");
        host.Step(5);
        var at = hunter.Transform.Position;
        // Guards the setup: a deer inside the range, or off the edge of the land, would make its
        // later silence prove nothing.
        Assert.True(Flat(far.Transform.Position, at) > deer.CallRange && Timberline.Engine.Landforms.Terrain.Active!.Covers(far.Transform.Position.X, far.Transform.Position.Z));
        // Alarmed by a sight 30 m to its side, so that the call has a different cause and source
        // to replace.
        wary.Alert(AwarenessCause.Seen, wary.Transform.Position + Turn(inland, 90f) * 30f);
        host.Step();
        float before = Flat(calm.Transform.Position, at);

        // The HUD's deer call, blown where the hunter stands.
        host.Click("UI Root/Gameplay/Field/Call0");
        Assert.Equal(1, Disturbances.Calls);
        // The calm deer, the wary deer and the wolf answer; the far deer does not.
        Assert.Equal(3, Disturbances.Answered);
        Assert.Equal((Awareness.Drawn, AwarenessCause.Call), (calm.State, calm.Cause));
        Assert.Equal((Awareness.Alert, AwarenessCause.Call), (wary.State, wary.Cause));
        Assert.Equal(at, wary.Source);
        // The wolf knows a bleat for a hunter's trick.
        Assert.Equal((Awareness.Alert, AwarenessCause.Call), (wolf.State, wolf.Cause));

        // It walks its species' way toward the call, stops to look, then wanders again where it stands.
        Assert.True(host.RunUntil(() => calm.State == Awareness.Calm, 60 * 60), "the called deer never calmed");
        float after = Flat(calm.Transform.Position, at);
        // Allows for uneven ground and stopping distance: an approach of 20 m passes anywhere from
        // 14 to 23 m.
        Assert.InRange(before - after, deer.CallApproach * 0.7f, deer.CallApproach + 3f);
        Assert.Equal(AwarenessCause.Call, calm.Cause);
        // The count of changes also catches a reaction that came and went before this check.
        Assert.Equal(0, far.Changes);
        Assert.Equal(Awareness.Calm, far.State);
        Assert.Equal(Awareness.Alert, wary.State);
    }

    [Fact]
    public void A_call_of_another_kind_or_of_no_kind_draws_no_deer()
    {
        var (host, hunter) = Hunt();
        using var _ = host;
        var calm = Deer(hunter, Inland(hunter) * 60f, s => { s.SightRange = 0f; s.ScentRange = 0f; });
        host.Step(5);
        var at = hunter.Transform.Position;
        // Covers other species, an unknown name, an empty name, no strength, and NaN, which slips
        // through simple comparisons because each of them is false.
        foreach (var (kind, strength) in new[] { ("moose", 1f), ("wolf", 1f), ("unicorn", 1f), ("", 1f), ("deer", 0f), ("deer", float.NaN) })
        {
            Disturbances.Call(at, kind, strength);
            host.Step();
            Assert.True(calm.State == Awareness.Calm, $"a call of \"{kind}\" at {strength} moved the deer");
        }
        Assert.Equal(0, calm.Changes);
    }

    /// <summary>
    /// Case, spaces and underscores do not matter, and the last word of a compound name is enough,
    /// so "boar" finds WildBoar. A mere beginning such as "dee" or an irregular plural such as
    /// "wolves" does not match.
    /// </summary>
    [Theory]
    [InlineData("Deer", "deer", true)]
    [InlineData("WildBoar", "wild boar", true)]
    [InlineData("WildBoar", "boar", true)]
    [InlineData("WildBoar", "wild_boar", true)]
    [InlineData("Deer", "moose", false)]
    [InlineData("Wolf", "wolves", false)]
    [InlineData("Deer", "dee", false)]
    public void A_call_names_its_species_as_a_hunter_would(string species, string called, bool same) =>
        Assert.Equal(same, Disturbances.SameSpecies(species, called));
}
