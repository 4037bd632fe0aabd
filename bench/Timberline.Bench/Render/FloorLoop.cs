// The floor under a hunt frame: the least a Raylib-cs program can do to draw the same scene. The groups a camera
// sees (every copy at its full-detail mesh), their placements uploaded once, drawn instanced with a flat lit shader
// (the sun's angle and a constant ambient in the vertex shader, one colour a fragment) into a picture of the
// window's size with as many samples as the game's frame has now, resolved and shown. No sky, fog, grading, culling,
// sorting or game update: what is left is the triangles and the pixels.
using System.Numerics;
using Raylib_cs;
using Timberline.Engine.Raylib;
using Timberline.Engine.Rendering;
using static Raylib_cs.Raylib;

namespace Timberline.Bench.Render;

internal sealed unsafe class FloorLoop : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 sunDirection;
        uniform vec4 tint;
        out vec3 shade;
        void main()
        {
            vec3 n = normalize(mat3(instanceTransform) * vertexNormal);
            shade = tint.rgb * (0.35 + 0.65 * abs(dot(n, -sunDirection)));
            gl_Position = mvp * (instanceTransform * vec4(vertexPosition, 1.0));
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 shade;
        out vec4 finalColor;
        void main() { finalColor = vec4(shade, 1.0); }
        """;

    private readonly Camera cam;
    private readonly BaselineGroup[] groups;
    private readonly uint[] buffers;
    private readonly Shader shader;
    private readonly int locMvp, locSun, locTint, locInstance;
    private readonly MultisampleSurface samples = new();
    private RenderTexture2D frame;

    public FloorLoop(Camera cam, IReadOnlyList<BaselineGroup> groups)
    {
        this.cam = cam;
        this.groups = groups.ToArray();
        buffers = new uint[this.groups.Length];
        for (int k = 0; k < this.groups.Length; k++)
            fixed (Matrix4x4* p = this.groups[k].At) buffers[k] = Rlgl.LoadVertexBuffer(p, this.groups[k].At.Length * 64, false);
        shader = LoadShaderFromMemory(Vertex, Fragment);
        locMvp = GetShaderLocation(shader, "mvp");
        locSun = GetShaderLocation(shader, "sunDirection");
        locTint = GetShaderLocation(shader, "tint");
        locInstance = GetShaderLocationAttrib(shader, "instanceTransform");
    }

    /// <summary>Copies drawn each frame.</summary>
    public long Copies => groups.Sum(g => (long)g.At.Length);

    /// <summary>Triangles drawn each frame.</summary>
    public long Triangles => groups.Sum(g => (long)g.At.Length * ((GpuMesh)g.Mesh.BackendHandle!).Parts.Sum(p => p.TriangleCount));

    /// <summary>Instanced draws each frame (one a mesh part).</summary>
    public int Draws => groups.Sum(g => ((GpuMesh)g.Mesh.BackendHandle!).Parts.Length);

    public void Frame()
    {
        int w = Math.Max(1, GetRenderWidth()), h = Math.Max(1, GetRenderHeight());
        if (frame.Id == 0 || frame.Texture.Width != w || frame.Texture.Height != h)
        {
            if (frame.Id != 0) UnloadRenderTexture(frame);
            frame = LoadRenderTexture(w, h);
        }
        var t = cam.Transform;
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position), out var view);
        var viewProj = view * ViewMath.MirrorZ * ViewMath.Perspective(cam.FieldOfView, w / (float)h, cam.Near, cam.Far);
        var sun = Vector3.Normalize(new Vector3(0.3f, -0.8f, 0.5f));
        var surface = samples.For(frame);
        BeginTextureMode(surface);
        ClearBackground(new Raylib_cs.Color(150, 180, 210, 255));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableShader(shader.Id);
        Rlgl.SetUniformMatrix(locMvp, Matrix4x4.Transpose(viewProj));
        Rlgl.SetUniform(locSun, &sun, (int)ShaderUniformDataType.Vec3, 1);
        for (int k = 0; k < groups.Length; k++)
        {
            var g = groups[k];
            var c = g.Material.Color;
            var tint = new Vector4(c.R, c.G, c.B, 1f);
            Rlgl.SetUniform(locTint, &tint, (int)ShaderUniformDataType.Vec4, 1);
            if (g.Material.DoubleSided) Rlgl.DisableBackfaceCulling(); else Rlgl.EnableBackfaceCulling();
            foreach (var part in ((GpuMesh)g.Mesh.BackendHandle!).Parts)
            {
                Rlgl.EnableVertexArray(part.VaoId);
                Rlgl.EnableVertexBuffer(buffers[k]);
                for (int a = 0; a < 4; a++)
                {
                    Rlgl.EnableVertexAttribute((uint)(locInstance + a));
                    Rlgl.SetVertexAttribute((uint)(locInstance + a), 4, 0x1406, false, 64, a * 16);
                    Rlgl.SetVertexAttributeDivisor((uint)(locInstance + a), 1);
                }
                Rlgl.DrawVertexArrayElementsInstanced(0, part.TriangleCount * 3, null, g.At.Length);
                Rlgl.DisableVertexArray();
            }
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableShader();
        Rlgl.DisableDepthTest();
        EndTextureMode();
        samples.Resolve(surface, frame);
        BeginDrawing();
        DrawTexturePro(frame.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, GetScreenWidth(), GetScreenHeight()), Vector2.Zero, 0f, Raylib_cs.Color.White);
        EndDrawing();
    }

    public void Dispose()
    {
        foreach (var b in buffers) if (b != 0) Rlgl.UnloadVertexBuffer(b);
        samples.Dispose();
        if (frame.Id != 0) UnloadRenderTexture(frame);
        UnloadShader(shader);
    }
}
