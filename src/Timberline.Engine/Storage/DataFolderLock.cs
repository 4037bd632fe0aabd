namespace Timberline.Engine.Storage;

/// <summary>
/// One copy of the game per data folder: an advisory lock on <c>timberline.lock</c> in the folder, held while the
/// game runs. The operating system drops it when the process ends, however it ends, so a crash never leaves the folder
/// locked. Two copies on two folders do not meet.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>Name of the lock file in the data folder.</summary>
    public const string FileName = "timberline.lock";

    private readonly FileStream stream;

    private DataFolderLock(FileStream stream, string folder)
    {
        this.stream = stream;
        Folder = folder;
    }

    /// <summary>The folder held.</summary>
    public string Folder { get; }

    /// <summary>
    /// Takes the folder's lock. Returns null with <paramref name="heldElsewhere"/> true when another process holds it;
    /// null with it false when the lock file cannot be made at all (the folder is unusable, which the start reports on
    /// its own), so only a running copy refuses the start.
    /// </summary>
    public static DataFolderLock? TryTake(string folder, out bool heldElsewhere)
    {
        heldElsewhere = false;
        string full = Path.GetFullPath(folder);
        string path = Path.Combine(full, FileName);
        try
        {
            Directory.CreateDirectory(full);
            // A link in the lock file's place would be followed out of the folder: it is moved aside.
            if (StoredFile.IsLink(path) || Directory.Exists(path)) StoredFile.MoveAside(path, StoredFile.FreeName(path, ".moved"), out _);
            // FileShare.None takes an exclusive advisory lock (flock) on Unix and a share lock on Windows.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
            return new DataFolderLock(stream, full);
        }
        catch (IOException) when (File.Exists(path))
        {
            heldElsewhere = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Releases the folder.</summary>
    public void Dispose() => stream.Dispose();
}
