// The hunt's events in the game's trace (docs/TRACE.md): one call at each place where they happen, and the view
// samples every half second of a hunt from a component on the hunter. Nothing here runs when the trace is off.
using System.Runtime.CompilerServices;
using Timberline.Engine.Core;
using Timberline.Engine.Diagnostics;
using Timberline.Game.Kit;
using Timberline.Game.Save;

namespace Timberline.Game.Hunt;

/// <summary>Writes the hunt's events to the trace.</summary>
public static class HuntTrace
{
    private static readonly ConditionalWeakTable<Gun, string> RifleNames = new();
    private static string? because;
    private static long becauseFrame = -1;

    static HuntTrace() => StaticState.Register(static () => { because = null; becauseFrame = -1; });

    /// <summary>
    /// Names the cause of the shot, pause or resume that follows in this frame ("hud", "key", "focus"...): the
    /// code that reads the input says it just before it acts.
    /// </summary>
    public static void Because(string why)
    {
        because = why;
        becauseFrame = Clock.FrameCount;
    }

    private static string? Cause()
    {
        string? c = becauseFrame == Clock.FrameCount ? because : null;
        because = null;
        return c;
    }

    /// <summary>
    /// The loading screen shows its start card <paramref name="startCard"/>: the event is written once nothing
    /// covers the card (an advert's video card closes first), so that a press then reaches it.
    /// </summary>
    public static void LevelReady(SceneObject? startCard)
    {
        if (!GameTrace.Enabled || startCard == null) return;
        var watch = startCard.GetComponent<LevelReadyTrace>() ?? startCard.AddComponent<LevelReadyTrace>();
        watch.Pending = true;
        watch.Check();
    }

    internal static void WriteLevelReady() => GameTrace.Event("level_ready")
        .Add("ground", UserData.currentEpisode + 1).Add("mode", UserData.currentMode + 1).Add("level", UserData.currentLevel + 1).End();

    /// <summary>The hunt begins with <paramref name="player"/> (the hunter) in the HUD layout <paramref name="layout"/> ("desktop" or "touch").</summary>
    public static void HuntStart(SceneObject? player, string layout)
    {
        var guns = player?.GetComponentInChildren<GunHanddle>(true);
        HuntRecording.HuntStarted(RifleName(guns?.CurrentGun));
        HuntJournal.HuntStarted();
        ShotReplayPath.HuntStarted(player);
        if (!GameTrace.Enabled) return;
        GameTrace.Event("hunt_start")
            .Add("ground", UserData.currentEpisode + 1).Add("mode", UserData.currentMode + 1).Add("level", UserData.currentLevel + 1)
            .Add("rifle", RifleName(guns?.CurrentGun)).Add("layout", layout).End();
        if (player == null) return;
        var view = player.GetComponent<HuntViewTrace>() ?? player.AddComponent<HuntViewTrace>();
        view.Begin(player);
    }

    /// <summary>
    /// The rifle fired: by what the weapon selector was told pulled the trigger ("mouse", "key", "pad", or "hud"
    /// for the HUD's button and scripted shooters).
    /// </summary>
    public static void Shot(Gun gun)
    {
        HuntJournal.Fired(RifleName(gun), gun.Zooming ? gun.IndexZoom : -1);
        if (!GameTrace.Enabled) return;
        _ = Cause();
        // What pulled the trigger, as the weapon selector was told by whoever called it.
        string by = gun.GetComponentInParent<GunHanddle>()?.LastShotBy switch
        {
            ShotSource.Mouse => "mouse",
            ShotSource.Key => "key",
            ShotSource.Pad => "pad",
            _ => "hud",
        };
        var e = GameTrace.Event("shot").Add("rifle", RifleName(gun)).Add("zoom", gun.Zooming ? gun.IndexZoom : -1).Add("by", by);
        // Where the reticle's centre was held on the animal aimed at, mils up and right of its chest, and the zero.
        var view = gun.NormalCamera?.Transform;
        var aim = view != null ? ShotReport.AimOf(view.Position, view.Forward, view.Up, ShotReport.AimedWithinDegrees) : default;
        if (aim.Chest != null) e = e.Add("hold", aim.HoldUp, aim.HoldRight);
        else e = e.Add("hold", (string?)null);
        e.Add("zero", gun.ZeroRange).End();
    }

    /// <summary>A shot's report is complete: a hit on an animal, or a miss.</summary>
    public static void Report(ShotReport r)
    {
        HuntJournal.Reported(r.Hit, r.Animal, r.Zone, r.Distance, r.MissCm, r.DropCm, r.DriftCm, (AS_SniperKit.Environment?.WindSpeed ?? default).Length());
        if (!GameTrace.Enabled) return;
        if (r.Hit)
        {
            GameTrace.Event("hit").Add("species", r.Animal).Add("zone", r.Zone).Add("distance", r.Distance)
                .Add("drop", r.DropCm).Add("drift", r.DriftCm).End();
        }
        else
        {
            GameTrace.Event("miss").Add("species", r.Animal.Length > 0 ? r.Animal : null).Add("zone", (string?)null)
                .Add("distance", r.Animal.Length > 0 ? r.Distance : float.NaN).Add("drop", (string?)null).Add("drift", (string?)null).Add("passed", r.MissCm >= 0f ? r.MissCm : float.NaN).End();
        }
    }

    /// <summary>The animal <paramref name="animal"/> died (its species is its name without the copy number).</summary>
    public static void Kill(SceneObject animal)
    {
        string n = animal.Name;
        int cut = n.IndexOf('(', StringComparison.Ordinal);
        string species = (cut > 0 ? n[..cut] : n).Trim();
        HuntJournal.Killed(species, animal.Transform.Position);
        ShotReplayPath.Killed(species);
        GameTrace.Event("kill").Add("species", species).End();
    }

    /// <summary>The rangefinder measured: the distance in metres, or null past its reach, with the hold it gave.</summary>
    public static void Rangefinder(Rangefinder finder)
    {
        if (!GameTrace.Enabled) return;
        var e = GameTrace.Event("rangefinder");
        e = finder.Distance is float d ? e.Add("distance", d).Add("hold", finder.HoldUp, finder.HoldRight) : e.Add("distance", (string?)null).Add("hold", (string?)null);
        e.Add("zero", finder.Zero).End();
    }

    /// <summary>The bullet-time camera: "start", "end" or "skip".</summary>
    public static void BulletCamera(string phase) => GameTrace.Event("bullet_camera").Add("phase", phase).End();

    /// <summary>The hunt paused: by the key or a focus loss when the caller said so (<see cref="Because"/>), else by a card's button.</summary>
    public static void Pause() => GameTrace.Event("pause").Add("why", Cause() ?? "card").End();

    /// <summary>The hunt goes on: by the key when the caller said so, else by the pause card's button.</summary>
    public static void Resume() => GameTrace.Event("resume").Add("why", Cause() ?? "card").End();

    /// <summary>The hunt is over: won or failed, with the seconds left, the stars and the coins paid.</summary>
    public static void HuntEnd(bool won, float timeLeft, int stars, int coins, int cleanShots = 0, int oneShotKills = 0, int bonus = 0)
    {
        GameTrace.Event("hunt_end").Add("result", won ? "won" : "failed").Add("time_left", timeLeft).Add("stars", stars).Add("coins", coins)
            .Add("clean_shots", cleanShots).Add("one_shot_kills", oneShotKills).Add("bonus", bonus).End();
        HuntJournal.HuntEnded(won);
        HuntRecording.HuntEnded(won);
    }

    /// <summary>The rifle's name as the catalogue gives it (its object is named "Rifle NAME").</summary>
    public static string? RifleName(Gun? gun)
    {
        if (gun == null) return null;
        if (RifleNames.TryGetValue(gun, out var name)) return name;
        const string prefix = "Rifle ";
        string n = gun.SceneObject.Name;
        name = n.StartsWith(prefix, StringComparison.Ordinal) ? n[prefix.Length..] : n;
        RifleNames.AddOrUpdate(gun, name);
        return name;
    }
}
