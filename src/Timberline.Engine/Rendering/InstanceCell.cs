// One cell of a MeshInstances set: where its copies sit in the sorted list and a sphere around them.
using System.Numerics;

namespace Timberline.Engine.Rendering;

/// <summary>A square of ground holding some of a <see cref="MeshInstances"/> set's copies.</summary>
/// <param name="Start">Index of the cell's first copy in the sorted matrices.</param>
/// <param name="Count">Number of copies in the cell.</param>
/// <param name="Center">Centre of the sphere around the copies.</param>
/// <param name="Radius">Radius of the sphere around the copies (meshes included).</param>
/// <param name="CopyRadius">Radius of the largest single copy.</param>
public readonly record struct InstanceCell(int Start, int Count, Vector3 Center, float Radius, float CopyRadius);
