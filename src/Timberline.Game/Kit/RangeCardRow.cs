namespace Timberline.Game.Kit;

/// <summary>One line of a range card.</summary>
/// <param name="Range">Metres.</param>
/// <param name="DropCm">Centimetres below the sight line (negative: above it).</param>
/// <param name="DropMils">Mils to hold over (negative: under).</param>
/// <param name="DriftCm">Centimetres a 1 m/s wind across the shot carries the bullet downwind.</param>
/// <param name="DriftMils">Mils to hold into that wind.</param>
/// <param name="Time">Seconds of flight.</param>
/// <param name="EnergyJ">Energy at that range, joules.</param>
public readonly record struct RangeCardRow(int Range, float DropCm, float DropMils, float DriftCm, float DriftMils, float Time, float EnergyJ);
