// The field kit's keys as a desktop player meets them: the call key and the next-call key on a level of two species,
// with the HUD's buttons naming the key that blows the chosen call; and the keys rebound on the settings' keys page
// from the main menu, the game closed and started again on the same data folder, the hunt answering the new keys;
// and neither key acting in the middle of a shot's bullet-time slow motion.
using System.Text;
using Timberline.Engine.Core;
using Timberline.Engine.Devices;
using Timberline.Engine.Hosting;
using Timberline.Game.Animals;
using Timberline.Game.Hunt;
using Timberline.Game.Kit;
using Timberline.Testing;
using Timberline.Widgets;
using Xunit;

namespace Timberline.Hud.Tests;

public sealed class FieldKitDesktopKeysTests
{
    private const string Page = "UI Root/Settings/Card/Keys/";

    private static string Text(HeadlessHost host, string path) => host.Runtime.FindByPath(path)!.GetComponent<Label>()!.Text;

    private static HeadlessHost StartHunt(HostOptions options, int level)
    {
        var host = GameScenario.Boot(options).Host;
        Hunts.ToLevels(host, 0);
        Hunts.Record(0, level).IsLocked = false;
        Hunts.ToTouchToStart(host, 0, level);
        host.Click("UI Root/Loading/Touch");
        host.Step(3);
        return host;
    }

    [Fact]
    public void The_next_call_key_and_the_pad_choose_the_call_that_the_call_key_blows_and_the_buttons_follow_the_choice()
    {
        using var host = StartHunt(new HostOptions { LogToConsole = false, FixedDelta = 1f / 60f }, level: 2);
        var trace = new List<string>();
        host.Runtime.Trace.Sink = line => trace.Add(Encoding.UTF8.GetString(line).Replace(" ", "", StringComparison.Ordinal));
        var calls = GameStartManager.Player!.GetComponent<HuntingCall>()!;
        Assert.Equal(new[] { "Deer", "WildBoar" }, calls.Species);
        string first = Text(host, "UI Root/Gameplay/Field/Call0/Label"), second = Text(host, "UI Root/Gameplay/Field/Call1/Label");
        Assert.StartsWith("C  CALL ", first);
        Assert.DoesNotContain("C  ", second);

        host.TapKey(Key.V);
        host.Step();
        Assert.Equal(1, calls.Chosen);
        Assert.StartsWith("C  CALL ", Text(host, "UI Root/Gameplay/Field/Call1/Label"));    // the key moved to the chosen call
        Assert.DoesNotContain("C  ", Text(host, "UI Root/Gameplay/Field/Call0/Label"));
        host.TapKey(Key.C);
        Assert.Single(trace, l => l.Contains("\"event\":\"call\"", StringComparison.Ordinal) && l.Contains("\"species\":\"WildBoar\"", StringComparison.Ordinal));

        host.TapPadButton(PadButton.DPadRight);                         // the pad's d-pad right goes round to the first
        Assert.Equal(0, calls.Chosen);
        host.TapKey(Key.V);
        host.TapKey(Key.V);
        Assert.Equal(0, calls.Chosen);
    }

    [Fact]
    public void During_a_shots_slow_motion_the_binoculars_and_call_keys_do_nothing()
    {
        using var host = StartHunt(new HostOptions { LogToConsole = false, FixedDelta = 1f / 60f }, level: 0);
        var trace = new List<string>();
        host.Runtime.Trace.Sink = line => trace.Add(Encoding.UTF8.GetString(line).Replace(" ", "", StringComparison.Ordinal));
        bool Logged(string e) => trace.Any(l => l.Contains($"\"event\":\"{e}\"", StringComparison.Ordinal));
        var glasses = GameStartManager.Player!.GetComponent<Binoculars>()!;
        int heard = Disturbances.Calls;

        // The scripted hunter's shot starts the camera work; it then leaves the keys to the player.
        var bot = HuntPlay.Hunter(host, walks: false);
        host.RunUntil(() => Logged("bullet_camera"), HuntPlay.Frames(60f));
        Assert.True(Logged("bullet_camera"), "the shot started no camera work");
        SceneObject.Destroy(bot.SceneObject);
        host.Step(5);
        host.TapKey(Key.B);
        host.TapKey(Key.C);
        host.RunUntil(HuntPlay.Over, HuntPlay.Frames(30f));

        Assert.True(HuntPlay.Over());
        Assert.False(glasses.Up);                                       // the results card is not shown through them
        Assert.Equal(heard, Disturbances.Calls);
        Assert.False(Logged("binoculars") || Logged("call"), string.Join("\n", trace));
    }

    [Fact]
    public void Binoculars_and_call_keys_rebound_on_the_keys_page_are_kept_after_a_restart()
    {
        var dir = Path.Combine(Path.GetTempPath(), "timberline-fieldkeys-" + Guid.NewGuid().ToString("N"));
        var options = new HostOptions { LogToConsole = false, FixedDelta = 1f / 60f, DataDir = dir };
        try
        {
            using (var first = GameScenario.Boot(options).Host)
            {
                first.Click("UI Root/MainMenu/Settings");
                first.Click("UI Root/Settings/Tabs/Keys");
                first.Click(Page + "KeyBinoculars");
                first.TapKey(Key.G);
                first.Click(Page + "KeyCall");
                first.TapKey(Key.K);
                Assert.Equal(("G", "K"), (Text(first, Page + "KeyBinoculars/Label"), Text(first, Page + "KeyCall/Label")));
                first.Click("UI Root/Settings/Back");
            }

            using var host = GameScenario.Boot(options).Host;
            host.Click("UI Root/MainMenu/Settings");
            host.Click("UI Root/Settings/Tabs/Keys");
            Assert.Equal(("G", "K"), (Text(host, Page + "KeyBinoculars/Label"), Text(host, Page + "KeyCall/Label")));
            host.Click("UI Root/Settings/Back");

            Hunts.ToLevels(host, 0);
            Hunts.ToTouchToStart(host, 0, 0);
            host.Click("UI Root/Loading/Touch");
            host.Step(3);
            var hunter = GameStartManager.Player!;
            var glasses = hunter.GetComponent<Binoculars>()!;
            Assert.Equal("G  BINOCULARS", Text(host, "UI Root/Gameplay/Field/Binoculars/Label"));
            Assert.Equal("K  CALL DEER", Text(host, "UI Root/Gameplay/Field/Call0/Label"));

            host.TapKey(Key.B);                                           // the old keys do nothing
            host.TapKey(Key.C);
            Assert.False(glasses.Up);
            int heard = Disturbances.Calls;
            host.TapKey(Key.G);
            Assert.True(glasses.Up);
            host.TapKey(Key.K);
            Assert.Equal(heard + 1, Disturbances.Calls);
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }
}
