// As the slow impact preset, with an even slower and longer slow motion after the hit (its catalogue entry says
// how slow and how long).
namespace Timberline.Game.Kit;

/// <summary>The bullet-time preset with the deepest slow motion after the hit.</summary>
public sealed class AP_SlowHitPreset : AP_HitSlowPreset;
