// The level's countdown and kill counter on the in-game HUD panel. The shown time is the ceiling of the seconds
// left; once it reads 0 the game manager hears about it every frame until it ends the hunt. Kills keep counting
// past the level's total while the results are on their way.
using System.Globalization;
using Timberline.Engine.Core;
using Timberline.Game.Core;
using Timberline.Game.Menus;
using Timberline.Game.Save;
using Timberline.Widgets;

namespace Timberline.Game.Hunt;

/// <summary>Counts the level time down and the animals killed, and reports time-up and completion.</summary>
public sealed class GameplayData : Behaviour
{
    /// <summary>The countdown and kill counter of the in-game HUD panel, or null before the menus exist.</summary>
    public static GameplayData? OnHud => AllMenus.HasInstance ? AllMenus.Instance.gameplayui?.GetComponent<GameplayData>() : null;

    /// <summary>The on-screen buttons used with the touch control type.</summary>
    public SceneObject? buttonsControl;

    /// <summary>The group used with the steering control type.</summary>
    public SceneObject? steeringControl;

    /// <summary>The group used with the tilt control type.</summary>
    public SceneObject? tiltControl;

    /// <summary>Shows the seconds left.</summary>
    public Label? timeLbl;

    /// <summary>Shows the animals killed, a slash and the level's total.</summary>
    public Label? killedLbl;

    [NotCloned] private float timer;
    [NotCloned] private int deadCount;
    [NotCloned] private int shownTime = int.MinValue;

    /// <summary>Seconds left in the level (may go a little below 0).</summary>
    public float Timer => timer;

    /// <summary>Animals killed in this level.</summary>
    public int DeadCount => deadCount;

    /// <summary>Resets the time, the kill count and the tally of clean shots for the current level.</summary>
    public void InitData()
    {
        var level = GameManager.Instance.currentLevel;
        int total = level?.totalAnimals ?? 0;
        UserData.remainingTimeForLevel = level?.timeForLevel ?? 0;
        if (killedLbl != null) killedLbl.Text = "0/" + total.ToString(CultureInfo.InvariantCulture);
        deadCount = 0;
        CleanShots.Begin();
    }

    /// <summary>Takes the stored remaining time as the countdown (at level start and whenever the HUD is shown again).</summary>
    public void SetData() => timer = UserData.remainingTimeForLevel;

    /// <inheritdoc />
    protected override void OnEnabled() => SetData();

    /// <inheritdoc />
    protected override void OnFrame() => CalculateTime();

    /// <summary>One frame of the countdown: nothing outside gameplay; at a shown 0, time-up after one second.</summary>
    public void CalculateTime()
    {
        var gm = GameManager.Instance;
        if (!gm.isGamePlay) return;
        timer -= Clock.DeltaTime;
        UserData.remainingTimeForLevel = timer;
        int shown = (int)MathF.Ceiling(timer);
        if (timeLbl != null && shown != shownTime)
        {
            shownTime = shown;
            timeLbl.Text = Number(shown);
        }
        if (shown <= 0) gm.TimeUp(1f);
    }

    /// <summary>Counts one animal that died; the level's last one completes it three seconds later.</summary>
    public void AnimalDead()
    {
        deadCount++;
        int total = GameManager.Instance.currentLevel?.totalAnimals ?? 0;
        if (killedLbl != null)
            killedLbl.Text = deadCount.ToString(CultureInfo.InvariantCulture) + "/" + total.ToString(CultureInfo.InvariantCulture);
        if (deadCount >= total) GameManager.Instance.LevelComplete(3f);
    }

    /// <summary>Shows the control group of the player's control type (any other value changes nothing).</summary>
    public void SetControles()
    {
        switch (UserData.Instance.PlayerData.Control)
        {
            case ControlType.TOUCH: Show(true, false, false); break;
            case ControlType.TILT: Show(false, false, true); break;
            case ControlType.STEERING: Show(false, true, false); break;
        }
    }

    // The countdown's texts, made once: the label changes every second of the hunt without a new string.
    private static readonly string[] numbers = MakeNumbers();

    private static string[] MakeNumbers()
    {
        var n = new string[1000];
        for (int i = 0; i < n.Length; i++) n[i] = i.ToString(CultureInfo.InvariantCulture);
        return n;
    }

    private static string Number(int value) =>
        (uint)value < (uint)numbers.Length ? numbers[value] : value.ToString(CultureInfo.InvariantCulture);

    private void Show(bool buttons, bool steering, bool tilt)
    {
        buttonsControl?.SetActive(buttons);
        steeringControl?.SetActive(steering);
        tiltControl?.SetActive(tilt);
    }
}
