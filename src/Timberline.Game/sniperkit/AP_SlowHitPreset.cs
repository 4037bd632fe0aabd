// As the slow impact preset, with an even slower and longer slow motion after the hit.
namespace Timberline.Game;

/// <summary>The bullet-time preset with the deepest slow motion after the hit.</summary>
public sealed class AP_SlowHitPreset : AP_HitSlowPreset
{
    /// <inheritdoc />
    protected override float HitSlowScale => 0.01f;

    /// <inheritdoc />
    protected override float HitSlowSeconds => 3f;
}
