using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;

// While the garage is shown its bay is the world the screen draws: a dim workshop light replaces the outdoor
// sky and ambient, and the menus' painted backdrop steps aside. Everything is put back when the garage closes.
namespace Timberline.Game;

/// <summary>Sets the bay's light while it is shown and tells the menus' backdrop to stand aside.</summary>
public sealed class GarageBayView : Behaviour
{
    /// <summary>The bay's own sun (for its shadows).</summary>
    public Light? Sun;

    [NotCloned] private Color ambientSky, ambientGround;
    [NotCloned] private float ambientIntensity;
    [NotCloned] private bool fog;
    [NotCloned] private Light? sun;

    static GarageBayView() => StaticState.Register(static () => Showing = false);

    /// <summary>True while a garage bay is on screen.</summary>
    public static bool Showing { get; private set; }

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        ambientSky = RenderSettings.AmbientSky;
        ambientGround = RenderSettings.AmbientGround;
        ambientIntensity = RenderSettings.AmbientIntensity;
        fog = RenderSettings.Fog;
        sun = RenderSettings.Sun;
        RenderSettings.AmbientSky = Color.FromHex(0x56687A);
        RenderSettings.AmbientGround = Color.FromHex(0x2A2622);
        RenderSettings.AmbientIntensity = 0.55f;
        RenderSettings.Fog = false;
        RenderSettings.Sun = Sun;
        Showing = true;
    }

    /// <inheritdoc />
    protected override void OnDisabled()
    {
        RenderSettings.AmbientSky = ambientSky;
        RenderSettings.AmbientGround = ambientGround;
        RenderSettings.AmbientIntensity = ambientIntensity;
        RenderSettings.Fog = fog;
        RenderSettings.Sun = sun;
        Showing = false;
    }
}
