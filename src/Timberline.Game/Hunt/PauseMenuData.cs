// The pause screen's display: the level music stops while it is shown, the sound state and the control type are
// shown, and the progress snapshot is saved.
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;
using Timberline.Game.Platform;
using Timberline.Game.Save;
using Timberline.Widgets;

namespace Timberline.Game.Hunt;

/// <summary>Fills the pause screen when it is shown.</summary>
public sealed class PauseMenuData : Behaviour
{
    /// <summary>Tint of the chosen control type's icon.</summary>
    public static readonly Color Chosen = new(0.35f, 0.85f, 0.4f);

    /// <summary>Icon of the on-screen button controls.</summary>
    public SpriteWidget? ButtonsControl;

    /// <summary>Icon of the steering control.</summary>
    public SpriteWidget? SteeringControl;

    /// <summary>Icon of the tilt control.</summary>
    public SpriteWidget? Tilt_Control;

    /// <summary>The sound state and the control type: shown while the HUD is in its touch layout only.</summary>
    public SceneObject? TouchOnly;

    /// <summary>The card: shorter without the touch layout's row.</summary>
    public SpriteWidget? Card;

    /// <summary>Shown when sound is on.</summary>
    public SceneObject? SoundON;

    /// <summary>Shown when sound is off.</summary>
    public SceneObject? SoundOFF;

    /// <inheritdoc />
    protected override void OnEnabled() => SetData();

    /// <summary>The level music comes back when the screen is left (for the hunt or the settings).</summary>
    protected override void OnDisabled() => SoundManager.Instance.ResumeGameSounds();

    /// <summary>Stops the music, shows the sound state and the control type, saves the snapshot.</summary>
    public void SetData()
    {
        SoundManager.Instance.PauseGameSounds();
        bool touch = HudLayouts.Current == HudLayout.Touch;
        TouchOnly?.SetActive(touch);
        if (Card != null) Card.Size = new System.Numerics.Vector2(Card.Size.X, touch ? 660f : 590f);
        SoundON?.SetActive(UserData.isSound);
        SoundOFF?.SetActive(!UserData.isSound);
        switch (UserData.userControl)
        {
            case 1: Tint(Chosen, Color.White, Color.White); break;
            case 2: Tint(Color.White, Chosen, Color.White); break;
            case 3: Tint(Color.White, Color.White, Chosen); break;
        }
        UserData.Instance.SaveData();
    }

    private void Tint(Color buttons, Color steering, Color tilt)
    {
        if (ButtonsControl != null) ButtonsControl.Color = buttons;
        if (SteeringControl != null) SteeringControl.Color = steering;
        if (Tilt_Control != null) Tilt_Control.Color = tilt;
    }
}
