// The world shader program and what it is told: the frame's sun, ambient light, fog, mist, wind, grading and lens
// once per camera, each material's settings when the material changes, and a set's fade when drawing copies.
using System.Numerics;
using Raylib_cs;
using Timberline.Engine.Diagnostics;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;
using static Raylib_cs.Raylib;
using EngineColor = Timberline.Engine.Mathematics.Color;
using Material = Timberline.Engine.Rendering.Material;

namespace Timberline.Engine.Raylib;

internal sealed unsafe class WorldProgram : IDisposable
{
    private Shader shader;
    private readonly int locMvp, locSunViewProj, locUv, locNormalBias, locDepthBias, locColor, locSurface, locMaterial2, locSunDir,
        locSunColor, locAmbSky, locAmbGround, locLightPos, locLightColor, locLightSpot, locCamera, locFogColor, locFogParams,
        locScatter, locMist, locDetail, locShadowParams, locWind, locFade, locGrading, locTint, locLensRect, locLensParams;
    private int boundMaterial = -1;
    private bool boundReceive;
    private uint boundTexture;
    private bool cullingOff;
    private Vector3 boundFade = new(-1f);

    public WorldProgram()
    {
        shader = LoadShaderFromMemory(Shaders.WorldVertex, Shaders.WithCommon(Shaders.WorldFragment));
        if (!IsShaderValid(shader)) Log.Error("The world shader did not compile; the 3D view will be missing.");
        int L(string name) => GetShaderLocation(shader, name);
        locMvp = L("mvp");
        locSunViewProj = L("sunViewProj");
        locUv = L("uvTransform");
        locNormalBias = L("shadowNormalBias");
        locDepthBias = L("shadowDepthBias");
        locColor = L("colDiffuse");
        locSurface = L("surface");
        locMaterial2 = L("material2");
        locSunDir = L("sunDirection");
        locSunColor = L("sunColor");
        locAmbSky = L("ambientSky");
        locAmbGround = L("ambientGround");
        locLightPos = L("lightPosition");
        locLightColor = L("lightColor");
        locLightSpot = L("lightSpot");
        locCamera = L("cameraPosition");
        locFogColor = L("fogColor");
        locFogParams = L("fogParams");
        locScatter = L("sunScatter");
        locMist = L("mist");
        locDetail = L("detailParams");
        locShadowParams = L("shadowParams");
        locWind = L("wind");
        locFade = L("instanceFade");
        locGrading = L("grading");
        locTint = L("gradeTint");
        locLensRect = L("lensRect");
        locLensParams = L("lensParams");
        InstanceLocation = GetShaderLocationAttrib(shader, "instanceTransform");
        int unit0 = 0, unit1 = 1;
        SetShaderValue(shader, L("texture0"), &unit0, ShaderUniformDataType.Int);
        SetShaderValue(shader, L("shadowMap"), &unit1, ShaderUniformDataType.Int);
        Rlgl.DisableShader();
    }

    public Shader Shader => shader;


    /// <summary>Attribute location of the copies' placement matrix (four vec4 slots from here).</summary>
    public int InstanceLocation { get; }

    /// <summary>The frame-wide settings one camera needs; binds the program.</summary>
    public void Begin(in FrameLook look, Vector3 camPos, in Matrix4x4 viewProj, ShadowPass shadows, LensLook? lens, Vector4 viewRect)
    {
        Rlgl.EnableShader(shader.Id);
        Vec3(locSunDir, look.SunDirection);
        Vec3(locSunColor, look.SunColor);
        Vec3(locAmbSky, look.AmbientSky);
        Vec3(locAmbGround, look.AmbientGround);
        Vec3(locCamera, camPos);
        Vec4(locFogColor, look.FogColor);
        Vec4(locFogParams, look.FogParams);
        Vec4(locScatter, look.SunScatter);
        Vec4(locMist, look.Mist);
        Vec2(locDetail, look.Detail);
        Vec4(locWind, look.Wind);
        Vec4(locGrading, look.Grading);
        Vec3(locTint, look.GradeTint);
        SetLens(lens, viewRect);
        var shadowParams = new Vector4(shadows.Ready ? 1f : 0f, MathX.Clamp01(RenderSettings.ShadowStrength), 1f / ShadowPass.Size, RenderSettings.ShadowDistance * 0.8f);
        Vec4(locShadowParams, shadowParams);
        float normalBias = shadows.TexelWorld * 1.5f;
        float depthBias = shadows.TexelWorld * shadows.DepthPerMetre;
        SetShaderValue(shader, locNormalBias, &normalBias, ShaderUniformDataType.Float);
        SetShaderValue(shader, locDepthBias, &depthBias, ShaderUniformDataType.Float);
        Rlgl.SetUniformMatrix(locSunViewProj, Matrix4x4.Transpose(shadows.ViewProj));
        Rlgl.SetUniformMatrix(locMvp, Matrix4x4.Transpose(viewProj));
        if (shadows.Ready)
        {
            Rlgl.ActiveTextureSlot(1);
            Rlgl.EnableTexture(shadows.DepthTexture);
            Rlgl.ActiveTextureSlot(0);
        }
        boundMaterial = -1;
        boundTexture = uint.MaxValue;
        boundFade = new Vector3(-1f);
        cullingOff = false;
    }

    private void SetLens(LensLook? lens, Vector4 viewRect)
    {
        var rect = Vector4.Zero;
        var p = Vector2.Zero;
        if (lens != null)
        {
            float radius = 0.5f * MathF.Sqrt(viewRect.Z * viewRect.Z + viewRect.W * viewRect.W) * lens.Reach;
            rect = new Vector4(viewRect.X + viewRect.Z * 0.5f, viewRect.Y + viewRect.W * 0.5f, radius, 1f);
            p = new Vector2(lens.Vignette, lens.Fringe);
        }
        Vec4(locLensRect, rect);
        Vec2(locLensParams, p);
    }

    public void End(ShadowPass shadows)
    {
        Rlgl.DisableVertexArray();
        if (shadows.Ready)
        {
            Rlgl.ActiveTextureSlot(1);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        if (cullingOff) Rlgl.EnableBackfaceCulling();
        cullingOff = false;
    }

    /// <summary>Sends a material's settings when they differ from the bound ones.</summary>
    public void Bind(Material mat, bool receive, GpuTextures textures)
    {
        if (mat.Id == boundMaterial && receive == boundReceive) return;
        boundMaterial = mat.Id;
        boundReceive = receive;
        var c = mat.Color;
        Vec4(locColor, new Vector4(c.R, c.G, c.B, c.A));
        Vec4(locSurface, new Vector4(mat.Lit ? 1f : 0f, mat.Fogged ? 1f : 0f, receive ? 1f : 0f, mat.DoubleSided ? 1f : 0f));
        Vec4(locMaterial2, new Vector4(mat.Sway, mat.Variation, mat.Detail, 0f));
        var uv = new Vector4(mat.TextureScale, mat.TextureOffset.X, mat.TextureOffset.Y);
        // A render target's picture is stored bottom row first: turn v over.
        if (mat.Texture?.RenderSource != null) uv = new Vector4(uv.X, -uv.Y, uv.Z, 1f - uv.W);
        Vec4(locUv, uv);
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

    /// <summary>Copies shrink away between <paramref name="start"/> and <paramref name="end"/> metres; <paramref name="on"/> false for none.</summary>
    public void Fade(float start, float end, bool on)
    {
        var f = on ? new Vector3(start, end, 1f) : Vector3.Zero;
        if (f == boundFade) return;
        boundFade = f;
        Vec3(locFade, f);
    }

    public void SetLights(Vector4[] pos, Vector4[] color, Vector4[] spot)
    {
        fixed (Vector4* p = pos) Rlgl.SetUniform(locLightPos, p, (int)ShaderUniformDataType.Vec4, pos.Length);
        fixed (Vector4* p = color) Rlgl.SetUniform(locLightColor, p, (int)ShaderUniformDataType.Vec4, color.Length);
        fixed (Vector4* p = spot) Rlgl.SetUniform(locLightSpot, p, (int)ShaderUniformDataType.Vec4, spot.Length);
    }

    private void Vec2(int loc, Vector2 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec2, 1);
    private void Vec3(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
    private void Vec4(int loc, Vector4 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);

    public static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        UnloadShader(shader);
        shader = default;
    }
}
