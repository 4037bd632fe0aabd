using System.Numerics;

namespace Timberline.Game.Kit;

/// <summary>One mark of the reticle: its angle from the centre and where it is drawn.</summary>
/// <param name="Right">Mils to the right of the centre (negative: left).</param>
/// <param name="Down">Mils below the centre (negative: above).</param>
/// <param name="Screen">Its place in screen pixels, origin top left.</param>
/// <param name="Size">Half the length of its tick, pixels.</param>
/// <param name="Number">The number printed beside it, or 0.</param>
public readonly record struct ReticleMark(float Right, float Down, Vector2 Screen, float Size, int Number);
