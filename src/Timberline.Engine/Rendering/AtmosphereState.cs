// The sky and air settings of one run (what Atmosphere shows): a new runtime starts from a clear noon.
using System.Numerics;
using Timberline.Engine.Mathematics;

namespace Timberline.Engine.Rendering;

/// <summary>The sun, clouds, mist and wind of one runtime; <see cref="Atmosphere"/> reads and writes the current one.</summary>
public sealed class AtmosphereState
{
    /// <summary>Starts from a clear sky without clouds, mist or scattering.</summary>
    public AtmosphereState() => Reset();

    /// <summary>Angular radius of the sun's disc in degrees.</summary>
    public float SunSize { get; set; }

    /// <summary>Strength of the glow around the sun, 0..2.</summary>
    public float SunGlow { get; set; }

    /// <summary>Share of the sky that clouds cover, 0 (clear) to 1 (overcast).</summary>
    public float CloudCover { get; set; }

    /// <summary>Colour of the clouds' lit tops.</summary>
    public Color CloudColor { get; set; }

    /// <summary>Colour of the clouds' undersides.</summary>
    public Color CloudShade { get; set; }

    /// <summary>Height of the cloud layer used to place the clouds on the sky, in metres (larger clouds look further).</summary>
    public float CloudHeight { get; set; }

    /// <summary>Colour the fog takes towards the sun (light scattered forward in the haze).</summary>
    public Color SunScatter { get; set; }

    /// <summary>How much the fog takes <see cref="SunScatter"/> when looking towards the sun, 0 (plain fog) to 1.</summary>
    public float SunScatterAmount { get; set; }

    /// <summary>Extra fog density at <see cref="MistBase"/> that halves every <see cref="MistFalloff"/> metres higher (0: none).</summary>
    public float MistDensity { get; set; }

    /// <summary>Height where the valley mist is densest.</summary>
    public float MistBase { get; set; }

    /// <summary>Metres over which the mist halves going up.</summary>
    public float MistFalloff { get; set; }

    /// <summary>How far grass and branches sway, 0 (still) to about 2.</summary>
    public float WindStrength { get; set; }

    /// <summary>The way the wind blows, on the ground plane (x, z).</summary>
    public Vector2 WindDirection { get; set; }

    /// <summary>Puts every setting back to a clear sky without clouds, mist or scattering (the plain look).</summary>
    public void Reset()
    {
        SunSize = 0.9f;
        SunGlow = 1f;
        CloudCover = 0f;
        CloudColor = new Color(1f, 0.98f, 0.95f);
        CloudShade = new Color(0.62f, 0.68f, 0.78f);
        CloudHeight = 1200f;
        SunScatter = new Color(1f, 0.92f, 0.78f);
        SunScatterAmount = 0f;
        MistDensity = 0f;
        MistBase = 0f;
        MistFalloff = 20f;
        WindStrength = 0.6f;
        WindDirection = new Vector2(0.8f, 0.6f);
    }
}
