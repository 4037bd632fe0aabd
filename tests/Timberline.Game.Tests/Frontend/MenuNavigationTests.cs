/*
 * Pins down how the menu registry moves between panels and keeps its way back. A forward step, by
 * a button or ShowMenu, hides the panel being left, pushes it on a stack and shows the next; Back
 * pops the stack and shows what it finds there. Panels can also be switched with SetActive, which
 * leaves the stack alone, and several tests use that to set up a state. MenuSteps boots the game
 * and reads both sides, the shown panels and the stack, and other test classes share it.
 */
using Timberline.Engine.Core;
using Timberline.Game.Menus;
using Timberline.Testing;
using Xunit;

namespace Timberline.Game.Tests.Frontend;

/// <summary>Boots the menus on a headless host, as the game starts.</summary>
internal static class MenuSteps
{
    public static GameScenario Boot() => GameScenario.Boot();

    /// <summary>
    /// The latest screen left comes first: after main menu, garage and modes it reads Modes,
    /// Garage, MainMenu.
    /// </summary>
    public static string[] Stack() => Array.ConvertAll(AllMenus.Instance.StackSnapshot(), p => p.Name);

    /// <summary>
    /// Throws with the panel's name, so a renamed panel is reported here and not as a null
    /// reference in the test.
    /// </summary>
    public static SceneObject Panel(GameScenario host, string name) =>
        host.Runtime.FindByPath("UI Root/" + name) ?? throw new InvalidOperationException($"No panel {name}.");

    /// <summary>The names of the registry's panels that are shown now, in registry order.</summary>
    public static string[] Shown()
    {
        // ActiveSelf looks at the panel's own switch. The registry order is fixed, so the expected
        // arrays do not depend on which panel was opened first.
        return AllMenus.Instance.Panels.Where(p => p.ActiveSelf).Select(p => p.Name).ToArray();
    }
}

public sealed class MenuNavigationTests
{
    [Fact]
    public void The_menus_open_on_the_main_menu_alone_with_every_panel_registered()
    {
        using var host = MenuSteps.Boot();
        var m = AllMenus.Instance;
        var panels = m.Panels.ToArray();
        // A new panel in the registry has to raise this number. The next checks ask that each
        // panel sits directly under the registry and that no two entries share one.
        Assert.Equal(15, panels.Length);                                     // the builder filled every entry of the registry
        Assert.All(panels, p => Assert.True(p.Transform.Parent == m.Transform));
        Assert.Equal(panels.Length, panels.Distinct().Count());
        Assert.Equal(new[] { "MainMenu" }, MenuSteps.Shown());
        Assert.Empty(MenuSteps.Stack());
    }

    [Fact]
    public void The_main_route_stacks_each_screen_left_and_backs_out_in_reverse()
    {
        using var game = MenuSteps.Boot();
        // Each Expect checks the shown panel and the stack together, since a screen can look right
        // while its way back is wrong.
        game.Do("play from the main menu", () => game.Click("UI Root/MainMenu/Play"))
            .Expect("the garage is shown over the main menu", () =>
            {
                Assert.Equal(new[] { "Garage" }, MenuSteps.Shown());
                Assert.Equal(new[] { "MainMenu" }, MenuSteps.Stack());
            })
            .Do("play through the garage and pick the first mode", () =>
            {
                game.Click("UI Root/Garage/Play");
                game.Click("UI Root/Modes/Mode0");
            })
            .Expect("the levels are shown with every screen stacked", () =>
            {
                Assert.Equal(new[] { "Levels" }, MenuSteps.Shown());
                Assert.Equal(new[] { "Modes", "Garage", "MainMenu" }, MenuSteps.Stack());
            })
            .Do("back out of each screen", () =>
            {
                game.Click("UI Root/Levels/Back");
                game.Click("UI Root/Modes/Back");
                game.Click("UI Root/Garage/Back");
            })
            .Expect("the main menu is alone again", () =>
            {
                Assert.Equal(new[] { "MainMenu" }, MenuSteps.Shown());
                Assert.Empty(MenuSteps.Stack());
            });
    }

    [Fact]
    public void Pause_options_back_and_resume_come_back_in_reverse_and_leave_the_stack_as_before()
    {
        using var host = MenuSteps.Boot();
        Hunts.TouchLayout(); // the pause button of the touch layout
        var m = AllMenus.Instance;
        // The gameplay panel is switched on directly, so nothing is pushed and the stack is empty
        // before Pause, as it must be again after Resume.
        m.HideMenus();
        m.gameplayui!.SetActive(true);
        host.Step();

        host.Click("UI Root/Gameplay/Pause");
        host.Click("UI Root/Pause/Card/Options");
        Assert.Equal(new[] { "Settings" }, MenuSteps.Shown());
        // Pause was pushed on top of Gameplay, so Back from the settings finds the pause card
        // first.
        Assert.Equal(new[] { "Pause", "Gameplay" }, MenuSteps.Stack());

        host.Click("UI Root/Settings/Back");
        Assert.Equal(new[] { "Pause" }, MenuSteps.Shown());
        host.Click("UI Root/Pause/Card/Resume");
        Assert.Equal(new[] { "Gameplay" }, MenuSteps.Shown());
        Assert.Empty(MenuSteps.Stack());
    }

    [Fact]
    public void Leaving_a_level_clears_the_stack_and_the_menus_return_on_the_garage_with_only_the_main_menu_behind()
    {
        using var host = MenuSteps.Boot();
        var m = AllMenus.Instance;
        host.Click("UI Root/MainMenu/Play");
        host.Click("UI Root/Garage/Play");
        // Goes from the modes straight to gameplay. The stack then holds Modes, Garage and
        // MainMenu, three screens that must not be there once the level is left.
        m.ShowMenu(m.modesmenu!, m.gameplayui!);
        Assert.Equal(3, MenuSteps.Stack().Length);
        m.HideMenus();                     // the level ends: its result screen is shown alone
        m.levelcomplete!.SetActive(true);
        m.levelcomplete.SetActive(false);  // Continue

        // The registry's part of leaving the level, then of the menus coming back once the empty scene is in.
        m.isReturnFromGamePlay = true;
        // Needs the return flag set above; it leaves the loading panel alone on screen and nothing
        // on the stack.
        m.BackFromGamePlay();
        Assert.Empty(MenuSteps.Stack());
        Assert.Equal(new[] { "MenusLoading" }, MenuSteps.Shown());
        Scenes.Load("EmptyScene");
        host.Step();
        m.loadingmenu!.SetActive(false);
        // The main menu is not shown at this point, but naming it as the panel being left puts it
        // on the stack, so Back from the garage has somewhere to go.
        m.ShowMenu(m.mainmenu!, m.vehiclemenu!);

        Assert.Same(m, AllMenus.Instance); // the registry and its panels survived the load
        Assert.Equal(new[] { "Garage" }, MenuSteps.Shown());
        Assert.Equal(new[] { "MainMenu" }, MenuSteps.Stack());
        host.Click("UI Root/Garage/Back");
        Assert.Equal(new[] { "MainMenu" }, MenuSteps.Shown());
        Assert.Empty(MenuSteps.Stack());
    }

    [Fact]
    public void ShowMenu_without_a_return_shows_the_main_menu_and_after_one_the_garage_leaving_level_selection_alone()
    {
        using var host = MenuSteps.Boot();
        var m = AllMenus.Instance;
        m.mainmenu!.SetActive(false);
        m.showMenu();
        Assert.Equal(new[] { "MainMenu" }, MenuSteps.Shown());

        m.isReturnFromGamePlay = true;
        m.levelsmenu!.SetActive(true);
        // The pause panel is there to be closed: showMenu must hide it while the level screen
        // stays. The garage is shown without a push, so the stack stays empty.
        m.pausemenu!.SetActive(true);
        m.showMenu();
        Assert.Equal(new[] { "Garage", "Levels" }, MenuSteps.Shown());
        Assert.Empty(MenuSteps.Stack());
    }

    [Fact]
    public void Back_on_an_empty_stack_shows_the_main_menu_instead_of_leaving_a_blank_screen()
    {
        using var host = MenuSteps.Boot();
        var m = AllMenus.Instance;
        // Switching panels by hand pushes nothing, so the Back button below meets an empty stack.
        m.mainmenu!.SetActive(false);
        m.episodemenu!.SetActive(true); // opened directly, as the ground buttons open the level screen
        host.Step();
        host.Click("UI Root/Episodes/Back");
        Assert.Equal(new[] { "MainMenu" }, MenuSteps.Shown());
        Assert.Empty(MenuSteps.Stack());

        // A further Back with the main menu already up must change nothing.
        m.Back();
        Assert.Equal(new[] { "MainMenu" }, MenuSteps.Shown());
    }

    [Fact]
    public void The_same_forward_step_twice_pushes_twice_and_hide_leaves_the_other_panels_alone()
    {
        using var host = MenuSteps.Boot();
        var m = AllMenus.Instance;
        // ShowMenu does not look for duplicates, so the same step twice leaves MainMenu on the
        // stack twice and takes two Backs to undo.
        m.ShowMenu(m.mainmenu!, m.settingmenu!);
        m.ShowMenu(m.mainmenu!, m.settingmenu!);
        Assert.Equal(new[] { "MainMenu", "MainMenu" }, MenuSteps.Stack());
        m.Back(m.settingmenu!);
        m.Back(m.settingmenu!);
        Assert.Equal(new[] { "MainMenu" }, MenuSteps.Shown());

        // HideMenus closes a set of panels of its own and not the whole registry: the main menu
        // goes, but these four stay.
        foreach (var p in new[] { m.modesmenu!, m.episodemenu!, m.loading!, m.PopupMsg! }) p.SetActive(true);
        m.HideMenus();
        Assert.Equal(new[] { "Modes", "Episodes", "Loading", "PopupMsg" }, MenuSteps.Shown());
    }
}
