// The built-in sprites, drawn once per process by a small signed-distance rasteriser into one RGBA image.
// Each sprite is a stack of shapes in a 128-pixel cell, in coordinates from -1 to 1 (y up); a shape's
// coverage of a pixel is its signed distance turned into 0..1 over one pixel, which gives clean
// anti-aliased edges at any size the cell is drawn.
using System.Numerics;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;

namespace Timberline.Widgets;

/// <summary>
/// Turns the names in BuiltInNames into a finished SpriteAtlas in two stages. Draw asks Shapes for
/// the layers of each name and has Paint rasterise them into one byte array, which the lazy Pixels
/// field keeps. BuildAtlas then copies those bytes into a new Texture and registers a source
/// rectangle per name. The stages share only the index of a name in the list, from which both work
/// out the same cell. Prepare may be called first to have the drawing done by the time BuildAtlas
/// needs it; otherwise BuildAtlas triggers it.
/// </summary>
internal static class SpriteArt
{
    internal const int Cell = 128;
    /// <summary>
    /// Holds 8 columns by 4 rows of cells, so 32 sprites at most. The 8 in the cell arithmetic of
    /// Draw and BuildAtlas is Width / Cell and has to change with it.
    /// </summary>
    internal const int Width = 1024, Height = 512;
    /// <summary>
    /// The size of one cell pixel in shape coordinates: 2 units over 128 pixels, 0.015625. One unit
    /// is therefore 64 pixels, which is why some shapes are written as n / 64.
    /// </summary>
    private const float Px = 2f / Cell;

    /// <summary>
    /// The position in this list decides the cell: column i % 8, row i / 8. A new name also needs a
    /// case in Shapes, or its cell stays transparent, and a 33rd name would make Paint write past
    /// the end of the image.
    /// </summary>
    internal static readonly string[] BuiltInNames =
    {
        "coin", "gem", "star", "star_empty", "lock", "arrow_left", "arrow_right", "panel", "button", "circle",
        "icon_sound_on", "icon_sound_off", "icon_settings", "icon_pause", "icon_fire", "icon_reload", "icon_zoom",
        "icon_breath", "icon_home", "icon_back", "icon_cart", "icon_garage", "icon_play", "icon_exit", "icon_rate",
        "icon_zoom_out", "icon_no_ads", "pixel",
    };

    /// <summary>
    /// Being lazy also matters for initialisation order: static fields are set in textual order and
    /// White is declared further down, so drawing straight from this initialiser would use an unset
    /// White. The array is shared by later callers and must not be modified.
    /// </summary>
    private static readonly Lazy<byte[]> Pixels = new(Draw);

    /// <summary>Draws the sprites on the calling thread unless that is done or under way (then waits for it).</summary>
    public static void Prepare() => _ = Pixels.Value;

    /// <summary>
    /// Each call makes a new texture and atlas from the same cached pixels, and waits for the
    /// drawing if it has not finished.
    /// </summary>
    public static SpriteAtlas BuildAtlas()
    {
        var tex = new Texture(Width, Height) { Name = "ui-atlas", Smooth = true };
        // The copy has to come before Apply, and the texture's pixel array needs room for 1024 ×
        // 512 × 4 = 2,097,152 bytes.
        Pixels.Value.CopyTo(tex.Pixels, 0);
        tex.Apply();
        var atlas = new SpriteAtlas(tex);
        for (int i = 0; i < BuiltInNames.Length; i++)
        {
            var name = BuiltInNames[i];
            // For example "button" has index 8, so it sits at column 0, row 1, with its corner at
            // (0, 128).
            int cx = (i % 8) * Cell, cy = (i / 8) * Cell;
            var src = new Rect(cx, cy, Cell, Cell);
            var borders = Vector4.Zero;
            // The sliced sprites keep the whole cell as source. The panel's corner curve ends 29
            // pixels in (1 of margin plus a radius of 28), so a 32-pixel border contains it and
            // only straight edges get stretched.
            if (name == "panel") borders = new Vector4(32f);
            else if (name == "button") borders = new Vector4(40f);
            else if (name == "pixel") src = new Rect(cx + Cell / 2 - 1, cy + Cell / 2 - 1, 2, 2);
            // Cells sit edge to edge; half a texel in keeps smooth sampling from picking up the neighbour's edge.
            else src = new Rect(cx + 0.5f, cy + 0.5f, Cell - 1f, Cell - 1f);
            atlas.Add(name, tex, src, borders);
        }
        return atlas;
    }

    private delegate float Sdf(Vector2 p);

    private static byte[] Draw()
    {
        // Starts as all zeros, which is transparent; Paint leaves pixels that no shape covers
        // untouched.
        var px = new byte[Width * Height * 4];
        for (int i = 0; i < BuiltInNames.Length; i++)
        {
            var layers = Shapes(BuiltInNames[i]);
            Paint(px, (i % 8) * Cell, (i / 8) * Cell, layers);
        }
        return px;
    }

    /// <summary>
    /// Rasterises one sprite into the cell whose top-left pixel is (ox, oy). Layers are blended in
    /// array order, so later ones lie on top.
    /// </summary>
    private static void Paint(byte[] px, int ox, int oy, (Sdf Shape, Color Color)[] layers)
    {
        for (int y = 0; y < Cell; y++)
        {
            for (int x = 0; x < Cell; x++)
            {
                // Samples at the pixel's centre and flips y, because image rows run downwards: x =
                // 0 gives -0.992 and row 0 gives +0.992.
                var p = new Vector2((x + 0.5f) / Cell * 2f - 1f, 1f - (y + 0.5f) / Cell * 2f);
                float r = 0, g = 0, b = 0, a = 0; // premultiplied
                foreach (var (shape, color) in layers)
                {
                    // A distance of 0 gives half coverage; half a pixel inside gives 1 and half a
                    // pixel outside gives 0. The layer's own alpha then scales the result.
                    float cov = Math.Clamp(0.5f - shape(p) / Px, 0f, 1f) * color.A;
                    if (cov <= 0f) continue;
                    // Source-over blending on premultiplied values. With a layer of alpha 0.45
                    // below and a coverage of 0.5 on top, the alpha becomes 0.5 + 0.45 × 0.5 =
                    // 0.725.
                    r = color.R * cov + r * (1f - cov);
                    g = color.G * cov + g * (1f - cov);
                    b = color.B * cov + b * (1f - cov);
                    a = cov + a * (1f - cov);
                }
                int k = ((oy + y) * Width + ox + x) * 4;
                // Also keeps the division by a below from dividing by zero.
                if (a <= 0f) continue;
                // Divides the alpha back out, so the image stores straight, not premultiplied,
                // colour.
                px[k] = ToByte(r / a); px[k + 1] = ToByte(g / a); px[k + 2] = ToByte(b / a); px[k + 3] = ToByte(a);
            }
        }
    }

    /// <summary>
    /// Adding 0.5 before the cast rounds to nearest, as the cast truncates: 0.5 becomes 128, and 1
    /// becomes 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    // ---- shapes ---------------------------------------------------------------------------------------------

    private static float Circle(Vector2 p, Vector2 c, float r) => (p - c).Length() - r;

    /// <summary>
    /// The band reaches half to either side of radius r: r = 0.62 with half = 0.05 covers 0.57 to
    /// 0.67.
    /// </summary>
    private static float Ring(Vector2 p, Vector2 c, float r, float half) => MathF.Abs((p - c).Length() - r) - half;

    /// <summary>
    /// Signed distance to a rounded box. The half extents include the rounding, so radius should
    /// not exceed the smaller of them.
    /// </summary>
    private static float Box(Vector2 p, Vector2 c, Vector2 half, float radius)
    {
        // The absolute value folds the four quadrants into one, and the box is shrunk by radius,
        // which is given back at the end as rounding. At the centre of a box with half (0.62, 0.5)
        // and radius 0.14, q is (-0.48, -0.36) and the result is -0.36 - 0.14 = -0.5, the distance
        // to the nearest edge.
        var q = Vector2.Abs(p - c) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>
    /// A thick line with round ends. The end points must differ, since the division is by the
    /// squared length.
    /// </summary>
    private static float Segment(Vector2 p, Vector2 a, Vector2 b, float half)
    {
        var pa = p - a; var ba = b - a;
        // The position of the nearest point along the line, 0 at a and 1 at b; the clamp is what
        // rounds the ends.
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - half;
    }

    /// <summary>
    /// Signed distance to a closed polygon, negative inside. The points may run either way round
    /// and the outline may be concave, as the stars are, but neighbouring points must differ
    /// because each edge is divided by its squared length.
    /// </summary>
    private static float Polygon(Vector2 p, Vector2[] v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        // j trails i by one, so the first pass handles the edge that closes the outline from the
        // last point to the first.
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var q = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, q.LengthSquared());
            // Flips the sign for each edge crossed by a ray from p towards +x; an odd number of
            // crossings means inside. Using >= at one end and < at the other counts a corner
            // shared by two edges only once.
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        // Distances are compared squared in the loop, so a single root is enough.
        return s * MathF.Sqrt(d);
    }

    /// <summary>A circular arc from <paramref name="a0"/> to <paramref name="a1"/> degrees (counter-clockwise from +x) with round ends.</summary>
    private static float Arc(Vector2 p, Vector2 c, float r, float half, float a0, float a1)
    {
        var d = p - c;
        float ang = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        // The angle past a0, brought into 0..360; the second modulo is needed because % keeps the
        // sign of a negative number. For an arc from 70 to 340, Atan2 returns -30 for the
        // direction 330, which gives 260, within the span of 270.
        float rel = ((ang - a0) % 360f + 360f) % 360f;
        if (rel <= a1 - a0) return MathF.Abs(d.Length() - r) - half;
        var e0 = c + r * Dir(a0); var e1 = c + r * Dir(a1);
        // Beyond the span, the nearest part is one of the two end points, which makes the round
        // caps.
        return MathF.Min((p - e0).Length(), (p - e1).Length()) - half;
    }

    private static Vector2 Dir(float deg) => new(MathF.Cos(deg * MathF.PI / 180f), MathF.Sin(deg * MathF.PI / 180f));

    /// <summary>
    /// Ten corners, 36 degrees apart, alternating between outer and inner radius, starting with a
    /// tip pointing straight up.
    /// </summary>
    private static Vector2[] StarPoints(float outer, float inner, Vector2 c)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++) pts[i] = c + (i % 2 == 0 ? outer : inner) * Dir(90f + i * 36f);
        return pts;
    }

    private static Vector2 V(float x, float y) => new(x, y);

    private static readonly Color White = Color.White;

    /// <summary>
    /// Returns a sprite's layers from bottom to top. In the formulas, Min joins shapes, Max with a
    /// negated shape cuts that shape out, Abs(d) - h keeps an outline of half-width h, and
    /// subtracting a constant grows a shape and rounds its corners. A cut affects only its own
    /// layer, so a layer below would show through the hole.
    /// </summary>
    private static (Sdf, Color)[] Shapes(string name)
    {
        switch (name)
        {
            // The face sits 0.04 above the rim's centre, so the dark rim is 0.14 wide at the
            // bottom but 0.06 at the top.
            case "coin":
                return new (Sdf, Color)[]
                {
                    (p => Circle(p, Vector2.Zero, 0.94f), Color.FromHex(0xC98E12)),
                    (p => Circle(p, V(0, 0.04f), 0.84f), Color.FromHex(0xF5C542)),
                    (p => Ring(p, V(0, 0.04f), 0.62f, 0.05f), Color.FromHex(0xD9A21B)),
                    (p => Polygon(p, StarPoints(0.42f, 0.18f, V(0, 0.04f))), Color.FromHex(0xFFE38A)),
                };
            // The facets reuse corner coordinates of the outline so that their edges coincide; the
            // part left uncovered shows the base colour.
            case "gem":
                {
                    var outline = new[] { V(-0.88f, 0.3f), V(-0.46f, 0.78f), V(0.46f, 0.78f), V(0.88f, 0.3f), V(0, -0.9f) };
                    var top = new[] { V(-0.46f, 0.78f), V(0.46f, 0.78f), V(0.26f, 0.3f), V(-0.26f, 0.3f) };
                    var left = new[] { V(-0.88f, 0.3f), V(-0.26f, 0.3f), V(0, -0.9f) };
                    return new (Sdf, Color)[]
                    {
                        (p => Polygon(p, outline), Color.FromHex(0x28B6E0)),
                        (p => Polygon(p, left), Color.FromHex(0x1B8FB8)),
                        (p => Polygon(p, top), Color.FromHex(0x8FE6F8)),
                    };
                }
            case "star":
                {
                    var s = StarPoints(0.98f, 0.44f, V(0, -0.06f));
                    var inner = StarPoints(0.6f, 0.27f, V(0, -0.02f));
                    return new (Sdf, Color)[] { (p => Polygon(p, s), Color.FromHex(0xF2B51D)), (p => Polygon(p, inner), Color.FromHex(0xFFD75A)) };
                }
            case "star_empty":
                {
                    var s = StarPoints(0.92f, 0.41f, V(0, -0.06f));
                    return new (Sdf, Color)[]
                    {
                        (p => Polygon(p, s), new Color(0.2f, 0.22f, 0.25f, 0.45f)),
                        (p => MathF.Abs(Polygon(p, s)) - 0.055f, Color.FromHex(0xA7ADB5)),
                    };
                }
            // The legs end at y = -0.1, below the body's top at 0.15, so the shackle joins the
            // body without a gap. The keyhole is a real hole, as the shackle layer does not reach
            // it.
            case "lock":
                return new (Sdf, Color)[]
                {
                    (p => MathF.Min(Arc(p, V(0, 0.2f), 0.38f, 0.085f, 0f, 180f),
                        MathF.Min(Segment(p, V(-0.38f, 0.2f), V(-0.38f, -0.1f), 0.085f), Segment(p, V(0.38f, 0.2f), V(0.38f, -0.1f), 0.085f))), White),
                    (p => MathF.Max(Box(p, V(0, -0.35f), V(0.62f, 0.5f), 0.14f),
                        -MathF.Min(Circle(p, V(0, -0.28f), 0.12f), Segment(p, V(0, -0.3f), V(0, -0.6f), 0.05f))), White),
                };
            case "arrow_left":
                return new (Sdf, Color)[] { (p => MathF.Min(Segment(p, V(0.3f, 0.62f), V(-0.3f, 0), 0.14f), Segment(p, V(-0.3f, 0), V(0.3f, -0.62f), 0.14f)), White) };
            case "arrow_right":
                return new (Sdf, Color)[] { (p => MathF.Min(Segment(p, V(-0.3f, 0.62f), V(0.3f, 0), 0.14f), Segment(p, V(0.3f, 0), V(-0.3f, -0.62f), 0.14f)), White) };
            case "panel":
                return new (Sdf, Color)[] { (p => Box(p, Vector2.Zero, new Vector2(1f - Px), 28f / 64f), White) };
            // The white face shares the grey base's top edge but ends 10 pixels higher at the
            // bottom, leaving a darker lip there.
            case "button":
                return new (Sdf, Color)[]
                {
                    (p => Box(p, Vector2.Zero, new Vector2(1f - Px), 36f / 64f), new Color(0.72f, 0.72f, 0.72f)),
                    (p => Box(p, V(0, 5f / 64f), new Vector2(1f - Px, 1f - Px - 5f / 64f), 36f / 64f), White),
                };
            // The radius stops one pixel short of the cell's edge, so the outermost pixels stay
            // transparent and the edge can fade out within the cell.
            case "circle":
                return new (Sdf, Color)[] { (p => Circle(p, Vector2.Zero, 1f - Px), White) };
            // A constant distance of -1 is inside everywhere, so the whole cell is solid white.
            case "pixel":
                return new (Sdf, Color)[] { (p => -1f, White) };
            case "icon_sound_on":
            case "icon_sound_off":
                {
                    var cone = new[] { V(-0.72f, 0.22f), V(-0.4f, 0.22f), V(0.02f, 0.6f), V(0.02f, -0.6f), V(-0.4f, -0.22f), V(-0.72f, -0.22f) };
                    Sdf speaker = p => Polygon(p, cone) - 0.03f;
                    if (name == "icon_sound_on")
                        return new (Sdf, Color)[]
                        {
                            (speaker, White),
                            (p => MathF.Min(Arc(p, V(0.02f, 0), 0.32f, 0.065f, -45f, 45f), Arc(p, V(0.02f, 0), 0.62f, 0.065f, -50f, 50f)), White),
                        };
                    return new (Sdf, Color)[]
                    {
                        (speaker, White),
                        (p => MathF.Min(Segment(p, V(0.3f, 0.28f), V(0.82f, -0.28f), 0.07f), Segment(p, V(0.3f, -0.28f), V(0.82f, 0.28f), 0.07f)), White),
                    };
                }
            case "icon_settings":
                return new (Sdf, Color)[]
                {
                    (p =>
                    {
                        float d = Circle(p, Vector2.Zero, 0.58f);
                        for (int k = 0; k < 8; k++)
                        {
                            // Turning the sample point into each tooth's own axes lets one box
                            // formula serve all eight directions.
                            var dir = Dir(k * 45f);
                            // A tooth: a rounded box along the direction, in rotated coordinates.
                            var q = new Vector2(Vector2.Dot(p, dir), Vector2.Dot(p, new Vector2(-dir.Y, dir.X)));
                            // The tooth runs from 0.5 to 0.9 along its direction, so its root is
                            // buried in the disc of radius 0.58.
                            d = MathF.Min(d, Box(q, V(0.7f, 0), V(0.2f, 0.14f), 0.05f));
                        }
                        // The hub is cut after the teeth are joined, so the hole goes through the
                        // finished shape.
                        return MathF.Max(d, -Circle(p, Vector2.Zero, 0.26f));
                    }, White),
                };
            case "icon_pause":
                return new (Sdf, Color)[] { (p => MathF.Min(Box(p, V(-0.3f, 0), V(0.16f, 0.62f), 0.07f), Box(p, V(0.3f, 0), V(0.16f, 0.62f), 0.07f)), White) };
            case "icon_fire":
                return new (Sdf, Color)[]
                {
                    (p => Ring(p, Vector2.Zero, 0.6f, 0.07f), White),
                    (p => MathF.Min(MathF.Min(Segment(p, V(0, 0.35f), V(0, 0.92f), 0.06f), Segment(p, V(0, -0.35f), V(0, -0.92f), 0.06f)),
                        MathF.Min(Segment(p, V(0.35f, 0), V(0.92f, 0), 0.06f), Segment(p, V(-0.35f, 0), V(-0.92f, 0), 0.06f))), White),
                    (p => Circle(p, Vector2.Zero, 0.1f), White),
                };
            // The arc covers 270 degrees and the arrow head lies in the 90-degree opening.
            case "icon_reload":
                {
                    var head = new[] { V(0.36f, 0.78f), V(0.82f, 0.52f), V(0.3f, 0.24f) };
                    return new (Sdf, Color)[] { (p => MathF.Min(Arc(p, Vector2.Zero, 0.6f, 0.085f, 70f, 340f), Polygon(p, head)), White) };
                }
            case "icon_zoom":
                return new (Sdf, Color)[]
                {
                    (p => MathF.Min(Ring(p, V(-0.15f, 0.15f), 0.45f, 0.09f), Segment(p, V(0.2f, -0.2f), V(0.72f, -0.72f), 0.13f)), White),
                    (p => MathF.Min(Segment(p, V(-0.38f, 0.15f), V(0.08f, 0.15f), 0.055f), Segment(p, V(-0.15f, 0.38f), V(-0.15f, -0.08f), 0.055f)), White),
                };
            case "icon_zoom_out":
                return new (Sdf, Color)[]
                {
                    (p => MathF.Min(Ring(p, V(-0.15f, 0.15f), 0.45f, 0.09f), Segment(p, V(0.2f, -0.2f), V(0.72f, -0.72f), 0.13f)), White),
                    (p => Segment(p, V(-0.38f, 0.15f), V(0.08f, 0.15f), 0.055f), White),
                };
            case "icon_breath":
                return new (Sdf, Color)[]
                {
                    (p => MathF.Min(Box(p, V(-0.36f, -0.14f), V(0.26f, 0.5f), 0.24f), Box(p, V(0.36f, -0.14f), V(0.26f, 0.5f), 0.24f)), White),
                    (p => MathF.Max(MathF.Min(Segment(p, V(0, 0.9f), V(0, 0.25f), 0.07f),
                        MathF.Min(Segment(p, V(0, 0.3f), V(-0.22f, 0.12f), 0.06f), Segment(p, V(0, 0.3f), V(0.22f, 0.12f), 0.06f))), -1f), White),
                };
            case "icon_home":
                {
                    var roof = new[] { V(0, 0.86f), V(0.9f, 0.06f), V(-0.9f, 0.06f) };
                    return new (Sdf, Color)[]
                    {
                        (p => MathF.Max(MathF.Min(Polygon(p, roof) - 0.03f, Box(p, V(0, -0.36f), V(0.58f, 0.46f), 0.06f)),
                            -Box(p, V(0, -0.52f), V(0.16f, 0.3f), 0.04f)), White),
                    };
                }
            case "icon_back":
                return new (Sdf, Color)[]
                {
                    (p => MathF.Min(Segment(p, V(-0.62f, 0), V(0.7f, 0), 0.1f),
                        MathF.Min(Segment(p, V(-0.62f, 0), V(-0.18f, 0.46f), 0.1f), Segment(p, V(-0.62f, 0), V(-0.18f, -0.46f), 0.1f))), White),
                };
            case "icon_cart":
                {
                    var basket = new[] { V(-0.6f, 0.45f), V(0.8f, 0.45f), V(0.62f, -0.2f), V(-0.45f, -0.2f) };
                    return new (Sdf, Color)[]
                    {
                        (p => MathF.Min(Polygon(p, basket) - 0.02f, MathF.Min(Segment(p, V(-0.9f, 0.68f), V(-0.62f, 0.68f), 0.07f),
                            MathF.Min(Segment(p, V(-0.62f, 0.68f), V(-0.42f, -0.4f), 0.07f), Segment(p, V(-0.42f, -0.4f), V(0.62f, -0.4f), 0.07f)))), White),
                        (p => MathF.Min(Circle(p, V(-0.3f, -0.66f), 0.14f), Circle(p, V(0.5f, -0.66f), 0.14f)), White),
                    };
                }
            case "icon_garage":
                {
                    var roof = new[] { V(0, 0.86f), V(0.92f, 0.32f), V(0.92f, -0.82f), V(-0.92f, -0.82f), V(-0.92f, 0.32f) };
                    return new (Sdf, Color)[]
                    {
                        (p =>
                        {
                            float d = Polygon(p, roof);
                            float door = Box(p, V(0, -0.38f), V(0.58f, 0.44f), 0.02f);
                            // Horizontal bars 0.09 thick, repeating every 0.22 from the floor at y
                            // = -0.82. The door is 0.88 high, so exactly four fit, the lowest
                            // centred at y = -0.71.
                            float slats = MathF.Abs(((p.Y + 0.82f) % 0.22f + 0.22f) % 0.22f - 0.11f) - 0.045f;
                            // The inner Max is the door without its slats; cutting that out of the
                            // building leaves the slats white and the gaps between them
                            // transparent.
                            return MathF.Max(d, -MathF.Max(door, -slats));
                        }, White),
                    };
                }
            case "icon_play":
                {
                    var tri = new[] { V(-0.42f, 0.7f), V(0.72f, 0), V(-0.42f, -0.7f) };
                    return new (Sdf, Color)[] { (p => Polygon(p, tri) - 0.06f, White) };
                }
            // The second box removes the middle of the frame's right side, so the arrow passes
            // through an opening.
            case "icon_exit":
                {
                    var head = new[] { V(0.9f, 0), V(0.5f, 0.36f), V(0.5f, -0.36f) };
                    return new (Sdf, Color)[]
                    {
                        (p => MathF.Max(MathF.Abs(Box(p, V(-0.3f, 0), V(0.5f, 0.78f), 0.08f)) - 0.07f, -Box(p, V(0.25f, 0), V(0.2f, 0.3f), 0f)), White),
                        (p => MathF.Min(Segment(p, V(-0.2f, 0), V(0.55f, 0), 0.08f), Polygon(p, head)), White),
                    };
                }
            case "icon_no_ads":
                // A banner with a "no" sign across it.
                return new (Sdf, Color)[]
                {
                    (p => MathF.Abs(Box(p, Vector2.Zero, V(0.44f, 0.3f), 0.06f)) - 0.06f, White),
                    (p => MathF.Min(Ring(p, Vector2.Zero, 0.8f, 0.09f), Segment(p, V(-0.57f, 0.57f), V(0.57f, -0.57f), 0.09f)), White),
                };
            case "icon_rate":
                {
                    var s = StarPoints(0.56f, 0.25f, V(0, -0.03f));
                    return new (Sdf, Color)[] { (p => Ring(p, Vector2.Zero, 0.84f, 0.07f), White), (p => Polygon(p, s), White) };
                }
            // An unknown name gives no layers, so Paint leaves its cell transparent instead of
            // failing.
            default:
                return Array.Empty<(Sdf, Color)>();
        }
    }
}
