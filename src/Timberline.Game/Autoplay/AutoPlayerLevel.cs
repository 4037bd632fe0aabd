// The levels an autoplay run is asked for: all of them, or one by its numbers.
using System.Globalization;
using Timberline.Game.Core;
using Timberline.Game.Hunt;

namespace Timberline.Game.Autoplay;

/// <summary>One level to play: ground, mode and level, each counted from 0.</summary>
public readonly record struct AutoPlayerLevel(int Ground, int Mode, int Level)
{
    /// <summary>
    /// Parses <c>all</c> (every level of every mode on both grounds, in order) or <c>GROUND:MODE:LEVEL</c> (numbers
    /// from 1). Returns false with a message for anything else.
    /// </summary>
    public static bool TryParse(string? text, out List<AutoPlayerLevel> levels, out string error)
    {
        levels = new List<AutoPlayerLevel>();
        error = "";
        if (string.Equals(text, "all", StringComparison.OrdinalIgnoreCase))
        {
            for (int g = 0; g < GameConstants.totalEpisodes; g++)
                for (int m = 0; m < ModeCount; m++)
                    for (int l = 0; l < LevelsContainer.LevelsPerMode; l++) levels.Add(new AutoPlayerLevel(g, m, l));
            return true;
        }
        var parts = text?.Split(':');
        int[] limits = { GameConstants.totalEpisodes, ModeCount, LevelsContainer.LevelsPerMode };
        var n = new int[3];
        if (parts is not { Length: 3 })
        {
            error = $"--autoplay expects 'all' or GROUND:MODE:LEVEL, such as 1:1:1 (got '{text}')";
            return false;
        }
        for (int i = 0; i < 3; i++)
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out n[i]) || n[i] < 1 || n[i] > limits[i])
            {
                error = $"--autoplay expects GROUND:MODE:LEVEL with a ground of 1-{limits[0]}, a mode of 1-{limits[1]} and a level of 1-{limits[2]} (got '{text}')";
                return false;
            }
        levels.Add(new AutoPlayerLevel(n[0] - 1, n[1] - 1, n[2] - 1));
        return true;
    }

    /// <summary>Modes on each ground.</summary>
    public const int ModeCount = 3;
}
