// Ground marks, particles and line trails of a camera's view, drawn through Raylib's immediate batch after the world:
// soft blots lying on the ground for marks, camera-facing quads for particles, ribbons turned towards the camera for
// trails, all faded by the fog (glowing ones fade out, blended ones take the fog's colour).
using System.Numerics;
using Raylib_cs;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;
using static Raylib_cs.Raylib;
using EngineColor = Timberline.Engine.Mathematics.Color;

namespace Timberline.Engine.Raylib;

/// <summary>
/// Owns two small radial textures and draws from them without keeping anything between frames,
/// since marks, particles and trails are read afresh from the render world on each Draw.
/// Construction, drawing and disposal all make OpenGL calls, so they belong on the thread that has
/// the context current, while the window is open.
/// </summary>
internal sealed class EffectsPass : IDisposable
{
    private Texture2D particleTexture;
    private Texture2D markTexture;

    public EffectsPass()
    {
        // The low density makes the white fade begin close to the centre, giving particles a soft
        // round glow. The image lives in ordinary memory, so it is unloaded as soon as the texture
        // has been uploaded.
        var img = GenImageGradientRadial(32, 32, 0.1f, Raylib_cs.Color.White, new Raylib_cs.Color(255, 255, 255, 0));
        particleTexture = LoadTextureFromImage(img);
        UnloadImage(img);
        SetTextureFilter(particleTexture, TextureFilter.Bilinear);
        // A blot: solid most of the way out, with a short soft rim.
        img = GenImageGradientRadial(32, 32, 0.7f, Raylib_cs.Color.White, new Raylib_cs.Color(255, 255, 255, 0));
        markTexture = LoadTextureFromImage(img);
        UnloadImage(img);
        SetTextureFilter(markTexture, TextureFilter.Bilinear);
    }

    /// <summary>
    /// Draws marks, then particles, then trails, each list in its own order with no sorting by
    /// depth, so where blended effects overlap the later one lies on top. The mask has one bit per
    /// layer: layer 3 is drawn only when bit 8 (1 &lt;&lt; 3) is set.
    /// </summary>
    public void Draw(RenderWorld rw, Camera cam, Vector3 camPos, Matrix4x4 viewGl, Matrix4x4 proj, int mask)
    {
        var particles = rw.Particles;
        var trails = rw.Trails;
        var marks = rw.Marks;
        // Leaving here touches no render state, so a view without effects costs almost nothing.
        if (particles.Count == 0 && trails.Count == 0 && marks.Count == 0) return;
        // System.Numerics keeps translation in the fourth row and Raylib's matrix layout keeps it
        // in the fourth column, hence the transposes.
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(viewGl));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        // Translucent quads must not write depth, or a nearer one drawn first would cut holes in
        // those behind it. Culling is off because a ribbon or mark can present either winding to
        // the camera.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        float now = cam.SceneObject.Runtime.ClockState.Time;

        for (int i = 0; i < marks.Count; i++)
        {
            var set = marks[i];
            if (set.Count == 0 || (mask & (1 << set.SceneObject.Layer)) == 0) continue;
            DrawMarks(set, camPos, now);
        }

        for (int i = 0; i < particles.Count; i++)
        {
            var burst = particles[i];
            if (burst.AliveCount == 0 || (mask & (1 << burst.SceneObject.Layer)) == 0) continue;
            // rlgl draws what is already queued when the blend mode changes, so earlier quads keep
            // the blending they were queued with.
            Rlgl.SetBlendMode(burst.Additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.SetTexture(particleTexture.Id);
            Rlgl.Begin(DrawMode.Quads);
            foreach (ref readonly var p in burst.Particles)
            {
                float t = p.Age / p.Lifetime;
                // SizeAt gives the full width and the corners are offset from the centre, so it is
                // halved: a size of 2 puts them 1 unit out along right and up.
                float s = burst.SizeAt(t) * 0.5f;
                var c = Fogged(burst.ColorAt(t), Vector3.Distance(p.Position, camPos), burst.Additive).ToRl();
                var a = p.Position - right * s - up * s;
                var b = p.Position + right * s - up * s;
                var cc = p.Position + right * s + up * s;
                var d = p.Position - right * s + up * s;
                // Flushes the batch if four more vertices would not fit. It has to come before the
                // first vertex, so that no quad is split between two batches.
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Rlgl.TexCoord2f(0f, 1f); Rlgl.Vertex3f(a.X, a.Y, a.Z);
                Rlgl.TexCoord2f(1f, 1f); Rlgl.Vertex3f(b.X, b.Y, b.Z);
                Rlgl.TexCoord2f(1f, 0f); Rlgl.Vertex3f(cc.X, cc.Y, cc.Z);
                Rlgl.TexCoord2f(0f, 0f); Rlgl.Vertex3f(d.X, d.Y, d.Z);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }

        for (int i = 0; i < trails.Count; i++)
        {
            var trail = trails[i];
            int n = trail.PointCount;
            // A ribbon needs two points to make a segment, and this also keeps n - 1 from being
            // zero in the divisions below.
            if (n < 2 || (mask & (1 << trail.SceneObject.Layer)) == 0) continue;
            Rlgl.SetBlendMode(trail.Additive ? BlendMode.Additive : BlendMode.Alpha);
            // Raylib's default texture is a single white pixel, so one texture coordinate serves
            // the whole ribbon and the vertex colours show unchanged.
            Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
            Rlgl.Begin(DrawMode.Quads);
            for (int k = 0; k < n - 1; k++)
            {
                var p0 = trail.GetPoint(k);
                var p1 = trail.GetPoint(k + 1);
                // Runs from 1 at point 0, the tail, to 0 at the last point, the head. With five
                // points and k = 1, t0 is 0.75 and t1 is 0.5. The head therefore takes the start
                // width and colour, and the tail the end ones.
                float t0 = 1f - k / (float)(n - 1), t1 = 1f - (k + 1) / (float)(n - 1);
                // Older points fade with age and with their place along the trail.
                float a0 = MathF.Max(t0, trail.AgeOf(k, now)), a1 = MathF.Max(t1, trail.AgeOf(k + 1, now));
                // A fixed line ignores age and place, so its whole length has the start width and
                // start colour.
                if (trail.IsFixedLine) { a0 = 0f; a1 = 0f; }
                var seg = p1 - p0;
                // Points closer than about 0.00001 units give no dependable direction to widen the
                // ribbon across.
                if (seg.LengthSquared() < 1e-10f) continue;
                var side0 = Side(seg, p0 - camPos) * (MathX.LerpUnclamped(trail.StartWidth, trail.EndWidth, a0) * 0.5f);
                var side1 = Side(seg, p1 - camPos) * (MathX.LerpUnclamped(trail.StartWidth, trail.EndWidth, a1) * 0.5f);
                var c0 = Fogged(EngineColor.Lerp(trail.StartColor, trail.EndColor, a0), Vector3.Distance(p0, camPos), trail.Additive).ToRl();
                var c1 = Fogged(EngineColor.Lerp(trail.StartColor, trail.EndColor, a1), Vector3.Distance(p1, camPos), trail.Additive).ToRl();
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.TexCoord2f(0f, 0f);
                Rlgl.Color4ub(c0.R, c0.G, c0.B, c0.A); Rlgl.Vertex3f(p0.X - side0.X, p0.Y - side0.Y, p0.Z - side0.Z);
                Rlgl.Color4ub(c1.R, c1.G, c1.B, c1.A); Rlgl.Vertex3f(p1.X - side1.X, p1.Y - side1.Y, p1.Z - side1.Z);
                Rlgl.Color4ub(c1.R, c1.G, c1.B, c1.A); Rlgl.Vertex3f(p1.X + side1.X, p1.Y + side1.Y, p1.Z + side1.Z);
                Rlgl.Color4ub(c0.R, c0.G, c0.B, c0.A); Rlgl.Vertex3f(p0.X + side0.X, p0.Y + side0.Y, p0.Z + side0.Z);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        // Queued quads take the depth and culling state in force when they are flushed, so the
        // flush must come before that state is restored.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    // Each mark a quad on its ground plane, lifted a little along the normal, dimmed under a dark sky.
    private void DrawMarks(GroundMarks set, Vector3 camPos, float now)
    {
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.SetTexture(markTexture.Id);
        Rlgl.Begin(DrawMode.Quads);
        // Squared once so that each mark is compared without a square root; only marks that pass
        // need the true distance, for fog.
        float far = set.DrawDistance * set.DrawDistance;
        var light = MarkLight();
        for (int k = 0; k < set.Count; k++)
        {
            ref readonly var m = ref set[k];
            float alpha = set.AlphaOf(k, now);
            // 0.004 is about one step of an 8-bit alpha (1/255), below which a mark could not be
            // seen.
            if (alpha <= 0.004f) continue;
            float d2 = Vector3.DistanceSquared(m.Position, camPos);
            if (d2 > far) continue;
            var n = m.Normal;
            // Two directions across the plane, turned by the mark's angle.
            var across = MathF.Abs(n.Y) < 0.99f ? Vector3.Normalize(Vector3.Cross(n, Vectors.Up)) : Vector3.UnitX;
            var along = Vector3.Cross(n, across);
            float cs = MathF.Cos(m.Angle), sn = MathF.Sin(m.Angle), h = m.Size * 0.5f;
            // Turns the two plane directions by the angle and scales them to half the size. At
            // angle 0, u follows across and v follows along; at a quarter turn, u follows along
            // and v points against across. The normal must be of unit length, or along and the
            // lift would be stretched.
            var u = (across * cs + along * sn) * h;
            var v = (along * cs - across * sn) * h;
            var c0 = m.Color;
            // Opacity comes from AlphaOf alone; the alpha in the mark's own colour is not used.
            var lit = new EngineColor(c0.R * light.R, c0.G * light.G, c0.B * light.B, alpha);
            var c = Fogged(lit, MathF.Sqrt(d2), false).ToRl();
            // Without the lift the quad would share the ground's depth and flicker against it.
            var p = m.Position + n * set.Lift;
            var a = p - u - v;
            var b = p + u - v;
            var cc = p + u + v;
            var dd = p - u + v;
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.TexCoord2f(0f, 1f); Rlgl.Vertex3f(a.X, a.Y, a.Z);
            Rlgl.TexCoord2f(0f, 0f); Rlgl.Vertex3f(dd.X, dd.Y, dd.Z);
            Rlgl.TexCoord2f(1f, 0f); Rlgl.Vertex3f(cc.X, cc.Y, cc.Z);
            Rlgl.TexCoord2f(1f, 1f); Rlgl.Vertex3f(b.X, b.Y, b.Z);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // What lights a mark lying on the ground: the sky's ambient over a fixed share of daylight.
    private static EngineColor MarkLight()
    {
        var sky = RenderSettings.AmbientSky;
        float amb = RenderSettings.AmbientIntensity;
        float r = sky.R * amb, g = sky.G * amb, b = sky.B * amb;
        // A sky channel of 0.5 at intensity 0.4 gives 0.2 + 0.6 = 0.8. The cap at 1 keeps a mark
        // from being lit brighter than its own colour.
        r = MathF.Min(1f, r + 0.6f);
        g = MathF.Min(1f, g + 0.6f);
        b = MathF.Min(1f, b + 0.6f);
        return new EngineColor(r, g, b, 1f);
    }

    /// <summary>
    /// The cross product is at right angles to both the segment and the line of sight, which turns
    /// the ribbon's flat side to the camera. When the segment points almost straight at the camera
    /// the product nearly vanishes and normalizing it could give NaN, so up is used instead.
    /// </summary>
    private static Vector3 Side(Vector3 segment, Vector3 toPoint)
    {
        var s = Vector3.Cross(segment, toPoint);
        return s.LengthSquared() > 1e-12f ? Vector3.Normalize(s) : Vectors.Up;
    }

    /// <summary>
    /// The share f goes from 0 for clear to 1 for full fog. With density 0.01 at distance 50,
    /// exponential fog gives 1 - e^-0.5, about 0.39, and the squared form 1 - e^-0.25, about 0.22.
    /// Alpha is passed through unchanged. Additive colours are scaled towards black because adding
    /// the fog's colour would brighten the scene.
    /// </summary>
    private static EngineColor Fogged(EngineColor c, float distance, bool additive)
    {
        if (!RenderSettings.Fog) return c;
        float f = RenderSettings.FogMode switch
        {
            FogMode.Linear => MathX.InverseLerp(RenderSettings.FogStart, RenderSettings.FogEnd, distance),
            FogMode.Exponential => 1f - MathF.Exp(-RenderSettings.FogDensity * distance),
            _ => 1f - MathF.Exp(-MathF.Pow(RenderSettings.FogDensity * distance, 2f)),
        };
        // Glowing effects fade out in fog; blended ones take on the fog's colour.
        if (additive) return new EngineColor(c.R * (1f - f), c.G * (1f - f), c.B * (1f - f), c.A);
        var fc = RenderSettings.FogColor;
        return new EngineColor(c.R + (fc.R - c.R) * f, c.G + (fc.G - c.G) * f, c.B + (fc.B - c.B) * f, c.A);
    }

    /// <summary>
    /// Clearing the fields sets their ids to 0, so a second call unloads nothing.
    /// </summary>
    public void Dispose()
    {
        if (particleTexture.Id != 0) UnloadTexture(particleTexture);
        if (markTexture.Id != 0) UnloadTexture(markTexture);
        particleTexture = default;
        markTexture = default;
    }
}
