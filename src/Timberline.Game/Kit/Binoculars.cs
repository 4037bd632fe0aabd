// The hunter's binoculars, for spotting. Raised, they put the rifle away (its model, crosshair and scope are gone
// and it cannot fire), narrow the view to four times the unzoomed magnification and draw the binoculars' frame over
// it, with no reticle. They are steady in the hand: no breathing sway reaches the view, and the look slows with the
// magnification like the scope's (the controller scales the turn by the field of view). Lowered (their key again,
// the scope's key or button, or anything that brings a rifle up), the rifle held before comes back unzoomed.
using Timberline.Engine.Core;
using Timberline.Engine.Diagnostics;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;

namespace Timberline.Game.Kit;

/// <summary>A 4× view without the rifle, raised and lowered by the player.</summary>
public sealed class Binoculars : Behaviour, IDrawPass
{
    /// <summary>How much nearer things look through them than with the bare eye.</summary>
    public const float Magnification = 4f;

    /// <summary>The hunter's weapon selector (the rifle put away and brought back).</summary>
    public GunHanddle? Guns;

    /// <summary>The hunter's view (its sway is held off while they are up).</summary>
    public FPSController? View;

    [NotCloned] private Runtime? runtime;
    [NotCloned] private Gun? putAway;
    [NotCloned] private float bareFieldOfView = 60f;

    /// <summary>True while the binoculars are up.</summary>
    public bool Up { get; private set; }

    /// <summary>The field of view they narrow the view to.</summary>
    public float FieldOfView => Narrowed(bareFieldOfView);

    /// <summary>The field of view <see cref="Magnification"/> times nearer than <paramref name="bare"/>: tan(f/2) = tan(bare/2) / 4.</summary>
    public static float Narrowed(float bare) =>
        2f * MathF.Atan(MathF.Tan(bare * MathF.PI / 360f) / Magnification) * 360f / (2f * MathF.PI);

    /// <summary>Raises them when down, lowers them when up.</summary>
    public void Toggle()
    {
        if (Up) Lower();
        else Raise();
    }

    /// <summary>Puts the rifle away and raises the binoculars (nothing without a view camera, nor during a shot's bullet-time camera work).</summary>
    public void Raise()
    {
        var camera = Guns?.FPScamera;
        if (Up || Guns == null || camera == null || !camera.Enabled || ShotCameraWork.Running) return;
        var gun = Guns.CurrentGun;
        bareFieldOfView = gun?.fovTemp ?? camera.FieldOfView;
        if (gun != null && gun.Active)
        {
            putAway = gun;
            gun.SetActive(false);
        }
        Up = true;
        Steady();
        GameTrace.Event("binoculars").Add("state", "up").Add("fov", FieldOfView).End();
    }

    /// <summary>Lowers the binoculars and brings the rifle held before back up, unzoomed.</summary>
    public void Lower()
    {
        if (!Up) return;
        Up = false;
        var gun = putAway;
        putAway = null;
        if (gun != null && Guns != null && SceneObject.Exists(gun.SceneObject) && ReferenceEquals(Guns.CurrentGun, gun) && !gun.Active) gun.SetActive(true);
        else if (Guns?.FPScamera is { } camera) camera.FieldOfView = bareFieldOfView;
        GameTrace.Event("binoculars").Add("state", "down").End();
    }

    // No sway while they are up: the gun that sets it each frame is put away, and what drift was left goes.
    private void Steady()
    {
        if (View == null) return;
        View.Noise = false;
        View.noisedeltaX = View.noisedeltaY = 0f;
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (!Up || Guns == null) return;
        // A rifle brought up another way (a switch by the HUD, a new level) ends the spotting.
        if (Guns.CurrentGun is { Active: true } || Guns.FPScamera is not { Enabled: true } camera)
        {
            putAway = null;
            Up = false;
            GameTrace.Event("binoculars").Add("state", "down").End();
            return;
        }
        Steady();
        float target = FieldOfView;
        float next = KitStep.Toward(camera.FieldOfView, target, 0.2f);
        camera.FieldOfView = MathF.Abs(next - target) < 0.01f ? target : next;
    }

    /// <summary>Over the view and under the interface, like the scope's picture.</summary>
    public int Order => DrawOrder.Widgets - 10;

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        runtime = Runtime.Current;
        runtime.AddDrawPass(this);
    }

    /// <inheritdoc />
    protected override void OnDisabled()
    {
        runtime?.RemoveDrawPass(this);
        Lower();
    }

    /// <summary>The binoculars' frame: two round fields side by side, dark all round, the height of the screen.</summary>
    public void Draw(DrawList2D list)
    {
        if (!Up || !Sights.Shown(this)) return;
        var frame = FrameTexture;
        float h = Screen.Height, w = h * frame.Width / frame.Height;
        float x = (Screen.Width - w) * 0.5f;
        list.DrawTexture(new Rect(x, 0f, w, h), frame, Color.White);
        // A screen wider than the frame is dark beyond it.
        if (x > 0f)
        {
            list.FillRect(new Rect(0f, 0f, x + 1f, h), Color.Black);
            list.FillRect(new Rect(x + w - 1f, 0f, x + 1f, h), Color.Black);
        }
    }

    private static readonly Lazy<Texture> frameTexture = new(MakeFrame);

    /// <summary>The frame's picture (made once): clear inside two overlapping circles with a soft dark rim, black elsewhere.</summary>
    public static Texture FrameTexture => frameTexture.Value;

    private static Texture MakeFrame()
    {
        const int w = 1024, h = 512;
        var t = new Texture(w, h) { Name = "binoculars" };
        var p = t.Pixels;
        float cy = (h - 1) * 0.5f, radius = h * 0.47f, apart = radius * 0.72f;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                float dy = y - cy;
                float dl = x - (w * 0.5f - apart), dr = x - (w * 0.5f + apart);
                float d = MathF.Sqrt(MathF.Min(dl * dl, dr * dr) + dy * dy);
                float alpha = d >= radius ? 1f : MathF.Pow(Math.Clamp((d - radius * 0.8f) / (radius * 0.2f), 0f, 1f), 2f) * 0.9f;
                int i = (y * w + x) * 4;
                p[i] = p[i + 1] = p[i + 2] = 0;
                p[i + 3] = (byte)(alpha * 255f);
            }
        }
        t.Apply();
        return t;
    }
}
