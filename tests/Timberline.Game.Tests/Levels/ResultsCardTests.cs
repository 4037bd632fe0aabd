/*
 * Checks the buttons on the results card: when they appear, and which level or screen each one
 * opens. The tests win a hunt, let the reward count run for about two seconds, click a button,
 * then read the visible screens and UserData's current mode and level. WaitReady follows a click
 * that loads a level, since StartHunt needs the loading to be finished.
 */
using Timberline.Engine.Hosting;
using Timberline.Game.Core;
using Timberline.Game.Save;
using Xunit;
using static Timberline.Testing.Hunts;

namespace Timberline.Game.Tests.Levels;

public sealed class ResultsCardTests
{
    /// <summary>
    /// The pattern is false both when no object has this path and when the object or one of its
    /// parents is hidden.
    /// </summary>
    private static bool Showing(HeadlessHost host, string path) => host.Runtime.FindByPath("UI Root/LevelComplete/Card/Rewards/Actions/" + path) is { ActiveInHierarchy: true };

    [Fact]
    public void Next_opens_the_next_levels_loading_screen_Retry_this_ones_and_Garage_the_garage()
    {
        using var host = Boot();
        Play(host, 0, 0);
        Win(host, 60f);
        // 1.9 s and then 0.2 s more bracket the two-second mark at which the buttons appear.
        host.RunSeconds(1.9f);
        Assert.False(Showing(host, "Next")); // the reward is still being counted
        host.RunSeconds(0.2f);
        Assert.True(Showing(host, "Next") && Showing(host, "Retry") && Showing(host, "Garage"));

        host.Click("UI Root/LevelComplete/Card/Rewards/Actions/Next");
        Assert.Equal(new[] { "Loading" }, Shown());
        Assert.Equal((0, 1), (UserData.currentMode, UserData.currentLevel));
        WaitReady(host);
        Assert.Same(Record(0, 1), GameManager.Instance.currentLevel);

        StartHunt(host);
        Win(host, 60f);
        host.RunSeconds(2.1f);
        host.Click("UI Root/LevelComplete/Card/Rewards/Actions/Retry");
        Assert.Equal(new[] { "Loading" }, Shown());
        // Retry keeps the pair (0, 1) that Next had moved on to, so it repeats the level just won
        // and not the first one.
        Assert.Equal((0, 1), (UserData.currentMode, UserData.currentLevel));
        WaitReady(host);

        StartHunt(host);
        Win(host, 60f);
        ContinueToGarage(host);
        Assert.Equal(new[] { "Garage" }, Shown());
    }

    [Theory]
    [InlineData(0, 7, 1, 0)]   // a mode's last level: the next mode's first
    [InlineData(2, 7, -1, -1)] // the last level of the last mode: no NEXT
    public void After_a_modes_last_level_Next_goes_on_to_the_next_mode_and_after_the_last_there_is_none(int mode, int level, int nextMode, int nextLevel)
    {
        using var host = Boot();
        Play(host, 0, 0);
        // The first level is loaded, then the state is pointed at the row's level, which saves
        // playing through all those before it.
        Registry.HideMenus();
        UserData.currentMode = mode;
        UserData.currentLevel = level;
        GameManager.Instance.currentLevel = Record(mode, level);
        GameManager.Instance.isGamePlay = true;
        Win(host, 60f);
        host.RunSeconds(2.1f);
        Assert.Equal(nextMode >= 0, Showing(host, "Next"));
        Assert.True(Showing(host, "Retry") && Showing(host, "Garage"));
        // A next mode of -1 marks the row without a following level, where there is no button to
        // click.
        if (nextMode < 0) return;
        host.Click("UI Root/LevelComplete/Card/Rewards/Actions/Next");
        Assert.Equal((nextMode, nextLevel), (UserData.currentMode, UserData.currentLevel));
        WaitReady(host);
    }
}
