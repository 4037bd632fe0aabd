// The shared base of the game's tests: boot the real game on a headless host, then run it as a scenario of named
// steps and named assertions. A failure names the step that failed and lists the steps that ran before it, so a
// red test reads like the route a player took:
//
//     using var game = GameScenario.Boot();
//     game.Do("open the settings", () => game.Click("UI Root/MainMenu/Settings"))
//         .Expect("only the settings are shown", () => Assert.Equal(new[] { "Settings" }, MenuSteps.Shown()))
//         .WaitUntil("the music plays", () => game.Audio.IsPlaying("MenuMusic"));
//
// Tests that read better as plain code use the same boot and the host's own operations (Click, Step, RunSeconds).
using System.Numerics;
using Timberline.Engine.Audio;
using Timberline.Engine.Core;
using Timberline.Engine.Hosting;
using Xunit.Sdk;

namespace Timberline.Testing;

/// <summary>A booted game on a headless host, driven by named steps and checked by named assertions.</summary>
public sealed class GameScenario : IDisposable
{
    private readonly List<string> steps = new();

    private GameScenario(HeadlessHost host) => Host = host;

    /// <summary>
    /// Starts a headless host, runs <paramref name="beforeBoot"/> (settings, providers), boots the game's content
    /// as the executable does, runs <paramref name="afterContent"/> (a test's stand-in scene builders), and runs
    /// <paramref name="settle"/> frames so the menus are up.
    /// </summary>
    public static GameScenario Boot(HostOptions? options = null, Action? beforeBoot = null, int settle = 2, Action? afterContent = null) =>
        new(TestGame.Boot(options, beforeBoot, settle, afterContent));

    /// <summary>The host the game runs on.</summary>
    public HeadlessHost Host { get; }

    /// <summary>The names of the steps and assertions run so far, in order.</summary>
    public IReadOnlyList<string> Steps => steps;

    /// <summary>Runs a named step; an exception in it fails the test with the step's name.</summary>
    public GameScenario Do(string name, Action action)
    {
        Run("step", name, action);
        return this;
    }

    /// <summary>A named assertion that must hold now.</summary>
    public GameScenario Expect(string name, Func<bool> condition)
    {
        Run("assertion", name, () =>
        {
            if (!condition()) throw new XunitException("it does not hold");
        });
        return this;
    }

    /// <summary>A named assertion made of the test framework's own checks (their message says what differs).</summary>
    public GameScenario Expect(string name, Action check)
    {
        Run("assertion", name, check);
        return this;
    }

    /// <summary>A named assertion that must come to hold within <paramref name="maxFrames"/> frames.</summary>
    public GameScenario WaitUntil(string name, Func<bool> condition, int maxFrames = 600)
    {
        Run("wait", name, () =>
        {
            if (!Host.RunUntil(condition, maxFrames)) throw new XunitException($"it did not hold within {maxFrames} frames");
        });
        return this;
    }

    private void Run(string kind, string name, Action action)
    {
        steps.Add(name);
        try { action(); }
        catch (Exception e)
        {
            var before = steps.Count > 1 ? string.Join(" → ", steps.Take(steps.Count - 1)) : "(none)";
            throw new XunitException($"{kind} {steps.Count} \"{name}\" failed: {e.Message}\n  steps before it: {before}", e);
        }
    }

    // The host's operations that the tests use most, so a scenario reads without ".Host" everywhere.

    /// <summary>Runs frames.</summary>
    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Runs frames for some seconds of frame time.</summary>
    public void RunSeconds(float seconds) => Host.RunSeconds(seconds);

    /// <summary>Runs frames until the condition holds; false when <paramref name="maxFrames"/> ran first.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 600) => Host.RunUntil(condition, maxFrames);

    /// <summary>Clicks the on-screen target at an object path, as a player would.</summary>
    public void Click(string objectPath) => Host.Click(objectPath);

    /// <summary>Taps at a point in top-left screen pixels.</summary>
    public void TapAtScreen(Vector2 topLeftPoint) => Host.TapAtScreen(topLeftPoint);

    /// <summary>Drags finger 0 between two points (origin bottom left).</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10, bool release = true) => Host.Drag(from, to, frames, release);

    /// <summary>What the game played.</summary>
    public RecordingAudioDevice Audio => Host.Audio;

    /// <summary>The world the host runs.</summary>
    public Runtime Runtime => Host.Runtime;

    /// <summary>The data folder of this run.</summary>
    public string DataFolder => Host.DataFolder;

    /// <summary>Links the game asked to open.</summary>
    public IReadOnlyList<string> OpenedUrls => Host.OpenedUrls;

    /// <summary>Runs one frame.</summary>
    public void RunFrame() => Host.RunFrame();

    /// <summary>Closes the host and its temporary data folder.</summary>
    public void Dispose() => Host.Dispose();
}
