// A first run's graphics quality, measured behind the menus: the host's stand-in frames are given a cost (a machine
// of that speed), the menus are left to run, and the settings page opened through the main menu shows the result.
using Timberline.Engine.Hosting;
using Timberline.Game.Menus;
using Timberline.Game.Save;
using Timberline.Testing;
using Timberline.Widgets;
using Xunit;
using EngineQuality = Timberline.Engine.Rendering.Quality;
using Quality = Timberline.Game.Core.Quality;

namespace Timberline.Game.Tests.Settings;

public sealed class QualityMeasureTests
{
    private static string NewFolder() => Path.Combine(Path.GetTempPath(), "timberline-quality-" + Guid.NewGuid().ToString("N"));

    private static HeadlessHost Boot(string folder, List<string>? trace = null) =>
        TestGame.Boot(new HostOptions { LogToConsole = false, DataDir = folder }, beforeBoot: () =>
        {
            if (trace != null) GameHost.Open!.Runtime.Trace.Sink = line => trace.Add(System.Text.Encoding.UTF8.GetString(line));
        });

    private static QualityMeasure Measure(HeadlessHost host) => host.Runtime.FindByPath("UI Root")!.GetComponent<QualityMeasure>()!;

    private static bool Shows(HeadlessHost host, string choice)
    {
        host.Click("UI Root/MainMenu/Settings");
        host.Step(2);
        bool on = host.Runtime.FindByPath("UI Root/Settings/Card/Game/Quality/" + choice)!.GetComponent<Toggle>()!.IsOn;
        host.Click("UI Root/Settings/Back");
        host.Step(2);
        return on;
    }

    private static void Delete(string folder)
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    [Theory]
    [InlineData(0.002, Quality.HIGH, "High", EngineQuality.High)]
    [InlineData(0.007, Quality.MEDIUM, "Medium", EngineQuality.Medium)]
    [InlineData(0.050, Quality.LOW, "Low", EngineQuality.Low)]
    public void A_first_run_measures_once_where_it_can_draw_and_the_settings_page_shows_the_choice(double frameSeconds, Quality expected, string toggle, int level)
    {
        string folder = NewFolder();
        try
        {
            // A first start on a host that draws nothing (a headless run) cannot measure: it leaves the default.
            using (var host = Boot(folder))
            {
                host.Step(120);
                Assert.True(Measure(host).Waiting);
                Assert.Equal(Quality.LOW, UserData.Instance.PlayerData.Quality);
            }

            // The next start that can draw measures a second's worth of frames behind the main menu.
            var trace = new List<string>();
            using (var host = Boot(folder, trace))
            {
                host.SetFrameCost(frameSeconds);
                Assert.True(host.RunUntil(() => !Measure(host).Waiting, 600), "the measurement ends");
                Assert.InRange(host.FramesProbed, (int)(1.0 / frameSeconds), (int)(1.0 / frameSeconds) + 2);
                Assert.Equal(expected, UserData.Instance.PlayerData.Quality);
                Assert.Equal(level, EngineQuality.Level);
                Assert.True(Shows(host, toggle), $"the settings page shows {toggle}");
                var done = Assert.Single(trace, l => l.Contains("\"quality_measure\"") && l.Contains("\"done\""));
                Assert.Contains($"\"quality\": \"{toggle.ToLowerInvariant()}\"", done);
            }

            // Measured once: the next run keeps the stored quality and draws no stand-in frame.
            using (var host = Boot(folder))
            {
                host.SetFrameCost(0.05);
                host.Step(200);
                Assert.Equal(0, host.FramesProbed);
                Assert.Equal(expected, UserData.Instance.PlayerData.Quality);
                Assert.Equal(level, EngineQuality.Level);
            }
        }
        finally
        {
            Delete(folder);
        }
    }

    [Fact]
    public void A_quality_the_player_picks_wins_over_the_measurement_during_it_and_after_a_restart()
    {
        string folder = NewFolder();
        try
        {
            var trace = new List<string>();
            using (var host = Boot(folder, trace))
            {
                host.SetFrameCost(0.05); // a slow machine: the measurement would pick Low
                host.RunUntil(() => host.FramesProbed > 5, 200);
                Assert.True(Measure(host).Waiting);
                host.Click("UI Root/MainMenu/Settings");
                host.Step(2);
                int probed = host.FramesProbed;
                host.Step(30);
                Assert.Equal(probed, host.FramesProbed); // nothing is measured while the settings page is open
                host.Click("UI Root/Settings/Card/Game/Quality/High");
                host.Click("UI Root/Settings/Back");
                host.Step(120);
                Assert.False(Measure(host).Waiting);
                Assert.Equal(probed, host.FramesProbed);
                Assert.Equal(Quality.HIGH, UserData.Instance.PlayerData.Quality);
                Assert.Contains(trace, l => l.Contains("\"quality_measure\"") && l.Contains("\"dropped\""));
            }

            // A record the player chose, even the quality it already showed, is never measured over.
            using (var host = Boot(folder))
            {
                host.SetFrameCost(0.002);
                host.Step(200);
                Assert.Equal(0, host.FramesProbed);
                Assert.Equal(Quality.HIGH, UserData.Instance.PlayerData.Quality);
                Assert.True(Shows(host, "High"));
            }
        }
        finally
        {
            Delete(folder);
        }
    }

    [Fact]
    public void A_player_record_from_before_the_measurement_keeps_its_quality()
    {
        string folder = NewFolder();
        try
        {
            using (var host = Boot(folder))
            {
                host.Click("UI Root/MainMenu/Settings");
                host.Step(2);
                host.Click("UI Root/Settings/Card/Game/Quality/Medium");
                host.Click("UI Root/Settings/Back");
                host.Step(2);
            }
            // The store forgets where the quality came from, as one written before the measurement existed.
            using (var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(folder, "settings.db")};Pooling=False"))
            {
                db.Open();
                using var cmd = db.CreateCommand();
                cmd.CommandText = "DELETE FROM settings WHERE key = $key";
                cmd.Parameters.AddWithValue("$key", DesktopSettings.QualityFromKey);
                Assert.Equal(1, cmd.ExecuteNonQuery());
            }
            using (var host = Boot(folder))
            {
                host.SetFrameCost(0.002);
                host.Step(200);
                Assert.Equal(0, host.FramesProbed);
                Assert.Equal(Quality.MEDIUM, UserData.Instance.PlayerData.Quality);
            }
        }
        finally
        {
            Delete(folder);
        }
    }
}
