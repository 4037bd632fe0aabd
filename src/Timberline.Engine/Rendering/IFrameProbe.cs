namespace Timberline.Engine.Rendering;

/// <summary>
/// Draws a stand-in for a hunt's 3D frame off screen, where nothing shows it, and times it: what a first run
/// measures to choose its graphics quality. Made by a backend that draws (see <see cref="FrameProbe"/>).
/// </summary>
public interface IFrameProbe
{
    /// <summary>Draws one stand-in frame at half the window's width and height and returns the seconds it took, the driver's work included.</summary>
    double DrawOne();

    /// <summary>Frees what the stand-in frames were drawn with; a later <see cref="DrawOne"/> makes it again.</summary>
    void Release();
}
