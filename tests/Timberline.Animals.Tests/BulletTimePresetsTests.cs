/*
 * Checks how the bullet-time presets are loaded from catalogue text and what survives when that
 * text is bad. Each test replaces CatalogueFile.Source with a function that answers only for the
 * presets file, calls BulletTimePresets.Load, and compares the captured error log and the returned
 * presets. The first test mixes several kinds of mistake in one text and then drives a live preset
 * to see the repaired numbers reach Clock.TimeScale. The second breaks the whole text and expects
 * the same values as an untouched load.
 */
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Diagnostics;
using Timberline.Engine.Rendering;
using Timberline.Game.Catalogue;
using Timberline.Game.Kit;
using Xunit;

namespace Timberline.Animals.Tests;

public sealed class BulletTimePresetsTests
{
    private const string File = "Catalogue bullet-time.json";

    [Fact]
    public void Bad_entries_are_one_error_each_naming_file_preset_and_field_and_the_presets_play_what_was_kept()
    {
        using var host = AnimalScene.Start();
        using var log = Log.Capture();
        // Each entry carries its own mistake: a short vector, a missing field, a field the preset
        // does not use, values below their minimum, a missing stage and a misspelt name. Null is
        // returned for other file names.
        CatalogueFile.Source = name => name == BulletTimePresets.FileName ? """
            { "presets": {
              "AP_BulletFollowPreset": { "zoomMulti": 1, "shoot": { "fov": 20 },
                "firstDetected": { "engage": 10, "slowScale": 0.5, "slowSeconds": 3, "lengthMult": 0.2, "side": 1, "behind": 1, "cameraOffset": [-1, 0] },
                "targetDetected": { "engage": 10, "slowScale": 0.015, "slowSeconds": 10, "lengthMult": 0.2, "side": 1, "behind": 1, "cameraOffset": [1, 0, 0] },
                "targetHit": { "fov": 20, "engage": 2, "slowScale": 0.1, "slowSeconds": 1.6, "behind": 5 } },
              "AP_FastHit": { "zoomMulti": 0, "shoot": { "fov": 20 },
                "firstDetected": { "slowScale": 0.5, "slowSeconds": 0.3 },
                "targetDetected": { "slowScale": 0.2, "slowSeconds": 0.2, "fov": 40 } },
              "AP_HitSlowPreset": { "zoomMulti": 2, "shoot": { "fov": 20 },
                "firstDetected": { "slowScale": 0.5, "slowSeconds": 0.3 },
                "targetDetected": { "engage": 3, "slowScale": -1, "slowSeconds": 3, "fov": 35 },
                "targetHit": { "engage": 3, "slowScale": 0.25, "slowSeconds": 2 } },
              "AP_SlowHitPreset": { "zoomMulti": 1, "shoot": { "fov": 20 },
                "firstDetected": { "slowScale": 0.5, "slowSeconds": 0.3 },
                "targetDetected": { "engage": 3, "slowScale": 0.02, "slowSeconds": 3, "fov": 35 } },
              "AP_Slowmo": { "zoomMulti": 1 }
            } }
            """ : null;
        var presets = BulletTimePresets.Load();

        // Sorted by ordinal so that the order of reporting does not matter; the comparison covers
        // the full list, so one extra or repeated error fails the test.
        var errors = log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(new[]
        {
            File + ", entry \"AP_BulletFollowPreset\", field \"firstDetected.cameraOffset\": 2 numbers for x, y and z; [-1, 0, 0] used.",
            File + ", entry \"AP_FastHit\", field \"targetDetected.engage\": missing; 2 used.",
            File + ", entry \"AP_FastHit\", field \"targetDetected.fov\": not used by this preset; ignored.",
            File + ", entry \"AP_FastHit\", field \"zoomMulti\": 0 is below 0.01; set to 0.01.",
            File + ", entry \"AP_HitSlowPreset\", field \"targetDetected.slowScale\": -1 is below 0.001; set to 0.001.",
            File + ", entry \"AP_SlowHitPreset\", field \"targetHit\": missing; the built-in values used.",
            File + ", entry \"AP_Slowmo\", field \"preset\": no preset has this name; the entry is ignored.",
            File + ", entry \"AP_Slowmotion\", field \"preset\": missing; the built-in values used.",
        }, errors);
        // The two numbers given are kept and only the missing z is filled with 0.
        Assert.Equal(new Vector3(-1f, 0f, 0f), presets["AP_BulletFollowPreset"].FirstDetected.Offset);
        Assert.Equal(2f, presets["AP_FastHit"].TargetDetected.Engage);
        // The text gave 40, but this preset does not use the field; NaN marks it as unset, where 0
        // could be taken for a real angle.
        Assert.True(float.IsNaN(presets["AP_FastHit"].TargetDetected.Fov));
        // With targetHit absent the whole stage comes from the built-in values, while the rest of
        // the entry is still read.
        Assert.Equal(3f, presets["AP_SlowHitPreset"].TargetHit.SlowSeconds);
        Assert.Equal(0.01f, presets["AP_SlowHitPreset"].TargetHit.SlowScale);
        // The misspelt AP_Slowmo costs two errors, one for the unknown name and one for the
        // AP_Slowmotion it leaves missing, which then plays built-in values.
        Assert.Equal(1f, presets["AP_Slowmotion"].FirstDetected.SlowSeconds);
        Assert.DoesNotContain("AP_Slowmo", presets.Keys);

        // A preset made now plays the clamped and the kept values.
        var o = new SceneObject("ActionCamera");
        o.AddComponent<Camera>(c => c.Enabled = false);
        var preset = o.AddComponent<AP_HitSlowPreset>();
        o.AddComponent<AS_ActionCamera>(a => a.ActionPresets.Add(preset));
        var target = new SceneObject("Target").AddComponent<Hit_Body>();
        host.Step();
        // The bullet is only an argument for the calls below; disabled, it does not run its own
        // updates and disturb the clock.
        var bullet = new SceneObject("Bullet").AddComponent<AS_Bullet>(b => b.Enabled = false);
        Assert.Equal(2f, preset.ZoomMulti);
        // The stages are called directly, without a flight, so the time scale read next comes from
        // this preset: -1 in the text was raised to 0.001.
        preset.TargetDetected(bullet, target, Vector3.Zero);
        // Six decimals are needed, because at two the expected 0.001 would round to 0 and a
        // stopped clock would pass.
        Assert.Equal(0.001f, Clock.TimeScale, 6);
        preset.TargetHited(bullet, target, Vector3.Zero);
        Assert.Equal(0.25f, Clock.TimeScale, 6);
    }

    [Fact]
    public void A_file_that_cannot_be_read_leaves_every_preset_on_the_shipped_values()
    {
        using var host = AnimalScene.Start();
        using var log = Log.Capture();
        // Must be loaded before the source is replaced, or both sides of the comparison would come
        // from the broken text.
        var shipped = BulletTimePresets.Load();
        CatalogueFile.Source = name => name == BulletTimePresets.FileName ? "{ \"presets\": [" : null;
        var fallback = BulletTimePresets.Load();

        // Text that cannot be parsed gives a single error for the file, not one for each preset
        // that falls back.
        var error = Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
        Assert.StartsWith(File + ": not valid", error.Message, StringComparison.Ordinal);
        Assert.Equal(shipped.Keys.Order(), fallback.Keys.Order());
        foreach (var (name, p) in shipped)
        {
            var f = fallback[name];
            Assert.Equal(p.ZoomMulti, f.ZoomMulti);
            foreach (var (a, b) in new[] { (p.Shoot, f.Shoot), (p.FirstDetected, f.FirstDetected), (p.TargetDetected, f.TargetDetected), (p.TargetHit, f.TargetHit) })
            {
                // Unset fields hold NaN, which Assert.Equal accepts as equal to NaN, whereas a
                // comparison with == would fail on them.
                Assert.Equal(new[] { a.Fov, a.Engage, a.SlowScale, a.SlowSeconds, a.LengthMult, a.Side, a.Behind },
                    new[] { b.Fov, b.Engage, b.SlowScale, b.SlowSeconds, b.LengthMult, b.Side, b.Behind });
                Assert.Equal(a.Offset, b.Offset);
            }
        }
    }
}
