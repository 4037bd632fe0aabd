// Whether a shot's bullet-time camera work is under way: the camera has the screen, or time is slowed for the shot
// from the hunter's own view. The field kit waits for it to end: binoculars raised or a call blown in the middle of
// a shot's slow motion would still be up, or still drawing the animals, once the shot is over.
using Timberline.Engine.Core;

namespace Timberline.Game.Kit;

/// <summary>The state of the shots' bullet-time camera work, as the field kit asks it.</summary>
public static class ShotCameraWork
{
    /// <summary>True while some bullet-time camera has the screen or slows time for a shot.</summary>
    public static bool Running
    {
        get
        {
            if (AS_ActionCamera.AnyTakenOver) return true;
            foreach (var camera in Scenes.FindComponents<AS_ActionCamera>())
                if (camera.timeSetByASK || camera.cameraTemp) return true;
            return false;
        }
    }
}
