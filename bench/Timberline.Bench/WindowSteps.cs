// Small steps the window runners share: pressing a button by its path, running frames, reading a number option.
using System.Globalization;
using Timberline.Engine.Raylib;
using Timberline.Widgets;

namespace Timberline.Bench;

/// <summary>Steps of the runners that drive the game in a real window.</summary>
internal static class WindowSteps
{
    /// <summary>Presses the button at <paramref name="path"/> as a click would.</summary>
    public static void Press(WindowHost host, string path) =>
        (host.Runtime.FindByPath(path)?.GetComponent<Button>() ?? throw new InvalidOperationException($"no button at {path}")).Clicked();

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public static void Run(WindowHost host, int frames)
    {
        for (int k = 0; k < frames; k++) host.RunFrame();
    }

    /// <summary>The positive whole number after <paramref name="name"/>, or <paramref name="fallback"/>.</summary>
    public static int Arg(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int v) && v > 0 ? v : fallback;
    }
}
