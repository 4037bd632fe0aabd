namespace Timberline.Game.Kit;

/// <summary>Where a bullet is when it has come a distance along the sight line.</summary>
/// <param name="Range">Distance along the sight line, metres.</param>
/// <param name="Rise">Height above the sight line, metres (negative below it).</param>
/// <param name="Drift">Distance to the right of the sight line, metres.</param>
/// <param name="Time">Seconds since it left the muzzle.</param>
/// <param name="Speed">Its speed there, m/s.</param>
public readonly record struct PathPoint(float Range, float Rise, float Drift, float Time, float Speed);
