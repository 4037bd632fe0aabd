// How the scripted hunter stalks. Careful, it plays as a stalker does against animals that hear, see and scent:
// it never walks to a place whose scent the wind carries to an animal, nor nearer to one than it needs, it creeps
// (the joystick half pushed) while an animal could see it walk, and it does not shoot at an animal on the run: it
// waits for it to stop and look back, nor, far off, at one walking; short of time, it stops creeping and going
// round. With nothing to shoot for a while it calls the nearest calm animal within a call's reach, and hunts on.
// Careless, it walks straight at the nearest animal at full pace and, once there, fires its first shot before it
// has aimed (a miss), then hunts on as the careful one does.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;
using Timberline.Game.Animals;
using Timberline.Game.Core;
using Timberline.Game.Hunt;
using Timberline.Game.Kit;
using Timberline.Game.Save;

namespace Timberline.Game.Autoplay;

public sealed partial class HuntBot
{
    /// <summary>How the bot hunts.</summary>
    public HuntStyle Style = HuntStyle.Careful;

    /// <summary>How near (metres) the careless bot walks to the nearest animal before it shoots.</summary>
    public float CarelessRange = 30f;

    /// <summary>Nearer than this (metres) to an animal the careful bot does not walk.</summary>
    public float StalkKeepOff = 50f;

    /// <summary>Share of the joystick's reach the careful bot pushes while an animal could see it walk.</summary>
    public float CreepPace = 0.75f;

    /// <summary>Seconds with nothing to shoot after which the careful bot calls the nearest calm animal within a call's reach.</summary>
    public float CallAfter = 6f;

    /// <summary>Calls blown.</summary>
    public int Calls;

    [NotCloned] private bool wildShotFired;
    [NotCloned] private Vector3 calledFrom;

    /// <summary>True once the careless bot has fired its first, unaimed shot.</summary>
    public bool WildShotFired => wildShotFired;

    // A running animal is not shot at by a careful hunter: it waits for it to stop.
    private bool Shootable(SceneObject animal) =>
        Style == HuntStyle.Careless && !wildShotFired || animal.GetComponent<AnimalSenses>() is not { State: Awareness.Flee or Awareness.Wounded };

    /// <summary>
    /// The careless bot's frame before it is in range: it walks straight at the nearest animal and, once there, fires
    /// while its view is still off the animal. True when this took the frame.
    /// </summary>
    private bool Careless(SniperHudInput hud, FPSController fps, Gun gun, Vector3 eye)
    {
        if (Style != HuntStyle.Careless || wildShotFired) return false;
        SceneObject? nearest = null;
        float best = float.PositiveInfinity;
        var objects = Runtime.Current.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.Tag != "Animal" || !Alive(o)) continue;
            float d = Vector3.Distance(eye, o.Transform.Position);
            if (d < best) { best = d; nearest = o; }
        }
        if (nearest == null) return false;
        if (best > CarelessRange && Host != null && hud.moveJoystick is { } joystick && joystick.IsActiveAndEnabled)
        {
            // Straight in, view ahead, full pace.
            destination = nearest.Transform.Position;
            if (!walking) Walks++;
            walking = true;
            var to = destination - fps.Transform.Position;
            to.Y = 0f;
            Push(hud, fps, to, 1f);
            var f = fps.FPSCamera!.Transform.Forward;
            float errX = MathX.DeltaAngle(MathF.Atan2(f.X, f.Z) * MathX.Rad2Deg, MathF.Atan2(to.X, to.Z) * MathX.Rad2Deg);
            float per = fps.sensitivityX * fps.sensitivityXMult * UserData.Instance.PlayerData.Sensitivity;
            if (per > 0f && hud.lookJoystick is { } pad) pad.OnDrag(new Vector2(Math.Clamp(errX * 0.5f / per, -1f, 1f), 0f) * pad.PixelsForFullAxis);
            return true;
        }
        StopWalking();
        // The shot goes where the view happens to look, which is first turned well off the animal.
        var at = nearest.Transform.Position - eye;
        var v = fps.FPSCamera!.Transform.Forward;
        float off = MathF.Abs(MathX.DeltaAngle(MathF.Atan2(v.X, v.Z) * MathX.Rad2Deg, MathF.Atan2(at.X, at.Z) * MathX.Rad2Deg));
        if (off < 20f)
        {
            if (hud.lookJoystick is { } look) look.OnDrag(new Vector2(1f, 0f) * look.PixelsForFullAxis);
            return true;
        }
        if (gun.AmmoIn >= 1 && gun.gunState == 0)
        {
            hud.Shoot();
            Shots++;
            wildShotFired = true;
            waitUntil = Clock.Time + 0.5f;
        }
        return true;
    }

    // A careful stalker who has had nothing to shoot for a while, with an animal beyond a rise or in the trees, blows
    // that animal's call on the HUD: a calm one within the call's reach walks a short way toward him and stops to
    // look, often out into his sight; the bot stops to blow it and walks on. It calls again only after the calls'
    // rest and from another place. True when it called.
    private bool CallIn(SniperHudInput hud, Vector3 feet)
    {
        if (Style != HuntStyle.Careful || float.IsNaN(hiddenSince) || Clock.Time - hiddenSince < CallAfter) return false;
        if (hud.fieldKit is not { } kit || hud.Guns?.GetComponent<HuntingCall>() is not { Ready: true } call) return false;
        // A call that brought nothing into sight is not blown again from the same place: the bot walks on first.
        var fromLast = feet - calledFrom;
        fromLast.Y = 0f;
        if (Calls > 0 && fromLast.Length() < 30f) return false;
        var kinds = call.Species;
        int pick = -1;
        float best = float.PositiveInfinity;
        var all = Disturbances.Animals;
        for (int i = 0; i < all.Count; i++)
        {
            var s = all[i];
            if (s == null || !s.IsActiveAndEnabled || s.State != Awareness.Calm) continue;
            var rel = s.Transform.Position - feet;
            rel.Y = 0f;
            float d = rel.Length();
            if (d >= best || d > s.Senses.CallRange * 0.95f) continue;
            int kind = -1;
            for (int k = 0; k < kinds.Count; k++)
                if (kinds[k] == s.Species) { kind = k; break; }
            if (kind < 0 || kind >= kit.CallButtons.Count) continue;
            best = d;
            pick = kind;
        }
        if (pick < 0) return false;
        var button = kit.CallButtons[pick];
        if (!button.SceneObject.ActiveInHierarchy || !button.Interactable) return false;
        button.Clicked();
        Calls++;
        calledFrom = feet;
        return true;
    }

    /// <summary>Farther than this (metres) the careful bot shoots only at an animal standing still.</summary>
    public float StillBeyond = 250f;

    // A far walking animal is a likely miss, and a miss sends the herd off: a careful stalker waits for it to stand.
    private bool Steady(float distance) => Style != HuntStyle.Careful || distance <= StillBeyond || Stepping || velocity.Length() < 0.3f;

    // Short of time (under two fifths of the level's left), a stalker hurries: no more creeping or going round.
    private static bool Hurried =>
        GameManager.HasInstance && GameManager.Instance.currentLevel is { } level && UserData.remainingTimeForLevel < 0.4f * level.timeForLevel;

    // A careful walk creeps while any animal that could see the hunter walk is within its sight.
    private float Pace(Vector3 feet)
    {
        if (Style != HuntStyle.Careful || Hurried) return 1f;
        var all = Disturbances.Animals;
        for (int i = 0; i < all.Count; i++)
        {
            var s = all[i];
            if (s == null || !s.IsActiveAndEnabled) continue;
            if (Vector3.Distance(s.Transform.Position, feet) < s.Senses.SightRange) return CreepPace;
        }
        return 1f;
    }

    // A place a careful stalker does not go to: too near an animal, or upwind of one within its scent.
    private bool Betrays(Vector3 place)
    {
        if (Style != HuntStyle.Careful || Hurried) return false;
        var wind = Disturbances.Wind;
        wind.Y = 0f;
        float w = wind.Length();
        var all = Disturbances.Animals;
        for (int i = 0; i < all.Count; i++)
        {
            var s = all[i];
            if (s == null || !s.IsActiveAndEnabled) continue;
            var rel = s.Transform.Position - place;
            rel.Y = 0f;
            float d = rel.Length();
            if (d < StalkKeepOff) return true;
            if (w < 0.3f || d > s.Senses.ScentRange * 1.2f) continue;
            float along = Vector3.Dot(rel, wind / w);
            float across = MathF.Sqrt(MathF.Max(0f, d * d - along * along));
            if (along > 0f && across <= along * 0.6f + 10f) return true;
        }
        return false;
    }

    // The joystick pushed toward a place on the ground, relative to the view's heading, by a share of its reach.
    private void Push(SniperHudInput hud, FPSController fps, Vector3 to, float share)
    {
        if (Host == null || hud.moveJoystick is not { } joystick) return;
        var f = fps.FPSCamera!.Transform.Forward;
        float rel = MathF.Atan2(to.X, to.Z) - MathF.Atan2(f.X, f.Z);
        float reach = (joystick.Radius > 0f ? joystick.Radius : joystick.Size.X * 0.5f) * 0.95f * joystick.PixelScale * share;
        var c = joystick.ScreenCenter + new Vector2(MathF.Sin(rel), -MathF.Cos(rel)) * reach;
        Host.SetFinger(WalkFinger, ScreenOrigin.Flip(c, Runtime.Current.ScreenSize.Y));
        fingerDown = true;
    }
}
