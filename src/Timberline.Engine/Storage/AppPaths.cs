namespace Timberline.Engine.Storage;

/// <summary>Where the game keeps its files: the persistent data folder (saves, settings, log).</summary>
public static class AppPaths
{
    private static readonly object Gate = new();
    private static string? _persistentData;

    /// <summary>
    /// Full path of the persistent data folder, without a trailing separator (save file names begin with "/").
    /// Until a host chooses one with <see cref="UseDataFolder"/>, the default folder, created on first use.
    /// </summary>
    public static string PersistentData
    {
        get
        {
            lock (Gate)
            {
                if (_persistentData is null)
                {
                    var folder = DefaultDataFolder();
                    Directory.CreateDirectory(folder);
                    _persistentData = folder;
                }

                return _persistentData;
            }
        }
    }

    /// <summary>
    /// Makes <paramref name="path"/> (made absolute) the persistent data folder and creates it if needed; hosts call
    /// this for <c>--data-dir</c>.
    /// </summary>
    /// <exception cref="ArgumentException">The path is empty or not a valid path.</exception>
    /// <exception cref="IOException">The folder cannot be created.</exception>
    public static void UseDataFolder(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        var full = Trim(Path.GetFullPath(path));
        Directory.CreateDirectory(full);
        lock (Gate) _persistentData = full;
    }

    /// <summary>
    /// The folder used when none is chosen: <c>$XDG_DATA_HOME/timberline</c> when that variable holds an absolute
    /// path, else <c>~/.local/share/timberline</c>; on Windows and macOS the user's local application data folder.
    /// </summary>
    public static string DefaultDataFolder()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "timberline");

        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)) return Path.Combine(Trim(xdg), "timberline");

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, ".local", "share", "timberline");
    }

    private static string Trim(string path)
    {
        var root = Path.GetPathRoot(path) ?? string.Empty;
        var trimmed = path.TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar);
        return trimmed.Length < root.Length ? root : trimmed;
    }
}
