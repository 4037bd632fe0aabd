// The sky behind a camera's view: a gradient that follows the sun's height, a warm band along the horizon under a
// low sun, a cloud layer of noise (fewer layers of detail on lower quality levels), the sun's disc and glow, and the
// fog's colour at the horizon so distant ground melts into the sky. One full-view rectangle with the sky program.
using System.Numerics;
using Raylib_cs;
using Timberline.Engine.Diagnostics;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;
using static Raylib_cs.Raylib;

namespace Timberline.Engine.Raylib;

/// <summary>
/// Uniform locations are looked up once in the constructor; each Draw then uploads the camera's,
/// the frame's and the global sky and cloud values, and fills the surface with a single rectangle.
/// Values in RenderSettings and Atmosphere are read at the moment of the call, so changes show in
/// the next Draw. The instance owns its shader and releases it in Dispose.
/// </summary>
internal sealed unsafe class SkyPass : IDisposable
{
    private Shader sky;
    private readonly int locRect, locForward, locRight, locUp, locTop, locHorizon, locGround, locSunDir, locSunTint, locSunShape,
        locClouds, locCloudLit, locCloudShade, locFogColor, locScatter, locGrading, locTint, locLensRect, locLensParams;

    public SkyPass()
    {
        sky = LoadShaderFromMemory(Shaders.SkyVertex, Shaders.WithCommon(Shaders.SkyFragment));
        if (!IsShaderValid(sky)) Log.Error("The sky shader did not compile; the sky will be missing.");
        // Raylib gives -1 for a name the linked program does not use, and later uploads to that
        // location are ignored.
        int L(string name) => GetShaderLocation(sky, name);
        locRect = L("viewRect");
        locForward = L("viewForward");
        locRight = L("viewRight");
        locUp = L("viewUp");
        locTop = L("skyTop");
        locHorizon = L("skyHorizon");
        locGround = L("skyGround");
        locSunDir = L("sunDirection");
        locSunTint = L("sunTint");
        locSunShape = L("sunShape");
        locClouds = L("clouds");
        locCloudLit = L("cloudLit");
        locCloudShade = L("cloudShade");
        locFogColor = L("fogColor");
        locScatter = L("sunScatter");
        locGrading = L("grading");
        locTint = L("gradeTint");
        locLensRect = L("lensRect");
        locLensParams = L("lensParams");
        Rlgl.DisableShader();
    }

    public void Draw(Camera cam, in FrameLook look, int x, int y, int w, int h, float aspect, int surfaceW, int surfaceH, float time)
    {
        var t = cam.Transform;
        // Right and up are scaled by the half-angle's tangent: 60 degrees gives about 0.577.
        // Orthographic rays are parallel, so a tiny value leaves nearly every pixel looking along
        // forward.
        float tan = cam.Orthographic ? 0.0001f : MathF.Tan(cam.FieldOfView * 0.5f * MathX.Deg2Rad);
        var rect = new Vector4(x, y, w, h);
        Set(locRect, rect);
        Set(locForward, t.Forward);
        Set(locRight, t.Right * (tan * aspect));
        Set(locUp, t.Up * tan);
        Set(locTop, WorldProgram.Rgb(RenderSettings.SkyTop));
        Set(locHorizon, WorldProgram.Rgb(RenderSettings.SkyHorizon));
        Set(locGround, WorldProgram.Rgb(RenderSettings.SkyGround));
        Set(locSunDir, look.SunDirection);
        Set(locSunTint, look.SunTint);
        float haze = look.SunScatter.W > 0f ? 0.75f : 0f;
        // The size is an angle in degrees, sent as its cosine; the 0.05 floor keeps that cosine
        // just under 1.
        Set(locSunShape, new Vector4(MathF.Cos(MathF.Max(0.05f, Atmosphere.SunSize) * MathX.Deg2Rad), Atmosphere.SunGlow, haze, time));
        float cover = MathX.Clamp01(Atmosphere.CloudCover);
        // The third value shrinks as clouds rise: height 1200 gives 2, and heights of 100 or less
        // give 24, which also avoids dividing by zero. The fourth is 0 when there is no cover.
        Set(locClouds, new Vector4(cover, look.CloudOctaves, 2400f / MathF.Max(100f, Atmosphere.CloudHeight), cover > 0f ? 1f : 0f));
        Set(locCloudLit, WorldProgram.Rgb(Atmosphere.CloudColor));
        Set(locCloudShade, WorldProgram.Rgb(Atmosphere.CloudShade));
        Set(locFogColor, look.FogColor);
        Set(locScatter, look.SunScatter);
        Set(locGrading, look.Grading);
        Set(locTint, look.GradeTint);
        // Zeros are uploaded when there is no lens, because uniforms keep their last values and
        // another camera's lens would otherwise remain.
        var lensRect = Vector4.Zero;
        var lensParams = Vector2.Zero;
        if (cam.Lens is { } lens)
        {
            // Half the view's diagonal times Reach: 1920 by 1080 with a reach of 1 gives about
            // 1101 pixels.
            float radius = 0.5f * MathF.Sqrt(w * (float)w + h * (float)h) * lens.Reach;
            lensRect = new Vector4(x + w * 0.5f, y + h * 0.5f, radius, 1f);
            lensParams = new Vector2(lens.Vignette, lens.Fringe);
        }
        Set(locLensRect, lensRect);
        SetShaderValue(sky, locLensParams, &lensParams, ShaderUniformDataType.Vec2);
        BeginShaderMode(sky);
        // Covers the whole surface, not just the view; the view's own rectangle goes to the shader
        // as viewRect. The batched rectangle is drawn at EndShaderMode, after the uniforms are
        // set.
        DrawRectangle(0, 0, surfaceW, surfaceH, Raylib_cs.Color.White);
        EndShaderMode();
    }

    private void Set(int loc, Vector3 v) => SetShaderValue(sky, loc, &v, ShaderUniformDataType.Vec3);
    private void Set(int loc, Vector4 v) => SetShaderValue(sky, loc, &v, ShaderUniformDataType.Vec4);

    public void Dispose()
    {
        UnloadShader(sky);
        // Clearing the handle keeps a second Dispose from unloading the same program again.
        sky = default;
    }
}
