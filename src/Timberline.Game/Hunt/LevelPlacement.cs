// Where one level of a hunting ground puts the hunter and the animals, worked out from the land alone.
using System.Numerics;

namespace Timberline.Game.Hunt;

/// <summary>A level's hunter start, the way the hunter faces there (degrees about the vertical) and its spawn zones' points on the ground.</summary>
public readonly record struct LevelPlacement(Vector3 Start, float Yaw, IReadOnlyList<Vector3> Zones);
