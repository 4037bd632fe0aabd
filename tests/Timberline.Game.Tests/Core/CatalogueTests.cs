/*
 * Checks the game's catalogues through their loaders: each shipped file must have a loader and
 * load without a problem, while damaged text, bad entries and out-of-range values must be reported
 * and replaced. The loaders are found once by reflection, and the same table feeds both the
 * completeness check and the theory over the shipped files. Every test starts a headless host
 * before it touches a catalogue, and a test that reads messages captures the log before the call
 * that writes them. The two tests of bad shop data swap the catalogue's text source for text of
 * their own.
 */
using System.Reflection;
using Timberline.Engine.Diagnostics;
using Timberline.Engine.Hosting;
using Timberline.Game.Catalogue;
using Xunit;

namespace Timberline.Game.Tests.Core;

public sealed class CatalogueTests
{
    /// <summary>
    /// Every catalogue loader of the game: a static class with a <c>FileName</c> constant and a static, parameterless
    /// <c>Load()</c>, found by reflection so a new catalogue is checked without editing this file.
    /// </summary>
    private static readonly Dictionary<string, Action> Loaders = typeof(CatalogueFile).Assembly.GetTypes()
        .Where(t => t is { IsAbstract: true, IsSealed: true })
        .Select(t => (File: t.GetField("FileName", BindingFlags.Public | BindingFlags.Static)?.GetRawConstantValue() as string,
            Load: t.GetMethod("Load", BindingFlags.Public | BindingFlags.Static, Type.EmptyTypes)))
        .Where(x => x.File != null && x.Load != null)
        .ToDictionary(x => x.File!, x => (Action)(() => x.Load!.Invoke(null, null)));

    /// <summary>
    /// One theory case per loader found. A FileName used by two loaders would make ToDictionary
    /// throw in the static initializer, and then the whole class fails, not one case.
    /// </summary>
    public static TheoryData<string> ShippedFiles => new(Loaders.Keys);

    [Fact]
    public void Every_shipped_catalogue_file_has_a_loader()
    {
        using var host = new HeadlessHost(new HostOptions { LogToConsole = false });
        // Sorted on both sides because neither order means anything. It fails both ways: for a
        // shipped file without a loader and for a loader whose file is not shipped.
        Assert.Equal(CatalogueFile.ShippedFiles().Order(), Loaders.Keys.Order());
    }

    [Theory]
    [MemberData(nameof(ShippedFiles))]
    public void A_shipped_catalogue_file_loads_without_a_problem(string file)
    {
        using var host = new HeadlessHost(new HostOptions { LogToConsole = false });
        using var log = Log.Capture();
        // The loader runs through reflection, so an exception inside it surfaces as a
        // TargetInvocationException with the real one as its inner exception.
        Loaders[file]();
        Assert.Equal(0, CatalogueFile.Problems);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// Three kinds of damage: text that stops before the array and the outer object close, valid
    /// JSON with an array where an object is expected, and a bare null.
    /// </summary>
    [Theory]
    [InlineData("{ \"packages\": [ { \"coins\": 200, \"price\": \"0.99\", \"product\": \"a\" }", "not valid at line 1")]
    [InlineData("[1, 2]", "not valid")]
    [InlineData("null", "the file holds no value")]
    public void A_damaged_file_is_one_error_naming_the_file_and_the_built_in_packages_stand(string text, string expected)
    {
        using var host = new HeadlessHost(new HostOptions { LogToConsole = false });
        using var log = Log.Capture();
        // Other names get null, so the damaged text reaches the shop catalogue only.
        CatalogueFile.Source = name => name == ShopCatalogue.FileName ? text : null;
        var packages = ShopCatalogue.Load();
        var error = Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("Catalogue shop.json: " + expected, error.Message, StringComparison.Ordinal);
        Assert.Equal(new[] { 200, 500, 800, 1000, 2000 }, packages.Select(p => p.Coins));
    }

    [Fact]
    public void A_bad_entry_is_one_error_naming_file_entry_and_field_and_only_that_entry_is_replaced()
    {
        using var host = new HeadlessHost(new HostOptions { LogToConsole = false });
        using var log = Log.Capture();
        CatalogueFile.Source = _ => """
            { "currency": "€", "packages": [
              { "coins": 250, "price": "1.00", "product": "p1" },
              { "coins": -5, "price": "1.50", "product": "broken" },
              { "coins": 900, "product": "noprice" },
              { "coins": 1200, "price": "2.50", "product": "p4" },
              { "coins": 2500, "price": "3.00", "product": "p5" } ] }
            """;
        var packages = ShopCatalogue.Load();
        var errors = log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToArray();
        Assert.Equal(2, errors.Length);
        Assert.Contains("Catalogue shop.json, entry \"broken\", field \"coins\": -5 is not a positive amount; entry skipped.", errors);
        Assert.Contains("Catalogue shop.json, entry \"noprice\", field \"price\": missing; entry skipped.", errors);
        // Replacement goes by position: the second and third entries take the built-in 500 and
        // 800. The third loses its readable 900 coins too, because a missing price discards the
        // whole entry.
        Assert.Equal(new[] { 250, 500, 800, 1200, 2500 }, packages.Select(p => p.Coins));
        Assert.Equal("€", ShopCatalogue.Currency);
        Assert.Equal(2, CatalogueFile.Problems);
    }

    /// <summary>
    /// The allowed range is 1 to 10. A value outside it moves to the bound it crossed; NaN has no
    /// nearer bound and goes to the lower one.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 1f, "not a number; set to 1")]
    [InlineData(-3f, 1f, "-3 is below 1; set to 1")]
    [InlineData(12.5f, 10f, "12.5 is above 10; set to 10")]
    public void A_value_out_of_range_is_clamped_and_reported_and_the_entry_stays(float value, float expected, string message)
    {
        using var host = new HeadlessHost(new HostOptions { LogToConsole = false });
        using var log = Log.Capture();
        var check = new CatalogueCheck("rifles.json", "Test rifle");
        Assert.Equal(expected, check.Range("zoom", value, 1f, 10f));
        // A clamped value is usable, so the entry is not marked for skipping, unlike one with a
        // missing price.
        Assert.False(check.Skip);
        Assert.Contains(log.Lines, l => l.Message == $"Catalogue rifles.json, entry \"Test rifle\", field \"zoom\": {message}.");
    }
}
