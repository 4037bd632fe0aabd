/*
 * Checks where single key presses and the quit question lead while a hunt is paused. Each test
 * enters a level, pauses it with Escape and then compares the list of visible screens after every
 * step. One press may close only the topmost screen: if two listeners answered the same Escape,
 * the lists would skip a step.
 */
using Timberline.Engine.Devices;
using Timberline.Game.Menus;
using Xunit;
using static Timberline.Testing.Hunts;

namespace Timberline.Game.Tests.Levels;

public sealed class PauseKeysTests
{
    [Fact]
    public void One_Escape_in_the_settings_over_the_pause_card_goes_back_to_the_card_and_the_next_one_resumes()
    {
        using var host = Boot();
        Play(host, 0, 0);
        host.TapKey(Key.Escape);
        Assert.Equal(new[] { "Pause" }, Shown());
        host.Click("UI Root/Pause/Card/Options");
        Assert.Equal(new[] { "Settings" }, Shown());
        host.TapKey(Key.Escape);
        Assert.Equal(new[] { "Pause" }, Shown());
        host.TapKey(Key.Escape);
        Assert.Equal(new[] { "Gameplay" }, Shown());
    }

    [Fact]
    public void Quit_to_desktop_asks_first_No_or_Escape_keeps_the_pause_card_and_Yes_quits()
    {
        using var host = Boot();
        Play(host, 0, 0);
        host.TapKey(Key.Escape);
        host.Click("UI Root/Pause/Card/Quit");
        Assert.True(QuitQuestion.Asking);
        host.Click("UI Root/ConfirmationMessage/Card/No");
        Assert.Equal(new[] { "Pause" }, Shown());
        Assert.False(Engine.Platform.App.QuitRequested);

        // The question is opened afresh for each answer, since No and Escape both close it and
        // leave the pause card showing.
        host.Click("UI Root/Pause/Card/Quit");
        host.TapKey(Key.Escape); // answers the question, and does not resume the hunt behind it
        Assert.False(QuitQuestion.Asking);
        Assert.Equal(new[] { "Pause" }, Shown());

        host.Click("UI Root/Pause/Card/Quit");
        host.Click("UI Root/ConfirmationMessage/Card/Yes");
        // Quitting is only a request flag here, so the test can read it after the press.
        Assert.True(Engine.Platform.App.QuitRequested);
    }
}
