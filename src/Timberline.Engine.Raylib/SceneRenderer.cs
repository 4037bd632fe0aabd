// The 3D renderer. Each frame: the sun's shadow map (high quality level only), then every enabled camera in
// depth order into its render target or its part of the frame: clear or sky, opaque meshes grouped by material
// and mesh, see-through meshes far to near, particles and trails. Draws go straight to vertex arrays with one
// shader of our own, so a draw costs two matrix uploads and whatever state actually changes. Each draw picks the
// four point or spot lights that reach its bounds most; the shader's light slots are sent only when that set changes.
//
// The world is left-handed (+Z forward); OpenGL looks down -Z. The view matrix mirrors Z after the camera's own
// transform, so meshes, lights and the shader work in world coordinates as the game gives them, and the mesh
// upload turns the triangle order to match the mirrored winding.
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Timberline.Engine.Mathematics.Color;

namespace Timberline.Engine.Raylib;

using Timberline.Engine.Core;
using Timberline.Engine.Diagnostics;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;

/// <summary>Draws the runtime's cameras: meshes, lights, shadows, fog, sky, particles and trails.</summary>
public sealed class SceneRenderer : IDisposable
{
    private const int ShadowSize = 2048;
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    private struct DrawItem
    {
        public MeshRenderer Renderer;
        public Material Material;
        public GpuMesh Mesh;
        public Matrix4x4 World;
        public Vector3 Center;
        public float Radius;
    }

    // A point or spot light as the shader wants it, gathered once per camera.
    private struct LightCandidate
    {
        public Vector4 Position;   // xyz, w range
        public Vector4 Color;      // rgb times intensity, w kind
        public Vector4 Spot;       // xyz direction, w cosine of the half angle
        public float Strength;     // brightest channel times intensity
        public float SinHalf;      // sine of the spot's half angle (0 for a point light)
    }

    private readonly GpuTextures textures;
    private readonly GpuMeshes meshes = new();
    private readonly Action<int> onQuality;
    private Shader world, depth, sky;
    private int locMvp, locModel, locNormal, locSunViewProj, locUv, locNormalBias, locDepthBias, locColor, locSurface, locSunDir, locSunColor,
        locAmbSky, locAmbGround, locLightPos, locLightColor, locLightSpot, locCamera, locFogColor, locFogParams,
        locShadowParams, locShadowMap, locTexture0;
    private int locDepthMvp;
    private int locSkyRect, locSkyForward, locSkyRight, locSkyUp, locSkyTop, locSkyHorizon, locSkyGround, locSkySun, locSkySunTint;
    private RenderTexture2D shadowMap;
    private bool shadowMapValid;
    private bool shadowsWanted;
    private bool shadowReady;
    private Matrix4x4 sunViewProj = Matrix4x4.Identity;
    private float shadowTexelWorld;
    private float shadowDepthPerMetre;
    private Texture2D particleTexture;

    private DrawItem[] opaque = new DrawItem[1024];
    private DrawItem[] clear = new DrawItem[64];
    private long[] keys = new long[1024];
    private int[] order = new int[1024];
    private readonly Vector4[] planes = new Vector4[6];
    private readonly Vector4[] lightPos = new Vector4[Shaders.MaxLights];
    private readonly Vector4[] lightColor = new Vector4[Shaders.MaxLights];
    private readonly Vector4[] lightSpot = new Vector4[Shaders.MaxLights];
    private LightCandidate[] candidates = new LightCandidate[16];
    private int candidateCount;
    private readonly int[] chosen = new int[Shaders.MaxLights];
    private readonly float[] chosenScore = new float[Shaders.MaxLights];
    private readonly int[] boundLights = new int[Shaders.MaxLights];

    // What the GPU state holds now, so unchanged state is not sent again.
    private int boundMaterial = -1;
    private bool boundReceive;
    private uint boundTexture;
    private bool cullingOff;
    private bool normalMatrixBound;

    internal SceneRenderer(GpuTextures textures)
    {
        this.textures = textures;
        LoadShaders();
        var img = GenImageGradientRadial(32, 32, 0.1f, Raylib_cs.Color.White, new Raylib_cs.Color(255, 255, 255, 0));
        particleTexture = LoadTextureFromImage(img);
        UnloadImage(img);
        SetTextureFilter(particleTexture, TextureFilter.Bilinear);
        shadowsWanted = Quality.Level == 2;
        onQuality = level =>
        {
            shadowsWanted = level == 2;
            if (!shadowsWanted) FreeShadowMap();
        };
        Quality.Changed += onQuality;
    }

    /// <summary>Draw calls of the last frame (mesh parts, shadow casters included).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Mesh renderers drawn by cameras in the last frame.</summary>
    public int RenderersDrawn { get; private set; }

    /// <summary>Mesh renderers a camera skipped in the last frame (layer, distance or outside the view).</summary>
    public int RenderersCulled { get; private set; }

    /// <summary>Renderers drawn into the shadow map in the last frame.</summary>
    public int ShadowCasters { get; private set; }

    /// <summary>True when the last frame drew sun shadows.</summary>
    public bool ShadowsDrawn => shadowReady;

    private unsafe void LoadShaders()
    {
        world = LoadShaderFromMemory(Shaders.WorldVertex, Shaders.WorldFragment);
        depth = LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        sky = LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        if (!IsShaderValid(world) || !IsShaderValid(depth) || !IsShaderValid(sky))
            Log.Error("The world shaders did not compile; the 3D view will be missing.");
        locMvp = GetShaderLocation(world, "mvp");
        locModel = GetShaderLocation(world, "matModel");
        locNormal = GetShaderLocation(world, "matNormal");
        locSunViewProj = GetShaderLocation(world, "sunViewProj");
        locUv = GetShaderLocation(world, "uvTransform");
        locNormalBias = GetShaderLocation(world, "shadowNormalBias");
        locDepthBias = GetShaderLocation(world, "shadowDepthBias");
        locColor = GetShaderLocation(world, "colDiffuse");
        locSurface = GetShaderLocation(world, "surface");
        locSunDir = GetShaderLocation(world, "sunDirection");
        locSunColor = GetShaderLocation(world, "sunColor");
        locAmbSky = GetShaderLocation(world, "ambientSky");
        locAmbGround = GetShaderLocation(world, "ambientGround");
        locLightPos = GetShaderLocation(world, "lightPosition");
        locLightColor = GetShaderLocation(world, "lightColor");
        locLightSpot = GetShaderLocation(world, "lightSpot");
        locCamera = GetShaderLocation(world, "cameraPosition");
        locFogColor = GetShaderLocation(world, "fogColor");
        locFogParams = GetShaderLocation(world, "fogParams");
        locShadowParams = GetShaderLocation(world, "shadowParams");
        locShadowMap = GetShaderLocation(world, "shadowMap");
        locTexture0 = GetShaderLocation(world, "texture0");
        int unit0 = 0, unit1 = 1;
        SetShaderValue(world, locTexture0, &unit0, ShaderUniformDataType.Int);
        SetShaderValue(world, locShadowMap, &unit1, ShaderUniformDataType.Int);
        locDepthMvp = GetShaderLocation(depth, "mvp");
        locSkyRect = GetShaderLocation(sky, "viewRect");
        locSkyForward = GetShaderLocation(sky, "viewForward");
        locSkyRight = GetShaderLocation(sky, "viewRight");
        locSkyUp = GetShaderLocation(sky, "viewUp");
        locSkyTop = GetShaderLocation(sky, "skyTop");
        locSkyHorizon = GetShaderLocation(sky, "skyHorizon");
        locSkyGround = GetShaderLocation(sky, "skyGround");
        locSkySun = GetShaderLocation(sky, "sunDir");
        locSkySunTint = GetShaderLocation(sky, "sunTint");
        Rlgl.DisableShader();
    }

    // ---- the frame --------------------------------------------------------------------------------------

    /// <summary>Before the frame's picture: the shadow map and the cameras that draw into render targets.</summary>
    internal void Prepare(Runtime runtime)
    {
        DrawCalls = 0;
        RenderersDrawn = 0;
        RenderersCulled = 0;
        ShadowCasters = 0;
        meshes.Sweep();
        var rw = RenderWorld.Of(runtime);
        var cams = rw.SortedCameras();
        shadowReady = false;
        var sun = RenderSettings.FindSun(rw);
        var reference = MainOf(cams);
        if (shadowsWanted && sun != null && sun.Shadows && reference != null && sun.Intensity > 0f)
            RenderShadowMap(rw, sun, reference);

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

    /// <summary>Draws the cameras that show on the screen into the current frame picture of the given size.</summary>
    internal void RenderScreen(Runtime runtime, int width, int height)
    {
        ClearBackground(Raylib_cs.Color.Black);
        var rw = RenderWorld.Of(runtime);
        var cams = rw.SortedCameras();
        for (int i = 0; i < cams.Count; i++)
            if (cams[i].TargetTexture == null) RenderCamera(rw, cams[i], width, height);
    }

    private static Camera? MainOf(IReadOnlyList<Camera> cams)
    {
        for (int i = 0; i < cams.Count; i++) if (cams[i].Tag == Camera.MainTag) return cams[i];
        return cams.Count > 0 ? cams[0] : null;
    }

    // ---- matrices ------------------------------------------------------------------------------------------

    private static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * 0.5f * MathX.Deg2Rad);
        var m = default(Matrix4x4);
        m.M11 = f / aspect;
        m.M22 = f;
        m.M33 = (far + near) / (near - far);
        m.M34 = -1f;
        m.M43 = 2f * far * near / (near - far);
        return m;
    }

    private static Matrix4x4 Ortho(float halfW, float halfH, float near, float far)
    {
        var m = Matrix4x4.Identity;
        m.M11 = 1f / halfW;
        m.M22 = 1f / halfH;
        m.M33 = -2f / (far - near);
        m.M43 = -(far + near) / (far - near);
        return m;
    }

    private void ExtractPlanes(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c4 + c1; planes[1] = c4 - c1;
        planes[2] = c4 + c2; planes[3] = c4 - c2;
        planes[4] = c4 + c3; planes[5] = c4 - c3;
        for (int i = 0; i < 6; i++)
        {
            float len = new Vector3(planes[i].X, planes[i].Y, planes[i].Z).Length();
            if (len > 0f) planes[i] /= len;
        }
    }

    private bool SphereVisible(Vector3 c, float r)
    {
        for (int i = 0; i < 6; i++)
        {
            var p = planes[i];
            if (p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W < -r) return false;
        }
        return true;
    }

    // ---- one camera ---------------------------------------------------------------------------------------

    private unsafe void RenderCamera(RenderWorld rw, Camera cam, int surfaceW, int surfaceH)
    {
        var vp = cam.Viewport;
        int x = (int)MathF.Round(vp.X * surfaceW), y = (int)MathF.Round(vp.Y * surfaceH);
        int w = (int)MathF.Round((vp.X + vp.Width) * surfaceW) - x, h = (int)MathF.Round((vp.Y + vp.Height) * surfaceH) - y;
        if (w < 1 || h < 1) return;
        float aspect = w / (float)h;

        var camT = cam.Transform;
        var camPos = camT.Position;
        var camRot = camT.Rotation;
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(camRot) * Matrix4x4.CreateTranslation(camPos), out var view);
        var viewGl = view * MirrorZ;
        var proj = cam.Orthographic
            ? Ortho(cam.OrthographicSize * aspect, cam.OrthographicSize, cam.Near, cam.Far)
            : Perspective(cam.FieldOfView, aspect, cam.Near, cam.Far);
        var viewProj = viewGl * proj;
        ExtractPlanes(in viewProj);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        switch (cam.ClearFlags)
        {
            case CameraClear.Sky:
                ClearDepthOnly();
                DrawSky(cam, x, y, w, h, aspect, surfaceW, surfaceH, rw);
                break;
            case CameraClear.SolidColor:
                ClearBackground(cam.BackgroundColor.ToRl());
                break;
            case CameraClear.DepthOnly:
                ClearDepthOnly();
                break;
        }

        int opaqueCount = 0, clearCount = 0;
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
            if (dist - radius > cam.CullDistanceFor(layer) || !SphereVisible(b.Center, radius)) { RenderersCulled++; continue; }
            var mat = r.EffectiveMaterial;
            var item = new DrawItem { Renderer = r, Material = mat, Mesh = meshes.Get(mesh), World = r.Transform.LocalToWorld, Center = b.Center, Radius = radius };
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
        RenderersDrawn += opaqueCount + clearCount;

        Rlgl.Viewport(x, y, w, h);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        cullingOff = false;
        BeginWorldShader(rw, camPos);

        // Opaque: grouped by material, then mesh, so state changes only between groups.
        EnsureOrder(opaqueCount);
        for (int i = 0; i < opaqueCount; i++)
        {
            keys[i] = ((long)opaque[i].Material.Id << 32) | (uint)opaque[i].Mesh.Slot;
            order[i] = i;
        }
        Array.Sort(keys, order, 0, opaqueCount);
        for (int i = 0; i < opaqueCount; i++) Draw(in opaque[order[i]], in viewProj);

        if (clearCount > 0)
        {
            // See-through surfaces: far to near, without writing depth.
            EnsureOrder(clearCount);
            for (int i = 0; i < clearCount; i++)
            {
                float d = Vector3.DistanceSquared(clear[i].World.Translation, camPos);
                keys[i] = -(long)(d * 64f);
                order[i] = i;
            }
            Array.Sort(keys, order, 0, clearCount);
            Rlgl.DisableDepthMask();
            for (int i = 0; i < clearCount; i++) Draw(in clear[order[i]], in viewProj);
            Rlgl.EnableDepthMask();
        }
        Array.Clear(opaque, 0, opaqueCount);
        Array.Clear(clear, 0, clearCount);
        EndWorldShader();

        DrawEffects(rw, cam, camPos, viewGl, proj, mask);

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

    private void EnsureOrder(int n)
    {
        if (keys.Length >= n) return;
        int size = Math.Max(n, keys.Length * 2);
        keys = new long[size];
        order = new int[size];
    }

    private static void ClearDepthOnly()
    {
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
    }

    private unsafe void DrawSky(Camera cam, int x, int y, int w, int h, float aspect, int surfaceW, int surfaceH, RenderWorld rw)
    {
        var t = cam.Transform;
        float tan = cam.Orthographic ? 0.0001f : MathF.Tan(cam.FieldOfView * 0.5f * MathX.Deg2Rad);
        var rect = new Vector4(x, y, w, h);
        var forward = t.Forward;
        var right = t.Right * (tan * aspect);
        var up = t.Up * tan;
        var top = Rgb(RenderSettings.SkyTop);
        var horizon = Rgb(RenderSettings.SkyHorizon);
        var ground = Rgb(RenderSettings.SkyGround);
        var sun = RenderSettings.FindSun(rw);
        var sunDir = sun != null ? -sun.Transform.Forward : Vectors.Up;
        var sunTint = sun != null ? Rgb(sun.Color) * MathF.Min(1.5f, sun.Intensity) : Vector3.Zero;
        SetShaderValue(sky, locSkyRect, &rect, ShaderUniformDataType.Vec4);
        SetShaderValue(sky, locSkyForward, &forward, ShaderUniformDataType.Vec3);
        SetShaderValue(sky, locSkyRight, &right, ShaderUniformDataType.Vec3);
        SetShaderValue(sky, locSkyUp, &up, ShaderUniformDataType.Vec3);
        SetShaderValue(sky, locSkyTop, &top, ShaderUniformDataType.Vec3);
        SetShaderValue(sky, locSkyHorizon, &horizon, ShaderUniformDataType.Vec3);
        SetShaderValue(sky, locSkyGround, &ground, ShaderUniformDataType.Vec3);
        SetShaderValue(sky, locSkySun, &sunDir, ShaderUniformDataType.Vec3);
        SetShaderValue(sky, locSkySunTint, &sunTint, ShaderUniformDataType.Vec3);
        BeginShaderMode(sky);
        DrawRectangle(0, 0, surfaceW, surfaceH, Raylib_cs.Color.White);
        EndShaderMode();
    }

    private static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);

    private unsafe void BeginWorldShader(RenderWorld rw, Vector3 camPos)
    {
        Rlgl.EnableShader(world.Id);
        var sun = RenderSettings.FindSun(rw);
        var sunDir = sun != null ? Vectors.SafeNormalize(sun.Transform.Forward) : -Vectors.Up;
        var sunColor = sun != null ? Rgb(sun.Color) * sun.Intensity : Vector3.Zero;
        float amb = RenderSettings.AmbientIntensity;
        var ambSky = Rgb(RenderSettings.AmbientSky) * amb;
        var ambGround = Rgb(RenderSettings.AmbientGround) * amb;
        var fc = RenderSettings.FogColor;
        var fogColor = new Vector4(fc.R, fc.G, fc.B, RenderSettings.Fog ? 1f : 0f);
        var fogParams = new Vector4(RenderSettings.FogStart, RenderSettings.FogEnd, RenderSettings.FogDensity, (float)RenderSettings.FogMode);
        float dist = RenderSettings.ShadowDistance;
        var shadowParams = new Vector4(shadowReady ? 1f : 0f, MathX.Clamp01(RenderSettings.ShadowStrength), 1f / ShadowSize, dist * 0.8f);
        float normalBias = shadowTexelWorld * 1.5f;
        float depthBias = shadowTexelWorld * shadowDepthPerMetre;
        SetShaderValue(world, locSunDir, &sunDir, ShaderUniformDataType.Vec3);
        SetShaderValue(world, locSunColor, &sunColor, ShaderUniformDataType.Vec3);
        SetShaderValue(world, locAmbSky, &ambSky, ShaderUniformDataType.Vec3);
        SetShaderValue(world, locAmbGround, &ambGround, ShaderUniformDataType.Vec3);
        SetShaderValue(world, locCamera, &camPos, ShaderUniformDataType.Vec3);
        SetShaderValue(world, locFogColor, &fogColor, ShaderUniformDataType.Vec4);
        SetShaderValue(world, locFogParams, &fogParams, ShaderUniformDataType.Vec4);
        SetShaderValue(world, locShadowParams, &shadowParams, ShaderUniformDataType.Vec4);
        SetShaderValue(world, locNormalBias, &normalBias, ShaderUniformDataType.Float);
        SetShaderValue(world, locDepthBias, &depthBias, ShaderUniformDataType.Float);
        Rlgl.SetUniformMatrix(locSunViewProj, Matrix4x4.Transpose(sunViewProj));
        GatherLights(rw);
        if (shadowReady)
        {
            Rlgl.ActiveTextureSlot(1);
            Rlgl.EnableTexture(shadowMap.Depth.Id);
            Rlgl.ActiveTextureSlot(0);
        }
        boundMaterial = -1;
        boundTexture = uint.MaxValue;
        normalMatrixBound = true;
    }

    private void EndWorldShader()
    {
        Rlgl.DisableVertexArray();
        if (shadowReady)
        {
            Rlgl.ActiveTextureSlot(1);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    private void GatherLights(RenderWorld rw)
    {
        candidateCount = 0;
        var lights = rw.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.Kind == LightKind.Directional || l.Intensity <= 0f || l.Range <= 0f) continue;
            var rgb = Rgb(l.Color) * l.Intensity;
            float strength = MathF.Max(rgb.X, MathF.Max(rgb.Y, rgb.Z));
            if (strength <= 0f) continue;
            if (candidateCount == candidates.Length) Array.Resize(ref candidates, candidates.Length * 2);
            bool spot = l.Kind == LightKind.Spot;
            float half = l.SpotAngle * 0.5f * MathX.Deg2Rad;
            candidates[candidateCount++] = new LightCandidate
            {
                Position = new Vector4(l.Transform.Position, l.Range),
                Color = new Vector4(rgb, spot ? 2f : 1f),
                Spot = new Vector4(Vectors.SafeNormalize(l.Transform.Forward), MathF.Cos(half)),
                Strength = strength,
                SinHalf = spot ? MathF.Sin(half) : 0f,
            };
        }
        // Nothing is bound yet for this camera: the first draw sends its lights.
        for (int k = 0; k < boundLights.Length; k++) boundLights[k] = -2;
    }

    /// <summary>
    /// Picks the four point or spot lights that light a draw's bounding sphere most: the light's strength times
    /// its falloff at the sphere's nearest point, skipping lights out of range and spots whose cone misses it.
    /// Sends them only when they differ from the ones the shader holds.
    /// </summary>
    private unsafe void ChooseLights(Vector3 center, float radius)
    {
        int slots = chosen.Length;
        for (int k = 0; k < slots; k++) { chosen[k] = -1; chosenScore[k] = 0f; }
        for (int i = 0; i < candidateCount; i++)
        {
            ref readonly var c = ref candidates[i];
            var toCenter = center - new Vector3(c.Position.X, c.Position.Y, c.Position.Z);
            float range = c.Position.W;
            float distSq = toCenter.LengthSquared();
            float reach = range + radius;
            if (distSq >= reach * reach) continue;
            float dist = MathF.Sqrt(distSq);
            if (c.SinHalf > 0f && dist > radius && !ConeTouchesSphere(in c, toCenter, dist, radius)) continue;
            float near = MathF.Max(0f, dist - radius);
            float f = 1f - near * near / (range * range);
            float score = c.Strength * f * f;
            if (score <= chosenScore[slots - 1]) continue;
            int at = slots - 1;
            while (at > 0 && score > chosenScore[at - 1]) { chosen[at] = chosen[at - 1]; chosenScore[at] = chosenScore[at - 1]; at--; }
            chosen[at] = i;
            chosenScore[at] = score;
        }
        bool same = true;
        for (int k = 0; k < slots; k++) same &= chosen[k] == boundLights[k];
        if (same) return;
        for (int k = 0; k < slots; k++)
        {
            boundLights[k] = chosen[k];
            if (chosen[k] < 0) { lightPos[k] = Vector4.Zero; lightColor[k] = Vector4.Zero; lightSpot[k] = Vector4.Zero; continue; }
            ref readonly var c = ref candidates[chosen[k]];
            lightPos[k] = c.Position;
            lightColor[k] = c.Color;
            lightSpot[k] = c.Spot;
        }
        fixed (Vector4* p = lightPos) Rlgl.SetUniform(locLightPos, p, (int)ShaderUniformDataType.Vec4, slots);
        fixed (Vector4* p = lightColor) Rlgl.SetUniform(locLightColor, p, (int)ShaderUniformDataType.Vec4, slots);
        fixed (Vector4* p = lightSpot) Rlgl.SetUniform(locLightSpot, p, (int)ShaderUniformDataType.Vec4, slots);
    }

    // True when a sphere (outside the apex) reaches into a spot light's cone: the angle between the axis and the
    // sphere's centre, less the sphere's angular radius, is within the half angle.
    private static bool ConeTouchesSphere(in LightCandidate c, Vector3 toCenter, float dist, float radius)
    {
        float cosAxis = Vector3.Dot(toCenter, new Vector3(c.Spot.X, c.Spot.Y, c.Spot.Z)) / dist;
        float sinAxis = MathF.Sqrt(MathF.Max(0f, 1f - cosAxis * cosAxis));
        float sinR = radius / dist;
        float cosR = MathF.Sqrt(MathF.Max(0f, 1f - sinR * sinR));
        // cos(axis angle - angular radius); an angular radius beyond the axis angle means the axis is inside.
        if (sinR * cosAxis >= cosR * sinAxis) return true;
        float cosDiff = cosAxis * cosR + sinAxis * sinR;
        return cosDiff > c.Spot.W;
    }

    private unsafe void Draw(in DrawItem item, in Matrix4x4 viewProj)
    {
        var mat = item.Material;
        bool receive = item.Renderer.ReceiveShadows;
        if (mat.Id != boundMaterial || receive != boundReceive)
        {
            boundMaterial = mat.Id;
            boundReceive = receive;
            var c = mat.Color;
            var color = new Vector4(c.R, c.G, c.B, c.A);
            var surface = new Vector4(mat.Lit ? 1f : 0f, mat.Fogged ? 1f : 0f, receive ? 1f : 0f, mat.DoubleSided ? 1f : 0f);
            var uv = new Vector4(mat.TextureScale, mat.TextureOffset.X, mat.TextureOffset.Y);
            // A render target's picture is stored bottom row first: turn v over.
            if (mat.Texture?.RenderSource != null) uv = new Vector4(uv.X, -uv.Y, uv.Z, 1f - uv.W);
            Rlgl.SetUniform(locColor, &color, (int)ShaderUniformDataType.Vec4, 1);
            Rlgl.SetUniform(locSurface, &surface, (int)ShaderUniformDataType.Vec4, 1);
            Rlgl.SetUniform(locUv, &uv, (int)ShaderUniformDataType.Vec4, 1);
            uint tex = mat.Texture != null ? textures.Get(mat.Texture).Id : Rlgl.GetTextureIdDefault();
            if (tex != boundTexture)
            {
                boundTexture = tex;
                Rlgl.ActiveTextureSlot(0);
                Rlgl.EnableTexture(tex);
            }
            if (mat.DoubleSided != cullingOff)
            {
                cullingOff = mat.DoubleSided;
                if (cullingOff) Rlgl.DisableBackfaceCulling(); else Rlgl.EnableBackfaceCulling();
            }
        }
        ChooseLights(item.Center, item.Radius);
        Rlgl.SetUniformMatrix(locMvp, Matrix4x4.Transpose(item.World * viewProj));
        Rlgl.SetUniformMatrix(locModel, Matrix4x4.Transpose(item.World));
        if (NormalMatrix(in item.World, out var normalMatrix))
        {
            Rlgl.SetUniformMatrix(locNormal, Matrix4x4.Transpose(normalMatrix));
            normalMatrixBound = true;
        }
        else if (normalMatrixBound)
        {
            // Evenly scaled: the shader turns normals with the model matrix itself.
            Rlgl.SetUniformMatrix(locNormal, default);
            normalMatrixBound = false;
        }
        var parts = item.Mesh.Parts;
        for (int p = 0; p < parts.Length; p++)
        {
            if (!Rlgl.EnableVertexArray(parts[p].VaoId)) continue;
            Rlgl.DrawVertexArrayElements(0, parts[p].TriangleCount * 3, null);
            DrawCalls++;
        }
    }

    /// <summary>
    /// For a model matrix that scales unevenly (or shears), the matrix that turns normals: the inverse-transpose of
    /// its 3x3 part, here the cofactor matrix with the determinant's sign (the shader normalizes). False when the
    /// model matrix is a rotation times one scale, whose own 3x3 turns normals correctly.
    /// </summary>
    internal static bool NormalMatrix(in Matrix4x4 world, out Matrix4x4 normal)
    {
        var x = new Vector3(world.M11, world.M12, world.M13);
        var y = new Vector3(world.M21, world.M22, world.M23);
        var z = new Vector3(world.M31, world.M32, world.M33);
        float xx = x.LengthSquared(), yy = y.LengthSquared(), zz = z.LengthSquared();
        float largest = MathF.Max(xx, MathF.Max(yy, zz));
        float tolerance = largest * 1e-4f;
        if (MathF.Abs(xx - yy) <= tolerance && MathF.Abs(xx - zz) <= tolerance
            && MathF.Abs(Vector3.Dot(x, y)) <= tolerance && MathF.Abs(Vector3.Dot(y, z)) <= tolerance && MathF.Abs(Vector3.Dot(z, x)) <= tolerance)
        {
            normal = default;
            return false;
        }
        var cx = Vector3.Cross(y, z);
        var cy = Vector3.Cross(z, x);
        var cz = Vector3.Cross(x, y);
        if (Vector3.Dot(x, cx) < 0f) { cx = -cx; cy = -cy; cz = -cz; }
        normal = new Matrix4x4(cx.X, cx.Y, cx.Z, 0f, cy.X, cy.Y, cy.Z, 0f, cz.X, cz.Y, cz.Z, 0f, 0f, 0f, 0f, 1f);
        return true;
    }

    // ---- shadows ------------------------------------------------------------------------------------------

    private void EnsureShadowMap()
    {
        if (shadowMapValid) return;
        var rt = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (rt.Id == 0) return;
        Rlgl.EnableFramebuffer(rt.Id);
        rt.Depth = new Texture2D
        {
            Id = Rlgl.LoadTextureDepth(ShadowSize, ShadowSize, false),
            Width = ShadowSize,
            Height = ShadowSize,
            Mipmaps = 1,
            Format = (PixelFormat)19,
        };
        rt.Texture = new Texture2D { Id = 0, Width = ShadowSize, Height = ShadowSize };
        Rlgl.FramebufferAttach(rt.Id, rt.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool ok = Rlgl.FramebufferComplete(rt.Id);
        Rlgl.DisableFramebuffer();
        if (!ok)
        {
            Log.Warn("The shadow map could not be made; shadows are off.");
            Rlgl.UnloadFramebuffer(rt.Id);
            Rlgl.UnloadTexture(rt.Depth.Id);
            shadowsWanted = false;
            return;
        }
        shadowMap = rt;
        shadowMapValid = true;
    }

    private void FreeShadowMap()
    {
        if (!shadowMapValid) return;
        Rlgl.UnloadTexture(shadowMap.Depth.Id);
        Rlgl.UnloadFramebuffer(shadowMap.Id);
        shadowMap = default;
        shadowMapValid = false;
    }

    private void RenderShadowMap(RenderWorld rw, Light sun, Camera reference)
    {
        EnsureShadowMap();
        if (!shadowMapValid) return;
        float distance = MathF.Max(5f, RenderSettings.ShadowDistance);
        var camT = reference.Transform;
        float radius = distance * 0.6f;
        var centre = camT.Position + camT.Forward * (distance * 0.45f);
        var dir = Vectors.SafeNormalize(sun.Transform.Forward);
        if (dir == Vector3.Zero) dir = -Vectors.Up;
        var rot = Rotations.Look(dir, MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vectors.Up);
        // Move the centre in whole shadow-map texels across the light so edges do not crawl as the camera moves.
        float texel = 2f * radius / ShadowSize;
        var inv = Quaternion.Inverse(rot);
        var local = Vector3.Transform(centre, inv);
        local.X = MathF.Floor(local.X / texel) * texel;
        local.Y = MathF.Floor(local.Y / texel) * texel;
        centre = Vector3.Transform(local, rot);
        shadowTexelWorld = texel;

        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(centre), out var view);
        float depthReach = radius + 150f;
        shadowDepthPerMetre = 0.5f / depthReach;
        var viewProj = view * MirrorZ * Ortho(radius, radius, -depthReach, depthReach);
        sunViewProj = viewProj;

        BeginTextureMode(shadowMap);
        ClearBackground(Raylib_cs.Color.White);
        Rlgl.EnableShader(depth.Id);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling();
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
            if (MathF.Abs(inLight.X) > radius + rr || MathF.Abs(inLight.Y) > radius + rr) continue;
            var gpu = meshes.Get(mesh);
            var worldM = r.Transform.LocalToWorld;
            Rlgl.SetUniformMatrix(locDepthMvp, Matrix4x4.Transpose(worldM * viewProj));
            var parts = gpu.Parts;
            unsafe
            {
                for (int p = 0; p < parts.Length; p++)
                {
                    if (!Rlgl.EnableVertexArray(parts[p].VaoId)) continue;
                    Rlgl.DrawVertexArrayElements(0, parts[p].TriangleCount * 3, null);
                    DrawCalls++;
                }
            }
            ShadowCasters++;
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        EndTextureMode();
        shadowReady = true;
    }

    // ---- particles and trails --------------------------------------------------------------------------

    private void DrawEffects(RenderWorld rw, Camera cam, Vector3 camPos, Matrix4x4 viewGl, Matrix4x4 proj, int mask)
    {
        var particles = rw.Particles;
        var trails = rw.Trails;
        if (particles.Count == 0 && trails.Count == 0) return;
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(viewGl));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        float now = cam.SceneObject.Runtime.ClockState.Time;

        for (int i = 0; i < particles.Count; i++)
        {
            var burst = particles[i];
            if (burst.AliveCount == 0 || (mask & (1 << burst.SceneObject.Layer)) == 0) continue;
            Rlgl.SetBlendMode(burst.Additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.SetTexture(particleTexture.Id);
            Rlgl.Begin(DrawMode.Quads);
            foreach (ref readonly var p in burst.Particles)
            {
                float t = p.Age / p.Lifetime;
                float s = burst.SizeAt(t) * 0.5f;
                var c = Fogged(burst.ColorAt(t), Vector3.Distance(p.Position, camPos), burst.Additive).ToRl();
                var a = p.Position - right * s - up * s;
                var b = p.Position + right * s - up * s;
                var cc = p.Position + right * s + up * s;
                var d = p.Position - right * s + up * s;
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
            if (n < 2 || (mask & (1 << trail.SceneObject.Layer)) == 0) continue;
            Rlgl.SetBlendMode(trail.Additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
            Rlgl.Begin(DrawMode.Quads);
            for (int k = 0; k < n - 1; k++)
            {
                var p0 = trail.GetPoint(k);
                var p1 = trail.GetPoint(k + 1);
                float t0 = 1f - k / (float)(n - 1), t1 = 1f - (k + 1) / (float)(n - 1);
                // Older points fade with age and with their place along the trail.
                float a0 = MathF.Max(t0, trail.AgeOf(k, now)), a1 = MathF.Max(t1, trail.AgeOf(k + 1, now));
                if (trail.IsFixedLine) { a0 = 0f; a1 = 0f; }
                var seg = p1 - p0;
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
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static Vector3 Side(Vector3 segment, Vector3 toPoint)
    {
        var s = Vector3.Cross(segment, toPoint);
        return s.LengthSquared() > 1e-12f ? Vector3.Normalize(s) : Vectors.Up;
    }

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

    /// <inheritdoc />
    public void Dispose()
    {
        Quality.Changed -= onQuality;
        FreeShadowMap();
        meshes.Dispose();
        if (particleTexture.Id != 0) UnloadTexture(particleTexture);
        particleTexture = default;
        UnloadShader(world);
        UnloadShader(depth);
        UnloadShader(sky);
    }
}
