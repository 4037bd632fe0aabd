// The air between the camera and the world: sun disc and glow, clouds, fog that takes the sky's colour towards the
// horizon and the sun's towards the sun, mist that gathers low in valleys, and the wind that sways grass and
// branches. Read by the renderer each frame; kept by the current runtime, so a new host starts from a clear noon.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;

namespace Timberline.Engine.Rendering;

/// <summary>Scene-wide sky and air settings next to <see cref="RenderSettings"/>, kept by the current runtime.</summary>
public static class Atmosphere
{
    private static AtmosphereState State => Runtime.Current.AtmosphereState;

    /// <summary>Angular radius of the sun's disc in degrees.</summary>
    public static float SunSize { get => State.SunSize; set => State.SunSize = value; }

    /// <summary>Strength of the glow around the sun, 0..2.</summary>
    public static float SunGlow { get => State.SunGlow; set => State.SunGlow = value; }

    /// <summary>Share of the sky that clouds cover, 0 (clear) to 1 (overcast).</summary>
    public static float CloudCover { get => State.CloudCover; set => State.CloudCover = value; }

    /// <summary>Colour of the clouds' lit tops.</summary>
    public static Color CloudColor { get => State.CloudColor; set => State.CloudColor = value; }

    /// <summary>Colour of the clouds' undersides.</summary>
    public static Color CloudShade { get => State.CloudShade; set => State.CloudShade = value; }

    /// <summary>Height of the cloud layer used to place the clouds on the sky, in metres (larger clouds look further).</summary>
    public static float CloudHeight { get => State.CloudHeight; set => State.CloudHeight = value; }

    /// <summary>Colour the fog takes towards the sun (light scattered forward in the haze).</summary>
    public static Color SunScatter { get => State.SunScatter; set => State.SunScatter = value; }

    /// <summary>How much the fog takes <see cref="SunScatter"/> when looking towards the sun, 0 (plain fog) to 1.</summary>
    public static float SunScatterAmount { get => State.SunScatterAmount; set => State.SunScatterAmount = value; }

    /// <summary>Extra fog density at <see cref="MistBase"/> that halves every <see cref="MistFalloff"/> metres higher (0: none).</summary>
    public static float MistDensity { get => State.MistDensity; set => State.MistDensity = value; }

    /// <summary>Height where the valley mist is densest.</summary>
    public static float MistBase { get => State.MistBase; set => State.MistBase = value; }

    /// <summary>Metres over which the mist halves going up.</summary>
    public static float MistFalloff { get => State.MistFalloff; set => State.MistFalloff = value; }

    /// <summary>How far grass and branches sway, 0 (still) to about 2.</summary>
    public static float WindStrength { get => State.WindStrength; set => State.WindStrength = value; }

    /// <summary>The way the wind blows, on the ground plane (x, z).</summary>
    public static Vector2 WindDirection { get => State.WindDirection; set => State.WindDirection = value; }

    /// <summary>Puts every setting back to a clear sky without clouds, mist or scattering (the plain look).</summary>
    public static void Reset() => State.Reset();
}
