// The times of day the grounds choose from. Each is a small palette: a warm low morning with cool blue shadows and
// mist, a clear high noon, and a dusk of orange light against violet haze.
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;

namespace Timberline.Game.Grounds;

/// <summary>The sky and light of morning, noon and dusk.</summary>
public static class SkyPresets
{
    /// <summary>Low, warm sun from the east; pale gold horizon, cool shadows, a little valley mist.</summary>
    public static readonly SkyLook Morning = new()
    {
        Name = "Morning",
        SunElevation = 20f, SunAzimuth = 75f,
        SunColor = new Color(1f, 0.80f, 0.58f), SunIntensity = 1.15f,
        SkyTop = new Color(0.32f, 0.50f, 0.78f), SkyHorizon = new Color(0.93f, 0.84f, 0.70f), SkyGround = new Color(0.40f, 0.40f, 0.38f),
        AmbientSky = new Color(0.55f, 0.63f, 0.80f), AmbientGround = new Color(0.36f, 0.31f, 0.26f), AmbientIntensity = 0.72f,
        FogColor = new Color(0.80f, 0.82f, 0.84f), SunScatter = new Color(1f, 0.82f, 0.58f), FogDensity = 0.0008f,
        MistDensity = 0.004f, MistBase = 0f, MistFalloff = 10f,
        CloudCover = 0.3f, CloudColor = new Color(1f, 0.90f, 0.80f), CloudShade = new Color(0.62f, 0.62f, 0.72f),
        SunGlow = 1.3f, Exposure = 0.82f, Contrast = 1.16f, Saturation = 1.32f, Tint = new Color(1.03f, 1.0f, 0.95f),
        ShadowStrength = 0.65f, Wind = 0.45f,
    };

    /// <summary>High sun, deep blue top, crisp light and thin haze.</summary>
    public static readonly SkyLook Noon = new()
    {
        Name = "Noon",
        SunElevation = 58f, SunAzimuth = 160f,
        SunColor = new Color(1f, 0.96f, 0.88f), SunIntensity = 1.0f,
        SkyTop = new Color(0.22f, 0.42f, 0.78f), SkyHorizon = new Color(0.74f, 0.83f, 0.92f), SkyGround = new Color(0.42f, 0.45f, 0.42f),
        AmbientSky = new Color(0.55f, 0.66f, 0.84f), AmbientGround = new Color(0.38f, 0.34f, 0.26f), AmbientIntensity = 0.68f,
        FogColor = new Color(0.72f, 0.80f, 0.90f), SunScatter = new Color(0.95f, 0.92f, 0.82f), FogDensity = 0.0005f,
        CloudCover = 0.4f, CloudColor = new Color(1f, 1f, 0.98f), CloudShade = new Color(0.66f, 0.72f, 0.82f),
        SunGlow = 0.8f, Exposure = 0.74f, Contrast = 1.16f, Saturation = 1.32f, Tint = Color.White,
        ShadowStrength = 0.72f, Wind = 0.6f,
    };

    /// <summary>Sun just above the western ridges, orange light, violet haze and mist filling the valleys.</summary>
    public static readonly SkyLook Dusk = new()
    {
        Name = "Dusk",
        SunElevation = 7f, SunAzimuth = 255f,
        SunColor = new Color(1f, 0.58f, 0.32f), SunIntensity = 1.25f,
        SkyTop = new Color(0.20f, 0.24f, 0.46f), SkyHorizon = new Color(0.96f, 0.62f, 0.42f), SkyGround = new Color(0.28f, 0.24f, 0.28f),
        AmbientSky = new Color(0.46f, 0.45f, 0.66f), AmbientGround = new Color(0.34f, 0.24f, 0.22f), AmbientIntensity = 0.7f,
        FogColor = new Color(0.56f, 0.50f, 0.62f), SunScatter = new Color(1f, 0.60f, 0.36f), FogDensity = 0.0011f,
        MistDensity = 0.012f, MistBase = 0f, MistFalloff = 12f,
        CloudCover = 0.45f, CloudColor = new Color(1f, 0.66f, 0.48f), CloudShade = new Color(0.42f, 0.34f, 0.50f),
        SunGlow = 1.6f, Exposure = 0.9f, Contrast = 1.16f, Saturation = 1.32f, Tint = new Color(1.04f, 0.96f, 0.98f),
        ShadowStrength = 0.6f, Wind = 0.35f,
    };

    /// <summary>The presets in order.</summary>
    public static readonly SkyLook[] All = { Morning, Noon, Dusk };
}
