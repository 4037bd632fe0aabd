using Timberline.Engine.Core;

namespace Timberline.Game.Garage;

/// <summary>The three control sets, each an object to show or hide, and the components on them.</summary>
public readonly record struct DrivingControlParts(SceneObject Buttons, SceneObject Steering, SceneObject Tilt, DrivingInput Input, SteeringWheel Wheel);
