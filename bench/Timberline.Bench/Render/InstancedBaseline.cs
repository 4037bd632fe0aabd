// What a skilled Raylib user would write for the same picture: per mesh and material, the placements in a vertex
// buffer attached to the mesh's vertex array as a per-instance matrix and drawn with one instanced call (what
// Raylib's DrawMeshInstanced does, written with rlgl so the world shader's placement slot is used), the sky shader
// behind, all into a multisampled picture (as many samples as the game's frame) that is resolved and shown. No
// culling, sorting or game update. Two uses: the tree field of the platform runner, whose placements are uploaded
// every frame as DrawMeshInstanced does, with the same HUD panels drawn with Raylib's rectangle and text calls; and
// a still view of a hunting ground, whose groups (what the game's camera sees, chosen once) are uploaded once.
using System.Numerics;
using Raylib_cs;
using Timberline.Engine.Core;
using Timberline.Engine.Raylib;
using Timberline.Engine.Rendering;
using static Raylib_cs.Raylib;
using EngineMesh = Timberline.Engine.Rendering.Mesh;

namespace Timberline.Bench.Render;

/// <summary>Copies of one mesh in one material: where they stand, and how they shrink away before their draw distance (z 1 for on).</summary>
internal sealed record BaselineGroup(EngineMesh Mesh, Engine.Rendering.Material Material, Matrix4x4[] At, Vector3 Fade);

internal sealed class InstancedBaseline : IDisposable
{
    private readonly Camera cam;
    private readonly BaselineGroup[] groups;
    private readonly uint[] buffers;
    private readonly bool panels;
    private readonly Matrix4x4 view, projection, viewProj;
    private readonly WorldProgram program = new();
    private readonly ShadowPass noShadows = new();
    private readonly SkyPass sky = new();
    private readonly GpuTextures textures = new();
    private readonly MultisampleSurface samples = new();
    private RenderTexture2D frame;

    /// <summary>The tree field: the renderers grouped by mesh, their placements streamed each frame, the HUD panels on top.</summary>
    public InstancedBaseline(Camera cam, List<MeshRenderer> renderers)
        : this(cam, renderers.GroupBy(r => r.Mesh!).Select(g => new BaselineGroup(g.Key, renderers[0].EffectiveMaterial, g.Select(r => r.Transform.LocalToWorld).ToArray(), Vector3.Zero)).ToArray(), panels: true, uploadOnce: false)
    {
    }

    /// <summary>Groups of copies seen from a camera; with <paramref name="uploadOnce"/> their placements go to the GPU here, once.</summary>
    public unsafe InstancedBaseline(Camera cam, IReadOnlyList<BaselineGroup> groups, bool panels, bool uploadOnce)
    {
        this.cam = cam;
        // Opaque groups first, see-through ones after them.
        this.groups = groups.OrderBy(g => Clear(g.Material) ? 1 : 0).ToArray();
        this.panels = panels;
        buffers = new uint[this.groups.Length];
        if (uploadOnce)
            for (int k = 0; k < this.groups.Length; k++)
                fixed (Matrix4x4* p = this.groups[k].At) buffers[k] = Rlgl.LoadVertexBuffer(p, this.groups[k].At.Length * 64, false);
        var size = cam.SurfaceSize;
        float aspect = cam.Aspect;
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(cam.Transform.Rotation) * Matrix4x4.CreateTranslation(cam.Transform.Position), out var v);
        var viewGl = v * ViewMath.MirrorZ;
        var proj = ViewMath.Perspective(cam.FieldOfView, aspect, cam.Near, cam.Far);
        viewProj = viewGl * proj;
        view = Matrix4x4.Transpose(viewGl);
        projection = Matrix4x4.Transpose(proj);
        frame = LoadRenderTexture((int)size.X, (int)size.Y);
    }

    /// <summary>Copies drawn each frame.</summary>
    public int Copies => groups.Sum(g => g.At.Length);

    /// <summary>Instanced draws each frame (one a mesh part).</summary>
    public int Draws => groups.Sum(g => ((GpuMesh)g.Mesh.BackendHandle!).Parts.Length);

    private static bool Clear(Engine.Rendering.Material m) => m.Transparent || m.Color.A < 0.999f;

    public void Frame()
    {
        var rw = RenderWorld.Of(Runtime.Current);
        var look = FrameLook.Read(rw, 0f);
        int w = frame.Texture.Width, h = frame.Texture.Height;
        var surface = samples.For(frame);
        BeginTextureMode(surface);
        ClearBackground(Raylib_cs.Color.Black);
        Rlgl.ClearScreenBuffers();
        sky.Draw(cam, in look, 0, 0, w, h, w / (float)h, w, h, 0f);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(view);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        program.Begin(in look, cam.Transform.Position, in viewProj, noShadows, null, new Vector4(0, 0, w, h));
        for (int k = 0; k < groups.Length; k++)
        {
            var g = groups[k];
            if (Clear(g.Material)) Rlgl.DisableDepthMask();
            program.Bind(g.Material, true, textures);
            program.Fade(g.Fade.X, g.Fade.Y, g.Fade.Z > 0.5f);
            DrawInstanced((GpuMesh)g.Mesh.BackendHandle!, g.At, buffers[k]);
        }
        Rlgl.EnableDepthMask();
        program.End(noShadows);
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Matrix4x4.CreateOrthographicOffCenter(0, w, h, 0, 0, 1)));
        if (panels)
        {
            var panel = new Raylib_cs.Color(26, 31, 38, 178);
            for (int i = 0; i < BenchPanels.Count; i++)
            {
                var r = BenchPanels.Panel(i);
                var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
                DrawRectangleRounded(rect, 0.4f, 6, panel);
                DrawRectangleRoundedLinesEx(rect, 0.4f, 6, 2f, Raylib_cs.Color.White);
                DrawText($"Label {i}: 1234", (int)r.X + 10, (int)r.Y + 14, 20, Raylib_cs.Color.White);
            }
        }
        EndTextureMode();
        samples.Resolve(surface, frame);
        BeginDrawing();
        DrawTexturePro(frame.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, GetScreenWidth(), GetScreenHeight()), Vector2.Zero, 0f, Raylib_cs.Color.White);
        EndDrawing();
    }

    private unsafe void DrawInstanced(GpuMesh mesh, Matrix4x4[] at, uint kept)
    {
        uint vbo = kept;
        if (vbo == 0) fixed (Matrix4x4* p = at) vbo = Rlgl.LoadVertexBuffer(p, at.Length * 64, false);
        int loc = program.InstanceLocation;
        foreach (var part in mesh.Parts)
        {
            Rlgl.EnableVertexArray(part.VaoId);
            Rlgl.EnableVertexBuffer(vbo);
            for (int c = 0; c < 4; c++)
            {
                Rlgl.EnableVertexAttribute((uint)(loc + c));
                Rlgl.SetVertexAttribute((uint)(loc + c), 4, 0x1406, false, 64, c * 16);
                Rlgl.SetVertexAttributeDivisor((uint)(loc + c), 1);
            }
            Rlgl.DrawVertexArrayElementsInstanced(0, part.TriangleCount * 3, null, at.Length);
            Rlgl.DisableVertexArray();
        }
        if (kept == 0) Rlgl.UnloadVertexBuffer(vbo);
    }

    public void Dispose()
    {
        foreach (var b in buffers) if (b != 0) Rlgl.UnloadVertexBuffer(b);
        samples.Dispose();
        textures.Dispose();
        UnloadRenderTexture(frame);
        program.Dispose();
        noShadows.Dispose();
        sky.Dispose();
    }
}
