// The scene-wide look as the shaders want it, read once per frame from the render, atmosphere and grading
// settings and the quality level.
using System.Numerics;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;

namespace Timberline.Engine.Raylib;

/// <summary>
/// Gathers the frame's sun, ambient light, fog, mist, wind, grading and quality settings into one
/// plain value. Read starts from an all-zero struct and fills it from the static settings, taking
/// only the sun from the render world and the time from its caller. The result is a snapshot, so a
/// setting changed later shows only after another Read.
/// </summary>
internal struct FrameLook
{
    public Vector3 SunDirection;   // the way sunlight travels
    public Vector3 SunColor;
    public Vector3 SunTint;        // for the sky: sun colour, intensity capped
    public Vector3 AmbientSky, AmbientGround;
    /// <summary>
    /// The W of FogColor, Mist and Grading is an on/off switch, 1 or 0; the W of Wind carries the
    /// time.
    /// </summary>
    public Vector4 FogColor, FogParams, SunScatter, Mist, Wind, Grading;
    public Vector3 GradeTint;
    public Vector2 Detail;
    public int CloudOctaves;

    public static FrameLook Read(RenderWorld rw, float time)
    {
        var look = default(FrameLook);
        var sun = RenderSettings.FindSun(rw);
        look.SunDirection = sun != null ? Vectors.SafeNormalize(sun.Transform.Forward) : -Vectors.Up;
        // A sun without a usable forward vector shines straight down, as when there is no sun, so
        // the direction is not left at zero.
        if (look.SunDirection == Vector3.Zero) look.SunDirection = -Vectors.Up;
        look.SunColor = sun != null ? WorldProgram.Rgb(sun.Color) * sun.Intensity : Vector3.Zero;
        look.SunTint = sun != null ? WorldProgram.Rgb(sun.Color) * MathF.Min(1.5f, sun.Intensity) : Vector3.Zero;
        float amb = RenderSettings.AmbientIntensity;
        look.AmbientSky = WorldProgram.Rgb(RenderSettings.AmbientSky) * amb;
        look.AmbientGround = WorldProgram.Rgb(RenderSettings.AmbientGround) * amb;
        var fc = RenderSettings.FogColor;
        look.FogColor = new Vector4(fc.R, fc.G, fc.B, RenderSettings.Fog ? 1f : 0f);
        look.FogParams = new Vector4(RenderSettings.FogStart, RenderSettings.FogEnd, RenderSettings.FogDensity, (float)RenderSettings.FogMode);
        var sc = Atmosphere.SunScatter;
        look.SunScatter = new Vector4(sc.R, sc.G, sc.B, MathX.Clamp01(Atmosphere.SunScatterAmount));
        // Turns a halving distance into an exponential rate: a MistFalloff of 10 gives 0.0693, and
        // exp(-0.0693 * 10) is one half. The floor of 0.5 prevents division by zero and caps the
        // rate at about 1.39.
        float falloff = MathF.Log(2f) / MathF.Max(0.5f, Atmosphere.MistFalloff);
        look.Mist = new Vector4(Atmosphere.MistDensity, Atmosphere.MistBase, falloff, Atmosphere.MistDensity > 0f ? 1f : 0f);
        var wd = Atmosphere.WindDirection;
        // Normalizing a zero vector would give NaN, so a near-zero wind direction becomes +X.
        wd = wd.LengthSquared() > 1e-8f ? Vector2.Normalize(wd) : Vector2.UnitX;
        look.Wind = new Vector4(wd.X, wd.Y, Atmosphere.WindStrength, time);
        int level = Quality.Level;
        look.Grading = new Vector4(ColorGrading.Exposure, ColorGrading.Contrast, ColorGrading.Saturation, ColorGrading.Active ? 1f : 0f);
        look.GradeTint = WorldProgram.Rgb(ColorGrading.Tint);
        look.Detail = new Vector2(120f, level > Quality.Low ? 1f : 0f);
        look.CloudOctaves = level == Quality.Low ? 2 : level == Quality.Medium ? 4 : 6;
        return look;
    }
}
