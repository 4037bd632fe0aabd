// A host owns one runtime and runs its frames on a backend. One game runs per process: the engine's run state
// lives in the runtime and the game's own statics are reset when a host is made, so hosts can follow one another
// in the same process (tests do), but a second host made while one is still open fails instead of taking over the
// first one's game.
using Timberline.Engine.Core;
using Timberline.Engine.Devices;
using Timberline.Engine.Diagnostics;
using Timberline.Engine.Storage;

namespace Timberline.Engine.Hosting;

/// <summary>Runs the frames of one runtime on a backend.</summary>
public class GameHost : IDisposable
{
    private static readonly object Gate = new();
    private static GameHost? open;
    private readonly InputSnapshot snapshot = new();
    private bool disposed;
    private readonly string createdBy;
    private string? pendingScreenshot;

    /// <summary>
    /// Creates a host: resets the game's statics, makes a fresh runtime current and opens the data folder. Throws
    /// <see cref="InvalidOperationException"/> naming the open host when another host has not been disposed yet.
    /// </summary>
    public GameHost(IBackend backend, HostOptions options)
    {
        ArgumentNullException.ThrowIfNull(backend);
        ArgumentNullException.ThrowIfNull(options);
        lock (Gate)
        {
            if (open != null)
                throw new InvalidOperationException(
                    $"{open.Describe()} is still open: one game runs per process, so dispose it before creating another host.");
            open = this;
        }
        createdBy = Caller();
        Backend = backend;
        Options = options;
        ulong seed = options.Seed ?? (ulong)Environment.TickCount64 ^ (ulong)Environment.ProcessId << 32;
        Seed = seed;
        Runtime = new Runtime(seed);
        try
        {
            StaticState.ResetAll();
            Runtime.MakeCurrent();
            AppPaths.UseDataFolder(options.DataDir ?? AppPaths.DefaultDataFolder());
            Log.ConsoleEnabled = options.LogToConsole;
            Log.Configure(AppPaths.PersistentData);
            SettingsStore.Open(AppPaths.PersistentData);
        }
        catch
        {
            lock (Gate) open = null;
            throw;
        }
    }

    /// <summary>Wall time each frame of a host on a display gives to an asynchronous scene build (see <see cref="Scenes.BuildBudget"/>).</summary>
    public static readonly TimeSpan WindowBuildBudget = TimeSpan.FromMilliseconds(12);

    /// <summary>The backend frames run on.</summary>
    public IBackend Backend { get; }

    /// <summary>The options the host was started with.</summary>
    public HostOptions Options { get; }

    /// <summary>The world this host runs.</summary>
    public Runtime Runtime { get; }

    /// <summary>The seed of this run's random source.</summary>
    public ulong Seed { get; }

    /// <summary>The host that is open now (created and not yet disposed), or null.</summary>
    public static GameHost? Open
    {
        get
        {
            lock (Gate) return open;
        }
    }

    /// <summary>The host in a few words for messages: its kind, seed, data folder, frames run and who made it.</summary>
    public string Describe() =>
        $"{GetType().Name} (seed {Seed}, data folder {Options.DataDir ?? "default"}, {FramesRun} frames run, made by {createdBy})";

    // The first few methods outside the engine's hosting on the way to this host's constructor.
    private static string Caller()
    {
        var frames = new System.Diagnostics.StackTrace(2, false).GetFrames();
        var names = frames.Select(f => f.GetMethod()).Where(m => m?.DeclaringType is { } d && d.Namespace != typeof(GameHost).Namespace)
            .Take(3).Select(m => $"{m!.DeclaringType!.Name}.{m.Name}");
        string text = string.Join(" < ", names);
        return text.Length > 0 ? text : "unknown";
    }

    /// <summary>Frames run so far.</summary>
    public int FramesRun { get; private set; }

    /// <summary>Opens the backend and the sound device. Returns false with a reason when the backend cannot open.</summary>
    public bool Start(out string error)
    {
        if (!Backend.Open(Options, out error)) return false;
        Runtime.HasDisplay = Backend.HasDisplay;
        // Frames on a display are real time: a scene build fills each of them up to the budget instead of one step
        // a frame, which would hold a load to the display's rate.
        if (Backend.HasDisplay) Runtime.SceneRegistry.Budget = WindowBuildBudget;
        Runtime.ScreenSize = Backend.ScreenSize;
        Runtime.TextMeasurer = Backend.TextMeasurer;
        Runtime.ScreenCapture = Backend.ScreenCapture;
        Runtime.FrameProbe = Options.MeasureDrawing ? Backend.FrameProbe : null;
        Runtime.Audio.Device = Backend.CreateAudioDevice(!Options.NoAudio);
        return true;
    }

    /// <summary>Gives input to the next frame before the backend's own devices are read (tests add to it).</summary>
    protected virtual void BeforePoll(InputSnapshot s) { }

    /// <summary>Records every frame of this host for a replay, or null (the executable sets one; tools and tests rarely do).</summary>
    public InputRecorder? Recorder
    {
        get => recorder;
        set
        {
            recorder = value;
            if (InputRecorder.Current == null || value != null) InputRecorder.Current = value;
        }
    }

    /// <summary>The recorded frames this host plays instead of its devices' input and time steps, or null.</summary>
    public ReplayInput? Replay { get; set; }

    private InputRecorder? recorder;

    /// <summary>
    /// Plays <paramref name="recording"/>: from the next frame on, time steps, input, the screen size and the scene
    /// builds' pace come from it, and the run ends with its last frame.
    /// </summary>
    public void PlayRecording(Recording recording)
    {
        Replay = new ReplayInput(recording);
        Runtime.SceneRegistry.Budget = recording.Flag("budgeted") == true ? WindowBuildBudget : TimeSpan.Zero;
    }

    /// <summary>Runs one whole frame in the engine's order.</summary>
    public void RunFrame()
    {
        if (Replay is { Done: true })
        {
            // The recording is over: the run ends where the recorded one did.
            Runtime.QuitRequested = true;
            return;
        }
        float delta = Backend.BeginFrame();
        Runtime.ScreenSize = Backend.ScreenSize;
        snapshot.Clear();
        snapshot.FrameSeconds = delta;
        // A replay leaves the player's pointer alone: the recorded frames say whether it was captured.
        snapshot.CaptureWanted = Replay == null && Runtime.Input.CapturePointer;
        Backend.PollInput(snapshot);                 // 1
        BeforePoll(snapshot);
        if (Replay != null && Replay.Next(snapshot, out var screen, out int units, out bool ended))
        {
            delta = snapshot.FrameSeconds;
            Runtime.ScreenSize = screen;
            Runtime.SceneRegistry.Pace = (units, ended);
        }
        Runtime.Input.Apply(snapshot);
        Runtime.Update(delta);                       // 2-11
        Recorder?.Add(snapshot, Runtime.ScreenSize, Runtime.SceneRegistry.UnitsDone, Runtime.SceneRegistry.FinishedThisFrame);
        Runtime.BuildDrawList();                     // 12: widgets, GUI pass, overlays
        Backend.Render(Runtime);                     //     cameras, then the 2D list
        if (pendingScreenshot != null) TakeScreenshot(pendingScreenshot);
        Runtime.EndFrame();                          // 13-14
        Backend.EndFrame();
        FramesRun++;
    }

    /// <summary>Saves the frame being rendered now (before the buffer swap) to a PNG file at the end of the next frame.</summary>
    public void RequestScreenshot(string path) => pendingScreenshot = path;

    /// <summary>Why the last screenshot asked for was not saved, or null when it was (or none was asked for).</summary>
    public string? ScreenshotError { get; private set; }

    private void TakeScreenshot(string path)
    {
        pendingScreenshot = null;
        if (Backend.SaveScreenshot(path, out var error))
        {
            ScreenshotError = null;
            Log.Info($"Screenshot saved to {path}");
        }
        else
        {
            // The caller reports it (the executable exits with it); the log keeps it too.
            ScreenshotError = error;
            Log.Info($"Screenshot not saved: {error}");
        }
    }

    /// <summary>Runs frames until the window closes, the game quits, or the frame or time limit of the options is reached.</summary>
    public void Run()
    {
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            if (Options.KeepWallClock)
            {
                double ahead = Runtime.ClockState.RealTime - wall.Elapsed.TotalSeconds;
                if (ahead > 0.002) Thread.Sleep(TimeSpan.FromSeconds(ahead));
            }
            bool last = (Options.Frames is int f && FramesRun + 1 >= f)
                || (Options.Seconds is float s && Runtime.ClockState.RealTime + Options.FixedDelta * 0.5f >= s);
            if (last && Options.Screenshot != null) pendingScreenshot = Options.Screenshot;
            RunFrame();
            if (last || Runtime.QuitRequested || Backend.CloseRequested) break;
        }
    }

    /// <summary>Ends the run: removes every object, closes devices, the settings store and the log.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (InputRecorder.Current == recorder) InputRecorder.Current = null;
        try
        {
            Runtime.Shutdown();
            Backend.Dispose();
            SettingsStore.Close();
            Log.Shutdown();
            AfterDispose();
        }
        finally
        {
            lock (Gate)
                if (open == this) open = null;
        }
        GC.SuppressFinalize(this);
    }

    /// <summary>Runs after the host has closed everything (a derived host removes what it made).</summary>
    protected virtual void AfterDispose() { }
}
