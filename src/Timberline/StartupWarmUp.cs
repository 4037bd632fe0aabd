// Work that the start would otherwise do on the game's thread the first time it is needed, done beforehand on two
// worker threads while the game's thread parses the options and opens the host and the window: the thread pool and
// the sprites of the interface on one; the log's first lines, the settings database, the save reader and the
// catalogue readers on the other. Each piece is kept by the library that owns it (once per process), so the game's
// thread finds it done or waits only for the rest; nothing here changes what the game reads, stores or reports.
using System.Globalization;
using Timberline.Engine.Serialization;
using Timberline.Engine.Storage;
using Timberline.Game;
using Timberline.Widgets;

namespace Timberline.App;

/// <summary>Starts the warm-up threads of the executable's start.</summary>
internal static class StartupWarmUp
{
    public static void Begin()
    {
        Start("sprites", static () =>
        {
            // The pool's workers, which the font and the sounds are made on.
            ThreadPool.UnsafeQueueUserWorkItem(static _ => { }, null);
            SpriteAtlas.PrepareSprites();
        });
        Start("libraries", static () =>
        {
            // What the log's first lines format, read and write to.
            _ = string.Create(CultureInfo.InvariantCulture, $"{DateTimeOffset.UnixEpoch:yyyy-MM-dd HH:mm:ss}Z");
            _ = System.Runtime.InteropServices.RuntimeInformation.OSDescription;
            _ = Console.Out;
            // The settings store's library, its native part and its calls, on a database of its own in memory.
            using (var settings = SettingsDatabase.InMemory())
            {
                settings.SetInt("warm-up", 1);
                _ = settings.GetInt("warm-up") + settings.GetFloat("warm-up") + settings.GetString("warm-up").Length;
                _ = settings.HasKey("warm-up");
            }
            // The save files' reader, on a record of its own.
            var record = new NrbfClass("WarmUp", "WarmUp").Add("i", 1).Add("f", 1f).Add("b", true).Add("s", "s")
                .Add("ia", new[] { 1 }).Add("fa", new[] { 1f }).Add("ba", new[] { true });
            using (var stream = new MemoryStream(NrbfWriter.ToBytes(record), false))
                _ = NrbfReader.Read(stream).GetInt32("i");
            GameContent.WarmUpCatalogues();
        });
    }

    private static void Start(string name, Action work)
    {
        var thread = new Thread(() =>
        {
            // A failure here is met again, and reported, where the game itself does the same work.
            try { work(); }
            catch (Exception) { }
        })
        { IsBackground = true, Name = "warm-up: " + name };
        thread.Start();
    }
}
