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
    // The parts a variant compiles in, one bit each.
    private const int Shadows = 1, Lights = 2, Detail = 4, Fog = 8, MistOn = 16, Grading = 32, Lens = 64, Dissolve = 128;
    private static readonly string[] PartNames = ["SHADOWS", "LIGHTS", "DETAIL", "FOG", "MIST", "GRADING", "LENS", "DISSOLVE"];

    private readonly Dictionary<int, Variant> variants = new();
    private Variant current;
    private Shader shader;
    private int locMvp, locSunViewProj, locUv, locNormalBias, locDepthBias, locColor, locSurface, locMaterial2, locSunDir,
        locSunColor, locAmbSky, locAmbGround, locLightPos, locLightColor, locLightSpot, locCamera, locFogColor, locFogParams,
        locScatter, locMist, locDetail, locShadowParams, locWind, locFade, locGrading, locTint, locLensRect, locLensParams, locLodBand;
    private int boundMaterial = -1;
    private bool boundReceive;
    private uint boundTexture;
    private bool cullingOff;
    private Vector3 boundFade = new(-1f);
    private int frameParts;
    private bool detailOn;
    private FrameLook frameLook;
    private Vector3 frameCamera;
    private Matrix4x4 frameViewProj, frameSunViewProj;
    private Vector4 frameShadowParams, frameLensRect;
    private Vector2 frameLensParams;
    private float frameNormalBias, frameDepthBias;
    private readonly Vector4[] lightPos = new Vector4[Shaders.MaxLights], lightColor = new Vector4[Shaders.MaxLights], lightSpot = new Vector4[Shaders.MaxLights];

    // One compiled variant and where its uniforms are.
    private sealed class Variant
    {
        public Shader Shader;
        public int[] Locations = [];
        public int Instance;
    }

    private static readonly string[] UniformNames =
    [
        "mvp", "sunViewProj", "uvTransform", "shadowNormalBias", "shadowDepthBias", "colDiffuse", "surface", "material2", "sunDirection",
        "sunColor", "ambientSky", "ambientGround", "lightPosition", "lightColor", "lightSpot", "cameraPosition", "fogColor", "fogParams",
        "sunScatter", "mist", "detailParams", "shadowParams", "wind", "instanceFade", "grading", "gradeTint", "lensRect", "lensParams",
        "lodBand",
    ];

    public WorldProgram()
    {
        // Every part on: the program the instance slot is read from, and the one used when a variant fails.
        current = Compile(Shadows | Lights | Detail | Fog | MistOn | Grading | Lens) ?? new Variant();
        if (!IsShaderValid(current.Shader)) Log.Error("The world shader did not compile; the 3D view will be missing.");
        InstanceLocation = current.Instance;
        Use(current);
        Rlgl.DisableShader();
    }

    // A compiled variant is looked up without allocating: the build below captures its shader in a closure, which
    // would otherwise be made on every call.
    private Variant? Compile(int parts) => variants.TryGetValue(parts, out var known) ? known : Build(parts);

    private Variant? Build(int parts)
    {
        var names = new List<string>();
        for (int b = 0; b < PartNames.Length; b++) if ((parts & (1 << b)) != 0) names.Add(PartNames[b]);
        var sh = LoadShaderFromMemory(Shaders.Variant(Shaders.WorldVertex, names), Shaders.Variant(Shaders.WorldFragment, names));
        if (!IsShaderValid(sh))
        {
            Log.Warn($"A world shader variant ({string.Join(' ', names)}) did not compile; the full program draws instead.");
            variants[parts] = variants.GetValueOrDefault(Shadows | Lights | Detail | Fog | MistOn | Grading | Lens) ?? new Variant();
            return variants[parts];
        }
        var v = new Variant { Shader = sh, Locations = UniformNames.Select(n => GetShaderLocation(sh, n)).ToArray(), Instance = GetShaderLocationAttrib(sh, "instanceTransform") };
        // All variants take the placement in the same slot (it is laid out in the source); the mesh setup relies on it.
        int unit0 = 0, unit1 = 1;
        Rlgl.EnableShader(sh.Id);
        SetShaderValue(sh, GetShaderLocation(sh, "texture0"), &unit0, ShaderUniformDataType.Int);
        SetShaderValue(sh, GetShaderLocation(sh, "shadowMap"), &unit1, ShaderUniformDataType.Int);
        variants[parts] = v;
        return v;
    }

    private void Use(Variant v)
    {
        current = v;
        shader = v.Shader;
        var l = v.Locations;
        if (l.Length == 0) return;
        locMvp = l[0]; locSunViewProj = l[1]; locUv = l[2]; locNormalBias = l[3]; locDepthBias = l[4]; locColor = l[5]; locSurface = l[6];
        locMaterial2 = l[7]; locSunDir = l[8]; locSunColor = l[9]; locAmbSky = l[10]; locAmbGround = l[11]; locLightPos = l[12];
        locLightColor = l[13]; locLightSpot = l[14]; locCamera = l[15]; locFogColor = l[16]; locFogParams = l[17]; locScatter = l[18];
        locMist = l[19]; locDetail = l[20]; locShadowParams = l[21]; locWind = l[22]; locFade = l[23]; locGrading = l[24]; locTint = l[25];
        locLensRect = l[26]; locLensParams = l[27]; locLodBand = l[28];
    }

    public Shader Shader => shader;


    /// <summary>Attribute location of the copies' placement matrix (four vec4 slots from here).</summary>
    public int InstanceLocation { get; }

    /// <summary>The frame-wide settings one camera needs; binds the program (the variant with only what is on compiled in).</summary>
    public void Begin(in FrameLook look, Vector3 camPos, in Matrix4x4 viewProj, ShadowPass shadows, LensLook? lens, Vector4 viewRect, bool localLights = true)
    {
        frameLook = look;
        frameCamera = camPos;
        frameViewProj = viewProj;
        frameSunViewProj = shadows.ViewProj;
        frameShadowParams = new Vector4(shadows.Ready ? 1f : 0f, MathX.Clamp01(RenderSettings.ShadowStrength), 1f / ShadowPass.Size, RenderSettings.ShadowDistance * 0.8f);
        frameNormalBias = shadows.TexelWorld * 1.5f;
        frameDepthBias = shadows.TexelWorld * shadows.DepthPerMetre;
        frameLensRect = Vector4.Zero;
        frameLensParams = Vector2.Zero;
        if (lens != null)
        {
            float radius = 0.5f * MathF.Sqrt(viewRect.Z * viewRect.Z + viewRect.W * viewRect.W) * lens.Reach;
            frameLensRect = new Vector4(viewRect.X + viewRect.Z * 0.5f, viewRect.Y + viewRect.W * 0.5f, radius, 1f);
            frameLensParams = new Vector2(lens.Vignette, lens.Fringe);
        }
        detailOn = look.Detail.Y > 0.5f;
        frameParts = (shadows.Ready ? Shadows : 0) | (localLights ? Lights : 0) | (look.FogColor.W > 0.5f ? Fog : 0)
            | (look.FogColor.W > 0.5f && look.Mist.W > 0.5f ? MistOn : 0) | (look.Grading.W > 0.5f ? Grading : 0) | (lens != null ? Lens : 0);
        Switch(frameParts);
        if (shadows.Ready)
        {
            Rlgl.ActiveTextureSlot(1);
            Rlgl.EnableTexture(shadows.DepthTexture);
            Rlgl.ActiveTextureSlot(0);
        }
        boundTexture = uint.MaxValue;
        cullingOff = false;
    }

    // Binds the variant with these parts and gives it the frame's settings.
    private void Switch(int parts)
    {
        var v = Compile(parts) ?? current;
        Use(v);
        Rlgl.EnableShader(shader.Id);
        ref readonly var look = ref frameLook;
        Vec3(locSunDir, look.SunDirection);
        Vec3(locSunColor, look.SunColor);
        Vec3(locAmbSky, look.AmbientSky);
        Vec3(locAmbGround, look.AmbientGround);
        Vec3(locCamera, frameCamera);
        Vec4(locFogColor, look.FogColor);
        Vec4(locFogParams, look.FogParams);
        Vec4(locScatter, look.SunScatter);
        Vec4(locMist, look.Mist);
        Vec2(locDetail, look.Detail);
        Vec4(locWind, look.Wind);
        Vec4(locGrading, look.Grading);
        Vec3(locTint, look.GradeTint);
        Vec4(locLensRect, frameLensRect);
        Vec2(locLensParams, frameLensParams);
        Vec4(locShadowParams, frameShadowParams);
        float nb = frameNormalBias, db = frameDepthBias;
        Rlgl.SetUniform(locNormalBias, &nb, (int)ShaderUniformDataType.Float, 1);
        Rlgl.SetUniform(locDepthBias, &db, (int)ShaderUniformDataType.Float, 1);
        Rlgl.SetUniformMatrix(locSunViewProj, Matrix4x4.Transpose(frameSunViewProj));
        Rlgl.SetUniformMatrix(locMvp, Matrix4x4.Transpose(frameViewProj));
        SendLights();
        boundParts = parts;
        boundMaterial = -1;
        boundFade = new Vector3(-1f);
    }

    private int boundParts = -1;

    public void End(ShadowPass shadows)
    {
        // Undoes Begin and Bind. Ready must still be what it was in Begin, or the shadow map stays
        // bound in slot 1.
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

    /// <summary>
    /// Sends a material's settings when they differ from the bound ones. With <paramref name="dissolve"/> the copies
    /// drawn next are handed between two meshes across the band <see cref="Band"/> sets.
    /// </summary>
    public void Bind(Material mat, bool receive, GpuTextures textures, bool dissolve = false)
    {
        if (mat.Id == boundMaterial && receive == boundReceive && dissolve == ((boundParts & Dissolve) != 0)) return;
        // Ground detail only for materials that have it; shadows only on what receives them; lights only on what is lit.
        int parts = frameParts | (dissolve ? Dissolve : 0);
        if (detailOn && mat.Detail > 0f) parts |= Detail;
        if (!receive || !mat.Lit) parts &= ~Shadows;
        if (!mat.Lit) parts &= ~Lights;
        if (!mat.Fogged) parts &= ~(Fog | MistOn);
        if (parts != boundParts) Switch(parts);
        boundMaterial = mat.Id;
        boundReceive = receive;
        var c = mat.Color;
        Vec4(locColor, new Vector4(c.R, c.G, c.B, c.A));
        Vec4(locSurface, new Vector4(mat.Lit ? 1f : 0f, mat.Fogged ? 1f : 0f, receive ? 1f : 0f, mat.DoubleSided ? 1f : 0f));
        Vec4(locMaterial2, new Vector4(mat.Sway, mat.Variation, mat.Detail, MathX.Clamp01(mat.Thin)));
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
        // Off sends zeros whatever the distances, so repeated off calls compare equal and are
        // skipped.
        var f = on ? new Vector3(start, end, 1f) : Vector3.Zero;
        if (f == boundFade) return;
        boundFade = f;
        Vec3(locFade, f);
    }

    /// <summary>
    /// The band of distances (from each copy's foot) over which the near mesh gives way to the far one:
    /// <paramref name="arriving"/> false while the near mesh is drawn, true while the far one is.
    /// </summary>
    public void Band(float start, float end, bool arriving)
    {
        var b = new Vector3(start, end, arriving ? 2f : 1f);
        Vec3(locLodBand, b);
    }

    public void SetLights(Vector4[] pos, Vector4[] color, Vector4[] spot)
    {
        pos.AsSpan(0, Math.Min(pos.Length, lightPos.Length)).CopyTo(lightPos);
        color.AsSpan(0, Math.Min(color.Length, lightColor.Length)).CopyTo(lightColor);
        spot.AsSpan(0, Math.Min(spot.Length, lightSpot.Length)).CopyTo(lightSpot);
        SendLights();
    }

    private void SendLights()
    {
        if (locLightPos < 0) return;
        fixed (Vector4* p = lightPos) Rlgl.SetUniform(locLightPos, p, (int)ShaderUniformDataType.Vec4, lightPos.Length);
        fixed (Vector4* p = lightColor) Rlgl.SetUniform(locLightColor, p, (int)ShaderUniformDataType.Vec4, lightColor.Length);
        fixed (Vector4* p = lightSpot) Rlgl.SetUniform(locLightSpot, p, (int)ShaderUniformDataType.Vec4, lightSpot.Length);
    }

    /// <summary>
    /// Each vector is a by-value copy on the stack, so its address can be taken without pinning.
    /// </summary>
    private void Vec2(int loc, Vector2 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec2, 1);
    private void Vec3(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
    private void Vec4(int loc, Vector4 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);

    /// <summary>
    /// Drops alpha; SkyPass uses it too.
    /// </summary>
    public static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        foreach (var v in variants.Values.Distinct()) if (v.Shader.Id != 0) UnloadShader(v.Shader);
        variants.Clear();
        shader = default;
    }
}
