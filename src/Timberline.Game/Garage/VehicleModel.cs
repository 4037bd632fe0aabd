using Timberline.Engine.Core;
using Timberline.Engine.Rendering;

namespace Timberline.Game.Garage;

/// <summary>A built vehicle model: its root object and the renderer of the painted body.</summary>
public readonly record struct VehicleModel(SceneObject Root, MeshRenderer Body, MeshRenderer Trim, MeshRenderer Rifle);
