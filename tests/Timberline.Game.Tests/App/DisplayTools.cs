using System.Diagnostics;

namespace Timberline.Game.Tests.App;

/// <summary>What the real-window tests share: finding a tool on the path, running it, and pointing the process at an X display.</summary>
internal static class DisplayTools
{
    /// <summary>The full path of <paramref name="name"/> on the PATH (Linux only), or null.</summary>
    public static string? Tool(string name)
    {
        if (!OperatingSystem.IsLinux()) return null;
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
            if (File.Exists(Path.Combine(dir, name))) return Path.Combine(dir, name);
        return null;
    }

    /// <summary>Runs a tool and returns its output, trimmed; a tool that takes over ten seconds is killed.</summary>
    public static string Run(string tool, params string[] args)
    {
        var info = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(10_000))
        {
            p.Kill();
            throw new TimeoutException($"{Path.GetFileName(tool)} {string.Join(' ', args)} did not finish.");
        }
        return output.Result.Trim();
    }

    // The window library reads the display from the native environment, which Environment.SetEnvironmentVariable
    // does not change on Linux; both are set so the window and xdotool meet on the same server.
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "setenv")]
    private static extern int NativeSetEnv(string name, string value, int overwrite);

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "unsetenv")]
    private static extern int NativeUnsetEnv(string name);

    /// <summary>Points this process (managed and native environment) at <paramref name="display"/>, or at none.</summary>
    public static void SetDisplay(string? display)
    {
        Environment.SetEnvironmentVariable("DISPLAY", display);
        if (display == null) NativeUnsetEnv("DISPLAY");
        else NativeSetEnv("DISPLAY", display, 1);
    }
}
