// A stand-in for a hunt's 3D frame, drawn off screen and timed, so a first run can tell what this machine's graphics
// can afford: a field of ground seen low across it, a few hundred trees (a trunk and a round crown each, drawn one by
// one as the world's objects are), lit by a sun and the sky, with value-noise detail and distance fog worked out for
// every sample, into a surface of half the window's width and height smoothed with two samples a pixel (the medium
// level's). Nothing of it is ever shown. The time is taken from the first call to the driver until the driver has
// finished the work (glFinish), so a graphics card's queued work is counted too.
using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using IFrameProbe = Timberline.Engine.Rendering.IFrameProbe;
using static Raylib_cs.Raylib;

namespace Timberline.Engine.Raylib;

internal sealed unsafe class StandInFrames : IFrameProbe
{
    private const int Rows = 16, Columns = 24;

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 worldPos;
        out vec3 worldNormal;
        void main()
        {
            vec4 w = matModel * vec4(vertexPosition, 1.0);
            worldPos = w.xyz;
            worldNormal = mat3(matModel) * vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 worldPos;
        in vec3 worldNormal;
        uniform vec4 colDiffuse;
        uniform vec3 eye;
        out vec4 finalColor;
        float hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }
        float noise(vec2 p)
        {
            vec2 i = floor(p), f = fract(p);
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1.0, 0.0)), f.x), mix(hash(i + vec2(0.0, 1.0)), hash(i + vec2(1.0, 1.0)), f.x), f.y);
        }
        void main()
        {
            vec3 n = normalize(worldNormal);
            float detail = noise(worldPos.xz * 0.7) * 0.6 + noise(worldPos.xz * 3.1) * 0.3 + noise(worldPos.xz * 11.0) * 0.1;
            vec3 albedo = colDiffuse.rgb * (0.75 + 0.5 * detail);
            vec3 sunDir = normalize(vec3(-0.4, 0.8, 0.35));
            float sun = max(dot(n, sunDir), 0.0);
            vec3 sky = mix(vec3(0.22, 0.2, 0.18), vec3(0.42, 0.52, 0.68), n.y * 0.5 + 0.5);
            vec3 c = albedo * (sun * vec3(1.0, 0.94, 0.84) + sky);
            float fog = 1.0 - exp(-length(worldPos - eye) * 0.006);
            c = mix(c, vec3(0.68, 0.74, 0.8), fog);
            finalColor = vec4(pow(c, vec3(1.0 / 2.2)), 1.0);
        }
        """;

    private static delegate* unmanaged<void> finish;
    private static bool looked;

    private bool made;
    private Shader shader;
    private int eyeLocation;
    private Mesh ground, trunk, crown;
    private Material material;
    private RenderTexture2D picture;
    private readonly MultisampleSurface samples = new();

    /// <inheritdoc />
    public double DrawOne()
    {
        int w = Math.Max(16, GetRenderWidth() / 2), h = Math.Max(16, GetRenderHeight() / 2);
        Make(w, h);
        Finish(); // the frame's own work so far is not counted
        long start = Stopwatch.GetTimestamp();
        int wanted = GlMultisample.Wanted;
        GlMultisample.Wanted = 2;
        var surface = samples.For(picture);
        GlMultisample.Wanted = wanted;
        var eye = new Vector3(0f, 7f, -70f);
        var camera = new Camera3D(eye, new Vector3(0f, 3f, 40f), new Vector3(0f, 1f, 0f), 60f, CameraProjection.Perspective);
        BeginTextureMode(surface);
        ClearBackground(new Raylib_cs.Color(160, 180, 200, 255));
        BeginMode3D(camera);
        SetShaderValue(shader, eyeLocation, eye, ShaderUniformDataType.Vec3);
        Draw(ground, Matrix4x4.Identity, new Raylib_cs.Color(96, 118, 62, 255));
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Columns; c++)
            {
                float x = (c - Columns / 2 + (r & 1) * 0.5f) * 7f, z = -40f + r * 9f;
                float s = 0.8f + ((r * 7 + c * 3) % 5) * 0.1f;
                Draw(trunk, Matrix4x4.CreateScale(s) * Matrix4x4.CreateTranslation(x, 0f, z), new Raylib_cs.Color(92, 70, 48, 255));
                Draw(crown, Matrix4x4.CreateScale(s, s * 1.3f, s) * Matrix4x4.CreateTranslation(x, 6f * s, z), new Raylib_cs.Color(52, 88, 48, 255));
            }
        EndMode3D();
        EndTextureMode();
        samples.Resolve(surface, picture);
        Finish();
        return Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    // Raylib draws a mesh with the transposed matrix of System.Numerics' row-vector convention.
    private void Draw(Mesh mesh, Matrix4x4 world, Raylib_cs.Color color)
    {
        material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        DrawMesh(mesh, material, Matrix4x4.Transpose(world));
    }

    private void Make(int w, int h)
    {
        if (!made)
        {
            made = true;
            shader = LoadShaderFromMemory(Vertex, Fragment);
            eyeLocation = GetShaderLocation(shader, "eye");
            ground = GenMeshPlane(400f, 400f, 160, 160);
            trunk = GenMeshCylinder(0.35f, 4f, 10);
            crown = GenMeshSphere(2.6f, 14, 18);
            material = LoadMaterialDefault();
            material.Shader = shader;
        }
        if (picture.Id != 0 && picture.Texture.Width == w && picture.Texture.Height == h) return;
        if (picture.Id != 0) UnloadRenderTexture(picture);
        picture = LoadRenderTexture(w, h);
    }

    /// <inheritdoc />
    public void Release()
    {
        samples.Dispose();
        if (picture.Id != 0) UnloadRenderTexture(picture);
        picture = default;
        if (!made) return;
        made = false;
        UnloadMesh(ground);
        UnloadMesh(trunk);
        UnloadMesh(crown);
        UnloadMaterial(material); // and the shader it holds
    }

    // Waits until the driver has done everything asked of it; nothing when its entry point cannot be found.
    private static void Finish()
    {
        if (!looked)
        {
            looked = true;
            try
            {
                var lib = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);
                if (NativeLibrary.TryGetExport(lib, "glad_glFinish", out var variable) && variable != IntPtr.Zero)
                    finish = (delegate* unmanaged<void>)*(IntPtr*)variable;
            }
            catch (Exception e) when (e is DllNotFoundException or BadImageFormatException or ArgumentException)
            {
                finish = null;
            }
        }
        Rlgl.DrawRenderBatchActive();
        if (finish != null) finish();
    }
}
