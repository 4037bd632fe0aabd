/*
 * Boots the whole game headless on a real temporary data folder, drives it through button paths
 * and UserData, and checks what is left on disk or comes back after a restart. The usual shape is
 * a first boot that changes something, its disposal, and then a second boot on the same folder or
 * a direct decoding of PlayerData.dat and data.dat with NrbfReader. Game state is reached through
 * statics such as UserData, AllMenus and SettingsStore, so one scenario is disposed before the
 * next begins. The lock test instead goes through Launcher, as a command line would.
 */
using System.Diagnostics;
using Timberline.App;
using Timberline.Engine.Diagnostics;
using Timberline.Engine.Hosting;
using Timberline.Engine.Serialization;
using Timberline.Engine.Storage;
using Timberline.Game.Garage;
using Timberline.Game.Menus;
using Timberline.Game.Save;
using Timberline.Testing;
using Xunit;

namespace Timberline.Game.Tests.PlayerData;

/// <summary>Progress that lasts: one balance, bought things kept across a restart, one copy per folder, failed saves told.</summary>
public sealed class ProgressTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each gets a folder of its own. The
    /// folder is only named here; a test that writes to it before booting has to create it first.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "timberline-progress-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Runs after each test. The check is needed because a skipped test may never have made the
    /// folder, and deleting a missing one throws.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    /// <summary>
    /// Each call uses the same folder, so a second boot within a test stands for a restart with
    /// what the first run stored.
    /// </summary>
    private GameScenario Boot() => GameScenario.Boot(new HostOptions { DataDir = dir, LogToConsole = false }, settle: 3);

    /// <summary>
    /// Looked up anew at each use, so after a second boot it gives the menus of that boot.
    /// </summary>
    private static AllMenus Menus => AllMenus.Instance;

    /// <summary>The balance as each screen that shows one shows it, each reached by its buttons.</summary>
    private static Dictionary<string, string> BalancesOnScreens(HeadlessHost host)
    {
        // Needs the main menu open at the start and leaves the hunting grounds open at the end.
        // Callers rely on that to click an episode next, and the walk cannot be repeated without
        // going back.
        var seen = new Dictionary<string, string>();
        host.Click("UI Root/MainMenu/Shop");
        host.Step();
        seen["shop"] = Timberline.Engine.Core.Scenes.FindComponents<ShopMenuListner>().Single().totalCoins!.Text;
        host.Click("UI Root/Shop/Card/Close");
        host.Click("UI Root/MainMenu/Play");
        host.Step();
        var garage = Menus.vehiclemenu!.GetComponent<VehicleSelectionData>()!;
        seen["garage"] = garage.coinsLbl!.Text;
        seen["garage bonus"] = garage.bonusCoinsLbl!.Text;
        host.Click("UI Root/Garage/Play");
        host.Step();
        seen["modes"] = Menus.modesmenu!.GetComponent<ModeSelectionListener>()!.coinsLabel!.Text;
        host.Click("UI Root/Modes/Grounds");
        host.Step();
        seen["hunting grounds"] = Menus.episodemenu!.GetComponent<EpisodeMenuData>()!.coinsLbl!.Text;
        return seen;
    }

    /// <summary>
    /// Episode2 costs 1,500: the first game goes from 1,650 to 150, and the second must find the
    /// ground open and 150 on every screen visited.
    /// </summary>
    [Fact]
    public void A_bought_ground_is_still_open_after_a_restart_and_every_screen_shows_the_same_balance()
    {
        using (var game = Boot())
        {
            var host = game.Host;
            // A new player's balance is the same on every screen.
            Assert.All(BalancesOnScreens(host), s => Assert.Equal("100", s.Value));

            // Set through PlayerData and later read through UserData.totalCoins as well, which
            // shows that both names lead to one balance: 1,650 - 1,500 = 150.
            UserData.Instance.PlayerData.TotalCoins = 1_650; // earned in hunts
            host.Click("UI Root/Episodes/Episode2");
            host.Click("UI Root/ConfirmationMessage/Card/Yes");
            // The button paths count grounds from one and the lists from zero, so Episode2 is
            // index 1.
            Assert.True(UserData.unlockedEpisodes[1]);
            Assert.Equal(150, UserData.totalCoins);
            Assert.Equal(150, UserData.Instance.PlayerData.TotalCoins);
        }

        using (var game = Boot())
        {
            var host = game.Host;
            Assert.All(BalancesOnScreens(host), s => Assert.Equal("150", s.Value));
            var grounds = Menus.episodemenu!.GetComponent<EpisodeMenuData>()!;
            Assert.False(grounds.episode2Lock!.ActiveSelf);
            // No confirmation is clicked this time. 150 coins could not pay the price again, so an
            // unchanged balance and a current episode of 1 show that the click went straight to
            // playing.
            host.Click("UI Root/Episodes/Episode2");
            Assert.Equal(1, UserData.currentEpisode); // played, not offered for sale again
            Assert.Equal(150, UserData.totalCoins);
        }
    }

    /// <summary>
    /// The same Unlock button is tried twice: with a new player's 100 coins it gives the
    /// out-of-coins message, with 620 it sells for 500 and leaves 120.
    /// </summary>
    [Fact]
    public void The_vehicle_confirmation_is_paid_from_the_one_balance_and_records_only_its_list()
    {
        using var game = Boot();
        var host = game.Host;
        host.Click("UI Root/MainMenu/Play");
        host.Click("UI Root/Garage/Right");
        host.Click("UI Root/Garage/Locked/Unlock");
        // A new player cannot take the quad bike for nothing.
        Assert.Equal(Timberline.Game.Core.GameConstants.OutOfCoinMessage, Menus.PopupMsg!.GetComponent<PopupMessage>()!.messageLbl!.Text);
        host.Click("UI Root/PopupMsg/Card/Ok");

        UserData.Instance.PlayerData.TotalCoins = 620;
        host.Click("UI Root/Garage/Locked/Unlock");
        host.Click("UI Root/ConfirmationMessage/Card/Yes");
        Assert.Equal(120, UserData.Instance.PlayerData.TotalCoins);
        Assert.True(UserData.unlockedVehicles[1]);
        Assert.True(Menus.vehiclemenu!.GetComponent<VehicleSelectionData>()!.ShownCar!.IsLocked); // this route sells the list entry only
        // The balance is stored twice, as TotalCoins in PlayerData.dat and as totalCoins in
        // data.dat. Both are read while the game is still running, so the purchase itself must
        // have saved them, not the shutdown.
        Assert.Equal(120, NrbfReader.Read(File.ReadAllBytes(Path.Combine(dir, "PlayerData.dat"))).GetInt32("TotalCoins"));
        Assert.Equal(120, NrbfReader.Read(File.ReadAllBytes(Path.Combine(dir, "data.dat"))).GetInt32("totalCoins"));
    }

    /// <summary>
    /// The first launch must end with code 1, a single error line and no player file; the second,
    /// after the holder is gone, with code 0 and no errors.
    /// </summary>
    [SkippableFact]
    public void A_second_copy_is_refused_while_the_first_runs_and_allowed_once_it_is_killed()
    {
        Skip.IfNot(File.Exists("/usr/bin/flock"), "needs flock(1) to hold the folder from another process");
        // flock creates the lock file but not the folder around it.
        Directory.CreateDirectory(dir);
        // Another process holding the folder's lock, as a running copy does.
        using var holder = Process.Start(new ProcessStartInfo("/usr/bin/flock", ["-o", Path.Combine(dir, DataFolderLock.FileName), "sleep", "60"]) { UseShellExecute = false })!;
        // flock creates the file before it takes the lock, so seeing the file does not yet mean
        // the lock is held. The wait for the file gives up after ten seconds, and the short sleep
        // after it leaves time for the locking itself.
        var deadline = Stopwatch.StartNew();
        while (!File.Exists(Path.Combine(dir, DataFolderLock.FileName)) && deadline.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(20);
        Thread.Sleep(200);

        var (code, errors) = Launch();
        Assert.Equal(1, code);
        Assert.Equal($"timberline: another copy of the game is running on the data folder {dir}", Assert.Single(errors));
        Assert.False(File.Exists(Path.Combine(dir, "PlayerData.dat"))); // refused before touching anything

        // With -o the sleep command does not inherit the lock's file handle. Killing flock alone
        // therefore frees the folder, even though sleep may run on.
        holder.Kill(); // the system drops the lock with the process
        // Without this wait the next launch could still meet the lock of a process that is being
        // torn down.
        holder.WaitForExit();
        (code, errors) = Launch();
        Assert.Equal(0, code);
        Assert.Empty(errors);
        Assert.True(File.Exists(Path.Combine(dir, "PlayerData.dat")));
    }

    /// <summary>
    /// Runs the launcher inside the test process and returns its exit code with the lines it wrote
    /// to the error stream. Ten frames let an accepted launch end by itself.
    /// </summary>
    private (int Code, string[] Errors) Launch()
    {
        var p = CommandLine.Parse(["--headless", "--no-audio", "--frames", "10", "--data-dir", dir]);
        // Log lines must not mix into the captured error stream, because the callers count what is
        // in it.
        p.Options.LogToConsole = false;
        var error = new StringWriter();
        var before = Console.Error;
        int code;
        try
        {
            Console.SetError(error);
            code = Launcher.Run(p);
        }
        finally
        {
            // Console.Error belongs to the whole process, so it is put back even when the launch
            // throws.
            Console.SetError(before);
        }
        // Dropping empty entries keeps the final line break from counting as a line, and trimming
        // removes a carriage return.
        return (code, error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    /// <summary>
    /// Mounts a 2 MB file system over the folder so that it can really be filled. A good save, a
    /// failed purchase save, a repeated failure and a recovery follow in that order.
    /// </summary>
    [SkippableFact]
    public void A_full_data_folder_shows_the_message_once_keeps_the_old_files_and_saves_when_there_is_room_again()
    {
        Skip.IfNot(Environment.UserName == "root" && OperatingSystem.IsLinux(), "needs a small tmpfs mount (root on Linux)");
        Directory.CreateDirectory(dir);
        using (var mount = Process.Start("mount", ["-t", "tmpfs", "-o", "size=2m", "tmpfs", dir]))
        {
            // Checked before the try block, so a mount that failed is never followed by an
            // unmount.
            mount.WaitForExit();
            Skip.If(mount.ExitCode != 0, "tmpfs could not be mounted here");
        }

        try
        {
            // This boot and shutdown write good files while there is room; their bytes are what
            // the failed saves must leave untouched.
            using (Boot()) { }
            var player = File.ReadAllBytes(Path.Combine(dir, "PlayerData.dat"));
            var snapshot = File.ReadAllBytes(Path.Combine(dir, "data.dat"));
            string fill = Path.Combine(dir, "fill");
            using (var f = new FileStream(fill, FileMode.Create))
            {
                var block = new byte[64 * 1024];
                // The loop has no other way out: it writes 64 KB blocks until the full file system
                // makes Write throw.
                try { while (true) f.Write(block); }
                catch (IOException) { } // full
            }

            // The capture starts in the callback handed to Boot, so log lines from the boot itself
            // are caught too.
            LogCapture? capture = null;
            using var game = GameScenario.Boot(new HostOptions { DataDir = dir, LogToConsole = false }, () => capture = Log.Capture(), settle: 3);
            var host = game.Host;
            using var log = capture!;
            var notice = UserData.Instance.GetComponent<SaveProblemNotice>()!;
            host.Click("UI Root/MainMenu/Play");
            host.Click("UI Root/Garage/Play");
            host.Click("UI Root/Modes/Grounds");
            UserData.Instance.PlayerData.TotalCoins = 1_600;
            host.Click("UI Root/Episodes/Episode2");
            host.Click("UI Root/ConfirmationMessage/Card/Yes");
            host.Step();
            Assert.True(notice.Showing);
            Assert.True(UserData.unlockedEpisodes[1]); // the game goes on with what the player did
            Assert.True(SettingsStore.Unsaved);
            // A second save while the folder is still full, to show that neither the notice nor
            // the log line is repeated.
            UserData.Instance.SaveData();
            host.Step();
            Assert.Equal(1, notice.TimesShown); // once, not at every save
            Assert.Single(log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("Progress not saved", StringComparison.Ordinal));
            Assert.Equal(player, File.ReadAllBytes(Path.Combine(dir, "PlayerData.dat")));
            Assert.Equal(snapshot, File.ReadAllBytes(Path.Combine(dir, "data.dat")));

            File.Delete(fill); // room again: the next save keeps everything
            UserData.Instance.SaveData();
            Assert.False(SettingsStore.Unsaved);
            Assert.Single(log.Lines, l => l.Message.StartsWith("Saving works again", StringComparison.Ordinal));
            // 1,600 - 1,500 = 100: the purchase made while nothing could be written was kept in
            // memory and reaches both files with this later save.
            Assert.Equal(100, NrbfReader.Read(File.ReadAllBytes(Path.Combine(dir, "PlayerData.dat"))).GetInt32("TotalCoins"));
            Assert.Equal(new[] { true, true }, NrbfReader.Read(File.ReadAllBytes(Path.Combine(dir, "data.dat"))).GetBooleanArray("unlockedEpisodes"));
        }
        finally
        {
            // The game is disposed when the try block ends, before this runs. The unmount has to
            // come before Dispose, since a folder that is a mount point cannot be deleted; -l
            // detaches it even if something still has a file open there.
            using var umount = Process.Start("umount", ["-l", dir]);
            umount.WaitForExit();
        }
    }

    [Fact]
    public void Stored_stars_beyond_three_and_a_lock_that_is_neither_0_nor_1_are_mended_with_one_warning_each()
    {
        // The setting names are built from each level button's Key, which can only be read while
        // the menus exist. They are kept out here for the second boot's log checks.
        string stars, locked;
        using (Boot())
        {
            var groups = Menus.levelsmenu!.GetComponent<LevelSelectionListener>()!.LevelsContainers;
            stars = groups[0].LevelsButtons[0].Key + "CollectedStars";
            locked = groups[0].LevelsButtons[1].Key + "Lock";
            SettingsStore.SetInt(stars, 7);
            SettingsStore.SetInt(locked, 9);
        }

        LogCapture? capture = null;
        using var game = GameScenario.Boot(new HostOptions { DataDir = dir, LogToConsole = false }, () => capture = Log.Capture(), settle: 3);
        using var log = capture!;
        game.Host.Click("UI Root/MainMenu/Play");
        game.Host.Click("UI Root/Garage/Play");
        game.Host.Click("UI Root/Modes/Mode0");
        game.Host.RunSeconds(0.3f);
        var levels = Menus.levelsmenu!.GetComponent<LevelSelectionListener>()!.LevelsContainers[0].LevelsButtons;
        Assert.Equal(3, levels[0].CollectedStars);
        Assert.True(levels[1].IsLocked); // the record's own flag, not "unlocked" and not "never stored"
        // Matching on the setting's name counts the warnings per stored value, so one bad value
        // cannot hide behind the other's warning.
        Assert.Equal(1, log.Lines.Count(l => l.Level == LogLevel.Warn && l.Message.Contains(stars, StringComparison.Ordinal)));
        Assert.Equal(1, log.Lines.Count(l => l.Level == LogLevel.Warn && l.Message.Contains(locked, StringComparison.Ordinal)));
    }

    /// <summary>
    /// Two saves leave 700 in the file and 640 in its .bak. With the newer copies spoiled, the next
    /// boot must come up with 640.
    /// </summary>
    [Fact]
    public void A_rejected_player_file_falls_back_to_the_last_good_copy_beside_it()
    {
        using (Boot())
        {
            UserData.Instance.PlayerData.TotalCoins = 640;
            UserData.Instance.SavePlayerData();
            UserData.Instance.PlayerData.TotalCoins = 700;
            UserData.Instance.SavePlayerData();
        }

        Assert.Equal(640, NrbfReader.Read(File.ReadAllBytes(Path.Combine(dir, "PlayerData.dat.bak"))).GetInt32("TotalCoins"));
        // Both the file and the store's copy damaged: the last good copy is what is left.
        File.WriteAllBytes(Path.Combine(dir, "PlayerData.dat"), [1, 2, 3]);
        // Edited between two boots, when no game has the database open. Without pooling, closing
        // the connection really releases the file for the next boot.
        using (var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(dir, SettingsDatabase.FileName)};Pooling=False"))
        {
            db.Open();
            using var q = db.CreateCommand();
            q.CommandText = "UPDATE settings SET value = 'AAAA' WHERE key = 'save:PlayerData.dat'";
            q.ExecuteNonQuery();
        }

        using (Boot())
        {
            Assert.Equal(640, UserData.Instance.PlayerData.TotalCoins);
            // The rejected file is set aside under another name, so its bytes are still there
            // after the fallback.
            Assert.True(File.Exists(Path.Combine(dir, "PlayerData.dat.damaged")));
        }
    }

    /// <summary>
    /// Builds a snapshot by hand with two members left out. The stored members must load as
    /// written, and the missing ones must not make the whole file be rejected.
    /// </summary>
    [Fact]
    public void A_snapshot_from_an_older_build_without_a_member_keeps_that_members_default()
    {
        Directory.CreateDirectory(dir);
        var older = new NrbfClass(UserData.SavedataClassName, UserData.LibraryName)
            .Add("highScore", 3).Add("totalCoins", 50).Add("isSound", false).Add("isAdsRemoved", false).Add("TotalPlayTime", 2f)
            .Add("unlockedEpisodes", new[] { true, true }).Add("unlockedLevel", new[] { 2, 0 }).Add("unlockedVehicles", new[] { true, false, false });
        File.WriteAllBytes(Path.Combine(dir, "data.dat"), NrbfWriter.ToBytes(older)); // no userControl, no isRated
        using var game = Boot();
        Assert.Equal((3, 2f, true, 2), (UserData.highScore, UserData.TotalPlayTime, UserData.unlockedEpisodes[1], UserData.unlockedLevel[0]));
        // A default of 1 for userControl differs from an int's own zero, so this also catches a
        // missing member being read as 0.
        Assert.Equal((1, false), (UserData.userControl, UserData.isRated));
    }
}
