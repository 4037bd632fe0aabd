// Menu colour themes, a frame-rate readout, and the fades that need a sprite or a material: a floating sprite
// that shrinks and fades away, a material fade, and a texture that scrolls.
using System.Collections;
using System.Globalization;
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Diagnostics;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;
using Timberline.Tweens;
using Timberline.Widgets;

namespace Timberline.Game;

/// <summary>The menus' theme colours, read every frame by the theme components on labels and sprites.</summary>
public sealed class MenuThemeSettings : SingeltonBase<MenuThemeSettings>
{
    /// <summary>Main colour of themed sprites.</summary>
    public Color MainThemeColor1 = Color.Red;
    /// <summary>Secondary colour of themed sprites.</summary>
    public Color MainThemeSubColor1 = Color.Green;
    /// <summary>Main colour of themed labels.</summary>
    public Color LabelColor1 = Color.Red;
    /// <summary>Secondary colour of themed labels.</summary>
    public Color LabelSubColor1 = Color.Green;
}

/// <summary>Colours the label on its object with the theme's label colours.</summary>
public sealed class MenuThemeLabel : Behaviour
{
    /// <summary>Use the main label colour.</summary>
    public bool MainThemeColor_1;
    /// <summary>Use the secondary label colour (when the main flag is not set).</summary>
    public bool MainThemeSubColor_1;

    [NotCloned] private Label? label;

    /// <summary>Applies the theme colour.</summary>
    protected override void OnFrame()
    {
        label ??= GetComponent<Label>();
        if (label == null) return;
        if (MainThemeColor_1) label.Color = MenuThemeSettings.Instance.LabelColor1;
        else if (MainThemeSubColor_1) label.Color = MenuThemeSettings.Instance.LabelSubColor1;
    }
}

/// <summary>Colours the sprite (or button) on its object with the theme's main colours.</summary>
public sealed class MenuThemeSprite : Behaviour
{
    /// <summary>Use the main colour.</summary>
    public bool MainThemeColor_1;
    /// <summary>Use the secondary colour (when the main flag is not set).</summary>
    public bool MainThemeSubColor_1;

    [NotCloned] private SpriteWidget? sprite;

    /// <summary>Applies the theme colour.</summary>
    protected override void OnFrame()
    {
        sprite ??= GetComponent<SpriteWidget>();
        if (sprite == null) return;
        if (MainThemeColor_1) sprite.Color = MenuThemeSettings.Instance.MainThemeColor1;
        else if (MainThemeSubColor_1) sprite.Color = MenuThemeSettings.Instance.MainThemeSubColor1;
    }
}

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

/// <summary>A floating sprite that shrinks, drifts up and fades away, then removes its object.</summary>
public sealed class Fade : FadeBase
{
    /// <summary>The sprite that fades.</summary>
    public SpriteWidget? fadeOutTexture;

    /// <inheritdoc />
    protected override void OnEnabled() => Restart();

    /// <summary>Shrinks to 0.4 and drifts up by 0.8 over a second.</summary>
    protected override void OnFirstFrame()
    {
        Restart();
        Tween.ScaleTo(SceneObject, new Vector3(0.4f, 0.4f, 0.4f), 1f);
        Tween.MoveBy(SceneObject, new Vector3(0f, 0.8f, 0f), 1f);
    }

    /// <summary>One fade step; at zero the object removes itself.</summary>
    protected override void OnFrame()
    {
        FadeStep();
        if (fadeOutTexture != null) fadeOutTexture.Color = Color.White.WithAlpha(alpha);
        if (alpha <= 0f) SceneObject.Destroy(SceneObject);
    }
}

/// <summary>Fades a material's colour; its routine is started by whoever needs it.</summary>
public sealed class FadeMaterial : FadeBase
{
    /// <summary>The material that fades.</summary>
    public Material? mat;

    [NotCloned] private Color col;

    /// <summary>Takes the material's colour.</summary>
    protected override void OnFirstFrame()
    {
        if (mat != null) col = mat.Color;
    }

    /// <summary>Waits a moment, then applies one fade step to the material.</summary>
    public IEnumerator fading()
    {
        yield return new WaitSeconds(0f);
        FadeStep();
        if (mat != null) mat.Color = col.WithAlpha(alpha);
    }
}

/// <summary>Scrolls the texture of its mesh along x at <see cref="speed"/> texture widths a second.</summary>
public sealed class AnimateTileTexture : Behaviour
{
    /// <summary>Texture widths per second.</summary>
    public float speed = 0.01f;

    [NotCloned] private Material? mat;

    /// <summary>Takes the mesh's material.</summary>
    protected override void OnFirstFrame() => mat = GetComponent<MeshRenderer>()?.Material;

    /// <summary>Moves the texture offset.</summary>
    protected override void OnPhysicsStep()
    {
        if (mat != null) mat.TextureOffset = new Vector2(-speed * Clock.Time, 0f);
    }
}
