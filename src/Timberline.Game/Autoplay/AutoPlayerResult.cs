// One played level's outcome and its report line.
using System.Globalization;

namespace Timberline.Game.Autoplay;

/// <summary>What one played level came to.</summary>
public readonly record struct AutoPlayerResult(AutoPlayerLevel Level, bool Won, float Seconds, int Kills, int Total, int Stars, int Coins)
{
    /// <summary>The report line: <c>level G M L: won|failed in S s, K/T kills, N stars, +C coins</c> (numbers from 1).</summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"level {Level.Ground + 1} {Level.Mode + 1} {Level.Level + 1}: {(Won ? "won" : "failed")} in {Seconds:F1} s, {Kills}/{Total} kills, {Stars} stars, +{Coins} coins");
}
