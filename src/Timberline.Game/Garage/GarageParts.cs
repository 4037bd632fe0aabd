using Timberline.Engine.Core;

namespace Timberline.Game.Garage;

/// <summary>The garage's parts that other builders and tools reach.</summary>
public readonly record struct GarageParts(SceneObject Panel, VehicleSelectionData Data, VehicleSelectionListener Listener, GarageBayParts Bay,
    VehicleModel[] Models);
