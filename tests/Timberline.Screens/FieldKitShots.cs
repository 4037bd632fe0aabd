// The hunter's field kit on the HUD: the view through the binoculars, and the call buttons counting down after a call.
using Timberline.Game.Hunt;
using Timberline.Game.Kit;

internal static class FieldKitShots
{
    public static void Take(Shots shots, SniperHudInput hud)
    {
        var hunter = hud.Guns!.SceneObject;
        var glasses = hunter.GetComponent<Binoculars>()!;
        glasses.Raise();
        shots.Run(60);
        shots.Save("binoculars.png");
        glasses.Lower();
        shots.Run(20);
        hunter.GetComponent<HuntingCall>()!.Blow();
        shots.Run(30);
        shots.Save("hunt-called.png");
    }
}
