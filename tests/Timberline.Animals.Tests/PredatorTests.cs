/*
 * Sets wolves on the hunter in a full hunt started by SensesTests.Hunt, whose sibling helpers
 * place the wolf and fire the rifle. One test follows a wolf from noticing him, through closing in
 * and circling, to running off when its time is up. The other shows a shot breaking off the
 * approach, and a wolf under mode 0 going no further than alert. Each wolf has its scent range set
 * to zero, so the hunter's smell cannot set it off before it sees him.
 */
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Game.Animals;
using Timberline.Game.Catalogue;
using Xunit;
using static Timberline.Animals.Tests.SensesTests;

namespace Timberline.Animals.Tests;

/// <summary>Wolves of the Predators mode closing in on the hunter on the real ground.</summary>
public sealed class PredatorTests
{
    private const int PredatorsMode = 2;

    /// <summary>
    /// Height is dropped, so a slope between wolf and hunter does not lengthen the distance.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector3.Distance(new Vector3(a.X, 0f, a.Z), new Vector3(b.X, 0f, b.Z));

    /// <summary>
    /// Degrees from +Z toward +X: a point straight along +Z gives 0, one along +X gives 90. The
    /// value jumps between 180 and -180, so differences have to go through DeltaAngle.
    /// </summary>
    private static float Bearing(Vector3 from, Vector3 to) => MathF.Atan2(to.X - from.X, to.Z - from.Z) * 180f / MathF.PI;

    [Fact]
    public void A_wolf_that_sees_the_hunter_closes_in_circles_him_and_leaves_when_its_patience_ends()
    {
        var (host, hunter) = Hunt(PredatorsMode, 0);
        using var _ = host;
        Disturbances.Refresh();
        Assert.True(Disturbances.Predators, $"mode {Timberline.Game.Save.UserData.currentMode}: {string.Join(",", LevelCatalogue.Modes.Select(m => m.Type))}, hunter {Disturbances.Hunter?.Name}");
        var senses = SpeciesCatalogue.Find("Wolf")!.Senses!;
        var wolf = Deer(hunter, Inland(hunter) * 110f, s => s.ScentRange = 0f, "Wolf");
        Assert.True(host.RunUntil(() => wolf.State != Awareness.Calm, 60 * 20), "the wolf never noticed the hunter");
        Assert.Equal((Awareness.Closing, AwarenessCause.Seen), (wolf.State, wolf.Cause));
        // It gives tongue as it comes.
        Assert.Equal(1, host.Audio.CountStarted(wolf.Alarm!.Name));
        float start = Clock.Time, reached = float.NaN, nearest = float.PositiveInfinity, swept = 0f;
        var at = hunter.Transform.Position;
        float last = Bearing(at, wolf.Transform.Position);
        // The time limit ends the loop even if the wolf never gives up; the state is then still
        // Closing and the Flee check below fails.
        while (wolf.State == Awareness.Closing && Clock.Time - start < AnimalSenses.MostClosing + senses.CloseSeconds + 5f)
        {
            host.Step();
            nearest = MathF.Min(nearest, Flat(wolf.Transform.Position, at));
            // The wait is timed from the first frame within 10 m outside the ring, and set only
            // once, so later swings in and out do not restart it.
            if (float.IsNaN(reached) && nearest <= senses.CloseIn + 10f) reached = Clock.Time;
            float b = Bearing(at, wolf.Transform.Position);
            // Turns are added without their sign, so circling either way counts. Going from 179°
            // to -179° adds 2, not 358.
            swept += MathF.Abs(Timberline.Engine.Mathematics.MathX.DeltaAngle(last, b));
            last = b;
        }
        // It came to its ring round him and walked round it, then gave up after its time there.
        Assert.InRange(nearest, senses.CloseIn - 8f, senses.CloseIn + 8f);
        Assert.True(swept > 45f, $"the wolf went {swept:F0}° round the hunter");
        Assert.Equal(Awareness.Flee, wolf.State);
        Assert.InRange(Clock.Time - reached, senses.CloseSeconds - 0.5f, senses.CloseSeconds + 0.5f);
        float fleeing = Flat(wolf.Transform.Position, at);
        host.Step(60 * 4);
        Assert.True(wolf.Fled > 15f && Flat(wolf.Transform.Position, at) > fleeing + 5f, $"the wolf did not run off ({wolf.Fled:F0} m run)");
    }

    [Fact]
    public void A_closing_wolf_runs_at_the_first_shot_and_one_outside_the_mode_only_stares()
    {
        var (host, hunter) = Hunt(PredatorsMode, 0);
        using (host)
        {
            var wolf = Deer(hunter, Inland(hunter) * 90f, s => s.ScentRange = 0f, "Wolf");
            Assert.True(host.RunUntil(() => wolf.State == Awareness.Closing, 60 * 20), "the wolf never closed in");
            // Three quiet seconds in the same state show that the flight below comes from the shot
            // and not from the wolf's patience running out.
            host.Step(60 * 3);
            Assert.Equal(Awareness.Closing, wolf.State);
            FireIntoTheSky(host, hunter);
            Assert.True(host.RunUntil(() => wolf.State == Awareness.Flee, 60), "the shot did not send the closing wolf off");
            Assert.Equal(AwarenessCause.Heard, wolf.Cause);
        }

        // The first host is already disposed here; the hunt's state is read through static members
        // such as Disturbances, so the two hunts must not overlap.
        var (open, openHunter) = Hunt(0, 0);
        using (open)
        {
            Assert.False(Disturbances.Predators);
            var wolf = Deer(openHunter, Inland(openHunter) * 90f, s => s.ScentRange = 0f, "Wolf");
            Assert.True(open.RunUntil(() => wolf.State != Awareness.Calm, 60 * 20), "the wolf never noticed the hunter");
            Assert.Equal(Awareness.Alert, wolf.State);
        }
    }
}
