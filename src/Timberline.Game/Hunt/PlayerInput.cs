// A second set of HUD controls: a weapon chooser that stops the game while it is open, a fire flag and a kill
// counter of its own that completes the level when it reaches the level's total exactly.
using System.Globalization;
using Timberline.Engine.Core;
using Timberline.Game.Core;
using Timberline.Game.Save;
using Timberline.Widgets;

namespace Timberline.Game.Hunt;

/// <summary>The weapon chooser and its own kill counter.</summary>
public sealed class PlayerInput : Behaviour
{
    /// <summary>Shown only with the touch control type.</summary>
    public SceneObject? joystick;

    /// <summary>Shows the kills, a slash and the level's total.</summary>
    public Label? killedLabel;

    /// <summary>The weapon chooser panel.</summary>
    public SceneObject? weaponsPanel;

    /// <summary>The chooser's rifle buttons, by rifle index; only the rifles the player owns are offered.</summary>
    public List<SceneObject> riflesButtons = new();

    /// <summary>Kills counted by <see cref="EnemyKilled"/>.</summary>
    public int totalKilled;

    [NotCloned] private bool isFire;
    [NotCloned] private int speed;

    /// <summary>True between fire press and release.</summary>
    public bool IsFire => isFire;

    /// <summary>0 or 3.</summary>
    public int Speed => speed;

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        isFire = false;
        joystick?.SetActive(UserData.Instance.PlayerData.Control == ControlType.TOUCH);
    }

    /// <summary>Fire pressed.</summary>
    public void OnFirePress() => isFire = true;

    /// <summary>Fire released.</summary>
    public void OnFireRelease() => isFire = false;

    /// <summary>Opens the weapon chooser.</summary>
    public void ChangeWeapon() => ShowWeaponChooser();

    /// <summary>Shows the chooser and stops the game.</summary>
    public void ShowWeaponChooser()
    {
        for (int i = 0; i < riflesButtons.Count; i++) riflesButtons[i]?.SetActive(OwnedRifles.IsOwned(i));
        weaponsPanel?.SetActive(true);
        Clock.TimeScale = 0f;
    }

    /// <summary>Hides the chooser and lets the game run.</summary>
    public void CloseWeaponChooser()
    {
        weaponsPanel?.SetActive(false);
        Clock.TimeScale = 1f;
    }

    /// <summary>Closes the chooser.</summary>
    public void ChooseSingleGun() => CloseWeaponChooser();

    /// <summary>Closes the chooser.</summary>
    public void ChooseDoubleGun() => CloseWeaponChooser();

    /// <summary>Closes the chooser.</summary>
    public void ChooseMissile() => CloseWeaponChooser();

    /// <summary>Closes the chooser.</summary>
    public void ChooseRocket() => CloseWeaponChooser();

    /// <summary>Toggles the speed between 0 and 3.</summary>
    public void ChangeSpeed() => speed = speed == 0 ? 3 : 0;

    /// <summary>Counts a kill; the level's exact total completes it two seconds later.</summary>
    public void EnemyKilled()
    {
        totalKilled++;
        SetKilled();
        if (totalKilled == (GameManager.Instance.currentLevel?.totalAnimals ?? -1)) GameManager.Instance.LevelComplete(2f);
    }

    /// <summary>Writes the kill counter.</summary>
    public void SetKilled()
    {
        if (killedLabel != null)
            killedLabel.Text = totalKilled.ToString(CultureInfo.InvariantCulture) + "/" +
                (GameManager.Instance.currentLevel?.totalAnimals ?? 0).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>No effect.</summary>
    public void ChangeCamera() { }

    /// <summary>No effect.</summary>
    public void ResetControlsInput() { }

    /// <summary>No effect.</summary>
    public void JoyStickInput() { }

    /// <summary>No effect.</summary>
    public void TiltInput() { }
}
