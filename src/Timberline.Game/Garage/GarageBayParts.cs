using Timberline.Engine.Core;
using Timberline.Engine.Rendering;

namespace Timberline.Game.Garage;

/// <summary>The parts of the bay that the garage works with.</summary>
public readonly record struct GarageBayParts(SceneObject Root, Camera Camera, Transform Turntable, GarageBayView View);
