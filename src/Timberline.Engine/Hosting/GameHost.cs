// A host owns one runtime and runs its frames on a backend. The engine's run state lives in that runtime, so a new
// host starts fresh; the game's own statics are reset when a host is made, so hosts can be started one after
// another in the same process (tests do).
using Timberline.Engine.Core;
using Timberline.Engine.Devices;
using Timberline.Engine.Diagnostics;
using Timberline.Engine.Storage;

namespace Timberline.Engine.Hosting;

/// <summary>Runs the frames of one runtime on a backend.</summary>
public class GameHost : IDisposable
{
    private readonly InputSnapshot snapshot = new();
    private bool disposed;
    private string? pendingScreenshot;

    /// <summary>Creates a host: resets the game's statics, makes a fresh runtime current and opens the data folder.</summary>
    public GameHost(IBackend backend, HostOptions options)
    {
        Backend = backend;
        Options = options;
        StaticState.ResetAll();
        ulong seed = options.Seed ?? (ulong)Environment.TickCount64 ^ (ulong)Environment.ProcessId << 32;
        Seed = seed;
        Runtime = new Runtime(seed);
        Runtime.MakeCurrent();
        AppPaths.UseDataFolder(options.DataDir ?? AppPaths.DefaultDataFolder());
        Log.ConsoleEnabled = options.LogToConsole;
        Log.Configure(AppPaths.PersistentData);
        SettingsStore.Open(AppPaths.PersistentData);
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
        Runtime.Audio.Device = Backend.CreateAudioDevice(!Options.NoAudio);
        return true;
    }

    /// <summary>Gives input to the next frame before the backend's own devices are read (tests add to it).</summary>
    protected virtual void BeforePoll(InputSnapshot s) { }

    /// <summary>Runs one whole frame in the engine's order.</summary>
    public void RunFrame()
    {
        float delta = Backend.BeginFrame();
        Runtime.ScreenSize = Backend.ScreenSize;
        snapshot.Clear();
        snapshot.FrameSeconds = delta;
        Backend.PollInput(snapshot);                 // 1
        BeforePoll(snapshot);
        Runtime.Input.Apply(snapshot);
        Runtime.Update(delta);                       // 2-11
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
        while (true)
        {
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
        Runtime.Shutdown();
        Backend.Dispose();
        SettingsStore.Close();
        Log.Shutdown();
        AfterDispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Runs after the host has closed everything (a derived host removes what it made).</summary>
    protected virtual void AfterDispose() { }
}
