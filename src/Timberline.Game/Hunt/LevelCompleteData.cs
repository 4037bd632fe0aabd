// The results screen: grades the level by the time left (integer halves and thirds of the time limit, strict
// comparisons), stores the stars, unlocks the next level or the next mode, pays 30 + 2 × whole seconds left +
// 20 × animals into the player record and saves it. Two seconds later the next button and the rate prompt.
using System.Globalization;
using Timberline.Engine.Core;
using Timberline.Engine.Storage;
using Timberline.Game.Core;
using Timberline.Game.Garage;
using Timberline.Game.Menus;
using Timberline.Game.Save;
using Timberline.Widgets;

namespace Timberline.Game.Hunt;

/// <summary>Grades, unlocks and pays when the results screen is shown.</summary>
public sealed class LevelCompleteData : Behaviour
{
    /// <summary>Rows of the results table.</summary>
    public List<CarResult> Results = new();

    /// <summary>The next button, shown two seconds after the screen opens.</summary>
    public SceneObject? nextBtn;

    /// <summary>First star (always shown).</summary>
    public SceneObject? star1;

    /// <summary>Second star (two stars and more).</summary>
    public SceneObject? star2;

    /// <summary>Third star (three stars).</summary>
    public SceneObject? star3;

    /// <summary>Participation reward.</summary>
    public Label? ParticipationLabel;

    /// <summary>Time bonus.</summary>
    public Label? TimeBonusLabel;

    /// <summary>Reward for the animals.</summary>
    public Label? RaceRewardLabel;

    /// <summary>Total paid.</summary>
    public Label? TotalLabel;

    /// <summary>The stars earned with <paramref name="remaining"/> seconds left of a <paramref name="time"/>-second level.</summary>
    public static int Stars(int time, float remaining) => remaining > time / 2 ? 3 : remaining > time / 3 ? 2 : 1;

    /// <summary>Counts the completion, grades, unlocks and pays; the next button and the rate prompt follow.</summary>
    protected override void OnEnabled()
    {
        UserData.countForRate++;
        nextBtn?.SetActive(false);
        for (int i = 10; i < Results.Count; i++) Results[i].SetEmpty();
        CallLater(nameof(EnableNextBtn), 2f);
        SaveResults();
        checkSaved = true;
        CallLater(nameof(ShowRateUs), 2f);
    }

    [NotCloned] private bool checkSaved;

    /// <summary>
    /// The frame after the results were saved (the save is committed when the whole change ends): a save that did not
    /// reach the disk makes the total say so, instead of claiming coins that may not be kept.
    /// </summary>
    protected override void OnFrame()
    {
        if (!checkSaved) return;
        checkSaved = false;
        if (SettingsStore.Unsaved && TotalLabel != null && !TotalLabel.Text.EndsWith(NotSavedSuffix, StringComparison.Ordinal))
            TotalLabel.Text += NotSavedSuffix;
    }

    /// <summary>Added to the total when the results could not be saved yet.</summary>
    public const string NotSavedSuffix = " (not saved yet)";

    /// <summary>Every row holds no data once the screen is left.</summary>
    protected override void OnDisabled()
    {
        foreach (var row in Results) row.IsSetData = false;
    }

    /// <summary>Grading, unlocking and payment.</summary>
    public void SaveResults()
    {
        // Stars, unlocks, coins and the player record are one change (the game manager's snapshot joins it).
        using var change = SettingsStore.BeginChange();
        var groups = AllMenus.Instance.levelsmenu?.GetComponent<LevelSelectionListener>()?.LevelsContainers;
        var modes = AllMenus.Instance.modesmenu?.GetComponent<ModeSelectionListener>()?.modes;
        int mode = UserData.currentMode, index = UserData.currentLevel;
        if (groups == null || (uint)mode >= (uint)groups.Length || (uint)index >= (uint)groups[mode].LevelsButtons.Length) return;
        var levels = groups[mode].LevelsButtons;
        var level = levels[index];
        float r = UserData.remainingTimeForLevel;

        int stars = Stars(level.timeForLevel, r);
        star1?.SetActive(true);
        star2?.SetActive(stars >= 2);
        star3?.SetActive(stars == 3);
        level.CollectedStars = stars;
        level.Save();
        Utility.UpdateCollectedStars();

        if (index + 1 < levels.Length)
        {
            levels[index + 1].IsLocked = false;
            levels[index + 1].Save();
        }
        else
        {
            if (modes != null && mode + 1 < modes.Length)
            {
                modes[mode + 1].IsLocked = false;
                modes[mode + 1].Save();
            }
            if (mode + 1 < groups.Length && groups[mode + 1].LevelsButtons.Length > 0)
            {
                var first = groups[mode + 1].LevelsButtons[0];
                first.IsLocked = false;
                first.Save();
            }
        }

        int animals = GameManager.Instance.currentLevel?.totalAnimals ?? level.totalAnimals;
        int participation = GameConstants.ParticipationMultiplier;
        int timeBonus = GameConstants.TimeBonusMultiplier * (int)r;
        int animalReward = GameConstants.RaceRewardMultiplier * animals;
        int total = participation + timeBonus + animalReward;
        if (ParticipationLabel != null) ParticipationLabel.Text = participation.ToString(CultureInfo.InvariantCulture);
        if (TimeBonusLabel != null) TimeBonusLabel.Text = timeBonus.ToString(CultureInfo.InvariantCulture);
        if (RaceRewardLabel != null) RaceRewardLabel.Text = animalReward.ToString(CultureInfo.InvariantCulture);
        if (TotalLabel != null) TotalLabel.Text = total.ToString(CultureInfo.InvariantCulture);
        Utility.AddCoins(total);
        Timberline.Game.Hunt.HuntTrace.HuntEnd(true, r, stars, total);
        UserData.Instance.SavePlayerData();
    }

    /// <summary>Shows the next button.</summary>
    public void EnableNextBtn() => nextBtn?.SetActive(true);

    /// <summary>Asks for the rate prompt.</summary>
    public void ShowRateUs() => GameManager.Instance.RateUs();
}
