// Starts the game: reads the command line, opens the window (or the headless backend), registers the content
// and runs frames until the player quits or the frame/time limit is reached.
using Timberline.App;
using Timberline.Engine.Diagnostics;
using Timberline.Engine.Hosting;
using Timberline.Engine.Raylib;
using Timberline.Engine.Storage;
using Timberline.Game;
using Timberline.Game.Autoplay;

StartupMarks.Mark("main");
var parsed = CommandLine.Parse(args);
if (parsed.ShowHelp)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}
if (parsed.ShowVersion)
{
    Console.WriteLine($"{Log.ProgramName} {Log.ProgramVersion}");
    return 0;
}
if (parsed.Error != null)
{
    Console.Error.WriteLine($"timberline: {parsed.Error}");
    return 2;
}

var options = parsed.Options;
options.DataDir ??= AppPaths.DefaultDataFolder();
StartupWarmUp.Begin();
return Launcher.Run(parsed);

namespace Timberline.App
{
    /// <summary>Creates the host the options ask for and runs the game on it.</summary>
    internal static class Launcher
    {
        /// <summary>Runs the game as the parsed command line asks.</summary>
        public static int Run(ParsedCommandLine parsed)
        {
            if (parsed.ReplayPath == null) return Run(parsed.Options, parsed.FirstFrameOnly, parsed.AutoPlay, parsed.Level, parsed.TracePath, record: true);
            return Replays.Run(parsed.ReplayPath, parsed.Options, parsed.TracePath);
        }

        public static int Run(HostOptions options, bool firstFrameOnly = false, IReadOnlyList<AutoPlayerLevel>? autoplay = null,
            AutoPlayerLevel? level = null, string? tracePath = null, bool record = false, Recording? replay = null)
        {
            // One copy per data folder: a second one is refused before it touches a file there.
            string folder = Path.GetFullPath(options.DataDir ?? AppPaths.DefaultDataFolder());
            using var folderLock = DataFolderLock.TryTake(folder, out bool heldElsewhere);
            if (heldElsewhere)
            {
                Console.Error.WriteLine(CommandLine.Printable($"timberline: another copy of the game is running on the data folder {folder}"));
                return 1;
            }

            // SIGTERM and SIGINT (Ctrl+C) end the run like quitting does: the frame finishes, progress is saved, the store closes, exit 0.
            GameHost? running = null;
            bool stopAsked = false;
            void Stop(System.Runtime.InteropServices.PosixSignalContext context)
            {
                // A second signal, or a game that has not stopped five seconds after the first (its thread blocked
                // in a call that never returns), ends the process the usual way.
                if (Volatile.Read(ref stopAsked)) return;
                context.Cancel = true;
                Volatile.Write(ref stopAsked, true);
                if (Volatile.Read(ref running) is { } h) h.Runtime.QuitRequested = true;
                var watchdog = new Thread(() =>
                {
                    Thread.Sleep(TimeSpan.FromSeconds(5));
                    Console.Error.WriteLine("timberline: the game did not stop within 5 s of the signal; it ends now");
                    Environment.Exit(128 + 15);
                }) { IsBackground = true, Name = "stop watchdog" };
                watchdog.Start();
            }
            using var onTerm = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, Stop);
            using var onInt = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, Stop);

            // A player's run may time stand-in frames for its first quality; a replay or a scripted run does not.
            options.MeasureDrawing = replay == null && autoplay == null;
            // A plain headless run given seconds lasts them on the wall clock; one driven by a script runs flat out.
            if (options.Headless && options.Seconds != null && autoplay == null && level == null) options.KeepWallClock = true;
            GameHost host;
            try
            {
                if (options.Headless)
                {
                    host = new HeadlessHost(options);
                }
                else if (!WindowHost.TryCreate(options, out var window, out var error))
                {
                    Console.Error.WriteLine($"timberline: {error}");
                    return 1;
                }
                else host = window!;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Making the host creates the data folder; a path that cannot be a folder is a bad --data-dir.
                Console.Error.WriteLine(CommandLine.Printable($"timberline: cannot use the data folder {options.DataDir ?? AppPaths.DefaultDataFolder()}: {e.Message}"));
                return 2;
            }

            Volatile.Write(ref running, host);
            if (Volatile.Read(ref stopAsked)) host.Runtime.QuitRequested = true;
            try
            {
                if (tracePath != null && !host.Runtime.Trace.Open(tracePath, out var traceError))
                {
                    Console.Error.WriteLine(CommandLine.Printable($"timberline: cannot write the trace {tracePath}: {traceError}"));
                    return 2;
                }
                if (replay != null) Replays.Prepare(host, replay);
                else if (record) host.Recorder = Replays.Recorder(host, options, autoplay, level);
                StartupMarks.Mark("host ready");
                Log.Info($"Timberline starting on the {host.Backend.Name} backend (seed {host.Seed}).");
                GameContent.Boot(options);
                Timberline.Game.Save.SettingsTrace.StartIfTracing();
                StartupMarks.Mark("menus built");
                if (firstFrameOnly)
                {
                    host.RunFrame();
                    StartupMarks.Mark("first frame");
                    Console.Out.WriteLine("first frame");
                    Console.Out.Flush();
                    return 0;
                }
                AutoPlayer? player = null;
                if (autoplay != null)
                {
                    // Headless, the buttons are tapped through the host's pointer; in a window their handlers are pressed;
                    // in a replay the recorded run's taps are in its frames already.
                    IPointerInput? hand = replay != null ? (replay.Flag("autoplay_taps") == true ? RecordedPointer.Instance : null) : host as HeadlessHost;
                    player = AutoPlayer.Start(autoplay, hand, quitWhenDone: true);
                    player.Played = r =>
                    {
                        Console.Out.WriteLine(r.ToString());
                        Console.Out.Flush();
                    };
                }
                if (level is { } target)
                {
                    // The level is opened, or refused, before the run's own limits count.
                    var launch = Timberline.Game.Menus.LevelLaunch.Start((target.Ground, target.Mode, target.Level));
                    for (int i = 0; !launch.Decided && i < 36000 && !host.Runtime.QuitRequested && !host.Backend.CloseRequested; i++) host.RunFrame();
                    if (launch.Refusal != null)
                    {
                        Console.Error.WriteLine($"timberline: --level: {launch.Refusal}");
                        return 2;
                    }
                    if (!launch.Decided) return 0;
                }
                host.Run();
                Timberline.Game.Hunt.HuntRecording.RunEnded();
                if (Volatile.Read(ref stopAsked))
                {
                    Timberline.Game.Save.UserData.Instance.SavePlayerData();
                    Log.Info("Stopped by a signal; progress saved.");
                    return 0;
                }
                if (options.Screenshot != null && host.ScreenshotError != null)
                {
                    Console.Error.WriteLine(CommandLine.Printable($"timberline: the screenshot {options.Screenshot} was not saved: {host.ScreenshotError}"));
                    return 1;
                }
                if (player?.Failure is { } failure)
                {
                    Console.Error.WriteLine($"timberline: autoplay stopped: {failure}");
                    return 1;
                }
                return 0;
            }
            catch (Exception e)
            {
                string? kept = Timberline.Game.Hunt.HuntRecording.KeepBesideLog();
                Log.Error($"The game stopped on an unexpected error{(kept != null ? $" (the run's recording is kept as {kept})" : "")}: {e}");
                return 1;
            }
            finally
            {
                host.Dispose();
            }
        }
    }
}
