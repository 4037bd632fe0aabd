// The rifle kit's pictures, drawn by code once per process: the small crosshair of the unzoomed view and the
// scope picture (black all round a clear circle with thick posts from its rim and a soft dark rim; the mil
// reticle is drawn over it).
using Timberline.Engine.Rendering;

namespace Timberline.Game.Kit;

/// <summary>The crosshair and scope textures.</summary>
public static class KitTextures
{
    private static readonly Lazy<Texture> crosshair = new(MakeCrosshair);
    private static readonly Lazy<Texture> scope = new(MakeScope);

    /// <summary>A small open cross, 48 pixels.</summary>
    public static Texture Crosshair => crosshair.Value;

    /// <summary>The scope picture; drawn as a square 1.8 screen heights wide, its clear circle fills 96 % of the screen's height.</summary>
    public static Texture Scope => scope.Value;

    private static void Put(byte[] p, int w, int x, int y, byte r, byte g, byte b, byte a)
    {
        int i = (y * w + x) * 4;
        p[i] = r; p[i + 1] = g; p[i + 2] = b; p[i + 3] = a;
    }

    private static Texture MakeCrosshair()
    {
        const int n = 48;
        var t = new Texture(n, n) { Name = "crosshair" };
        var p = t.Pixels;
        for (int i = 0; i < n; i++)
        {
            bool gap = Math.Abs(i - n / 2) < 5;
            if (gap) continue;
            for (int k = -1; k <= 0; k++)
            {
                Put(p, n, i, n / 2 + k, 255, 255, 255, 230);
                Put(p, n, n / 2 + k, i, 255, 255, 255, 230);
            }
        }
        Put(p, n, n / 2, n / 2, 255, 60, 40, 255);
        Put(p, n, n / 2 - 1, n / 2 - 1, 255, 60, 40, 255);
        t.Apply();
        return t;
    }

    private static Texture MakeScope()
    {
        const int n = 1024;
        var t = new Texture(n, n) { Name = "scope" };
        var p = t.Pixels;
        float c = (n - 1) * 0.5f;
        float radius = n * 0.48f / 1.8f;
        float thick = 4.5f, post = radius * 0.55f;
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                float dx = x - c, dy = y - c;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                byte a;
                if (d >= radius) a = 255;
                else
                {
                    // A soft dark rim inside the tube's edge.
                    float rim = Math.Clamp((d - radius * 0.86f) / (radius * 0.14f), 0f, 1f);
                    float alpha = rim * rim * 0.85f;
                    float ax = MathF.Abs(dx), ay = MathF.Abs(dy);
                    // Thick posts from the rim stop short of the mil reticle, which is drawn over the picture.
                    bool onH = ax > post * 1.25f && ay <= thick;
                    bool onV = ax <= thick && ay > post * 1.25f;
                    if (onH || onV) alpha = 1f;
                    a = (byte)(alpha * 255f);
                }
                Put(p, n, x, y, 0, 0, 0, a);
            }
        }
        t.Apply();
        return t;
    }
}
