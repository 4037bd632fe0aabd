// The game's music and interface sounds: one looping background source and one for overlapping effects. The
// sound switch is UserData.isSound; the global listener volume follows it.
using Timberline.Engine.Audio;
using Timberline.Game.Core;
using Timberline.Game.Save;

namespace Timberline.Game.Platform;

/// <summary>Plays the menu and level music, the button click and the result sounds, under the sound switch.</summary>
public sealed class SoundManager : SingeltonBase<SoundManager>
{
    /// <summary>Loops the background music.</summary>
    public AudioSource? BackgroundSource;
    /// <summary>Plays the interface and result effects as one-shots.</summary>
    public AudioSource? GameEffectsScource;
    /// <summary>Music of the menus.</summary>
    public AudioClip? MenuBackgroundSound;
    /// <summary>Music of a running level.</summary>
    public AudioClip? GameBackgroundSound;
    /// <summary>Every button press.</summary>
    public AudioClip? ButtonPressSound;
    /// <summary>Coins (no screen plays it).</summary>
    public AudioClip? Coinsound;
    /// <summary>Level completed.</summary>
    public AudioClip? LevelCompleteSound;
    /// <summary>Level failed.</summary>
    public AudioClip? LevelFailSound;

    /// <summary>
    /// Registers the manager and takes back the sound switch the player left (kept in the settings store; the
    /// snapshot's copy is never read at launch), with the saved sound and music volumes.
    /// </summary>
    protected override void OnCreated()
    {
        base.OnCreated();
        if (!ReferenceEquals(Instance, this)) return;
        UserData.isSound = DesktopSettings.SoundOn;
        ApplyVolumes();
    }

    /// <summary>Sets the listener to the saved sound volume (silent while sound is off) and the music to the saved music volume.</summary>
    public void ApplyVolumes()
    {
        var data = UserData.Instance.PlayerData;
        AudioListener.Volume = UserData.isSound ? Math.Clamp(data.SoundVolume, 0f, 1f) : 0f;
        SetMusicVolume(data.MusicVolume);
    }

    /// <summary>Sets the music's own volume (0 to 1), under the listener's.</summary>
    public void SetMusicVolume(float volume)
    {
        if (BackgroundSource != null) BackgroundSource.Volume = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 1f;
    }

    /// <summary>The click of a button, whatever the switch says (a switched-off listener silences it).</summary>
    public void PlayButtonPressSound() => GameEffectsScource?.PlayOneShot(ButtonPressSound);

    /// <summary>Turns sound on or off, saves the statics snapshot, and sets the listener volume to match.</summary>
    public void SetSound()
    {
        UserData.isSound = !UserData.isSound;
        DesktopSettings.SoundOn = UserData.isSound;
        UserData.Instance.SaveData();
        AudioListener.Volume = UserData.isSound ? Math.Clamp(UserData.Instance.PlayerData.SoundVolume, 0f, 1f) : 0f;
    }

    /// <summary>Starts the menu music from its beginning (stops the music when sound is off).</summary>
    public void PlayMenuBackgroundSound() => PlayBackground(MenuBackgroundSound);

    /// <summary>Starts the level music from its beginning (stops the music when sound is off).</summary>
    public void PlayGameBackgroundSound() => PlayBackground(GameBackgroundSound);

    private void PlayBackground(AudioClip? clip)
    {
        if (BackgroundSource == null) return;
        if (!UserData.isSound)
        {
            StopBackgroundSound();
            return;
        }
        BackgroundSource.Clip = clip;
        BackgroundSource.Play();
        BackgroundSource.Loop = true;
    }

    /// <summary>Stops the background music.</summary>
    public void StopBackgroundSound() => BackgroundSource?.Stop();

    /// <summary>Stops the music (pause screen, level end).</summary>
    public void PauseGameSounds() => StopBackgroundSound();

    /// <summary>Starts the level music again when sound is on.</summary>
    public void ResumeGameSounds()
    {
        if (UserData.isSound) PlayGameBackgroundSound();
    }

    /// <summary>Silences everything (loading screen shown).</summary>
    public void PauseSound() => AudioListener.Volume = 0f;

    /// <summary>Sound again after the loading screen, at the stored volume and as the sound switch says.</summary>
    public void ResumeSound() => ApplyVolumes();

    /// <summary>The coin sound, when sound is on.</summary>
    public void PlayCoinsSound()
    {
        if (UserData.isSound) GameEffectsScource?.PlayOneShot(Coinsound);
    }

    /// <summary>Stops the music and plays the completion jingle, when sound is on.</summary>
    public void PlayLevelCompleteSound()
    {
        if (!UserData.isSound) return;
        PauseGameSounds();
        GameEffectsScource?.PlayOneShot(LevelCompleteSound);
    }

    /// <summary>Stops the music and plays the fail sting, when sound is on.</summary>
    public void PlayLevelFailSound()
    {
        if (!UserData.isSound) return;
        PauseGameSounds();
        GameEffectsScource?.PlayOneShot(LevelFailSound);
    }
}
