/*
 * Walks a capsule mover over box floors, ramps, ledges, a wall and terrain, and checks where it
 * ends up and which contact flags it reports. Floor, Ramp and Walker build the scene after a host
 * has been started; Walk then calls Move directly in steps of 0.02 s without stepping the host.
 * The last test instead lets a CharacterMotor drive the mover while the host runs. Walker's
 * position is at its feet, so Y can be compared with the ground height.
 */
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Dynamics;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Movement;
using Xunit;
using static Timberline.Engine.Tests.Dynamics.World;

namespace Timberline.Engine.Tests.Movement;

public class CharacterMoverTests
{
    /// <summary>
    /// The centre sits at half the height, 0.9 of 1.8, which puts the capsule's lowest point at the
    /// object's own position.
    /// </summary>
    private static CharacterMover Walker(Vector3 at)
    {
        var o = new SceneObject("walker");
        o.Transform.Position = at;
        return o.AddComponent<CharacterMover>(m => { m.Radius = 0.4f; m.Height = 1.8f; m.Center = new Vector3(0, 0.9f, 0); });
    }

    /// <summary>
    /// One unit thick and centred at -0.5, so the top face lies at y = 0.
    /// </summary>
    private static void Floor() => Box("floor", new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60));

    // A ramp rising toward +z from the floor at z = 2.
    private static void Ramp(float degrees)
    {
        // A negative pitch lifts the +z end. The box centre is then placed so that the middle of
        // the top face's near edge, local (0, 0.5, -10), falls exactly on the foot.
        var turn = Rotations.Euler(-degrees, 0, 0);
        var foot = new Vector3(0, 0, 2);
        Box("ramp", foot - Vector3.Transform(new Vector3(0, 0.5f, -10), turn), new Vector3(6, 1, 20), turn);
    }

    /// <summary>
    /// Returns the flags of the last step and gathers those of the whole walk in seen, because a
    /// wall touched midway may no longer show at the end. The downward part of the speed keeps
    /// pressing the mover onto the ground.
    /// </summary>
    private static CollisionFlags Walk(CharacterMover m, Vector3 perSecond, int steps, out CollisionFlags seen)
    {
        seen = CollisionFlags.None;
        var last = CollisionFlags.None;
        for (int i = 0; i < steps; i++)
        {
            last = m.Move(perSecond * 0.02f);
            seen |= last;
        }
        return last;
    }

    /// <summary>
    /// Walker sets no slope limit, so the default must lie between 40 and 60 degrees. 150 steps at
    /// 3 m/s offer 9 m of travel, and a climber has to get past z = 8.
    /// </summary>
    [Theory]
    [InlineData(30f, true)]
    [InlineData(40f, true)]
    [InlineData(60f, false)]
    [InlineData(75f, false)]
    public void Walks_up_slopes_up_to_the_limit_and_not_steeper_ones(float degrees, bool climbs)
    {
        using var host = Start();
        Floor();
        Ramp(degrees);
        var m = Walker(new Vector3(0, 0.01f, 0));

        var last = Walk(m, new Vector3(0, -3, 3), 150, out var seen);

        var p = m.Transform.Position;
        Assert.True((last & CollisionFlags.Below) != 0, $"{degrees}: {last}");
        Assert.True(m.IsGrounded);
        if (climbs)
        {
            // Up the ramp, standing on its surface: not sliding back, not floating.
            Assert.True(p.Z > 8f, $"only reached {p}");
            float surface = (p.Z - 2f) * MathF.Tan(degrees * MathX.Deg2Rad);
            // A round capsule touches a slope beside its lowest point, which therefore hangs 0.4 *
            // (1 / cos - 1) above the surface: about 0.06 at 30 degrees and 0.12 at 40.
            Assert.InRange(p.Y - surface, -0.05f, 0.25f);
        }
        else
        {
            Assert.True(p.Y < 0.35f, $"climbed to {p}");
            Assert.True(p.Z < 2.5f, $"went through to {p}");
            Assert.True((seen & CollisionFlags.Sides) != 0);
        }
    }

    [Fact]
    public void Standing_on_a_slope_it_does_not_slide_and_reports_ground_below()
    {
        using var host = Start();
        Floor();
        Ramp(30f);
        // The ramp surface at z = 6 is at 4 * tan 30, about 2.31, so the mover starts just above
        // it and settles at once.
        var m = Walker(new Vector3(0, 2.5f, 6f));
        Walk(m, new Vector3(0, -3, 0), 100, out _);
        var p = m.Transform.Position;
        Assert.Equal(6f, p.Z, 2);
        // Exact equality: the slope must count as ground only, with no side contact in the last
        // step.
        Assert.Equal(CollisionFlags.Below, m.Flags);
        Assert.Equal(0f, m.Velocity.Length(), 1);
    }

    /// <summary>
    /// The ledge begins at z = 2. A mover that cannot step up stops with its centre one radius
    /// before it, near 1.6, which the limit of 1.7 allows for.
    /// </summary>
    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.28f, true)]
    [InlineData(0.45f, false)]
    public void Steps_onto_ledges_no_higher_than_the_step_offset(float height, bool steps)
    {
        using var host = Start();
        Floor();
        Box("ledge", new Vector3(0, height / 2, 7), new Vector3(6, height, 10));
        var m = Walker(new Vector3(0, 0.01f, 0));

        Walk(m, new Vector3(0, -3, 3), 150, out _);

        var p = m.Transform.Position;
        if (steps)
        {
            Assert.True(p.Z > 5f, $"stopped at {p}");
            Assert.Equal(height, p.Y, 1);
        }
        else Assert.True(p.Z < 1.7f && p.Y < 0.1f, $"got onto it: {p}");
    }

    [Fact]
    public void Slides_along_a_wall_and_ignores_the_colliders_of_its_own_hierarchy()
    {
        using var host = Start();
        Floor();
        Box("wall", new Vector3(0, 1, 3), new Vector3(20, 2, 1));
        var m = Walker(new Vector3(0, 0.01f, 0));
        // An animal's hit zone: a child collider inside the capsule must not push its own mover.
        var zone = new SceneObject("zone");
        zone.Transform.SetParent(m.Transform, false);
        zone.Transform.LocalPosition = new Vector3(0, 0.9f, 0.2f);
        // The box reaches 0.9 ahead of the mover, well past the radius of 0.4, so it runs into the
        // wall while the capsule itself slides along it.
        zone.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.6f, 1.2f, 1.4f));

        Walk(m, new Vector3(2, -3, 2), 100, out var seen);

        var p = m.Transform.Position;
        // The near face of the wall is at z = 2.5; less the radius this leaves 2.1 for the centre,
        // plus a centimetre of tolerance.
        Assert.True(p.Z < 2.5f - 0.4f + 0.01f, $"into the wall: {p}");
        Assert.True(p.X > 3.5f, $"did not slide along the wall: {p}");
        Assert.True((seen & CollisionFlags.Sides) != 0);
        Assert.True(m.IsGrounded);
        // Rays from outside find the mover's capsule.
        Assert.True(Engine.Dynamics.Physics.Raycast(p + new Vector3(-5, 1.2f, 0), Vector3.UnitX, out var hit, 10f, LayerMask.All));
        // The mover is a collider itself, and the ray crosses both it and the zone, so either one
        // is accepted.
        Assert.True(hit.Collider == m || hit.Collider!.SceneObject == zone);
    }

    [Fact]
    public void Walks_on_terrain_and_the_motor_runs_at_its_boosted_speed_and_jumps()
    {
        using var host = Start();
        var terrain = Hills();
        var m = Walker(new Vector3(0, 30, 0));
        var motor = m.SceneObject.AddComponent<CharacterMotor>(c =>
        {
            c.MaxForwardSpeed = 3f;
            c.boostMults = 2f;
            c.JumpHeight = 1.2f;
        });

        // The walker is dropped from y = 30 and must land before the ground height can be
        // compared; the wait ends after 300 at the latest.
        Assert.True(host.RunUntil(() => motor.IsGrounded, 300));
        var p = m.Transform.Position;
        Assert.Equal(terrain.HeightAt(p.X, p.Z), p.Y, 1);

        motor.InputMoveDirection = Vector3.UnitZ;
        host.RunSeconds(1.5f);
        var v = motor.Velocity with { Y = 0 };
        Assert.InRange(v.Length(), 5.0f, 6.2f);           // 3 m/s doubled, slowed a little on the slopes
        Assert.True(m.IsGrounded);
        Assert.Equal(terrain.HeightAt(m.Transform.Position.X, m.Transform.Position.Z), m.Transform.Position.Y, 1);

        // Stopping first gives a steady ground height from which to measure the jump.
        motor.InputMoveDirection = Vector3.Zero;
        host.RunSeconds(1f);
        float ground = m.Transform.Position.Y;
        motor.InputJump = true;
        // The jump input is held for a single step, so one press must be enough for the full
        // height.
        host.Step();
        motor.InputJump = false;
        float top = ground;
        // The loop has to outlast the whole jump, since the mover must be back on the ground
        // afterwards.
        for (int i = 0; i < 60; i++) { host.Step(); top = MathF.Max(top, m.Transform.Position.Y); }
        Assert.InRange(top - ground, 1.0f, 1.4f);
        Assert.True(motor.IsGrounded);
        Assert.False(motor.IsJumping);
    }
}
