// What a skilled Raylib user would write for the same picture: per tree kind, the placements uploaded into a new
// vertex buffer, attached to the mesh's vertex array as a per-instance matrix and drawn with one instanced call (what
// Raylib's DrawMeshInstanced does, written with rlgl so the world shader's placement slot is used), the sky shader behind, the same HUD panels drawn with Raylib's rectangle and text calls, all into a 4x
// multisampled picture that is resolved and shown. No culling, sorting or game update.
using System.Numerics;
using Raylib_cs;
using Timberline.Engine.Core;
using Timberline.Engine.Raylib;
using Timberline.Engine.Rendering;
using static Raylib_cs.Raylib;
using EngineMesh = Timberline.Engine.Rendering.Mesh;

namespace Timberline.Bench.Render;

internal sealed class InstancedBaseline : IDisposable
{
    private readonly Camera cam;
    private readonly Raylib_cs.Mesh[] meshes;
    private readonly Matrix4x4[][] placements;
    private readonly Matrix4x4 view, projection, viewProj;
    private readonly Engine.Rendering.Material foliage;
    private readonly WorldProgram program = new();
    private readonly ShadowPass noShadows = new();
    private readonly SkyPass sky = new();
    private readonly MultisampleSurface samples = new();
    private RenderTexture2D frame;

    public InstancedBaseline(Camera cam, List<MeshRenderer> renderers)
    {
        this.cam = cam;
        var byMesh = renderers.GroupBy(r => r.Mesh!).ToArray();
        meshes = new Raylib_cs.Mesh[byMesh.Length];
        placements = new Matrix4x4[byMesh.Length][];
        for (int k = 0; k < byMesh.Length; k++)
        {
            meshes[k] = ((GpuMesh)((EngineMesh)byMesh[k].Key).BackendHandle!).Parts[0];
            // As floats, a row-vector matrix is the column-major column-vector matrix the shader's mat4 wants.
            placements[k] = byMesh[k].Select(r => r.Transform.LocalToWorld).ToArray();
        }
        foliage = renderers[0].EffectiveMaterial;
        var size = cam.SurfaceSize;
        float aspect = size.X / size.Y;
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(cam.Transform.Rotation) * Matrix4x4.CreateTranslation(cam.Transform.Position), out var v);
        var viewGl = v * ViewMath.MirrorZ;
        var proj = ViewMath.Perspective(cam.FieldOfView, aspect, cam.Near, cam.Far);
        viewProj = viewGl * proj;
        view = Matrix4x4.Transpose(viewGl);
        projection = Matrix4x4.Transpose(proj);
        frame = LoadRenderTexture((int)size.X, (int)size.Y);
    }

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
        program.Bind(foliage, true, null!);
        program.Fade(0f, 0f, false);
        for (int k = 0; k < meshes.Length; k++) DrawInstanced(meshes[k], placements[k]);
        program.End(noShadows);
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Matrix4x4.CreateOrthographicOffCenter(0, w, h, 0, 0, 1)));
        var panel = new Raylib_cs.Color(26, 31, 38, 178);
        for (int i = 0; i < BenchPanels.Count; i++)
        {
            var r = BenchPanels.Panel(i);
            var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
            DrawRectangleRounded(rect, 0.4f, 6, panel);
            DrawRectangleRoundedLinesEx(rect, 0.4f, 6, 2f, Raylib_cs.Color.White);
            DrawText($"Label {i}: 1234", (int)r.X + 10, (int)r.Y + 14, 20, Raylib_cs.Color.White);
        }
        EndTextureMode();
        samples.Resolve(surface, frame);
        BeginDrawing();
        DrawTexturePro(frame.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, GetScreenWidth(), GetScreenHeight()), Vector2.Zero, 0f, Raylib_cs.Color.White);
        EndDrawing();
    }

    private unsafe void DrawInstanced(Raylib_cs.Mesh mesh, Matrix4x4[] at)
    {
        Rlgl.EnableVertexArray(mesh.VaoId);
        uint vbo;
        fixed (Matrix4x4* p = at) vbo = Rlgl.LoadVertexBuffer(p, at.Length * 64, false);
        int loc = program.InstanceLocation;
        for (int c = 0; c < 4; c++)
        {
            Rlgl.EnableVertexAttribute((uint)(loc + c));
            Rlgl.SetVertexAttribute((uint)(loc + c), 4, 0x1406, false, 64, c * 16);
            Rlgl.SetVertexAttributeDivisor((uint)(loc + c), 1);
        }
        Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, at.Length);
        Rlgl.DisableVertexArray();
        Rlgl.UnloadVertexBuffer(vbo);
    }

    public void Dispose()
    {
        samples.Dispose();
        UnloadRenderTexture(frame);
        program.Dispose();
        noShadows.Dispose();
        sky.Dispose();
    }
}
