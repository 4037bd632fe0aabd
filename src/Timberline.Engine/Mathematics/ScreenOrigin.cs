// Screen points come in two conventions: input (mouse, touches, the hosts' presses) counts from the bottom-left
// corner, widgets and the immediate-mode GUI from the top-left. Turning one into the other mirrors the height, and
// the same step turns it back.
using System.Numerics;

namespace Timberline.Engine.Mathematics;

/// <summary>Moves screen points between the bottom-left origin of input and the top-left origin of widgets.</summary>
public static class ScreenOrigin
{
    /// <summary>
    /// The point <paramref name="point"/> of a screen <paramref name="screenHeight"/> tall, counted from the other
    /// corner: bottom-left to top-left, or top-left to bottom-left.
    /// </summary>
    public static Vector2 Flip(Vector2 point, float screenHeight) => new(point.X, screenHeight - point.Y);
}
