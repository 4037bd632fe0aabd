// Tells the player, once, that their progress could not be saved: a card at the top of the screen for a few seconds,
// in plain words, while the game goes on. The store keeps what was not written and tries again at the next save; the
// card comes back only after saving has worked again and then failed anew. Each failure also goes into the trace.
using Timberline.Engine.Core;
using Timberline.Engine.Diagnostics;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;
using Timberline.Engine.Storage;

namespace Timberline.Game.Save;

/// <summary>The on-screen notice of a save that failed.</summary>
public sealed class SaveProblemNotice : Behaviour
{
    /// <summary>What the player reads.</summary>
    public const string Title = "Your progress could not be saved";

    /// <summary>The line under the title.</summary>
    public const string Text = "The game goes on and tries again at the next save. Check that the disk has free space.";

    /// <summary>How long the card stays, in real seconds.</summary>
    public const float ShowSeconds = 8f;

    private readonly object gate = new();
    [NotCloned] private bool failing, pendingShow;
    [NotCloned] private float shownUntil = -1f;
    [NotCloned] private Action<SaveProblem>? onFailed;
    [NotCloned] private Action? onRecovered;

    /// <summary>True while the card is on screen.</summary>
    public bool Showing => Clock.RealTime < shownUntil;

    /// <summary>How many times the card was put up in this run.</summary>
    public int TimesShown { get; private set; }

    /// <inheritdoc />
    protected override void OnCreated()
    {
        onFailed = Failed;
        onRecovered = Recovered;
        SettingsStore.SaveFailed += onFailed;
        SettingsStore.SaveRecovered += onRecovered;
    }

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        SettingsStore.SaveFailed -= onFailed;
        SettingsStore.SaveRecovered -= onRecovered;
    }

    // Raised on the saving thread (the game's, or the store's retry).
    private void Failed(SaveProblem problem)
    {
        GameTrace.Event("save_failed").Add("file", problem.File).Add("reason", problem.Reason).End();
        lock (gate)
        {
            if (failing) return;
            failing = true;
            pendingShow = true;
        }
    }

    private void Recovered()
    {
        lock (gate) failing = false;
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        lock (gate)
        {
            if (!pendingShow) return;
            pendingShow = false;
        }

        shownUntil = Clock.RealTime + ShowSeconds;
        TimesShown++;
    }

    /// <inheritdoc />
    protected override void OnGuiPass()
    {
        if (!Showing) return;
        float w = MathF.Min(Screen.Width - 40f, 760f), h = 84f;
        var card = new Rect((Screen.Width - w) * 0.5f, 24f, w, h);
        int depth = Gui.Depth;
        float size = Gui.FontSize;
        Gui.Depth = -1000;
        Gui.FillRect(card, new Color(0.12f, 0.09f, 0.07f, 0.92f), 10f);
        Gui.FontSize = 20f;
        Gui.Color = new Color(1f, 0.86f, 0.62f, 1f);
        Gui.Label(new Rect(card.X + 18f, card.Y + 14f, w - 36f, 24f), Title);
        Gui.Color = Color.White;
        Gui.FontSize = 16f;
        Gui.Label(new Rect(card.X + 18f, card.Y + 44f, w - 36f, 24f), Text);
        Gui.Depth = depth;
        Gui.FontSize = size;
    }
}
