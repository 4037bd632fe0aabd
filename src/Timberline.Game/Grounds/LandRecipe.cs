// What makes one ground different from another: its shape, palette, forest and time of day. The land builder
// grows any recipe the same way.
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;

namespace Timberline.Game.Grounds;

/// <summary>The description of a ground's land that <see cref="LandBuilder"/> grows.</summary>
public sealed class LandRecipe
{
    /// <summary>The ground's name.</summary>
    public required string Name { get; init; }
    /// <summary>Side of the square land in metres.</summary>
    public float Size { get; init; } = 1024f;
    /// <summary>Height vertices per side.</summary>
    public int Resolution { get; init; } = 401;
    /// <summary>Ground height at (x, z) measured from the land's corner, for a seed.</summary>
    public required Func<int, float, float, float> Height { get; init; }
    /// <summary>Forest density at (x, z) from the corner, 0 (meadow) to 1 (thick forest), for a seed.</summary>
    public required Func<int, float, float, float> Forest { get; init; }
    /// <summary>The time of day.</summary>
    public required SkyLook Sky { get; init; }
    /// <summary>Lake surface height, or null for none.</summary>
    public float? WaterLevel { get; init; }
    /// <summary>Height of the valley mist's densest layer.</summary>
    public float MistBase { get; init; }
    /// <summary>Trees to try to grow.</summary>
    public int Trees { get; init; } = 4000;
    /// <summary>Lowest upward share of the ground's normal where trees still grow (0.74: slopes up to about 42 degrees).</summary>
    public float SteepestTrees { get; init; } = 0.74f;
    /// <summary>Chance weights of each tree kind, in <see cref="TreeBuilder.Kinds"/> order.</summary>
    public required float[] TreeMix { get; init; }
    /// <summary>Rocks to try to lay.</summary>
    public int Rocks { get; init; } = 1200;
    /// <summary>Grass tufts to scatter (thinned on the low quality level).</summary>
    public int Grass { get; init; } = 120000;
    /// <summary>Flower clumps to scatter.</summary>
    public int Flowers { get; init; } = 8000;
    /// <summary>Bushes to scatter.</summary>
    public int Bushes { get; init; } = 3000;
    /// <summary>Lush grass colour.</summary>
    public Color Meadow { get; init; } = new(0.40f, 0.48f, 0.24f);
    /// <summary>Dry grass colour.</summary>
    public Color DryGrass { get; init; } = new(0.62f, 0.56f, 0.34f);
    /// <summary>Forest floor colour (needles and shade).</summary>
    public Color ForestFloor { get; init; } = new(0.30f, 0.30f, 0.17f);
    /// <summary>Bare earth colour.</summary>
    public Color Dirt { get; init; } = new(0.45f, 0.36f, 0.25f);
    /// <summary>Rock face colour on steep slopes.</summary>
    public Color Rock { get; init; } = new(0.48f, 0.47f, 0.45f);
    /// <summary>Snow colour on high ground.</summary>
    public Color Snow { get; init; } = new(0.92f, 0.93f, 0.96f);
    /// <summary>Height above which snow settles, or null for none.</summary>
    public float? SnowLine { get; init; }
    /// <summary>Tone of the rocks.</summary>
    public Color RockTone { get; init; } = new(0.50f, 0.49f, 0.46f);
    /// <summary>Flower colours.</summary>
    public Color[] FlowerColors { get; init; } = { new(0.95f, 0.85f, 0.35f), new(0.90f, 0.92f, 0.95f), new(0.65f, 0.45f, 0.85f) };
}
