// What the hunter builder made, so that a scene can bind its HUD without searching the hierarchy.
using Timberline.Engine.Core;
using Timberline.Engine.Rendering;
using Timberline.Game.Catalogue;

namespace Timberline.Game.Kit;

/// <summary>The hunter and the parts a scene binds to: controller, weapon selector, cameras, guns, shot report.</summary>
public sealed record HunterParts(
    SceneObject Player,
    FPSController Controller,
    GunHanddle Guns,
    Camera ViewCamera,
    Camera GunCamera,
    SceneObject Head,
    IReadOnlyList<Gun> Rifles,
    IReadOnlyList<RifleEntry> Entries,
    FPSInputController Input,
    ShotReport Report,
    Rangefinder Finder,
    ZeroSelector Zeros);
