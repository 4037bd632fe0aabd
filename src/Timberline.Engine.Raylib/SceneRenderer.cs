// The 3D renderer. Each frame: the sun's shadow map (high quality level only), then every enabled camera in depth
// order into its render target or its part of the frame: clear or sky, opaque meshes, instanced sets, see-through
// meshes far to near, particles and trails. Everything is drawn instanced with one world shader: loose renderers
// are sorted by material and mesh and each run of the same mesh, material and lights becomes one draw of its
// copies (placements streamed once per camera); an instanced set draws its visible cells from a buffer of its own.
// The shader's light slots hold the four point or spot lights that reach a draw most, so a run ends where that set
// of lights changes.
//
// The world is left-handed (+Z forward); OpenGL looks down -Z. The view matrix mirrors Z after the camera's own
// transform, so meshes, lights and the shader work in world coordinates as the game gives them, and the mesh
// upload turns the triangle order to match the mirrored winding.
using System.Numerics;
using Raylib_cs;
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;
using static Raylib_cs.Raylib;
using Material = Timberline.Engine.Rendering.Material;
using Mesh = Timberline.Engine.Rendering.Mesh;

namespace Timberline.Engine.Raylib;

/// <summary>Draws the runtime's cameras: meshes, instanced sets, lights, shadows, fog, sky, particles and trails.</summary>
public sealed class SceneRenderer : IDisposable
{
    private struct DrawItem
    {
        public MeshRenderer Renderer;
        public Material Material;
        public GpuMesh Mesh;
        public Mesh Source;
        public Matrix4x4 World;
        public Vector3 Center;
        public float Radius;
    }

    private readonly GpuTextures textures;
    private readonly GpuMeshes meshes = new();
    private readonly InstanceBuffers buffers = new();
    private readonly WorldProgram program;
    private readonly ShadowPass shadows;
    private readonly SkyPass sky;
    private readonly EffectsPass effects;
    private readonly LightPicker lights = new();
    private readonly Frustum frustum = new();
    private readonly Outlines outlines = new();
    private readonly Action<int> onQuality;
    private readonly int windowSamples;
    private FrameLook look;
    private float time;
    private bool outline;

    private DrawItem[] opaque = new DrawItem[1024];
    private DrawItem[] clear = new DrawItem[64];
    private long[] keys = new long[1024];
    private int[] order = new int[1024];
    private Matrix4x4[] placements = new Matrix4x4[1024];

    internal SceneRenderer(GpuTextures textures)
    {
        this.textures = textures;
        program = new WorldProgram();
        shadows = new ShadowPass { Wanted = Quality.Level == Quality.High };
        sky = new SkyPass();
        effects = new EffectsPass();
                int samples = windowSamples = GlMultisample.Wanted;
        GlMultisample.Wanted = SamplesFor(Quality.Level, samples);
        onQuality = level =>
        {
            shadows.Wanted = level == 2;
            if (!shadows.Wanted) shadows.Free();
            GlMultisample.Wanted = SamplesFor(level, samples);
        };
        Quality.Changed += onQuality;
    }

    // Samples per pixel by level: none on the low level, at most two on the medium (on a software renderer each
    // sample is paid for in full, and two already smooth most of an edge's stairs), the window's own choice on high.
    private static int SamplesFor(int level, int window) => level == Quality.Low ? 0 : level == Quality.Medium ? Math.Min(window, 2) : window;

    /// <summary>Draw calls of the last frame (mesh parts, shadow casters included).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Mesh renderers drawn by cameras in the last frame.</summary>
    public int RenderersDrawn { get; private set; }

    /// <summary>Mesh renderers a camera skipped in the last frame (layer, distance or outside the view).</summary>
    public int RenderersCulled { get; private set; }

    /// <summary>Copies of instanced sets drawn by cameras in the last frame.</summary>
    public int CopiesDrawn { get; private set; }

    /// <summary>Cells of instanced sets a camera skipped in the last frame (layer, distance or outside the view).</summary>
    public int CellsCulled { get; private set; }

    /// <summary>Triangles drawn in the last frame (shadow casters included).</summary>
    public long TrianglesDrawn => InstanceBuffers.Triangles;

    /// <summary>Renderers and copies drawn into the shadow map in the last frame.</summary>
    public int ShadowCasters => shadows.Casters;

    /// <summary>True when the last frame drew sun shadows.</summary>
    public bool ShadowsDrawn => shadows.Ready;

    /// <summary>Meshes and instanced sets with GPU copies now.</summary>
    internal (int Meshes, int Sets) CopiesHeld => (meshes.Held, buffers.SetsHeld);

    /// <summary>Frees the GPU copies of meshes and instanced placements (a scene was unloaded); what is drawn next is uploaded anew.</summary>
    internal void ReleaseCopies()
    {
        meshes.ReleaseAll();
        buffers.ReleaseSets();
    }

    // ---- the frame --------------------------------------------------------------------------------------

    /// <summary>Before the frame's picture: the shadow map and the cameras that draw into render targets.</summary>
    internal void Prepare(Runtime runtime)
    {
        DrawCalls = 0;
        RenderersDrawn = 0;
        RenderersCulled = 0;
        CopiesDrawn = 0;
        CellsCulled = 0;
        InstanceBuffers.Triangles = 0;
        meshes.Sweep();
        buffers.Sweep();
        var rw = RenderWorld.Of(runtime);
        time = runtime.ClockState.Time;
        look = FrameLook.Read(rw, time);
        var cams = rw.SortedCameras();
        shadows.BeginFrame();
        var sun = RenderSettings.FindSun(rw);
        var reference = MainOf(cams);
        if (shadows.Wanted && sun != null && sun.Shadows && reference != null && sun.Intensity > 0f)
            DrawCalls += shadows.Render(rw, sun, reference, meshes, buffers);

        for (int i = 0; i < cams.Count; i++)
        {
            var cam = cams[i];
            if (cam.TargetTexture is not { } target) continue;
            var gpu = RenderTargets.Gpu(target);
            var surface = gpu.Samples.For(gpu.Native);
            BeginTextureMode(surface);
            RenderCamera(rw, cam, target.Width, target.Height);
            EndTextureMode();
            gpu.Samples.Resolve(surface, gpu.Native);
            target.FramesRendered++;
        }
    }

    /// <summary>
    /// Draws the cameras that show on the screen into the frame picture of the given size, bound now as
    /// <paramref name="surface"/>, which is resolved into <paramref name="frame"/> later. When edges are to be smoothed
    /// but the surface is not multisampled (a frame where no camera draws its whole rectangle), a camera that draws only
    /// part of it smooths its meshes' outlines with thin fading bands instead (see <see cref="Outlines"/>).
    /// </summary>
    internal void RenderScreen(Runtime runtime, RenderTexture2D surface, RenderTexture2D frame, int width, int height)
    {
        ClearBackground(Raylib_cs.Color.Black);
        var rw = RenderWorld.Of(runtime);
        var cams = rw.SortedCameras();
        bool smooth = surface.Id == frame.Id && GlMultisample.Wanted >= 2;
        for (int i = 0; i < cams.Count; i++)
        {
            var cam = cams[i];
            if (cam.TargetTexture != null) continue;
            outline = smooth && !cam.DrawsWholeRect;
            RenderCamera(rw, cam, width, height);
            outline = false;
        }
    }

    // A camera's rectangle on a frame of the given size, in whole pixels from the bottom left.
    private static (int X, int Y, int W, int H) RectOf(Camera cam, int frameW, int frameH)
    {
        var vp = cam.Viewport;
        int x = (int)MathF.Round(vp.X * frameW), y = (int)MathF.Round(vp.Y * frameH);
        return (x, y, (int)MathF.Round((vp.X + vp.Width) * frameW) - x, (int)MathF.Round((vp.Y + vp.Height) * frameH) - y);
    }

    // The part of its rectangle a camera draws, in whole pixels of the frame.
    private static (int X, int Y, int W, int H) PartOf(Camera cam, int frameW, int frameH)
    {
        var (x, y, w, h) = RectOf(cam, frameW, frameH);
        if (cam.DrawsWholeRect) return (x, y, w, h);
        var p = cam.DrawnPart;
        int px = x + (int)MathF.Round(p.X * w), py = y + (int)MathF.Round(p.Y * h);
        return (px, py, x + (int)MathF.Round((p.X + p.Width) * w) - px, y + (int)MathF.Round((p.Y + p.Height) * h) - py);
    }

    private static Camera? MainOf(IReadOnlyList<Camera> cams)
    {
        for (int i = 0; i < cams.Count; i++) if (cams[i].Tag == Camera.MainTag) return cams[i];
        return cams.Count > 0 ? cams[0] : null;
    }

    // ---- one camera ---------------------------------------------------------------------------------------

    // One camera into the bound surface of surfaceW by surfaceH pixels: its rectangle at (x, y), of which it draws
    // the part at (dx, dy).
    private void RenderCamera(RenderWorld rw, Camera cam, int surfaceW, int surfaceH)
    {
        var (x, y, w, h) = RectOf(cam, surfaceW, surfaceH);
        if (w < 1 || h < 1) return;
        var (dx, dy, pw, ph) = PartOf(cam, surfaceW, surfaceH);
        if (pw < 1 || ph < 1) return;
        float aspect = w / (float)h;

        var camT = cam.Transform;
        var camPos = camT.Position;
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(camT.Rotation) * Matrix4x4.CreateTranslation(camPos), out var view);
        var viewGl = view * ViewMath.MirrorZ;
        var proj = cam.Orthographic
            ? ViewMath.Ortho(cam.OrthographicSize * aspect, cam.OrthographicSize, cam.Near, cam.Far)
            : ViewMath.Perspective(cam.FieldOfView, aspect, cam.Near, cam.Far);
        // A drawn part sees the same view: its share of the whole projection, stretched over the part's pixels.
        if (pw != w || ph != h) proj *= Crop((dx - x + pw * 0.5f) / w * 2f - 1f, (dy - y + ph * 0.5f) / h * 2f - 1f, pw / (float)w, ph / (float)h);
        var viewProj = viewGl * proj;
        frustum.Set(in viewProj);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        var (sx, sy, sw, sh) = (dx, dy, pw, ph);
        if (cam.Uncovered is { } open)
        {
            // Only the part the 2D list leaves uncovered: the rest of the frame stays as cleared.
            int ux = x + (int)MathF.Floor(open.X * w), uy = y + (int)MathF.Floor(open.Y * h);
            int ux1 = x + (int)MathF.Ceiling((open.X + open.Width) * w), uy1 = y + (int)MathF.Ceiling((open.Y + open.Height) * h);
            sx = Math.Max(dx, ux);
            sy = Math.Max(dy, uy);
            sw = Math.Min(dx + pw, ux1) - sx;
            sh = Math.Min(dy + ph, uy1) - sy;
            if (sw < 1 || sh < 1) { Rlgl.DisableScissorTest(); return; }
            // What lies wholly outside it is culled too.
            var narrowed = viewProj * Crop((sx - dx + sw * 0.5f) / pw * 2f - 1f, (sy - dy + sh * 0.5f) / ph * 2f - 1f, sw / (float)pw, sh / (float)ph);
            frustum.Set(in narrowed);
        }
        Rlgl.Scissor(sx, sy, sw, sh);
        switch (cam.ClearFlags)
        {
            case CameraClear.Sky:
                ClearDepthOnly();
                sky.Draw(cam, in look, x, y, w, h, aspect, surfaceW, surfaceH, time);
                break;
            case CameraClear.SolidColor:
                ClearBackground(cam.BackgroundColor.ToRl());
                break;
            case CameraClear.DepthOnly:
                ClearDepthOnly();
                break;
            case CameraClear.Picture when cam.BackgroundPicture is { } picture:
                ClearBackground(Raylib_cs.Color.Black);
                PaintPicture(picture, dx, dy, pw, ph, surfaceW, surfaceH);
                break;
            case CameraClear.Picture:
                ClearBackground(cam.BackgroundColor.ToRl());
                break;
        }

        lights.Gather(rw);
        int opaqueCount = Gather(rw, cam, camPos, out int clearCount);
        RenderersDrawn += opaqueCount + clearCount;

        Rlgl.Viewport(dx, dy, pw, ph);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        // Ground detail reaches further through a narrow view (a scope), where far ground is seen close.
        var camLook = look;
        float fov = cam.Orthographic ? 60f : MathF.Max(1f, cam.FieldOfView);
        camLook.Detail.X = 120f * Math.Clamp(60f / fov, 1f, 12f);
        program.Begin(in camLook, camPos, in viewProj, shadows, cam.Lens, new Vector4(x, y, w, h), !lights.None);

        // Opaque renderers: sorted by material, mesh and (with point lights about) place, then drawn in runs.
        EnsureOrder(opaqueCount + clearCount);
        // Where the faces turned towards the camera face (its place, or far back along its view when it has no
        // perspective), and the width of a pixel at a distance from it.
        var eye = cam.Orthographic ? camPos - camT.Forward * 1e5f : camPos;
        var pixel = cam.Orthographic ? new Vector2(2f * cam.OrthographicSize / h, 0f) : new Vector2(0f, 2f * MathF.Tan(cam.FieldOfView * 0.5f * MathX.Deg2Rad) / h);
        bool local = !lights.None;
        for (int i = 0; i < opaqueCount; i++)
        {
            ref readonly var it = ref opaque[i];
            long cell = local ? CellKey(it.Center) : 0;
            keys[i] = ((long)(it.Material.Id & 0xFFFFF) << 43) | (it.Renderer.ReceiveShadows ? 1L << 42 : 0L) | ((long)(it.Mesh.Slot & 0xFFFFF) << 22) | cell;
            order[i] = i;
        }
        Array.Sort(keys, order, 0, opaqueCount);
        for (int i = 0; i < opaqueCount; i++) placements[i] = opaque[order[i]].World;
        // See-through renderers: far to near, after the opaque ones in the same upload.
        for (int i = 0; i < clearCount; i++)
        {
            keys[opaqueCount + i] = -(long)(Vector3.DistanceSquared(clear[i].World.Translation, camPos) * 64f);
            order[opaqueCount + i] = i;
        }
        Array.Sort(keys, order, opaqueCount, clearCount);
        for (int i = 0; i < clearCount; i++) placements[opaqueCount + i] = clear[order[opaqueCount + i]].World;
        uint stream = opaqueCount + clearCount > 0 ? buffers.Stream(placements.AsSpan(0, opaqueCount + clearCount)) : 0;

        for (int i = 0; i < opaqueCount;)
        {
            ref readonly var first = ref opaque[order[i]];
            long lightKey = lights.Choose(first.Center, first.Radius);
            int j = i + 1;
            while (j < opaqueCount && keys[j] == keys[i] && (!local || lights.Choose(opaque[order[j]].Center, opaque[order[j]].Radius) == lightKey)) j++;
            if (local) lights.Choose(first.Center, first.Radius);
            program.Bind(first.Material, first.Renderer.ReceiveShadows, textures);
            program.Fade(0f, 0f, false);
            lights.Bind(program);
            DrawCalls += InstanceBuffers.Draw(first.Mesh, stream, i, j - i, program.InstanceLocation);
            i = j;
        }

        // Each renderer's outline, lit as the renderer is, over everything opaque drawn behind it.
        if (outline && opaqueCount > 0)
        {
            outlines.Begin();
            for (int i = 0; i < opaqueCount; i++)
            {
                ref readonly var it = ref opaque[order[i]];
                lights.Choose(it.Center, it.Radius);
                program.Bind(it.Material, it.Renderer.ReceiveShadows, textures);
                program.Fade(0f, 0f, false);
                lights.Bind(program);
                DrawCalls += outlines.Draw(it.Source, placements[i], eye, pixel, viewProj, new Vector2(w, h), stream, i, program.InstanceLocation);
            }
            outlines.End();
        }

        DrawSets(rw, cam, camPos, h, transparent: false);

        // See-through renderers far to near, then see-through sets, without writing depth.
        Rlgl.DisableDepthMask();
        for (int i = 0; i < clearCount; i++)
        {
            ref readonly var it = ref clear[order[opaqueCount + i]];
            lights.Choose(it.Center, it.Radius);
            program.Bind(it.Material, it.Renderer.ReceiveShadows, textures);
            program.Fade(0f, 0f, false);
            lights.Bind(program);
            DrawCalls += InstanceBuffers.Draw(it.Mesh, stream, opaqueCount + i, 1, program.InstanceLocation);
        }
        DrawSets(rw, cam, camPos, h, transparent: true);
        Rlgl.EnableDepthMask();
        Array.Clear(opaque, 0, opaqueCount);
        Array.Clear(clear, 0, clearCount);
        program.End(shadows);

        effects.Draw(rw, cam, camPos, viewGl, proj, cam.CullingMask);

        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, surfaceW, surfaceH);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, surfaceW, surfaceH, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    // The part of a picture standing for the whole surface that falls under a rectangle of it (GL pixels, origin
    // bottom left), laid there over black, as the 2D list lays a picture on a fresh frame. The surface's 2D drawing
    // runs from the top.
    private void PaintPicture(Texture picture, int x, int y, int w, int h, int frameW, int frameH)
    {
        var tex = textures.Get(picture);
        float sx = picture.Width / (float)frameW, sy = picture.Height / (float)frameH;
        // A render target's picture is stored bottom row first, as the surface is; an image in memory from the top.
        var source = picture.RenderSource != null
            ? new Raylib_cs.Rectangle(x * sx, y * sy, w * sx, -h * sy)
            : new Raylib_cs.Rectangle(x * sx, (frameH - y - h) * sy, w * sx, h * sy);
        DrawTexturePro(tex, source, new Raylib_cs.Rectangle(x, frameH - y - h, w, h), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
    }

    // Maps the clip-space rectangle centred at (cx, cy) with half-sizes (sx, sy) of the NDC square onto the whole square.
    private static Matrix4x4 Crop(float cx, float cy, float sx, float sy) => new(
        1f / sx, 0f, 0f, 0f,
        0f, 1f / sy, 0f, 0f,
        0f, 0f, 1f, 0f,
        -cx / sx, -cy / sy, 0f, 1f);

    // The renderers a camera sees, split into opaque and see-through ones.
    private int Gather(RenderWorld rw, Camera cam, Vector3 camPos, out int clearCount)
    {
        int opaqueCount = 0;
        clearCount = 0;
        var renderers = rw.Renderers;
        int mask = cam.CullingMask;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.Mesh;
            if (!r.Visible || mesh == null || mesh.TriangleCount == 0) continue;
            int layer = r.Layer;
            if ((mask & (1 << layer)) == 0) { RenderersCulled++; continue; }
            var b = r.WorldBounds;
            float radius = r.WorldRadius;
            float dist = Vector3.Distance(b.Center, camPos);
            if (dist - radius > cam.CullDistanceFor(layer) || !frustum.Sees(b.Center, radius)) { RenderersCulled++; continue; }
            var mat = r.EffectiveMaterial;
            // The far mesh when the renderer is small in this camera's view (a narrow view keeps the full one).
            if (r.FarMesh is { TriangleCount: > 0 } farMesh && Lod.ScreenSize(cam, b.Center, radius) < r.FarScreenSize * LodBias) mesh = farMesh;
            var item = new DrawItem { Renderer = r, Material = mat, Mesh = meshes.Get(mesh), Source = mesh, World = r.Transform.LocalToWorld, Center = b.Center, Radius = radius };
            if (mat.Transparent || mat.Color.A < 0.999f)
            {
                if (clearCount == clear.Length) Array.Resize(ref clear, clear.Length * 2);
                clear[clearCount++] = item;
            }
            else
            {
                if (opaqueCount == opaque.Length) Array.Resize(ref opaque, opaque.Length * 2);
                opaque[opaqueCount++] = item;
            }
        }
        return opaqueCount;
    }

    // Instanced sets: each visible cell's copies (a share of them on the low quality level); neighbouring cells drawn
    // alike merge into one draw. A set with a far mesh hands each copy over at the distance where the set's largest
    // copy covers its far screen size: cells wholly nearer than the band draw the full mesh, cells wholly beyond it
    // the far one, and cells the band (short of that distance) crosses are drawn last with both meshes dissolving
    // into each other copy by copy.
    private void DrawSets(RenderWorld rw, Camera cam, Vector3 camPos, int viewHeight, bool transparent)
    {
        var sets = rw.Instances;
        if (sets.Count == 0) return;
        int mask = cam.CullingMask;
        bool low = Quality.Level == Quality.Low;
        float lodBias = LodBias;
        bool local = !lights.None;
        for (int s = 0; s < sets.Count; s++)
        {
            var set = sets[s];
            var nearMesh = set.Mesh;
            if (nearMesh == null || set.Count == 0 || nearMesh.TriangleCount == 0) continue;
            var mat = set.SharedMaterial ?? Fallback;
            if ((mat.Transparent || mat.Color.A < 0.999f) != transparent) continue;
            int layer = set.SceneObject.Layer;
            if ((mask & (1 << layer)) == 0) continue;
            float reach = MathF.Min(set.DrawDistance, MathF.Min(cam.Far, cam.CullDistanceFor(layer)));
            float share = low ? MathX.Clamp01(set.LowQualityShare) : 1f;
            var cells = set.Cells;
            uint vbo = buffers.Of(set);
            var near = meshes.Get(nearMesh);
            var far = set.FarMesh is { TriangleCount: > 0 } fm ? meshes.Get(fm) : near;
            float switchAt = far == near ? float.PositiveInfinity : Lod.SwitchDistance(cam, set.LargestCopyRadius, set.FarScreenSize * lodBias);
            // The band ends where the far mesh has taken over (so no full mesh is drawn beyond the switch).
            float bandEnd = switchAt, bandStart = float.IsFinite(switchAt) ? switchAt * (1f - Math.Clamp(set.FarBand, 0f, 1f)) : switchAt;
            program.Bind(mat, set.ReceiveShadows, textures);
            program.Fade(set.DrawDistance - set.FadeLength, set.DrawDistance, set.FadeLength > 0f);
            GpuMesh? runMesh = null;
            int runStart = 0, runCount = 0, runCell = 0, crossed = 0;
            long runLights = long.MinValue;
            for (int c = 0; c < cells.Length; c++)
            {
                ref readonly var cell = ref cells[c];
                float centre = Vector3.Distance(cell.Center, camPos);
                float dist = centre - cell.Radius;
                if (dist > reach || !frustum.Sees(cell.Center, cell.Radius)) { CellsCulled++; continue; }
                float thin = share * set.ShareAt(dist);
                int count = thin >= 1f ? cell.Count : (int)MathF.Ceiling(cell.Count * thin);
                if (dist <= bandEnd && centre + cell.Radius >= bandStart)
                {
                    // The band crosses the cell: drawn with both meshes after the others.
                    if (crossed == crossing.Length) Array.Resize(ref crossing, crossing.Length * 2);
                    crossing[crossed++] = (c, count);
                    continue;
                }
                var mesh = dist > bandEnd ? far : near;
                long lightKey = local ? lights.Choose(cell.Center, cell.Radius) : -1;
                bool joins = runCount > 0 && mesh == runMesh && lightKey == runLights && runStart + runCount == cell.Start;
                if (!joins)
                {
                    Flush(runMesh, vbo, runStart, runCount, runLights, cells[runCell]);
                    runMesh = mesh;
                    runCell = c;
                    runStart = cell.Start;
                    runCount = 0;
                    runLights = lightKey;
                }
                runCount += count;
                CopiesDrawn += count;
            }
            if (runCount > 0) Flush(runMesh, vbo, runStart, runCount, runLights, cells[runCell]);
            if (crossed == 0) continue;
            program.Bind(mat, set.ReceiveShadows, textures, dissolve: true);
            program.Fade(set.DrawDistance - set.FadeLength, set.DrawDistance, set.FadeLength > 0f);
            program.Band(bandStart, bandEnd, arriving: false);
            DrawCrossed(near, vbo, cells, crossed, local, counted: true);
            program.Band(bandStart, bandEnd, arriving: true);
            DrawCrossed(far, vbo, cells, crossed, local, counted: false);
        }
    }

    // The cells a set's band crosses this frame (index, copies drawn), kept between frames.
    private (int Cell, int Count)[] crossing = new (int, int)[64];

    // A crossed cell's copies count once, though both meshes draw a share of each.
    private void DrawCrossed(GpuMesh mesh, uint vbo, ReadOnlySpan<InstanceCell> cells, int crossed, bool local, bool counted)
    {
        int runStart = 0, runCount = 0, runCell = 0;
        long runLights = long.MinValue;
        for (int i = 0; i < crossed; i++)
        {
            var (c, count) = crossing[i];
            ref readonly var cell = ref cells[c];
            long lightKey = local ? lights.Choose(cell.Center, cell.Radius) : -1;
            bool joins = runCount > 0 && lightKey == runLights && runStart + runCount == cell.Start;
            if (!joins)
            {
                Flush(runCount > 0 ? mesh : null, vbo, runStart, runCount, runLights, cells[runCell]);
                runCell = c;
                runStart = cell.Start;
                runCount = 0;
                runLights = lightKey;
            }
            runCount += count;
            if (counted) CopiesDrawn += count;
        }
        if (runCount > 0) Flush(mesh, vbo, runStart, runCount, runLights, cells[runCell]);
    }

    // Lower levels take the far meshes sooner.
    private static float LodBias => Quality.Level == Quality.Low ? 2.5f : Quality.Level == Quality.Medium ? 1.5f : 1f;

    private static readonly Material Fallback = new(Timberline.Engine.Mathematics.Color.White, null, "default");

    private void Flush(GpuMesh? mesh, uint vbo, int start, int count, long lightKey, in InstanceCell first)
    {
        if (mesh == null || count == 0) return;
        // The run's lights are those of its first cell (the last pick was for the cell that did not join).
        if (lightKey != -1) lights.Choose(first.Center, first.Radius);
        else lights.Choose(Vector3.Zero, 0f);
        lights.Bind(program);
        DrawCalls += InstanceBuffers.Draw(mesh, vbo, start, count, program.InstanceLocation);
    }

    // A coarse ground cell of a point, so renderers near each other sort together (and share lights).
    private static long CellKey(Vector3 p)
    {
        int cx = (int)MathF.Floor(p.X / 32f) & 0x7FF, cz = (int)MathF.Floor(p.Z / 32f) & 0x7FF;
        return ((long)cx << 11) | (uint)cz;
    }

    private void EnsureOrder(int n)
    {
        if (keys.Length >= n) return;
        int size = Math.Max(n, keys.Length * 2);
        keys = new long[size];
        order = new int[size];
        placements = new Matrix4x4[size];
    }

    private static void ClearDepthOnly()
    {
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
    }

    /// <inheritdoc />
    public void Dispose()
    {
        Quality.Changed -= onQuality;
        GlMultisample.Wanted = windowSamples;
        shadows.Dispose();
        outlines.Dispose();
        buffers.Dispose();
        meshes.Dispose();
        effects.Dispose();
        program.Dispose();
        sky.Dispose();
    }
}
