using Timberline.Engine.Audio;
using Timberline.Engine.Core;
using Timberline.Engine.Devices;

namespace Timberline.Engine.Hosting;

/// <summary>What a host needs from a platform: a clock, input, drawing, sound and a way to save the picture.</summary>
public interface IBackend : IDisposable
{
    /// <summary>A name for logs.</summary>
    string Name { get; }

    /// <summary>True when frames are shown in a real window.</summary>
    bool HasDisplay { get; }

    /// <summary>Opens the window or whatever the backend draws into; false with a reason when it cannot.</summary>
    bool Open(HostOptions options, out string error);

    /// <summary>Size of the drawing surface in pixels.</summary>
    System.Numerics.Vector2 ScreenSize { get; }

    /// <summary>True when the user asked to close the window.</summary>
    bool CloseRequested { get; }

    /// <summary>Starts a frame and returns the real seconds since the last one.</summary>
    float BeginFrame();

    /// <summary>Fills the input snapshot from the devices.</summary>
    void PollInput(InputSnapshot snapshot);

    /// <summary>Draws the runtime's cameras and its 2D list.</summary>
    void Render(Runtime runtime);

    /// <summary>Shows the frame and waits for the display's pace.</summary>
    void EndFrame();

    /// <summary>Creates the sound device; a silent one when <paramref name="enabled"/> is false or none opens.</summary>
    IAudioDevice CreateAudioDevice(bool enabled);

    /// <summary>Saves the last rendered frame as PNG; false with a reason when it cannot.</summary>
    bool SaveScreenshot(string path, out string error);

    /// <summary>
    /// Measures a line of text (width and height in pixels at a font size) as this backend's font draws it, once
    /// open; null when it draws no text, and the engine estimates.
    /// </summary>
    Func<string, float, System.Numerics.Vector2>? TextMeasurer => null;

    /// <summary>Copies the last rendered frame into a texture, once open; null when the backend renders nothing.</summary>
    Func<Rendering.Texture>? ScreenCapture => null;

    /// <summary>Draws and times stand-in 3D frames off screen, once open; null when the backend draws nothing.</summary>
    Rendering.IFrameProbe? FrameProbe => null;
}
