// Small components designers attach to scene objects: a blinking object, a turntable, show/hide operations for
// bindings, a remover for things that drift into a trigger, a distance logger, and a full-screen fade from black.
using System.Collections;
using Timberline.Engine.Core;
using Timberline.Engine.Diagnostics;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Physics;
using Timberline.Engine.Rendering;

namespace Timberline.Game;

/// <summary>Hides and shows <see cref="target"/> in turn while enabled: hidden for <see cref="onTime"/>, shown for <see cref="offTime"/>.</summary>
public sealed class Blink : Behaviour
{
    /// <summary>Seconds the target stays hidden.</summary>
    public float onTime = 0.5f;
    /// <summary>Seconds the target stays shown (and the wait before the first hide).</summary>
    public float offTime = 0.3f;
    /// <summary>The object that blinks.</summary>
    public SceneObject? target;

    [NotCloned] private Routine? routine;

    /// <summary>Starts blinking.</summary>
    protected override void OnEnabled() => routine = StartRoutine(blinkit());

    /// <summary>Stops blinking.</summary>
    protected override void OnDisabled() => StopRoutine(routine);

    private IEnumerator blinkit()
    {
        while (true)
        {
            yield return new WaitSeconds(offTime);
            target?.SetActive(false);
            yield return new WaitSeconds(onTime);
            target?.SetActive(true);
        }
    }
}

/// <summary>A turntable: turns its object about the vertical axis at 100 degrees a second.</summary>
public sealed class Rotate : Behaviour
{
    [NotCloned] private System.Numerics.Vector3 angle;

    /// <summary>Takes the starting angles.</summary>
    protected override void OnFirstFrame() => angle = Transform.EulerAngles;

    /// <summary>Turns a step.</summary>
    protected override void OnFrame()
    {
        angle.Y += 100f * Clock.DeltaTime;
        Transform.EulerAngles = angle;
    }
}

/// <summary>Operations that show or hide its own object, for bindings and animation events.</summary>
public sealed class EnableDisable : Behaviour
{
    /// <summary>Shows the object.</summary>
    public void Enable() => SceneObject.SetActive(true);

    /// <summary>Hides the object.</summary>
    public void Disable() => SceneObject.SetActive(false);
}

/// <summary>Removes whatever enters its trigger, logging its name.</summary>
public sealed class Destoyer : Behaviour
{
    /// <summary>Logs and removes the other object.</summary>
    protected override void OnTriggerEntered(Collider other)
    {
        Log.Info(other.SceneObject.Name);
        SceneObject.Destroy(other.SceneObject);
    }
}

/// <summary>Logs every frame how far <see cref="o"/> is from its own object (a designer's measuring tape).</summary>
public sealed class Test : Behaviour
{
    /// <summary>The other end of the measurement.</summary>
    public Transform? o;

    /// <summary>Logs the distance.</summary>
    protected override void OnFrame()
    {
        if (o != null) Log.Info(System.Numerics.Vector3.Distance(o.Position, Transform.Position).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}

/// <summary>The fade state the fade components share: an alpha moved by a direction at a speed.</summary>
public abstract class FadeBase : Behaviour
{
    /// <summary>Alpha units per second.</summary>
    public float fadeSpeed = 0.3f;

    /// <summary>The current alpha, 0..1.</summary>
    [NotCloned] protected float alpha = 1f;

    /// <summary>-1 fades toward transparent, +1 toward opaque.</summary>
    [NotCloned] protected int fadeDir = -1;

    /// <summary>The current alpha (tests and tools).</summary>
    public float Alpha => alpha;

    /// <summary>Fades toward transparent.</summary>
    public void fadeIn() => fadeDir = -1;

    /// <summary>Fades toward opaque.</summary>
    public void fadeOut() => fadeDir = 1;

    /// <summary>One step of the fade over this frame's time.</summary>
    protected void FadeStep() => alpha = MathX.Clamp01(alpha + fadeSpeed * fadeDir * Clock.DeltaTime);

    /// <summary>Starts again from opaque, fading toward transparent.</summary>
    protected void Restart()
    {
        alpha = 1f;
        fadeDir = -1;
    }
}

/// <summary>A full-screen fade from black, drawn in the immediate-mode GUI pass (one step per pass).</summary>
public sealed class FadeInOut : FadeBase
{
    /// <summary>The texture stretched over the screen (tinted black); a plain rectangle is drawn when unset.</summary>
    public Texture? fadeOutTexture;

    [NotCloned] private int drawDepth = -1000;

    /// <inheritdoc />
    protected override void OnEnabled() => Restart();

    /// <inheritdoc />
    protected override void OnFirstFrame() => Restart();

    /// <summary>Takes a fade step and covers the screen with black at the current alpha.</summary>
    protected override void OnGuiPass()
    {
        FadeStep();
        var rect = new Rect(0, 0, Screen.Width, Screen.Height);
        var colour = new Color(0f, 0f, 0f, alpha);
        int depth = Gui.Depth;
        var before = Gui.Color;
        Gui.Depth = drawDepth;
        Gui.Color = colour;
        if (fadeOutTexture != null) Gui.DrawTexture(rect, fadeOutTexture);
        else Gui.FillRect(rect, colour);
        Gui.Color = before;
        Gui.Depth = depth;
    }
}
