// The results screen: grades the level by the time left (integer halves and thirds of the time limit, strict
// comparisons), stores the stars, unlocks the next level or the next mode, pays 30 + 2 × whole seconds left +
// 20 × animals into the player record and saves it. On a level that pays for clean shots the card shows two lines
// more, the clean-shot and one-shot bonuses of the hunt (CleanShots), and they are paid with the rest. Two seconds
// later the next button and the rate prompt; until then a bar fills in the buttons' place.
using System.Globalization;
using System.Numerics;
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

    /// <summary>The clean-shot bonus (shown on the levels that pay it).</summary>
    public Label? CleanShotLabel;

    /// <summary>The one-shot, one-kill bonus (shown on the levels that pay it).</summary>
    public Label? OneShotLabel;

    /// <summary>The card, as wide as its columns of rewards.</summary>
    public SpriteWidget? Card;

    /// <summary>The reward rows' captions and amounts, in the order participation, time, animals, clean shot, one shot, total.</summary>
    public readonly List<(Label Caption, Label Amount)> Rows = new();

    /// <summary>What shows in the buttons' place until they show.</summary>
    public SceneObject? Tally;

    /// <summary>The bar of <see cref="Tally"/> that fills over the two seconds.</summary>
    public SpriteWidget? TallyBar;

    /// <summary>The card's width with one column of rewards.</summary>
    public const float NarrowCard = 680f;

    /// <summary>The card's width with the bonuses in a second column.</summary>
    public const float WideCard = 900f;

    /// <summary>Seconds until the next button shows.</summary>
    public const float NextButtonDelay = 2f;

    [NotCloned] private float tallied;

    /// <summary>The stars earned with <paramref name="remaining"/> seconds left of a <paramref name="time"/>-second level.</summary>
    public static int Stars(int time, float remaining) => remaining > time / 2 ? 3 : remaining > time / 3 ? 2 : 1;

    /// <summary>Counts the completion, grades, unlocks and pays; the next button and the rate prompt follow.</summary>
    protected override void OnEnabled()
    {
        UserData.countForRate++;
        nextBtn?.SetActive(false);
        tallied = 0f;
        Tally?.SetActive(true);
        if (TallyBar != null) TallyBar.FillAmount = 0f;
        for (int i = 10; i < Results.Count; i++) Results[i].SetEmpty();
        CallLater(nameof(EnableNextBtn), NextButtonDelay);
        Layout(CleanShots.Pays);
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
        if (Tally is { ActiveSelf: true } && TallyBar != null)
        {
            tallied += Clock.DeltaTime;
            TallyBar.FillAmount = Math.Clamp(tallied / NextButtonDelay, 0f, 1f);
        }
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
        int clean = CleanShots.CleanBonus, oneShot = CleanShots.OneShotBonus;
        int total = participation + timeBonus + animalReward + clean + oneShot;
        var c = CultureInfo.InvariantCulture;
        if (ParticipationLabel != null) ParticipationLabel.Text = participation.ToString(c);
        if (TimeBonusLabel != null) TimeBonusLabel.Text = timeBonus.ToString(c);
        if (RaceRewardLabel != null) RaceRewardLabel.Text = animalReward.ToString(c);
        if (CleanShotLabel != null) CleanShotLabel.Text = clean.ToString(c);
        if (OneShotLabel != null) OneShotLabel.Text = oneShot.ToString(c);
        if (Rows.Count > 4)
        {
            Rows[3].Caption.Text = CleanShots.CleanKills > 1 ? "Clean shots ×" + CleanShots.CleanKills.ToString(c) : "Clean shot";
            Rows[4].Caption.Text = CleanShots.OneShotKills > 1 ? "One-shot kills ×" + CleanShots.OneShotKills.ToString(c) : "One shot, one kill";
        }
        if (TotalLabel != null) TotalLabel.Text = total.ToString(c);
        Utility.AddCoins(total);
        bool pays = CleanShots.Pays;
        HuntTrace.HuntEnd(true, r, stars, total, pays ? CleanShots.CleanKills : 0, pays ? CleanShots.OneShotKills : 0, clean + oneShot);
        UserData.Instance.SavePlayerData();
    }

    /// <summary>Shows the next button (in the counting bar's place).</summary>
    public void EnableNextBtn()
    {
        Tally?.SetActive(false);
        nextBtn?.SetActive(true);
    }

    /// <summary>
    /// Places the reward rows: one column (participation, time, animals) over the total, or with
    /// <paramref name="bonuses"/> a second column beside it (clean shot, one shot) on a wider card.
    /// </summary>
    public void Layout(bool bonuses)
    {
        if (Card != null) Card.Size = new Vector2(bonuses ? WideCard : NarrowCard, Card.Size.Y);
        // Row heights from the top row down; the total sits under the rows, the buttons under the total.
        float[] ys = { 26f, -20f, -66f };
        for (int i = 0; i < Rows.Count; i++)
        {
            var (caption, amount) = Rows[i];
            bool total = i == Rows.Count - 1, bonus = i is 3 or 4;
            bool shown = total || !bonus || bonuses;
            caption.SceneObject.SetActive(shown);
            amount.SceneObject.SetActive(shown);
            if (!shown) continue;
            // Column edges: one column from -250 to 250; two columns from -400 to -40 and from 40 to 400.
            float left, right, y;
            if (total) { left = -250f; right = 250f; y = -124f; }
            else if (!bonuses) { left = -250f; right = 250f; y = ys[i]; }
            else if (!bonus) { left = -400f; right = -40f; y = ys[i]; }
            else { left = 40f; right = 400f; y = ys[i - 3]; }
            caption.Offset = new Vector2(left + caption.Size.X / 2f, y);
            amount.Offset = new Vector2(right - amount.Size.X / 2f, y);
        }
    }

    /// <summary>Asks for the rate prompt.</summary>
    public void ShowRateUs() => GameManager.Instance.RateUs();
}
