// What a lens adds to a camera's picture: a darkening rim and a faint colour fringe at the edge. Scope cameras
// carry one; ordinary cameras have none.
namespace Timberline.Engine.Rendering;

/// <summary>Vignette and chromatic edge of a camera's lens.</summary>
public sealed class LensLook
{
    /// <summary>How dark the rim gets, 0 (none) to 1 (black).</summary>
    public float Vignette { get; set; } = 0.7f;

    /// <summary>Strength of the colour fringe at the rim, 0 to about 0.3.</summary>
    public float Fringe { get; set; } = 0.12f;

    /// <summary>Radius of the lens as a share of half the view's diagonal (1 reaches the corners).</summary>
    public float Reach { get; set; } = 0.62f;
}
