// The sun's shadow map (high quality level only): a square depth picture of what lies around the main camera, seen
// from the sun, drawn with instancing like the view itself, which the world shader compares against.
using System.Numerics;
using Raylib_cs;
using Timberline.Engine.Diagnostics;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;
using static Raylib_cs.Raylib;

namespace Timberline.Engine.Raylib;

/// <summary>
/// Draws the depth of shadow-casting meshes around a reference camera into a square texture, and
/// publishes the matrix and scales needed to look it up. BeginFrame clears the last result; Render
/// then makes the map if there is none, fits a box ahead of the camera, draws loose renderers
/// followed by instanced cells, and sets Ready last. The working arrays are kept between frames.
/// Construction, Render, Free and Dispose call the graphics API, so they need a live context.
/// </summary>
internal sealed class ShadowPass : IDisposable
{
    public const int Size = 2048;

    private struct Caster
    {
        public GpuMesh Mesh;
        public Matrix4x4 World;
    }

    private Shader depth;
    private readonly int locMvp;
    private readonly int locInstance;
    private RenderTexture2D map;
    private bool valid;
    private Caster[] casters = new Caster[256];
    private long[] keys = new long[256];
    private int[] order = new int[256];
    private Matrix4x4[] placements = new Matrix4x4[256];

    public ShadowPass()
    {
        depth = LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        if (!IsShaderValid(depth)) Log.Error("The shadow shader did not compile; shadows will be missing.");
        locMvp = GetShaderLocation(depth, "mvp");
        locInstance = GetShaderLocationAttrib(depth, "instanceTransform");
        Rlgl.DisableShader();
    }

    /// <summary>Shadows are drawn when true (the high quality level); false frees the map.</summary>
    public bool Wanted { get; set; }

    /// <summary>True when this frame drew the map.</summary>
    public bool Ready { get; private set; }

    /// <summary>
    /// Takes world positions as row vectors to the sun's clip space. BeginFrame leaves it alone, so
    /// it is current only while Ready is true.
    /// </summary>
    public Matrix4x4 ViewProj { get; private set; } = Matrix4x4.Identity;
    public float TexelWorld { get; private set; }
    public float DepthPerMetre { get; private set; }
    /// <summary>
    /// Zero while no map exists, since Free resets the whole struct.
    /// </summary>
    public uint DepthTexture => map.Depth.Id;

    /// <summary>Renderers and copies drawn into the map in the last frame.</summary>
    public int Casters { get; private set; }

    /// <summary>
    /// Must run before Render each frame: a frame that skips Render would otherwise still report
    /// the previous map as Ready.
    /// </summary>
    public void BeginFrame() { Ready = false; Casters = 0; }

    private void Ensure()
    {
        if (valid) return;
        var rt = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        // Leaves valid false and Wanted untouched, so the next Render tries again.
        if (rt.Id == 0) return;
        Rlgl.EnableFramebuffer(rt.Id);
        rt.Depth = new Texture2D
        {
            Id = Rlgl.LoadTextureDepth(Size, Size, false),
            Width = Size,
            Height = Size,
            Mipmaps = 1,
            Format = (PixelFormat)19,
        };
        // There is no colour attachment, but BeginTextureMode takes its viewport size from this
        // texture, so the size must be filled in even with Id 0.
        rt.Texture = new Texture2D { Id = 0, Width = Size, Height = Size };
        Rlgl.FramebufferAttach(rt.Id, rt.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool ok = Rlgl.FramebufferComplete(rt.Id);
        Rlgl.DisableFramebuffer();
        if (!ok)
        {
            Log.Warn("The shadow map could not be made; shadows are off.");
            Rlgl.UnloadFramebuffer(rt.Id);
            Rlgl.UnloadTexture(rt.Depth.Id);
            // Tells the caller to stop asking; Render itself does not read this flag.
            Wanted = false;
            return;
        }
        map = rt;
        valid = true;
    }

    public void Free()
    {
        if (!valid) return;
        Rlgl.UnloadTexture(map.Depth.Id);
        Rlgl.UnloadFramebuffer(map.Id);
        map = default;
        valid = false;
    }

    /// <summary>Draws the map for the sun around the reference camera. Returns the draw calls made.</summary>
    public int Render(RenderWorld rw, Light sun, Camera reference, GpuMeshes meshes, InstanceBuffers buffers)
    {
        Ensure();
        if (!valid) return 0;
        // The floor of 5 keeps radius and texel above zero, as the snapping below divides by
        // texel.
        float distance = MathF.Max(5f, RenderSettings.ShadowDistance);
        var camT = reference.Transform;
        float radius = distance * 0.6f;
        // The square sits ahead of the camera, where shadows are seen. At a distance of 100 it is
        // centred 45 ahead and reaches 60 to each side.
        var centre = camT.Position + camT.Forward * (distance * 0.45f);
        var dir = Vectors.SafeNormalize(sun.Transform.Forward);
        if (dir == Vector3.Zero) dir = -Vectors.Up;
        // A nearly vertical sun runs along the up axis, which then cannot fix the roll, so Z takes
        // its place.
        var rot = Rotations.Look(dir, MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vectors.Up);
        // Move the centre in whole shadow-map texels across the light so edges do not crawl as the camera moves.
        float texel = 2f * radius / Size;
        // Only a rotation, so the texel grid is anchored to the world origin and not to the moving
        // camera.
        var inv = Quaternion.Inverse(rot);
        var local = Vector3.Transform(centre, inv);
        local.X = MathF.Floor(local.X / texel) * texel;
        local.Y = MathF.Floor(local.Y / texel) * texel;
        centre = Vector3.Transform(local, rot);
        TexelWorld = texel;

        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(centre), out var view);
        // The extra 150 catches casters well outside the square's radius along the light, such as
        // tall things towards the sun.
        float depthReach = radius + 150f;
        // The box is twice depthReach deep and maps to depths 0 to 1. With a radius of 60 the
        // reach is 210, so one metre is 1/420 of the range.
        DepthPerMetre = 0.5f / depthReach;
        // Row vectors apply these from left to right: view, mirror, then projection.
        var viewProj = view * ViewMath.MirrorZ * ViewMath.Ortho(radius, radius, -depthReach, depthReach);
        ViewProj = viewProj;

        // Loose renderers, grouped by mesh and drawn as copies.
        int n = 0;
        var renderers = rw.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.Mesh;
            if (!r.Visible || !r.CastShadows || mesh == null || mesh.TriangleCount == 0) continue;
            var mat = r.EffectiveMaterial;
            if (mat.Transparent || mat.Color.A < 0.999f) continue;
            var b = r.WorldBounds;
            float rr = r.WorldRadius;
            var inLight = Vector3.Transform(b.Center - centre, inv);
            // Tests only across the light; along it, the projection's depth range does the
            // clipping.
            if (MathF.Abs(inLight.X) > radius + rr || MathF.Abs(inLight.Y) > radius + rr) continue;
            if (n == casters.Length)
            {
                Array.Resize(ref casters, n * 2);
                keys = new long[n * 2];
                order = new int[n * 2];
                placements = new Matrix4x4[n * 2];
            }
            var gpu = meshes.Get(mesh);
            keys[n] = gpu.Slot;
            order[n] = n;
            casters[n++] = new Caster { Mesh = gpu, World = r.Transform.LocalToWorld };
        }
        // Moves order along with the keys while the casters stay put. Slots 7, 3, 7 sort to 3, 7,
        // 7, with order starting at 1.
        Array.Sort(keys, order, 0, n);
        // Copied in sorted order, so a run of equal keys is one unbroken range of the buffer.
        for (int i = 0; i < n; i++) placements[i] = casters[order[i]].World;

        BeginTextureMode(map);
        ClearBackground(Raylib_cs.Color.White);
        Rlgl.EnableShader(depth.Id);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        // Both faces write depth, so thin, single-sided meshes cast whichever way they face the
        // sun.
        Rlgl.DisableBackfaceCulling();
        // System.Numerics uses row vectors and raylib column vectors, hence the transpose.
        Rlgl.SetUniformMatrix(locMvp, Matrix4x4.Transpose(viewProj));
        int calls = 0;
        if (n > 0)
        {
            uint vbo = buffers.Stream(placements.AsSpan(0, n));
            for (int i = 0; i < n;)
            {
                int j = i + 1;
                while (j < n && keys[j] == keys[i]) j++;
                // One draw per run: keys 3, 7, 7 give start 0 count 1, then start 1 count 2.
                calls += InstanceBuffers.Draw(casters[order[i]].Mesh, vbo, i, j - i, locInstance);
                i = j;
            }
        }
        Casters = n;

        // Instanced sets: the cells inside the map's square.
        var sets = rw.Instances;
        var camPos = camT.Position;
        for (int s = 0; s < sets.Count; s++)
        {
            var set = sets[s];
            if (!set.CastShadows || set.Mesh == null || set.Count == 0) continue;
            var mat = set.SharedMaterial;
            // A set without a material counts as opaque.
            if (mat != null && (mat.Transparent || mat.Color.A < 0.999f)) continue;
            var cells = set.Cells;
            uint vbo = buffers.Of(set);
            var near = meshes.Get(set.Mesh);
            var far = set.FarMesh != null ? meshes.Get(set.FarMesh) : near;
            for (int c = 0; c < cells.Length; c++)
            {
                ref readonly var cell = ref cells[c];
                var inLight = Vector3.Transform(cell.Center - centre, inv);
                if (MathF.Abs(inLight.X) > radius + cell.Radius || MathF.Abs(inLight.Y) > radius + cell.Radius) continue;
                // Measured to the near edge of the cell's sphere, and zero inside it, so a cell is
                // dropped only when wholly beyond the draw distance.
                float dist = MathF.Max(0f, Vector3.Distance(cell.Center, camPos) - cell.Radius);
                if (dist > set.DrawDistance) continue;
                // At a shadow distance of 100, a cell 70 away with radius 10 measures 60, over the
                // limit of 50, and casts with its far mesh.
                var mesh = dist > distance * 0.5f ? far : near;
                calls += InstanceBuffers.Draw(mesh, vbo, cell.Start, cell.Count, locInstance);
                Casters += cell.Count;
            }
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        // Culling on and depth testing off are raylib's defaults, which later drawing expects.
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        EndTextureMode();
        Ready = true;
        return calls;
    }

    public void Dispose()
    {
        Free();
        UnloadShader(depth);
        depth = default;
    }
}
