using System.Globalization;
using Timberline.Engine.Core;
using Timberline.Engine.Diagnostics;
using Timberline.Engine.Mathematics;
using Timberline.Widgets;

namespace Timberline.Game.Platform;

/// <summary>A frame-rate readout on the label of its object: red below 10, yellow below 30, green otherwise.</summary>
public sealed class FPScount : Behaviour
{
    /// <summary>Seconds between updates of the readout.</summary>
    public float updateInterval = 0.5f;

    [NotCloned] private float accum;
    [NotCloned] private int frames;
    [NotCloned] private float timeleft;
    [NotCloned] private Label? text;
    [NotCloned] private float shownRate = -1f;

    /// <summary>Needs a label on its object; without one it logs and switches itself off.</summary>
    protected override void OnFirstFrame()
    {
        text = GetComponent<Label>();
        if (text == null)
        {
            Log.Warn("FPScount needs a label on its object to show the frame rate.");
            Enabled = false;
            return;
        }
        timeleft = updateInterval;
    }

    /// <summary>Counts the frame and refreshes the readout every interval.</summary>
    protected override void OnFrame()
    {
        float dt = Clock.DeltaTime;
        timeleft -= dt;
        if (dt > 0f) accum += Clock.TimeScale / dt;
        frames++;
        if (timeleft > 0f) return;
        float fps = frames > 0 ? accum / frames : 0f;
        if (text != null && fps != shownRate)
        {
            shownRate = fps;
            text.Text = string.Format(CultureInfo.InvariantCulture, "{0:F2} FPS", fps);
            text.Color = fps < 10f ? Color.Red : fps < 30f ? Color.Yellow : Color.Green;
        }
        accum = 0f;
        frames = 0;
        timeleft = updateInterval;
    }
}
