// Runs the range's script: selects the rifle and zoom, aims (at an animal, with the drop of its bullet allowed
// for, or where told) and fires at the chosen frame, so that the same command always shows the same moment.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Dynamics;
using Timberline.Engine.Mathematics;
using Timberline.Game.Kit;

namespace Timberline.Range;

/// <summary>The range's scripted hunter: rifle, zoom, aim and the shot.</summary>
internal sealed class RangeDirector : Behaviour
{
    public RangeOptions Options = new();
    public RangeParts? Parts;
    private int frame;

    protected override void OnFrame()
    {
        if (Parts == null) return;
        var h = Parts.Hunter;
        frame++;
        if (frame == 1) h.Input.Enabled = Options.Play;
        if (frame == 2) h.Guns.SwitchGun(Options.Rifle);
        // A newly selected gun clears its scope on its own first frame, so the zoom comes two frames later.
        if (frame == 4)
        {
            if (Options.Zoom >= 0)
            {
                h.Guns.Zoom();
                for (int i = 0; i < Options.Zoom; i++) h.Guns.ZoomAdjust(1);
            }
        }
        if (frame >= 2 && !Options.Play) Aim(h);
        if (frame == Options.FireAt)
        {
            h.Guns.CurrentGun!.timefire = -10f;
            h.Guns.Shoot();
        }
    }

    private void Aim(HunterParts h)
    {
        var c = h.Controller;
        float yaw, pitch;
        var target = Target();
        if (target is { } p)
        {
            var eye = h.ViewCamera.Transform.Position;
            var d = p - eye;
            float horizontal = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
            var gun = h.Guns.CurrentGun!;
            float v = gun.Bullets?.GetComponent<AS_Bullet>()?.MuzzleVelocity ?? 790f;
            float t = d.Length() / v;
            // Hold over for the drop (and against the wind) the bullet will have by then.
            float drop = 0.5f * 9.81f * t * t;
            float drift = 0.5f * Options.Wind * t * t;
            var aim = new Vector3(d.X - drift, d.Y + drop + Options.MissBy, d.Z);
            yaw = MathF.Atan2(aim.X, aim.Z) * MathX.Rad2Deg;
            pitch = MathF.Atan2(aim.Y, horizontal) * MathX.Rad2Deg;
        }
        else
        {
            yaw = Options.LookYaw;
            pitch = Options.LookPitch;
        }
        c.rotationX = c.rotationXtemp = yaw;
        c.rotationY = c.rotationYtemp = pitch;
        c.mouseDirection = Vector2.Zero;
        c.noiseX = c.noiseY = 0f;
    }

    private Vector3? Target()
    {
        if (Parts == null || Options.ShotSpecies == null) return null;
        foreach (var (species, distance, template, animal) in Parts.Animals)
        {
            if (!string.Equals(species, Options.ShotSpecies, StringComparison.OrdinalIgnoreCase) || distance != Options.ShotDistance) continue;
            if (!animal.ActiveInHierarchy) return lastTarget;
            AS_BulletHiter? zone = Options.ShotZone == "head" ? animal.GetComponentInChildren<Hit_Head>() : animal.GetComponentInChildren<Hit_Body>();
            var col = zone?.GetComponent<Collider>();
            lastTarget = col != null ? col.Bounds.Center : animal.Transform.Position + Vectors.Up;
            return lastTarget;
        }
        return null;
    }

    private Vector3? lastTarget;
}
