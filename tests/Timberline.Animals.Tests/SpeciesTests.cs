/*
 * Tests the animal templates and the species catalogue behind them, from the parts a template
 * holds to a shot animal lying still on a slope. Each test starts its own host with
 * AnimalScene.Start and disposes it on leaving. The first two use the templates as built, and the
 * second clones one into the scene and kills it. The last two put an edited copy of the embedded
 * species.json behind CatalogueFile.Source, load the catalogue again and read the captured log, so
 * the edit and the capture must be in place before SpeciesCatalogue.Load runs.
 */
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Diagnostics;
using Timberline.Engine.Dynamics;
using Timberline.Engine.Mathematics;
using Timberline.Game.Animals;
using Timberline.Game.Catalogue;
using Xunit;

namespace Timberline.Animals.Tests;

public sealed class SpeciesTests
{
    public static TheoryData<string> Species => new("Deer", "WildBoar", "Moose", "Wolf");

    /// <summary>
    /// Walks the tree depth first, a parent before its children, and leaves out the name of the
    /// starting transform. Paths from two differently named roots can therefore be compared: both
    /// give Model, Model/Hips, Model/Hips/Chest and so on.
    /// </summary>
    private static IEnumerable<string> Paths(Transform t, string prefix = "")
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            string p = prefix + c.SceneObject.Name;
            yield return p;
            foreach (var q in Paths(c, p + "/")) yield return q;
        }
    }

    [Fact]
    public void The_four_species_differ_in_size_speed_health_and_head_and_share_bone_names_with_their_dead_bodies()
    {
        using var host = AnimalScene.Start();
        var all = AnimalTemplates.All();
        Assert.Equal(new[] { "Deer", "WildBoar", "Moose", "Wolf" }, all.Select(a => a.Species.Name));
        // Four distinct values among four templates means no two species share that number. The
        // comparison is exact, so even a tiny difference counts.
        foreach (var get in new Func<AnimalTemplate, float>[] { a => a.Species.BodyLength, a => a.Enemy.Speed, a => a.Damage.hp, a => a.HeadZone.GetComponent<SphereCollider>()!.Radius })
            Assert.Equal(4, all.Select(get).Distinct().Count());
        foreach (var a in all)
        {
            Assert.False(a.Root.ActiveSelf);
            foreach (var clip in new[] { "Walk", "Run", "Idle", "Death" }) Assert.True(a.Animation.HasClip(clip), $"{a.Species.Name} has no {clip}");
            // The order of this list matters: index 2 has to be the head shot body, and the head
            // zone carries the same 2 as its Suffix. The head shot test passes that 2 to
            // ApplyDamage and expects this body.
            Assert.Equal(3, a.Damage.deadbody.Count);
            Assert.Contains("HeadShot", a.Damage.deadbody[2].Name, StringComparison.Ordinal);
            Assert.Equal(2, a.HeadZone.Suffix);
            Assert.All(a.BodyZones, z => Assert.Equal(0, z.Suffix));
            var live = Paths(a.Root.Transform).ToHashSet();
            foreach (var dead in a.DeadBodies)
            {
                var bones = dead.GetComponentsInChildren<RigidBody>(true);
                Assert.True(bones.Count >= 10, $"{dead.Name} has {bones.Count} bodies");
                // A dead bone must have the same path below its root as a bone of the live animal,
                // or the live pose could not be handed over bone by bone.
                foreach (var b in bones)
                    Assert.Contains(string.Join('/', Path(b.Transform, dead.Transform)), live);
                // Bodies linked into one tree need one joint fewer than there are bodies, as the
                // root bone hangs on nothing: 10 bodies, 9 joints.
                Assert.Equal(bones.Count - 1, dead.GetComponentsInChildren<BallJoint>(true).Count);
            }
            // Every clip animates bones the model has.
            foreach (var clip in a.Animation.Clips)
                foreach (var track in clip.Tracks)
                    Assert.NotNull(a.Model.Transform.Find(track.Path));
        }
    }

    private static IEnumerable<string> Path(Transform t, Transform root)
    {
        // The climb goes from the bone up to the root, and a stack gives back the last name pushed
        // first, so the names come out from the top down. The root itself is left out, which
        // matches what Paths yields.
        var names = new Stack<string>();
        for (var p = t; p != null && p != root; p = p.Parent) names.Push(p.SceneObject.Name);
        return names;
    }

    [Theory]
    [MemberData(nameof(Species))]
    public void A_head_shot_leaves_the_head_shot_body_which_falls_down_a_slope_in_one_piece(string species)
    {
        using var host = AnimalScene.Start();
        var slope = Rotations.Euler(-15f, 0f, 0f);
        var ground = new SceneObject("Slope");
        ground.Transform.Rotation = slope;
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        // The box is 1 m thick and centred on the object, so its top face lies 0.5 m from the
        // centre along the slope's normal. The height checks below subtract that 0.5.
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(60f, 1f, 80f));
        var up = Vector3.Transform(Vectors.Up, slope);

        var t = AnimalTemplates.Build(species)!;
        var animal = SceneObject.Clone(t.Root, new Vector3(0f, 0.3f, 0f), Rotations.Euler(0f, 70f, 0f));
        // The template's root is inactive, so its clone has to be switched on before it can live
        // in the scene.
        animal.SetActive(true);
        host.Step(40);
        var damage = animal.GetComponent<DamageManager>()!;
        // Damage equal to the full health kills with one hit, and the 2 selects the head shot
        // body.
        damage.ApplyDamage(damage.hp, 2);
        var body = damage.SpawnedBody!;
        Assert.NotNull(body);
        Assert.Contains("HeadShot", body.Name, StringComparison.Ordinal);
        Assert.False(animal.ActiveSelf);
        // The body takes the animal's pose bone by bone.
        var liveHead = animal.Transform.Find("Model/Hips/Chest/Neck/Head")!;
        // The heads are compared before the host steps again, because after that the dead body
        // falls while the inactive animal stays behind.
        var deadHead = body.Transform.Find("Model/Hips/Chest/Neck/Head")!;
        Assert.True(Vector3.Distance(liveHead.Position, deadHead.Position) < 1e-3f);

        var bones = body.GetComponentsInChildren<RigidBody>();
        var joints = body.GetComponentsInChildren<BallJoint>();
        host.RunSeconds(4f);
        foreach (var b in bones)
        {
            var p = b.CenterOfMass;
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{b.Name} went bad");
            // Height is measured along the slope's normal, not along world Y, so it means the same
            // anywhere on the slope. The lower limit of -0.1 lets a bone sink slightly into the
            // ground.
            float above = Vector3.Dot(p - ground.Transform.Position, up) - 0.5f;
            Assert.InRange(above, -0.1f, 1.2f);
            Assert.True(b.Velocity.Length() < 0.5f, $"{species} {b.Name} still moves at {b.Velocity}");
        }
        // It fell: the hips lie lower than a standing animal's.
        var hips = body.Transform.Find("Model/Hips")!.SceneObject.GetComponent<RigidBody>()!;
        float hipsAbove = Vector3.Dot(hips.CenterOfMass - ground.Transform.Position, up) - 0.5f;
        Assert.True(hipsAbove < QuadrupedSkeleton.TorsoHeight(t.Species) * 0.75f, $"{species} still stands: hips {hipsAbove} m up");
        // Every joint still holds: each bone's joint sits where the skeleton puts it on its parent.
        var skeleton = AnimalTemplates.SkeletonOf(t.Species);
        foreach (var j in joints)
        {
            // A joint that opens shows up as a local position that has moved away from the
            // skeleton's, so 5 cm of drift on any one bone fails.
            var gap = Vector3.Distance(j.Transform.LocalPosition, skeleton[j.SceneObject.Name].LocalPosition);
            Assert.True(gap < 0.05f, $"{species} {j.SceneObject.Name} joint opened by {gap} m");
        }
        Assert.True(Vector3.Distance(bones[0].CenterOfMass, deadHead.Position) < t.Species.BodyLength * 2f, "the body came apart");
    }

    [Fact]
    public void A_species_without_dead_bodies_is_one_error_naming_it_and_the_others_are_built()
    {
        using var host = AnimalScene.Start();
        using var log = Log.Capture();
        string shipped = new StreamReader(typeof(SpeciesCatalogue).Assembly.GetManifestResourceStream("Catalogue/species.json")!).ReadToEnd();
        // The search moves forward in steps: Wolf's name, then the first deadBodies after it, then
        // the line that closes that list. It relies on the shipped layout, where the closing
        // bracket is indented by six spaces. The + 1 skips the line break, so the rest begins at
        // that indent and the edited list is empty but still valid JSON.
        int wolf = shipped.IndexOf("\"name\": \"Wolf\"", StringComparison.Ordinal);
        int start = shipped.IndexOf("\"deadBodies\"", wolf, StringComparison.Ordinal);
        int end = shipped.IndexOf("\n      ]", start, StringComparison.Ordinal) + 1;
        CatalogueFile.Source = f => f == SpeciesCatalogue.FileName ? shipped[..start] + "\"deadBodies\": [" + shipped[end..] : null;

        var species = SpeciesCatalogue.Load();
        Assert.Equal(new[] { "Deer", "WildBoar", "Moose" }, species.Select(s => s.Name));
        var errors = log.Lines.Where(l => l.Level == LogLevel.Error).ToList();
        var error = Assert.Single(errors);
        Assert.Contains("species.json", error.Message, StringComparison.Ordinal);
        Assert.Contains("\"Wolf\"", error.Message, StringComparison.Ordinal);
        Assert.Contains("deadBodies", error.Message, StringComparison.Ordinal);
        // The faulty entry is left out of the templates as well, and asking for it by name gives
        // null instead of an exception.
        Assert.Equal(3, AnimalTemplates.All().Count);
        Assert.Null(AnimalTemplates.Build("Wolf"));
    }

    [Fact]
    public void Call_and_closing_numbers_out_of_range_are_clamped_and_reported_and_a_closing_species_needs_its_reason()
    {
        using var host = AnimalScene.Start();
        using var log = Log.Capture();
        string shipped = new StreamReader(typeof(SpeciesCatalogue).Assembly.GetManifestResourceStream("Catalogue/species.json")!).ReadToEnd();
        int reason = shipped.IndexOf("\"closeReason\"", StringComparison.Ordinal);
        // Cuts the first closeReason out of the text. The comma before it must go too, since the
        // field ends its object and JSON allows no trailing comma; the text resumes at the line
        // break after the field.
        string mended = shipped[..reason].TrimEnd().TrimEnd(',') + shipped[shipped.IndexOf('\n', reason)..];
        // Each replacement needs the exact shipped text. If one of these numbers changes in
        // species.json, nothing is replaced and the clamping checks below fail.
        mended = mended.Replace("\"callRange\": 220", "\"callRange\": 5000", StringComparison.Ordinal)
            .Replace("\"closeIn\": 30", "\"closeIn\": 900", StringComparison.Ordinal)
            .Replace("\"callApproach\": 20", "\"callApproach\": -3", StringComparison.Ordinal);
        CatalogueFile.Source = f => f == SpeciesCatalogue.FileName ? mended : null;

        var species = SpeciesCatalogue.Load();
        Assert.Equal(new[] { "Deer", "WildBoar", "Moose", "Wolf" }, species.Select(s => s.Name));
        var senses = species.ToDictionary(s => s.Name!, s => s.Senses!);
        // The expected values are the limits: 5000 comes down to 1000, -3 rises to 0 and 900 comes
        // down to 300. Unlike a missing dead body, a number out of range does not cost the species
        // its place.
        Assert.Equal((1000f, 0f, 300f), (senses["Deer"].CallRange, senses["WildBoar"].CallApproach, senses["Wolf"].CloseIn));
        var told = string.Join("\n", log.Lines.Select(l => l.Message));
        foreach (var (entry, field) in new[] { ("Deer", "senses.callRange"), ("WildBoar", "senses.callApproach"), ("Wolf", "senses.closeIn"), ("Wolf", "senses.closeReason") })
            Assert.Contains($"entry \"{entry}\", field \"{field}\"", told, StringComparison.Ordinal);
    }
}
