// Conversions between the engine's value types and Raylib's.
using Timberline.Engine.Mathematics;
using RlColor = Raylib_cs.Color;
using RlRect = Raylib_cs.Rectangle;

namespace Timberline.Engine.Raylib;

/// <summary>
/// Extension methods that turn a colour into bytes through ToBytes and pass a rectangle's four
/// values on unchanged, without flipping its y axis.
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
