// The menu sounds made in the background at launch reach the sound manager on the first frame they are ready; the
// menu music, which could not start on the first frame without its clip, starts then.
using Timberline.Engine.Core;
using Timberline.Game.Core;
using Timberline.Game.Platform;

namespace Timberline.Game.Menus;

/// <summary>Hands the background-made menu sounds to the sound manager once they are ready, then removes itself.</summary>
public sealed class MenuSoundArrival : Behaviour
{
    /// <summary>Gives the sound manager every menu clip (they must be ready).</summary>
    public static void HandOver(SoundManager s)
    {
        ArgumentNullException.ThrowIfNull(s);
        s.MenuBackgroundSound = MenuSounds.MenuMusic;
        s.GameBackgroundSound = MenuSounds.LevelMusic;
        s.ButtonPressSound = MenuSounds.ButtonClick;
        s.Coinsound = MenuSounds.Coins;
        s.LevelCompleteSound = MenuSounds.LevelComplete;
        s.LevelFailSound = MenuSounds.LevelFail;
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (!MenuSounds.Ready) return;
        var s = GetComponent<SoundManager>();
        if (s != null)
        {
            HandOver(s);
            // The music the first frame asked for, without a clip to play then.
            if (s.BackgroundSource is { Clip: null } && !(GameManager.HasInstance && GameManager.Instance.isGamePlay)) s.PlayMenuBackgroundSound();
        }
        SceneObject.Destroy(this);
    }
}
