// Makes the menus' other screens on the frame after the first, so the executable's first frame, the main menu, is
// shown without waiting for them.
using Timberline.Engine.Core;

namespace Timberline.Game.Menus;

/// <summary>
/// Builds the menus' other screens on the frame after the first, when the main menu has been shown: their objects
/// are made as one batch (their hooks run once all of them exist, as in a scene build), then this removes itself.
/// </summary>
public sealed class MenuScreensLater : Behaviour
{
    /// <summary>What to build.</summary>
    [NotCloned] internal Action? Build;

    private bool shown;

    /// <summary>Builds on the second call.</summary>
    protected override void OnFrame()
    {
        if (!shown) { shown = true; return; }
        var build = Build;
        Build = null;
        if (build != null)
        {
            using (Runtime.Current.DeferHooks()) build();
        }
        SceneObject.Destroy(this);
    }
}
