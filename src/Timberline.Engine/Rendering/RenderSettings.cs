// The scene-wide look: sky gradient, ambient light, distance fog and the sun reference, of the current run.
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;

namespace Timberline.Engine.Rendering;

/// <summary>Scene-wide look of the world: sky, ambient light, fog and shadows, kept by the current runtime (a new host starts from the defaults).</summary>
public static class RenderSettings
{
    private static RenderSettingsState State => Runtime.Current.RenderState;

    /// <summary>Sky colour straight up.</summary>
    public static Color SkyTop { get => State.SkyTop; set => State.SkyTop = value; }
    /// <summary>Sky colour at the horizon.</summary>
    public static Color SkyHorizon { get => State.SkyHorizon; set => State.SkyHorizon = value; }
    /// <summary>Colour below the horizon.</summary>
    public static Color SkyGround { get => State.SkyGround; set => State.SkyGround = value; }
    /// <summary>Ambient light from above (surfaces facing up get this).</summary>
    public static Color AmbientSky { get => State.AmbientSky; set => State.AmbientSky = value; }
    /// <summary>Ambient light from below (surfaces facing down get this).</summary>
    public static Color AmbientGround { get => State.AmbientGround; set => State.AmbientGround = value; }
    /// <summary>Strength of the ambient light.</summary>
    public static float AmbientIntensity { get => State.AmbientIntensity; set => State.AmbientIntensity = value; }
    /// <summary>Whether distance fog is drawn.</summary>
    public static bool Fog { get => State.Fog; set => State.Fog = value; }
    /// <summary>Colour of the fog.</summary>
    public static Color FogColor { get => State.FogColor; set => State.FogColor = value; }
    /// <summary>How the fog thickens.</summary>
    public static FogMode FogMode { get => State.FogMode; set => State.FogMode = value; }
    /// <summary>Distance where linear fog begins.</summary>
    public static float FogStart { get => State.FogStart; set => State.FogStart = value; }
    /// <summary>Distance where linear fog is full.</summary>
    public static float FogEnd { get => State.FogEnd; set => State.FogEnd = value; }
    /// <summary>Density of exponential fog.</summary>
    public static float FogDensity { get => State.FogDensity; set => State.FogDensity = value; }
    /// <summary>The sun; when null the first enabled directional light is used.</summary>
    public static Light? Sun { get => State.Sun; set => State.Sun = value; }
    /// <summary>Distance from the camera within which sun shadows are drawn (high quality level).</summary>
    public static float ShadowDistance { get => State.ShadowDistance; set => State.ShadowDistance = value; }
    /// <summary>How dark shadows are, 0 (none) to 1 (no sun at all).</summary>
    public static float ShadowStrength { get => State.ShadowStrength; set => State.ShadowStrength = value; }

    /// <summary>Puts every setting back to its default: a clear afternoon sky with light haze.</summary>
    public static void Reset() => State.Reset();

    /// <summary>The sun this frame: <see cref="Sun"/> when enabled, else the first enabled directional light, else null.</summary>
    public static Light? FindSun(RenderWorld world) => State.FindSun(world);
}
