// The game in a real window left for another one: the hunt pauses behind its card, its world is drawn once, and
// from then on a frame that would show the same picture is neither drawn nor shown; the menus likewise. The focus is
// taken away through the window's focus query, as the window system's own answer would change. With
// TIMBERLINE_IDLE_SHOTS naming a folder the unfocused hunt's card is saved there as unfocused-hunt.png.
using Timberline.Engine.Core;
using Timberline.Engine.Hosting;
using Timberline.Engine.Raylib;
using Timberline.Game;
using Timberline.Game.Menus;
using Timberline.Widgets;
using Xunit;

namespace Timberline.Hunt.Tests;

public sealed class UnfocusedWindowTests
{
    [SkippableFact]
    public void A_hunt_left_for_another_window_pauses_draws_its_world_once_and_then_shows_nothing_new()
    {
        Skip.If(RaylibBackend.DisplayMissing(), "no display (X11 or Wayland) to open a window on");
        bool focused = true;
        var backend = new RaylibBackend { FixedFrameTime = 1f / 60f, PaceFrames = false, FocusQuery = () => focused,
            UnchangedShownAgainAfter = TimeSpan.FromHours(1) };
        string dir = Path.Combine(Path.GetTempPath(), "timberline-unfocused-" + Guid.NewGuid().ToString("N"));
        var options = new HostOptions { Width = 1280, Height = 720, NoAudio = true, NoAds = true, Seed = 7, DataDir = dir, LogToConsole = false };
        try
        {
            using var host = new WindowHost(options, backend);
            Assert.True(host.Start(out var error), error);
            GameContent.Boot(options);
            void Run(int frames) { for (int i = 0; i < frames; i++) host.RunFrame(); }
            void Click(string path)
            {
                var o = host.Runtime.FindByPath(path) ?? throw new InvalidOperationException($"no {path}");
                Assert.True(o.ActiveInHierarchy, $"{path} is not showing");
                o.GetComponent<Button>()!.Clicked();
            }
            Run(30);
            var menus = AllMenus.Instance;

            // The main menu behind another window: once drawn, the same menu is not shown again.
            focused = false;
            Run(3);
            long notShown = backend.FramesNotShown;
            Run(10);
            Assert.Equal(notShown + 10, backend.FramesNotShown);
            Assert.Equal(RaylibBackend.UnfocusedFrameRate, backend.FrameCap);
            focused = true;

            Click("UI Root/MainMenu/Play");
            Run(20);
            Click("UI Root/Garage/Play");
            Run(20);
            Click("UI Root/Modes/Mode0");
            Run(60);
            Click("UI Root/Levels/Pages/ModesLevelGrid/Mode0/Level0");
            var loading = menus.loading!.GetComponent<LoadingScene>()!;
            // A level loading behind another window keeps the pace: the load does not slow down.
            focused = false;
            Run(2);
            Assert.True(host.Runtime.SceneLoading, "the level is loading");
            Assert.NotEqual(RaylibBackend.UnfocusedFrameRate, backend.FrameCap);
            focused = true;
            for (int i = 0; i < 1200 && !loading.TouchToStartLabel!.ActiveSelf; i++) Run(1);
            Click("UI Root/Loading/Touch");
            Run(30);
            Assert.True(menus.gameplayui!.ActiveSelf, "the hunt runs");
            long worldFrames = backend.WorldFramesDrawn;
            Run(5);
            Assert.Equal(worldFrames + 5, backend.WorldFramesDrawn);    // a running hunt draws its world every frame

            focused = false;
            Run(2);
            Assert.True(menus.pausemenu!.ActiveSelf, "losing the focus pauses the hunt");
            Assert.Equal(0f, Clock.TimeScale);
            Run(30); // the card grows into place
            worldFrames = backend.WorldFramesDrawn;
            notShown = backend.FramesNotShown;
            Run(20);
            Assert.Equal(worldFrames, backend.WorldFramesDrawn);
            Assert.Equal(notShown + 20, backend.FramesNotShown);
            if (Environment.GetEnvironmentVariable("TIMBERLINE_IDLE_SHOTS") is { Length: > 0 } shots)
            {
                Directory.CreateDirectory(shots);
                string path = Path.Combine(Path.GetFullPath(shots), "unfocused-hunt.png");
                host.RequestScreenshot(path);
                Run(1);
                Assert.True(File.Exists(path), path);
            }

            // Back in the window the card stays up until the player resumes.
            focused = true;
            Run(5);
            Assert.True(menus.pausemenu.ActiveSelf, "the card stays up when the focus comes back");
            Click("UI Root/Pause/Card/Resume");
            Run(3);
            Assert.True(menus.gameplayui.ActiveSelf);
            worldFrames = backend.WorldFramesDrawn;
            Run(3);
            Assert.Equal(worldFrames + 3, backend.WorldFramesDrawn);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
