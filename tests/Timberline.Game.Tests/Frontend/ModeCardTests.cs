// The mode cards as the player meets them after the garage: a locked card shows its name, the lock and what opens
// it, and none of the open card's words under or beside them; once opened it shows what the mode asks and its stars.
using Timberline.Engine.Hosting;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Storage;
using Timberline.Game.Core;
using Timberline.Testing;
using Timberline.Widgets;
using Xunit;

namespace Timberline.Game.Tests.Frontend;

public sealed class ModeCardTests
{
    private static List<Label> ShownTexts(HeadlessHost host, int mode) =>
        host.Runtime.FindByPath($"UI Root/Modes/Mode{mode}")!.GetComponentsInChildren<Label>()
            .Where(l => l.SceneObject.ActiveInHierarchy && l.Text.Length > 0).ToList();

    private static bool Overlap(Rect a, Rect b) => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void A_locked_card_prints_its_hint_alone_and_an_opened_card_its_description(int width, int height)
    {
        using var host = GameScenario.Boot(new HostOptions { LogToConsole = false, Width = width, Height = height }).Host;
        host.Click("UI Root/MainMenu/Play");
        host.Click("UI Root/Garage/Play");
        host.Step(5);
        var texts = ShownTexts(host, 1);
        var hint = texts.Single(l => l.Text.StartsWith("Finish ", StringComparison.Ordinal));
        Assert.DoesNotContain(texts, l => l.SceneObject.Name is "Description" or "Stars");
        foreach (var other in texts.Where(l => l != hint))
            Assert.False(Overlap(hint.ScreenRect, other.ScreenRect), $"\"{hint.Text}\" prints over \"{other.Text}\"");
        var card = host.Runtime.FindByPath("UI Root/Modes/Mode1")!.GetComponent<Widget>()!.ScreenRect;
        Assert.True(hint.ScreenRect.X >= card.X && hint.ScreenRect.X + hint.ScreenRect.Width <= card.X + card.Width, "the hint runs off its card");

        // Opened (the first mode's last level won), the card says what the mode asks.
        SettingsStore.SetInt(Hunts.ModeRecord(1).Key + GameConstants.LockKey, 0);
        host.Click("UI Root/Modes/Back");
        host.Click("UI Root/Garage/Play");
        host.Step(5);
        texts = ShownTexts(host, 1);
        Assert.Contains(texts, l => l.SceneObject.Name == "Description" && l.Text.Length > 0);
        Assert.DoesNotContain(texts, l => l.Text.StartsWith("Finish ", StringComparison.Ordinal));
    }
}
