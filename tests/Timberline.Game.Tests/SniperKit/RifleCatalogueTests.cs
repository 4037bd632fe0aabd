/*
 * Checks which rifles the catalogue accepts, what it logs about the others and that the hunter
 * carries just the accepted ones. Apart from the test of the shipped data, each test replaces
 * CatalogueFile.Source with a function that returns JSON for the rifle file and null for any other
 * name, and then calls RifleCatalogue.Load. Log.Capture has to be in place before Load, since the
 * errors are logged while loading.
 */
using Timberline.Engine.Diagnostics;
using Timberline.Game.Catalogue;
using Timberline.Game.Kit;
using Xunit;

namespace Timberline.Game.Tests.SniperKit;

public sealed class RifleCatalogueTests
{
    [Fact]
    public void The_shipped_rifles_are_three_and_feel_different()
    {
        using var host = KitFixture.Host();
        var r = RifleCatalogue.Load();
        Assert.Equal(new[] { "light", "magnum", "semi" }, r.Select(x => x.Model));
        Assert.All(r, x => Assert.InRange(x.MuzzleVelocity, 600f, 900f));
        // Three distinct values among three rifles mean that no two share a damage, and likewise a
        // magazine size below.
        Assert.Equal(3, r.Select(x => x.Damage).Distinct().Count());
        Assert.Equal(3, r.Select(x => x.Magazine).Distinct().Count());
        Assert.Single(r, x => x.SemiAuto);
    }

    /// <summary>
    /// The fields are appended to an otherwise valid rifle. In the second row this makes "model"
    /// appear twice, and the test relies on the later value, shotgun, being the one that counts.
    /// </summary>
    [Theory]
    [InlineData("\"zoomLevels\": []", "zoomLevels")]
    [InlineData("\"zoomLevels\": [60], \"model\": \"shotgun\"", "model")]
    public void A_rifle_that_cannot_be_used_is_one_error_naming_it_and_is_left_out(string fields, string field)
    {
        using var host = KitFixture.Host();
        using var log = Log.Capture();
        CatalogueFile.Source = name => name == RifleCatalogue.FileName
            ? "{ \"rifles\": [ { \"name\": \"Good\", \"model\": \"light\", \"damage\": 10, \"magazine\": 5, \"muzzleVelocity\": 800, \"zoomLevels\": [60, 30] },"
              + " { \"name\": \"Broken\", \"model\": \"light\", \"damage\": 10, \"magazine\": 5, \"muzzleVelocity\": 800, " + fields + " } ] }"
            : null;
        var rifles = RifleCatalogue.Load();
        Assert.Equal(new[] { "Good" }, rifles.Select(x => x.Name));
        // One error for the whole rifle, naming the file, the rifle and the field, so that whoever
        // edits the data can find the entry.
        var error = Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("rifles.json", error.Message, StringComparison.Ordinal);
        Assert.Contains("Broken", error.Message, StringComparison.Ordinal);
        Assert.Contains(field, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_muzzle_velocity_out_of_range_is_clamped_and_logged()
    {
        using var host = KitFixture.Host();
        using var log = Log.Capture();
        CatalogueFile.Source = name => name == RifleCatalogue.FileName
            ? "{ \"rifles\": [ { \"name\": \"Fast\", \"model\": \"semi\", \"damage\": 10, \"magazine\": 5, \"muzzleVelocity\": 1500, \"zoomLevels\": [60] } ] }"
            : null;
        var rifle = Assert.Single(RifleCatalogue.Load());
        // Unlike an unknown model or an empty zoom list, a speed out of range does not cost the
        // rifle its place: 1500 becomes 900 and the rifle stays.
        Assert.Equal(900f, rifle.MuzzleVelocity);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("muzzleVelocity", StringComparison.Ordinal));
    }

    [Fact]
    public void The_hunter_carries_only_the_usable_rifles()
    {
        using var host = KitFixture.Host();
        // Rifle A has no zoom levels and is dropped, so B, second in the data, must become the
        // hunter's first and current gun.
        CatalogueFile.Source = name => name == RifleCatalogue.FileName
            ? "{ \"rifles\": [ { \"name\": \"A\", \"model\": \"light\", \"damage\": 10, \"magazine\": 5, \"muzzleVelocity\": 800, \"zoomLevels\": [] },"
              + " { \"name\": \"B\", \"model\": \"magnum\", \"damage\": 20, \"magazine\": 3, \"muzzleVelocity\": 800, \"zoomLevels\": [40, 10] } ] }"
            : null;
        // The result is not passed on: Build takes only a position and an angle and gets its
        // rifles from the catalogue itself.
        RifleCatalogue.Load();
        var hunter = HunterBuilder.Build(System.Numerics.Vector3.Zero, 0f);
        host.Step(2);
        var gun = Assert.Single(hunter.Rifles);
        Assert.Same(gun, hunter.Guns.CurrentGun);
        Assert.Equal(new List<float> { 40f, 10f }, gun.ZoomFOVLists);
    }
}
