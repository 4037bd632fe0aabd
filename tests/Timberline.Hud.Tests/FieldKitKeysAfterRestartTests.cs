// The field kit's keys rebound on the settings' keys page from the main menu, then the game closed and started
// again on the same data folder: the hunt answers the new keys and its buttons name them.
using Timberline.Engine.Devices;
using Timberline.Engine.Hosting;
using Timberline.Game.Animals;
using Timberline.Game.Hunt;
using Timberline.Game.Kit;
using Timberline.Testing;
using Timberline.Widgets;
using Xunit;

namespace Timberline.Hud.Tests;

public sealed class FieldKitKeysAfterRestartTests
{
    /// <summary>
    /// Ends in a slash so that a row's name can be appended directly.
    /// </summary>
    private const string Page = "UI Root/Settings/Card/Keys/";

    /// <summary>
    /// A wrong path or a missing label throws here, so a renamed HUD object fails the test at the
    /// lookup rather than at a text comparison.
    /// </summary>
    private static string Text(HeadlessHost host, string path) => host.Runtime.FindByPath(path)!.GetComponent<Label>()!.Text;

    [Fact]
    public void Binoculars_and_call_keys_rebound_on_the_keys_page_are_kept_after_a_restart()
    {
        // The random part gives each run a folder of its own, so bindings saved by an earlier run
        // cannot make this one pass.
        var dir = Path.Combine(Path.GetTempPath(), "timberline-fieldkeys-" + Guid.NewGuid().ToString("N"));
        var options = new HostOptions { LogToConsole = false, FixedDelta = 1f / 60f, DataDir = dir };
        try
        {
            // The block closes the first game before the second boots with the same options; the
            // data folder is what links the two.
            using (var first = GameScenario.Boot(options).Host)
            {
                first.Click("UI Root/MainMenu/Settings");
                first.Click("UI Root/Settings/Tabs/Keys");
                // Clicking a row makes it wait for a key, and the next key tapped becomes its
                // binding, so each click must be followed directly by its tap.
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
            // Checked before the hunt starts, so a binding lost in saving or loading fails here
            // and not as a key that goes unanswered in the field.
            Assert.Equal(("G", "K"), (Text(host, Page + "KeyBinoculars/Label"), Text(host, Page + "KeyCall/Label")));
            host.Click("UI Root/Settings/Back");

            Hunts.ToLevels(host, 0);
            Hunts.ToTouchToStart(host, 0, 0);
            host.Click("UI Root/Loading/Touch");
            // The hunt gets a few frames to start before the player and its HUD labels are looked
            // up.
            host.Step(3);
            var hunter = GameStartManager.Player!;
            var glasses = hunter.GetComponent<Binoculars>()!;
            Assert.Equal("G  BINOCULARS", Text(host, "UI Root/Gameplay/Field/Binoculars/Label"));
            Assert.Equal("K  CALL DEER", Text(host, "UI Root/Gameplay/Field/Call0/Label"));

            host.TapKey(Key.B);                                           // the old keys do nothing
            host.TapKey(Key.C);
            Assert.False(glasses.Up);
            // The counter is static, so the test compares it with a reading taken just before the
            // new key rather than with a fixed number.
            int heard = Disturbances.Calls;
            host.TapKey(Key.G);
            Assert.True(glasses.Up);
            host.TapKey(Key.K);
            Assert.Equal(heard + 1, Disturbances.Calls);
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }
}
