using Timberline.Engine.Mathematics;

namespace Timberline.Engine.Rendering;

/// <summary>The look of one run's scene: sky, ambient light, fog and shadows. <see cref="RenderSettings"/> shows the current run's.</summary>
public sealed class RenderSettingsState
{
    /// <summary>Starts from the defaults (<see cref="Reset"/>).</summary>
    public RenderSettingsState() => Reset();

    /// <summary>Sky colour straight up.</summary>
    public Color SkyTop { get; set; }
    /// <summary>Sky colour at the horizon.</summary>
    public Color SkyHorizon { get; set; }
    /// <summary>Colour below the horizon.</summary>
    public Color SkyGround { get; set; }
    /// <summary>Ambient light from above (surfaces facing up get this).</summary>
    public Color AmbientSky { get; set; }
    /// <summary>Ambient light from below (surfaces facing down get this).</summary>
    public Color AmbientGround { get; set; }
    /// <summary>Strength of the ambient light.</summary>
    public float AmbientIntensity { get; set; }
    /// <summary>Whether distance fog is drawn.</summary>
    public bool Fog { get; set; }
    /// <summary>Colour of the fog.</summary>
    public Color FogColor { get; set; }
    /// <summary>How the fog thickens.</summary>
    public FogMode FogMode { get; set; }
    /// <summary>Distance where linear fog begins.</summary>
    public float FogStart { get; set; }
    /// <summary>Distance where linear fog is full.</summary>
    public float FogEnd { get; set; }
    /// <summary>Density of exponential fog.</summary>
    public float FogDensity { get; set; }
    /// <summary>The sun; when null the first enabled directional light is used.</summary>
    public Light? Sun { get; set; }
    /// <summary>Distance from the camera within which sun shadows are drawn (high quality level).</summary>
    public float ShadowDistance { get; set; }
    /// <summary>How dark shadows are, 0 (none) to 1 (no sun at all).</summary>
    public float ShadowStrength { get; set; }

    /// <summary>Puts every setting back to its default: a clear afternoon sky with light haze.</summary>
    public void Reset()
    {
        SkyTop = new Color(0.33f, 0.55f, 0.86f);
        SkyHorizon = new Color(0.80f, 0.87f, 0.93f);
        SkyGround = new Color(0.42f, 0.44f, 0.40f);
        AmbientSky = new Color(0.55f, 0.65f, 0.80f);
        AmbientGround = new Color(0.35f, 0.30f, 0.25f);
        AmbientIntensity = 0.75f;
        Fog = true;
        FogColor = new Color(0.78f, 0.85f, 0.92f);
        FogMode = FogMode.Linear;
        FogStart = 40f;
        FogEnd = 400f;
        FogDensity = 0.01f;
        Sun = null;
        ShadowDistance = 70f;
        ShadowStrength = 0.75f;
    }

    /// <summary>The sun this frame: <see cref="Sun"/> when enabled, else the first enabled directional light, else null.</summary>
    public Light? FindSun(RenderWorld world)
    {
        if (Sun is { IsActiveAndEnabled: true, Kind: LightKind.Directional } s) return s;
        var lights = world.Lights;
        for (int i = 0; i < lights.Count; i++)
            if (lights[i].Kind == LightKind.Directional) return lights[i];
        return null;
    }
}
