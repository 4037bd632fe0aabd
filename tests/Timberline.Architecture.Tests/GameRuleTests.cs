// The arrows between the game's feature folders. Each folder is a namespace (Timberline.Game.<Folder>); a rule
// names what a folder may not use and why, and a failure lists every type that breaks it with the type it reaches.
using System.Text.RegularExpressions;
using ArchUnitNET.Domain;
using ArchUnitNET.xUnit;
using Timberline.Engine.Core;
using Xunit;
using static ArchUnitNET.Fluent.ArchRuleDefinition;

namespace Timberline.Architecture.Tests;

public class GameRuleTests
{
    /// <summary>
    /// Shares the architecture Codebase has already loaded, so these rules do not read the
    /// assemblies again.
    /// </summary>
    private static readonly ArchUnitNET.Domain.Architecture Code = Codebase.Code;

    // The feature folders the rules name, each a namespace.
    private const string Core = "Timberline.Game.Core", Catalogue = "Timberline.Game.Catalogue", Save = "Timberline.Game.Save",
        Menus = "Timberline.Game.Menus", Animals = "Timberline.Game.Animals", Grounds = "Timberline.Game.Grounds",
        Kit = "Timberline.Game.Kit", Autoplay = "Timberline.Game.Autoplay";

    /// <summary>
    /// Cuts the common prefix for failure messages: Timberline.Game.Core becomes Game/Core. The
    /// argument must start with that prefix, because only its length is used.
    /// </summary>
    private static string Short(string ns) => "Game/" + ns["Timberline.Game.".Length..];

    /// <summary>
    /// As sets the name a failure message prints for this group; it does not change which types are
    /// selected.
    /// </summary>
    private static IObjectProvider<IType> GameFolder(string ns) =>
        Types().That().ResideInNamespace(ns).As(Short(ns));

    /// <summary>
    /// Escape keeps the dots literal, and the anchors make the whole namespace match. Animals and
    /// Grounds give ^(Timberline\.Game\.Animals|Timberline\.Game\.Grounds)$, which does not take in
    /// a longer name that starts the same way.
    /// </summary>
    private static IObjectProvider<IType> GameFolders(params string[] namespaces) =>
        Types().That().ResideInNamespaceMatching("^(" + string.Join("|", namespaces.Select(Regex.Escape)) + ")$")
            .As(string.Join(", ", namespaces.Select(Short)));

    // The whole game except the named folders (its root namespace included).
    private static IObjectProvider<IType> GameExcept(params string[] namespaces) =>
        Types().That().ResideInNamespaceMatching(@"^Timberline\.Game(\.\w+)?$")
            .And().DoNotResideInNamespaceMatching("^(" + string.Join("|", namespaces.Select(Regex.Escape)) + ")$")
            .As("type of the game beyond " + string.Join(", ", namespaces.Select(Short)));

    // A rule about a folder that does not exist (a typo, a rename) would pass on nothing.
    [Theory]
    [InlineData(Core), InlineData(Catalogue), InlineData(Save), InlineData(Menus), InlineData("Timberline.Game.Garage"),
     InlineData("Timberline.Game.Hunt"), InlineData(Kit), InlineData(Animals), InlineData(Grounds),
     InlineData("Timberline.Game.Platform"), InlineData("Timberline.Game.Effects"), InlineData(Autoplay)]
    public void EveryGameFolderTheRulesNameHasTypes(string ns) =>
        Assert.Contains(Code.Types, t => t.Namespace.FullName == ns);

    /// <summary>
    /// Two rules work together here. The first allows nothing of the game but the folder itself and
    /// Core, so Catalogue and Save may not use each other either; the second narrows what is
    /// allowed of Core.
    /// </summary>
    [Theory]
    [InlineData(Catalogue), InlineData(Save)]
    public void CatalogueAndSaveUseNothingOfTheGameButCoreConstantsEnumerationsAndTheSingletonBase(string folder)
    {
        Types().That().Are(GameFolder(folder)).Should().NotDependOnAny(GameExcept(folder, Core))
            .Because("designer data and the player's files are read before any scene, screen or hunt exists").Check(Code);
        // Lists what is forbidden in Core by taking the allowed types out, so a new class in Core
        // is forbidden until it is excepted here. The generic base needs its metadata name, in
        // which the 1 after the backtick counts its type parameters.
        Types().That().Are(GameFolder(folder)).Should()
            .NotDependOnAny(Types().That().ResideInNamespace(Core).And().AreNotEnums()
                .And().DoNotHaveName("GameConstants").And().DoNotHaveFullName("Timberline.Game.Core.SingeltonBase`1")
                .As("Core beyond GameConstants, the enumerations and the singletons' base"))
            .Because("the game manager runs the game; data and files only name its constants").Check(Code);
    }

    /// <summary>
    /// The rule runs one way: the menus may use these three folders.
    /// </summary>
    [Fact]
    public void AnimalsGroundsAndKitNeverUseTheMenus() =>
        Types().That().Are(GameFolders(Animals, Grounds, Kit)).Should().NotDependOnAny(GameFolder(Menus))
            .Because("the hunting world runs with no menu built; the hunt's screens look at it, not the other way").Check(Code);

    /// <summary>
    /// This looks at types of every loaded assembly, not just the game's. The test assemblies are
    /// not among those Codebase loads, so their use of the autoplayer does not count.
    /// </summary>
    [Fact]
    public void NothingButTheExecutableAndTheTestsUsesTheAutoplayer() =>
        Types().That().DoNotResideInNamespace(Autoplay).Should().NotDependOnAny(GameFolder(Autoplay))
            .Because("the game plays the same whether a player or the autoplayer presses its buttons").Check(Code);

    /// <summary>
    /// Types are picked by the end of their name, so a new class called something like ShopScreen
    /// falls under the rule at once. Being assignable includes indirect descent from Behaviour.
    /// </summary>
    [Theory]
    [InlineData("Screen"), InlineData("Builder")]
    public void ScreenAndSceneBuildersAreNoBehaviours(string suffix) =>
        Types().That().ResideInNamespaceMatching(@"^Timberline\.Game(\.\w+)?$").And().HaveNameEndingWith(suffix)
            .Should().NotBeAssignableTo(typeof(Behaviour))
            .Because("a builder makes objects and hands back their parts; what runs every frame is a behaviour of its own").Check(Code);

    // Top-level declarations sit at the start of a line in files with a file-scoped namespace.
    private static readonly Regex PublicType = new(
        @"^public\s+(?:(?:static|sealed|abstract|partial|readonly|ref|unsafe|record)\s+)*(?:class|struct|record|interface|enum|delegate)\s+(?:[\w<>\[\],.?]+\s+)?(\w+)",
        RegexOptions.Multiline);

    /// <summary>
    /// Reads the source text, because a compiled assembly does not list which file a type was
    /// declared in.
    /// </summary>
    [Fact]
    public void EveryGameFileHoldsAtMostOnePublicType()
    {
        string game = Path.Combine(Codebase.Root, "src", "Timberline.Game");
        // Group 1 of each match is the type's name. The separators on both sides of obj skip only
        // a folder of exactly that name, where the build puts generated sources. A file declaring
        // public types A and B is reported as its path followed by "A, B".
        var crowded = Directory.EnumerateFiles(game, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .Select(f => (File: Path.GetRelativePath(game, f), Types: PublicType.Matches(File.ReadAllText(f)).Select(m => m.Groups[1].Value).ToArray()))
            .Where(f => f.Types.Length > 1)
            .Select(f => $"{f.File}: {string.Join(", ", f.Types)}")
            .ToArray();
        // Offenders are gathered first and reported together, so one run shows them all.
        Assert.True(crowded.Length == 0,
            "A file holds one public type, named as the file, so a type is found by its name:\n" + string.Join("\n", crowded));
    }
}
