// The parts of the HUD that differ between its layouts, and the feedback both show: the held rifle's name (shown
// large for a moment when the rifle changes), the rounds in it, the zoom level, a breath meter, a hit marker with
// its sound when a shot strikes an animal, and the desktop layout's key hints.
using System.Globalization;
using Timberline.Engine.Audio;
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;
using Timberline.Game.Catalogue;
using Timberline.Game.Core;
using Timberline.Game.Kit;
using Timberline.Game.Save;
using Timberline.Widgets;

namespace Timberline.Game.Hunt;

/// <summary>The two layouts' parts and the HUD's feedback.</summary>
public sealed class HudLayoutParts : Behaviour
{
    /// <summary>Shown only in the touch layout (joystick, look pad, buttons).</summary>
    public List<SceneObject> TouchOnly = new();
    /// <summary>Shown only in the desktop layout.</summary>
    public List<SceneObject> DesktopOnly = new();
    /// <summary>The key-hint strip (desktop layout, unless switched off).</summary>
    public SceneObject? KeyHints;
    /// <summary>The strip's text, written from the player's key bindings.</summary>
    public Label? KeyHintsText;
    /// <summary>The held rifle's name.</summary>
    public Label? RifleName;
    /// <summary>The rounds in the rifle.</summary>
    public Label? Rounds;
    /// <summary>The zoom level.</summary>
    public Label? ZoomLevel;
    /// <summary>How steady the breath holds the scope.</summary>
    public ProgressBar? Breath;
    /// <summary>The rifle's name shown large for a moment after a change.</summary>
    public Label? RifleFlash;
    /// <summary>The hit marker at the centre.</summary>
    public SceneObject? HitMarker;
    /// <summary>Plays the hit marker's sound.</summary>
    public AudioSource? HitSound;
    /// <summary>The rifle chooser (touch layout).</summary>
    public SceneObject? Chooser;

    [NotCloned] private float flashUntil = -1f, markerUntil = -1f;
    [NotCloned] private int seenShots = -1;
    [NotCloned] private readonly WeakReference<ShotReport?> report = new(null);

    /// <summary>True while the rifle chooser is open.</summary>
    public bool ChooserOpen => Chooser is { ActiveSelf: true };

    /// <summary>True while the hit marker shows.</summary>
    public bool MarkerShown => HitMarker is { ActiveSelf: true };

    /// <summary>Shows the parts of <paramref name="layout"/>.</summary>
    public void ShowLayout(HudLayout layout, bool keyHints)
    {
        bool touch = layout == HudLayout.Touch;
        foreach (var o in TouchOnly) if (o != null && o.ActiveSelf != touch) o.SetActive(touch);
        foreach (var o in DesktopOnly) if (o != null && o.ActiveSelf == touch) o.SetActive(!touch);
        KeyHints?.SetActive(!touch && keyHints);
        if (KeyHintsText != null && !touch) KeyHintsText.Text = HintText();
        if (!touch) HideChooser();
    }

    /// <summary>What the mouse and keys do, as the player has bound them.</summary>
    public static string HintText()
    {
        static string K(GameAction a) => Short(KeyBindings.Key(a));
        string zoom = KeyBindings.Key(GameAction.ZoomIn).Kind == BindingKind.WheelUp && KeyBindings.Key(GameAction.ZoomOut).Kind == BindingKind.WheelDown
            ? "WHEEL" : K(GameAction.ZoomIn) + "/" + K(GameAction.ZoomOut);
        return $"{K(GameAction.Fire)} FIRE   {K(GameAction.Zoom)} SCOPE   {zoom} ZOOM   "
            + $"{K(GameAction.HoldBreath)} BREATH / RUN   {K(GameAction.Reload)} RELOAD   {K(GameAction.SwitchRifle)} RIFLE   "
            + $"{K(GameAction.MapZoomIn)}/{K(GameAction.MapZoomOut)} MAP   ESC PAUSE";
    }

    private static string Short(Binding b) => b.Kind switch
    {
        BindingKind.MouseLeft => "LEFT CLICK",
        BindingKind.MouseRight => "RIGHT CLICK",
        BindingKind.WheelUp => "WHEEL UP",
        BindingKind.WheelDown => "WHEEL DOWN",
        _ => b.Key switch
        {
            Engine.Devices.Key.LeftShift or Engine.Devices.Key.RightShift => "SHIFT",
            Engine.Devices.Key.LeftControl or Engine.Devices.Key.RightControl => "CTRL",
            _ => b.DisplayName.ToUpperInvariant(),
        },
    };

    /// <summary>Closes the rifle chooser (and lets the game run again) when it is open.</summary>
    public void HideChooser()
    {
        if (!ChooserOpen) return;
        Chooser!.SetActive(false);
        if (Clock.TimeScale == 0f) Clock.TimeScale = 1f;
    }

    /// <summary>Shows the name of rifle <paramref name="index"/> large for a moment.</summary>
    public void ShowRifleName(int index)
    {
        if (RifleFlash == null) return;
        RifleFlash.Text = NameOf(index);
        RifleFlash.SceneObject.SetActive(true);
        flashUntil = Clock.RealTime + 1.6f;
    }

    /// <summary>The catalogue name of rifle <paramref name="index"/>.</summary>
    public static string NameOf(int index)
    {
        var rifles = RifleCatalogue.Rifles;
        return (uint)index < (uint)rifles.Count ? (rifles[index].Name ?? "").ToUpperInvariant() : "";
    }

    /// <summary>Refreshes the feedback from the held rifle and the controller.</summary>
    public void Show(Gun? gun, FPSController motor)
    {
        float now = Clock.RealTime;
        if (RifleFlash != null && RifleFlash.SceneObject.ActiveSelf && now >= flashUntil) RifleFlash.SceneObject.SetActive(false);
        if (gun != null)
        {
            var guns = gun.GetComponentInParent<GunHanddle>();
            string name = RifleNameText(guns?.GunIndex ?? 0);
            if (RifleName != null && RifleName.Text != name) RifleName.Text = name;
            string rounds = RoundsText(gun.Clip + gun.AmmoIn);
            if (Rounds != null && Rounds.Text != rounds) Rounds.Text = rounds;
            string zoom = guns?.GetComponent<Binoculars>() is { Up: true } ? BinocularsText
                : gun.Zooming && gun.ZoomFOVLists.Count > 0 ? ZoomText(gun.IndexZoom, gun.ZoomFOVLists.Count) : "NO ZOOM";
            if (ZoomLevel != null && ZoomLevel.Text != zoom) ZoomLevel.Text = zoom;
            Watch(guns);
        }
        if (Breath != null)
        {
            bool zoomed = gun is { Zooming: true };
            if (Breath.SceneObject.ActiveSelf != zoomed) Breath.SceneObject.SetActive(zoomed);
            Breath.SetValueWithoutNotify(MathX.Clamp01(1f - motor.breathHolderVal));
        }
        if (HitMarker != null && HitMarker.ActiveSelf && now >= markerUntil) HitMarker.SetActive(false);
    }

    // The labels' texts are made when their value changes, not every frame.
    [NotCloned] private int nameIndex = -1, roundsValue = -1, zoomIndex = -1, zoomCount = -1;
    [NotCloned] private string? nameFrom, nameText, roundsText, zoomText;

    private string RifleNameText(int index)
    {
        var rifles = RifleCatalogue.Rifles;
        string? from = (uint)index < (uint)rifles.Count ? rifles[index].Name : null;
        if (nameText == null || index != nameIndex || !ReferenceEquals(from, nameFrom))
        {
            nameIndex = index;
            nameFrom = from;
            nameText = NameOf(index);
        }
        return nameText;
    }

    private string RoundsText(int rounds)
    {
        if (roundsText == null || rounds != roundsValue)
        {
            roundsValue = rounds;
            roundsText = rounds.ToString(CultureInfo.InvariantCulture) + " ROUNDS";
        }
        return roundsText;
    }

    private string ZoomText(int index, int count)
    {
        if (zoomText == null || index != zoomIndex || count != zoomCount)
        {
            zoomIndex = index;
            zoomCount = count;
            zoomText = string.Create(CultureInfo.InvariantCulture, $"ZOOM {index + 1}/{count}");
        }
        return zoomText;
    }

    /// <summary>The zoom read-out while the binoculars are up.</summary>
    public static readonly string BinocularsText = string.Create(CultureInfo.InvariantCulture, $"BINOS {Binoculars.Magnification}\u00D7");

    private static AudioClip? markerSound;

    static HudLayoutParts() => StaticState.Register(static () => markerSound = null);

    /// <summary>The hit marker's sound: a short bright tick, heard whatever the distance to the animal.</summary>
    public static AudioClip MarkerSound => markerSound ??= new SoundBuffer(0.09f, 44100)
        .Tone(Waveform.Triangle, 2400f, 0.5f, 0f, 0.05f, Envelope.Exponential(0.012f, 0.0005f))
        .Tone(Waveform.Sine, 3600f, 0.3f, 0.004f, 0.04f, Envelope.Exponential(0.01f, 0.0005f))
        .FadeOut(0.01f).Normalize(0.5f).ToClip("HitMarker");

    // A shot that struck an animal shows the marker and plays its sound once.
    private void Watch(GunHanddle? guns)
    {
        if (!report.TryGetTarget(out var r) || r == null || !SceneObject.Exists(r.SceneObject))
        {
            r = guns?.GetComponent<ShotReport>();
            report.SetTarget(r);
            seenShots = r?.Count ?? -1;
        }
        if (r == null || r.Count == seenShots) return;
        seenShots = r.Count;
        if (!r.Hit) return;
        HitMarker?.SetActive(true);
        markerUntil = Clock.RealTime + 0.35f;
        if (HitSound != null) HitSound.PlayOneShot(MarkerSound);
    }
}
