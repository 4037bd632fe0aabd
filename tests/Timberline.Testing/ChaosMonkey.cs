// Random play on the real game: taps on the buttons shown (and anywhere), drags, keys, pad buttons and sticks, on
// every screen and in hunts, with a return to the main menu forced at intervals through the player's own ways back
// (Escape, the pause screen's Home, the results' Continue). Every failure the game logs and every exception a frame
// throws is counted. The run is measured in input events, not in time, and the input comes from one seeded source,
// so a seed replays the same run on any machine; the trail (the screens shown and the frame reached at each forced
// return) says so. Used by the "chaos" benchmark runner and by the acceptance tests.
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Timberline.Engine.Devices;
using Timberline.Engine.Diagnostics;
using Timberline.Engine.Hosting;
using Timberline.Game.Menus;
using Timberline.Widgets;

namespace Timberline.Testing;

/// <summary>Drives a booted game with random input and counts what goes wrong.</summary>
public sealed class ChaosMonkey
{
    private static readonly Key[] Keys =
    [
        Key.Tab, Key.Up, Key.Down, Key.Left, Key.Right, Key.Enter, Key.Space, Key.Escape, Key.W, Key.A, Key.S, Key.D,
        Key.R, Key.Q, Key.LeftShift, Key.LeftControl, Key.F11, Key.Backspace, Key.Z, Key.X,
    ];

    private static readonly PadButton[] Pad =
    [
        PadButton.South, PadButton.East, PadButton.West, PadButton.North, PadButton.Start, PadButton.DPadUp,
        PadButton.DPadDown, PadButton.DPadLeft, PadButton.DPadRight, PadButton.LeftShoulder, PadButton.RightShoulder,
    ];

    private readonly HeadlessHost host;
    private readonly Random random;
    private readonly List<Button> buttons = new();

    /// <summary>Drives <paramref name="host"/> (with the game booted on it) from a seeded random source.</summary>
    public ChaosMonkey(HeadlessHost host, int seed)
    {
        this.host = host;
        random = new Random(seed);
    }

    /// <summary>Input events sent so far (taps, drags, keys, pad presses and stick moves).</summary>
    public long Events { get; private set; }

    /// <summary>Exceptions so far: thrown out of a frame, or caught by the engine and logged.</summary>
    public int Exceptions { get; private set; }

    /// <summary>Error lines the game logged without an exception (a level whose ground is missing, say), by text, with how often.</summary>
    public Dictionary<string, int> Errors { get; } = new();

    /// <summary>The first few failures, for the report.</summary>
    public List<string> Failures { get; } = new();

    /// <summary>Forced returns to the main menu tried, and those that reached it.</summary>
    public int Returns { get; private set; }

    /// <summary>Forced returns that reached the main menu.</summary>
    public int Reached { get; private set; }

    /// <summary>
    /// What the run came to at each forced return: the frame reached and the screens shown before going home, one
    /// line a return. Two runs from the same seed give the same trail.
    /// </summary>
    public List<string> Trail { get; } = new();

    /// <summary>
    /// Sends <paramref name="events"/> random input events, forcing a return to the main menu after every
    /// <paramref name="returnEvery"/> events and once more at the end unless the last one just ran. With a
    /// <paramref name="limit"/> the run also ends at the first forced return past that much wall time (a soak
    /// measured in minutes; such a run is not repeatable event for event).
    /// </summary>
    public void Run(long events, long returnEvery, TimeSpan? limit = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(events);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(returnEvery);
        Log.LineWritten += Count;
        try
        {
            long nextReturn = returnEvery;
            var clock = Stopwatch.StartNew();
            while (Events < events)
            {
                Act();
                if (Events >= nextReturn)
                {
                    ReturnHome();
                    nextReturn += returnEvery;
                    if (clock.Elapsed >= limit) break;
                }
            }
            if (Events + returnEvery != nextReturn || Returns == 0) ReturnHome();
        }
        finally
        {
            Log.LineWritten -= Count;
        }
    }

    private void Count(LogLine line)
    {
        if (line.Level != LogLevel.Error) return;
        if (line.Exception is null)
        {
            Errors[line.Message] = Errors.GetValueOrDefault(line.Message) + 1;
            return;
        }
        Exceptions++;
        if (Failures.Count < 10) Failures.Add(line.Message + "\n" + line.Exception);
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            try { host.RunFrame(); }
            catch (Exception e)
            {
                Exceptions++;
                if (Failures.Count < 10) Failures.Add(e.ToString());
            }
            // The main menu's Exit asks to quit; the run goes on (a player would start the game again).
            host.Runtime.QuitRequested = false;
        }
    }

    private Vector2 Size => host.Runtime.ScreenSize;

    private Vector2 AnyPoint() => new((float)random.NextDouble() * Size.X, (float)random.NextDouble() * Size.Y);

    private void Act()
    {
        int pick = random.Next(100);
        Events++;
        if (pick < 40)
        {
            // A button on screen, as a player aims at one (bottom-left origin for the host).
            FocusNavigator.Collect(buttons);
            buttons.RemoveAll(static b => b.SceneObject.Name is "Exit");
            if (buttons.Count > 0)
            {
                var c = buttons[random.Next(buttons.Count)].ScreenRect.Center;
                host.TapAt(new Vector2(c.X, Size.Y - c.Y));
            }
            else host.TapAt(AnyPoint());
            Frames(random.Next(1, 4));
        }
        else if (pick < 50)
        {
            host.TapAt(AnyPoint());
            Frames(1);
        }
        else if (pick < 58)
        {
            host.Drag(AnyPoint(), AnyPoint(), random.Next(2, 12));
            Frames(1);
        }
        else if (pick < 80)
        {
            var k = Keys[random.Next(Keys.Length)];
            if (k == Key.F11) { Events--; return; } // full screen is a window matter: nothing to see headless
            host.TapKey(k);
        }
        else if (pick < 92)
        {
            host.TapPadButton(Pad[random.Next(Pad.Length)]);
        }
        else
        {
            Vector2 Stick() => new((float)random.NextDouble() * 2f - 1f, (float)random.NextDouble() * 2f - 1f);
            host.SetPad(Stick(), Stick(), (float)random.NextDouble(), random.Next(4) == 0 ? 1f : 0f);
            Frames(random.Next(2, 20));
            host.SetPad(Vector2.Zero, Vector2.Zero);
            Frames(1);
        }
    }

    /// <summary>Goes back to the main menu the ways a player can (at most a few hundred steps); true when it got there.</summary>
    public bool ReturnHome()
    {
        Returns++;
        Trail.Add(string.Create(CultureInfo.InvariantCulture, $"event {Events}, frame {host.FramesRun}: ")
            + string.Join(", ", AllMenus.Instance.Panels.Where(p => p.ActiveSelf).Select(p => p.Name)));
        host.SetPad(Vector2.Zero, Vector2.Zero);
        for (int step = 0; step < 400; step++)
        {
            var menus = AllMenus.Instance;
            if (menus.mainmenu is { ActiveSelf: true } && !Covered(menus))
            {
                Reached++;
                return true;
            }
            if (menus.pausemenu is { ActiveSelf: true } && Press("Home")) { Frames(10); continue; }
            if ((menus.levelfail is { ActiveSelf: true } || menus.levelcomplete is { ActiveSelf: true }) && (Press("Continue") || Press("Garage") || Press("Home"))) { Frames(10); continue; }
            if (menus.loading is { ActiveSelf: true } || menus.loadingmenu is { ActiveSelf: true })
            {
                host.TapKey(Key.Enter);
                Frames(5);
                continue;
            }
            host.TapKey(Key.Escape);
            Frames(3);
        }
        if (Failures.Count < 10) Failures.Add("the main menu was not reached: " + string.Join(", ", AllMenus.Instance.Panels.Where(p => p.ActiveSelf).Select(p => p.Name)));
        return false;
    }

    private static bool Covered(AllMenus menus) =>
        menus.PopupMsg is { ActiveSelf: true } || menus.RatePopup is { ActiveSelf: true } || menus.ConfirmationMessage is { ActiveSelf: true };

    private bool Press(string name)
    {
        FocusNavigator.Collect(buttons);
        foreach (var b in buttons)
        {
            if (b.SceneObject.Name != name) continue;
            FocusNavigator.Press(b);
            return true;
        }
        return false;
    }
}
