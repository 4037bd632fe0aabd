// The assemblies the rules look at, loaded once for every test class: loading reads every type and its
// references; the rules only query the result.
using ArchUnitNET.Loader;

namespace Timberline.Architecture.Tests;

/// <summary>The project's assemblies and their loaded architecture.</summary>
internal static class Codebase
{
    public static readonly System.Reflection.Assembly Engine = typeof(Timberline.Engine.Core.Runtime).Assembly;
    public static readonly System.Reflection.Assembly Backend = typeof(Timberline.Engine.Raylib.WindowHost).Assembly;
    public static readonly System.Reflection.Assembly Widgets = typeof(Timberline.Widgets.Widget).Assembly;
    public static readonly System.Reflection.Assembly Tweens = typeof(Timberline.Tweens.Tween).Assembly;
    public static readonly System.Reflection.Assembly Ads = typeof(Timberline.Ads.IAdMediation).Assembly;
    public static readonly System.Reflection.Assembly Game = typeof(Timberline.Game.Core.GameManager).Assembly;

    public static readonly ArchUnitNET.Domain.Architecture Code =
        new ArchLoader().LoadAssemblies(Engine, Backend, Widgets, Tweens, Ads, Game).Build();

    /// <summary>The folder holding Timberline.sln (the tests run from its build output).</summary>
    public static string Root
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Timberline.sln"))) return d.FullName;
            throw new DirectoryNotFoundException($"no Timberline.sln above {AppContext.BaseDirectory}");
        }
    }
}
