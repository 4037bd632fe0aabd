// A first run's graphics quality, picked from how fast this machine draws: behind the menus, a second's worth of
// stand-in hunt frames is drawn off screen and timed (a few milliseconds of them each menu frame, so the menus keep
// moving and the launch is not held up), and the typical frame's time chooses Low, Medium or High. The choice is
// written to the player record, so the settings page shows it, and it is made once. A quality the player picks on
// the settings page always wins: the measuring stops and nothing is changed. It waits while a hunt or its loading
// runs and while the settings page is open, and on a host that draws nothing it never starts (a later run in a
// window measures).
using Timberline.Engine.Core;
using Timberline.Engine.Diagnostics;
using Timberline.Engine.Rendering;
using Timberline.Engine.Storage;
using Timberline.Game.Core;
using Timberline.Game.Save;
using EngineQuality = Timberline.Engine.Rendering.Quality;
using Quality = Timberline.Game.Core.Quality;

namespace Timberline.Game.Menus;

/// <summary>Measures a first run's drawing speed behind the menus and sets its quality from it.</summary>
public sealed class QualityMeasure : Behaviour
{
    /// <summary>Seconds of stand-in drawing the choice is made from.</summary>
    public const double MeasuredSeconds = 1.0;

    /// <summary>Menu frames left alone before measuring starts, so the first menu frames come as fast as they can.</summary>
    public const int SettleFrames = 20;

    /// <summary>Milliseconds of stand-in drawing a menu frame takes on at most (always one frame's worth).</summary>
    public const double FrameBudgetSeconds = 0.008;

    [NotCloned] private readonly List<double> samples = new();
    [NotCloned] private double measured;
    [NotCloned] private int settled;
    [NotCloned] private bool warmedUp, over;

    /// <summary>True while a measurement is under way or waiting for the menus.</summary>
    public bool Waiting => !over && DesktopSettings.QualityFrom == QualityOrigin.Waiting;

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (over) return;
        var from = DesktopSettings.QualityFrom;
        if (from != QualityOrigin.Waiting)
        {
            // The player chose on the settings page (or the store says the choice is made): nothing is changed.
            if (samples.Count > 0 && from == QualityOrigin.Chosen) Trace("dropped").Add("because", "player").End();
            Stop();
            return;
        }
        if (!FrameProbe.Available || !InMenus()) return;
        if (settled < SettleFrames)
        {
            settled++;
            return;
        }
        if (!warmedUp)
        {
            // The first stand-in frame builds its programs and meshes: not a measure of drawing.
            warmedUp = true;
            FrameProbe.DrawOne();
            Trace("start").End();
            return;
        }
        double spent = 0;
        do
        {
            double s = FrameProbe.DrawOne();
            samples.Add(s);
            spent += s;
        }
        while (spent < FrameBudgetSeconds && measured + spent < MeasuredSeconds);
        measured += spent;
        if (measured >= MeasuredSeconds) Finish();
    }

    private static bool InMenus()
    {
        var menus = AllMenus.Instance;
        return !GameManager.Instance.isGamePlay && menus.loading is not { ActiveSelf: true } && menus.settingmenu is not { ActiveSelf: true };
    }

    private void Finish()
    {
        samples.Sort();
        double typical = samples[samples.Count / 2];
        var quality = GraphicsQuality.ForFrameTime(typical);
        var data = UserData.Instance.PlayerData;
        data.Quality = quality;
        EngineQuality.SetLevel(GraphicsQuality.EngineLevel(quality), false);
        // The origin and the record that holds the quality are stored together.
        using (SettingsStore.BeginChange())
        {
            DesktopSettings.QualityFrom = QualityOrigin.Measured;
            UserData.Instance.SavePlayerData();
        }
        Log.Info($"Set Quality to {Label(quality)} (a stand-in frame took {typical * 1000:0.0} ms)");
        Trace("done").Add("frame_ms", Math.Round(typical * 1000, 2)).Add("frames", samples.Count)
            .Add("seconds", Math.Round(measured, 3)).Add("quality", Label(quality).ToLowerInvariant()).End();
        Stop();
    }

    private void Stop()
    {
        over = true;
        samples.Clear();
        FrameProbe.Release();
    }

    private static string Label(Quality q) => q switch { Quality.HIGH => "High", Quality.MEDIUM => "Medium", _ => "Low" };

    private static TraceEvent Trace(string phase) => GameTrace.Event("quality_measure").Add("phase", phase);
}
