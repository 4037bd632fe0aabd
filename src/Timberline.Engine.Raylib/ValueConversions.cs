// Conversions between the engine's value types and Raylib's.
using RlColor = Raylib_cs.Color;
using RlRect = Raylib_cs.Rectangle;

namespace Timberline.Engine.Raylib;

using Timberline.Engine.Mathematics;

/// <summary>
/// Adds ToRl to engine colours and rectangles: colours go through ToBytes, rectangles keep their
/// position and size with no vertical flip.
/// </summary>
internal static class ValueConversions
{
    public static RlColor ToRl(this Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    public static RlRect ToRl(this Rect r) => new(r.X, r.Y, r.Width, r.Height);
}
