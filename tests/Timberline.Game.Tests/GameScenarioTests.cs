/*
 * Checks the messages a GameScenario throws when a route of steps breaks, both for an assertion
 * that turns out false and for an action that itself throws.
 */
using Timberline.Game.Menus;
using Timberline.Testing;
using Xunit;
using Xunit.Sdk;

namespace Timberline.Game.Tests;

public sealed class GameScenarioTests
{
    [Fact]
    public void A_failing_assertion_names_itself_and_the_route_that_led_to_it()
    {
        using var game = GameScenario.Boot();
        var e = Assert.Throws<XunitException>(() => game
            .Do("open the settings", () => game.Click("UI Root/MainMenu/Settings"))
            .Expect("the main menu is still shown", () => AllMenus.Instance.mainmenu!.ActiveSelf));
        Assert.Contains("assertion 2 \"the main menu is still shown\" failed", e.Message);
        Assert.Contains("steps before it: open the settings", e.Message);

        // Steps and assertions share one count that runs on across separate chains, so after 1 and
        // 2 above this step is 3.
        var missing = Assert.Throws<XunitException>(() => game.Do("press a button that is not there", () => game.Click("UI Root/Nowhere")));
        Assert.Contains("step 3 \"press a button that is not there\" failed: No object at 'UI Root/Nowhere'", missing.Message);
    }
}
