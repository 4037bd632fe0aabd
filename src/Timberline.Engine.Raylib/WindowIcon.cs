// The window's icon, drawn in code: a scope's view of a dark pine forest, its ring and cross hairs, an orange dot.
// The same picture, as a vector file, is the desktop icon under packaging/.
namespace Timberline.Engine.Raylib;

/// <summary>Draws the game's icon as RGBA pixels.</summary>
public static class WindowIcon
{
    /// <summary>The icon at <paramref name="size"/> × <paramref name="size"/> pixels, four bytes a pixel (RGBA), top row first, edges smoothed.</summary>
    public static byte[] Pixels(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        var px = new byte[size * size * 4];
        const int sub = 4; // samples a side for smooth edges
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < sub; sy++)
                {
                    for (int sx = 0; sx < sub; sx++)
                    {
                        float u = ((x + (sx + 0.5f) / sub) / size) * 2f - 1f;
                        float v = ((y + (sy + 0.5f) / sub) / size) * 2f - 1f;
                        if (Sample(u, v, out var c)) { r += c.R; g += c.G; b += c.B; a += 1f; }
                    }
                }
                int i = (y * size + x) * 4;
                float n = sub * sub;
                if (a > 0f) { px[i] = (byte)(r / a * 255f); px[i + 1] = (byte)(g / a * 255f); px[i + 2] = (byte)(b / a * 255f); }
                px[i + 3] = (byte)(a / n * 255f);
            }
        }
        return px;
    }

    // u, v from -1 to 1, v down. False outside the round icon.
    private static bool Sample(float u, float v, out (float R, float G, float B) c)
    {
        float d = MathF.Sqrt(u * u + v * v);
        if (d > 0.98f) { c = default; return false; }
        // The dark rim of the scope.
        if (d > 0.86f) { c = (0.09f, 0.10f, 0.09f); return true; }
        // The view: an evening sky over a line of pines and a meadow.
        c = v < 0.25f ? (0.95f - 0.4f * (v + 1f) * 0.3f, 0.62f, 0.35f) : (0.30f, 0.45f, 0.20f);
        if (v < 0.25f && v > -0.6f && InPines(u, v)) c = (0.08f, 0.22f, 0.13f);
        // Cross hairs, thinner towards the centre, and the ring.
        float au = MathF.Abs(u), av = MathF.Abs(v);
        bool hair = (au < 0.03f && av > 0.12f) || (av < 0.03f && au > 0.12f);
        bool thin = (au < 0.012f || av < 0.012f) && d < 0.86f;
        if (hair || thin || MathF.Abs(d - 0.55f) < 0.025f) c = (0.05f, 0.05f, 0.05f);
        if (d < 0.07f) c = (1.0f, 0.45f, 0.05f);
        return true;
    }

    private static bool InPines(float u, float v)
    {
        // A row of triangles: each pine's half width grows with the distance below its top.
        for (int k = -3; k <= 3; k++)
        {
            float cx = k * 0.28f + (k % 2 == 0 ? 0f : 0.05f);
            float top = -0.55f + 0.12f * MathF.Abs(MathF.Sin(k * 1.7f));
            if (v < top) continue;
            if (MathF.Abs(u - cx) < (v - top) * 0.38f) return true;
        }
        return false;
    }
}
