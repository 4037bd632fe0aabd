// A time of day as one value: the sun's place and colour, the sky's gradient, ambient light, fog and mist, clouds
// and the colour grade. Grounds pick one and apply it; the palette of a ground comes from here.
using System.Numerics;
using Timberline.Engine.Mathematics;

namespace Timberline.Engine.Rendering;

/// <summary>Everything that makes a time of day, applied to the scene-wide settings at once.</summary>
public sealed class SkyLook
{
    /// <summary>Name for logs and menus ("Morning").</summary>
    public string Name { get; init; } = "";
    /// <summary>Height of the sun above the horizon in degrees.</summary>
    public float SunElevation { get; init; } = 45f;
    /// <summary>Compass direction the sun stands in, degrees from +Z towards +X.</summary>
    public float SunAzimuth { get; init; } = 150f;
    /// <summary>Colour of sunlight.</summary>
    public Color SunColor { get; init; } = new(1f, 0.95f, 0.85f);
    /// <summary>Strength of sunlight.</summary>
    public float SunIntensity { get; init; } = 1.1f;
    /// <summary>Sky straight up.</summary>
    public Color SkyTop { get; init; } = new(0.30f, 0.50f, 0.82f);
    /// <summary>Sky at the horizon.</summary>
    public Color SkyHorizon { get; init; } = new(0.78f, 0.85f, 0.92f);
    /// <summary>Below the horizon.</summary>
    public Color SkyGround { get; init; } = new(0.45f, 0.47f, 0.44f);
    /// <summary>Ambient light from above.</summary>
    public Color AmbientSky { get; init; } = new(0.55f, 0.64f, 0.80f);
    /// <summary>Ambient light from below.</summary>
    public Color AmbientGround { get; init; } = new(0.38f, 0.33f, 0.26f);
    /// <summary>Strength of the ambient light.</summary>
    public float AmbientIntensity { get; init; } = 0.7f;
    /// <summary>Fog colour away from the sun (the horizon's haze).</summary>
    public Color FogColor { get; init; } = new(0.76f, 0.83f, 0.90f);
    /// <summary>Fog colour towards the sun.</summary>
    public Color SunScatter { get; init; } = new(1f, 0.92f, 0.78f);
    /// <summary>Exponential fog density per metre.</summary>
    public float FogDensity { get; init; } = 0.0016f;
    /// <summary>Valley mist density at <see cref="MistBase"/>.</summary>
    public float MistDensity { get; init; }
    /// <summary>Height of the densest mist.</summary>
    public float MistBase { get; init; }
    /// <summary>Metres over which the mist halves going up.</summary>
    public float MistFalloff { get; init; } = 20f;
    /// <summary>Share of the sky under cloud.</summary>
    public float CloudCover { get; init; } = 0.35f;
    /// <summary>Lit colour of the clouds.</summary>
    public Color CloudColor { get; init; } = new(1f, 0.98f, 0.95f);
    /// <summary>Shaded colour of the clouds.</summary>
    public Color CloudShade { get; init; } = new(0.62f, 0.68f, 0.78f);
    /// <summary>Angular radius of the sun's disc in degrees.</summary>
    public float SunSize { get; init; } = 1.1f;
    /// <summary>Glow around the sun.</summary>
    public float SunGlow { get; init; } = 1f;
    /// <summary>Exposure of the grade.</summary>
    public float Exposure { get; init; } = 1f;
    /// <summary>Contrast of the grade.</summary>
    public float Contrast { get; init; } = 1.05f;
    /// <summary>Saturation of the grade.</summary>
    public float Saturation { get; init; } = 1.05f;
    /// <summary>Tint of the grade.</summary>
    public Color Tint { get; init; } = Color.White;
    /// <summary>How dark sun shadows are.</summary>
    public float ShadowStrength { get; init; } = 0.7f;
    /// <summary>Wind strength for swaying plants.</summary>
    public float Wind { get; init; } = 0.6f;

    /// <summary>The way sunlight travels (from the sun towards the ground).</summary>
    public Vector3 SunTravel
    {
        get
        {
            float el = SunElevation * MathX.Deg2Rad, az = SunAzimuth * MathX.Deg2Rad;
            var towardsSun = new Vector3(MathF.Sin(az) * MathF.Cos(el), MathF.Sin(el), MathF.Cos(az) * MathF.Cos(el));
            return -towardsSun;
        }
    }

    /// <summary>Writes the look into <see cref="RenderSettings"/>, <see cref="Atmosphere"/> and <see cref="ColorGrading"/>, and aims and colours the sun when given.</summary>
    public void Apply(Light? sun)
    {
        RenderSettings.SkyTop = SkyTop;
        RenderSettings.SkyHorizon = SkyHorizon;
        RenderSettings.SkyGround = SkyGround;
        RenderSettings.AmbientSky = AmbientSky;
        RenderSettings.AmbientGround = AmbientGround;
        RenderSettings.AmbientIntensity = AmbientIntensity;
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.Exponential;
        RenderSettings.FogColor = FogColor;
        RenderSettings.FogDensity = FogDensity;
        RenderSettings.ShadowStrength = ShadowStrength;
        Atmosphere.SunScatter = SunScatter;
        Atmosphere.SunScatterAmount = 1f;
        Atmosphere.SunSize = SunSize;
        Atmosphere.MistDensity = MistDensity;
        Atmosphere.MistBase = MistBase;
        Atmosphere.MistFalloff = MistFalloff;
        Atmosphere.CloudCover = CloudCover;
        Atmosphere.CloudColor = CloudColor;
        Atmosphere.CloudShade = CloudShade;
        Atmosphere.SunGlow = SunGlow;
        Atmosphere.WindStrength = Wind;
        ColorGrading.Enabled = true;
        ColorGrading.Exposure = Exposure;
        ColorGrading.Contrast = Contrast;
        ColorGrading.Saturation = Saturation;
        ColorGrading.Tint = Tint;
        if (sun == null) return;
        sun.Kind = LightKind.Directional;
        sun.Color = SunColor;
        sun.Intensity = SunIntensity;
        sun.Transform.Rotation = Rotations.Look(SunTravel, MathF.Abs(SunTravel.Y) > 0.99f ? Vector3.UnitZ : Vectors.Up);
        RenderSettings.Sun = sun;
    }
}
