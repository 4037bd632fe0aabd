// The arrows between the projects and between the engine's folders point one way only. Each rule names what may
// not be used and why; a failure lists every type that breaks it together with the type it reaches.
using ArchUnitNET.Domain;
using ArchUnitNET.xUnit;
using Xunit;
using static ArchUnitNET.Fluent.ArchRuleDefinition;

namespace Timberline.Architecture.Tests;

public class LayerTests
{
    /// <summary>
    /// Short names for the assemblies Codebase holds, so that the rules below read as sentences.
    /// </summary>
    private static readonly System.Reflection.Assembly Engine = Codebase.Engine;
    private static readonly System.Reflection.Assembly Backend = Codebase.Backend;
    private static readonly System.Reflection.Assembly Widgets = Codebase.Widgets;
    private static readonly System.Reflection.Assembly Tweens = Codebase.Tweens;
    private static readonly System.Reflection.Assembly Ads = Codebase.Ads;
    private static readonly System.Reflection.Assembly Game = Codebase.Game;
    private static readonly ArchUnitNET.Domain.Architecture Code = Codebase.Code;

    /// <summary>
    /// Selects by assembly, whatever namespaces it contains, and uses the assembly's simple name in
    /// failure messages.
    /// </summary>
    private static IObjectProvider<IType> InAssembly(System.Reflection.Assembly a) =>
        Types().That().ResideInAssembly(a).As(a.GetName().Name!);

    /// <summary>
    /// Takes the folder name alone, such as Storage, and adds the engine's prefix.
    /// </summary>
    private static IObjectProvider<IType> EngineFolder(string folder) =>
        Types().That().ResideInNamespace("Timberline.Engine." + folder).As("Engine/" + folder);

    /// <summary>
    /// The names become alternatives of one anchored pattern: Audio and Devices give
    /// ^Timberline\.Engine\.(Audio|Devices)$. They go in unescaped, so they must be plain words.
    /// </summary>
    private static IObjectProvider<IType> EngineFolders(params string[] folders) =>
        Types().That().ResideInNamespaceMatching(@"^Timberline\.Engine\.(" + string.Join("|", folders) + @")$")
            .As("Engine/" + string.Join(", Engine/", folders));

    /// <summary>
    /// Covers both the project's own backend assembly and the binding's namespace, so going round
    /// the backend straight to Raylib_cs breaks the rules too. The pattern takes Raylib_cs and
    /// anything below it, but not a longer name such as Raylib_csExtra.
    /// </summary>
    private static IObjectProvider<IType> Raylib =>
        Types().That().ResideInAssembly(Backend).Or().ResideInNamespaceMatching(@"^Raylib_cs(\..*)?$").As("the Raylib backend");

    // A rule about a folder that does not exist (a typo, a rename) would pass on nothing.
    [Theory]
    [InlineData("Core"), InlineData("Dynamics"), InlineData("Movement"), InlineData("Landforms"), InlineData("Animation"),
     InlineData("Audio"), InlineData("Rendering"), InlineData("Devices"), InlineData("Mathematics"), InlineData("Diagnostics"),
     InlineData("Serialization"), InlineData("Storage"), InlineData("Hosting"), InlineData("Platform")]
    public void EveryEngineFolderTheRulesNameHasTypes(string folder) =>
        Assert.Contains(Code.Types, t => t.Namespace.FullName == "Timberline.Engine." + folder);

    [Fact]
    public void GameNeverUsesTheRaylibBackend() =>
        Types().That().Are(InAssembly(Game)).Should().NotDependOnAny(Raylib)
            .Because("the whole game runs, and is tested, on the headless backend").Check(Code);

    /// <summary>
    /// Check throws at the first toolkit that breaks the rule, so those after it in the list are
    /// not looked at in that run.
    /// </summary>
    [Fact]
    public void ToolkitsNeverUseTheGame()
    {
        foreach (var toolkit in new[] { Widgets, Tweens, Ads })
            Types().That().Are(InAssembly(toolkit)).Should().NotDependOnAny(InAssembly(Game))
                .Because("the widget toolkit, the tweens and the adverts serve any game").Check(Code);
    }

    /// <summary>
    /// The game is not in this list because GameNeverUsesTheRaylibBackend covers it.
    /// </summary>
    [Fact]
    public void LibrariesBelowTheBackendNeverUseIt()
    {
        foreach (var library in new[] { Engine, Widgets, Tweens, Ads })
            Types().That().Are(InAssembly(library)).Should().NotDependOnAny(Raylib)
                .Because("only the backend talks to the native library").Check(Code);
    }

    /// <summary>
    /// Serialization is held to this rule as well, and the three folders may use one another. The
    /// lookahead matches any engine namespace except these three: Timberline.Engine.Core is
    /// forbidden, Timberline.Engine.Mathematics is not. A new engine folder is therefore forbidden
    /// without a change here.
    /// </summary>
    [Fact]
    public void MathematicsAndDiagnosticsStandOnNothingInTheEngine() =>
        Types().That().Are(EngineFolders("Mathematics", "Diagnostics", "Serialization")).Should()
            .NotDependOnAny(Types().That().ResideInNamespaceMatching(@"^Timberline\.Engine\.(?!Mathematics$|Diagnostics$|Serialization$)").As("the rest of the engine"))
            .Because("every folder uses them, so they may use none").Check(Code);

    /// <summary>
    /// The same kind of lookahead leaves out Storage itself, whose types may use each other, and
    /// Diagnostics, which holds the log.
    /// </summary>
    [Fact]
    public void StorageUsesOnlyTheLog() =>
        Types().That().Are(EngineFolder("Storage")).Should()
            .NotDependOnAny(Types().That().ResideInNamespaceMatching(@"^Timberline\.Engine\.(?!Storage$|Diagnostics$)").As("the engine beyond the log"))
            .Because("files and settings are read before any world exists").Check(Code);

    /// <summary>
    /// Both sides are listed by name, so a new engine folder has to be added to one of them before
    /// this rule covers it.
    /// </summary>
    [Fact]
    public void SystemsNeverReachUpToHostsFilesOrTheApp() =>
        Types().That().Are(EngineFolders("Core", "Dynamics", "Movement", "Landforms", "Animation", "Audio", "Rendering", "Devices")).Should()
            .NotDependOnAny(EngineFolders("Hosting", "Storage", "Serialization", "Platform"))
            .Because("a host runs the world; the world does not know which host runs it or where its files are").Check(Code);

    /// <summary>
    /// Only the presentation side is limited here; the rule says nothing about the simulation using
    /// these four folders.
    /// </summary>
    [Fact]
    public void PresentationSystemsAreIndependentOfTheSimulation() =>
        Types().That().Are(EngineFolders("Animation", "Audio", "Rendering", "Devices")).Should()
            .NotDependOnAny(EngineFolders("Dynamics", "Movement", "Landforms"))
            .Because("animation, sound, drawing and input work in worlds without physics").Check(Code);

    [Fact]
    public void PresentationSystemsDoNotKnowEachOther()
    {
        string[] systems = ["Animation", "Audio", "Rendering", "Devices"];
        // A system's own folder is taken out of the forbidden set, since its types depend on each
        // other. For Audio that leaves Animation, Rendering and Devices.
        foreach (var s in systems)
            Types().That().Are(EngineFolder(s)).Should()
                .NotDependOnAny(EngineFolders(systems.Where(o => o != s).ToArray()))
                .Because("each system is advanced by the runtime on its own").Check(Code);
    }

    /// <summary>
    /// Movement and Landforms may use Dynamics; only the way back is closed.
    /// </summary>
    [Fact]
    public void PhysicsDoesNotKnowMovementOrTerrain() =>
        Types().That().Are(EngineFolder("Dynamics")).Should().NotDependOnAny(EngineFolders("Movement", "Landforms"))
            .Because("characters and terrain are built on physics, not the other way round").Check(Code);
}
