/*
 * Runs the driving controls on a headless host and checks the steering they leave in
 * DrivingInput's static fields, whether it comes from buttons, a dragged wheel, tilt or the arrow
 * keys. A test adds the component to a scene object, advances the host so that it runs, then reads
 * the fields. Button steering builds up per physics step and is timed in seconds, while the wheel
 * turns back per frame and is timed in frames. The parking test goes through GarageRun instead,
 * because it needs the chosen car and the level-complete menu.
 */
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Devices;
using Timberline.Engine.Dynamics;
using Timberline.Engine.Hosting;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;
using Timberline.Game.Core;
using Timberline.Game.Garage;
using Timberline.Game.Menus;
using Timberline.Widgets;
using Xunit;

namespace Timberline.Game.Tests.Garage;

public sealed class DrivingTests
{
    private static HeadlessHost Host() => new(new HostOptions { LogToConsole = false });

    /// <summary>
    /// Each physics step moves the steering by 0.04. The bounds allow for one step more or less,
    /// since a run of 1.5 or 10.5 steps may take in either whole number.
    /// </summary>
    [Fact]
    public void Held_direction_buttons_steer_by_the_factor_per_physics_step_left_winning_and_a_release_straightens()
    {
        using var host = Host();
        var input = new SceneObject("Buttons").AddComponent<DrivingInput>();
        host.Step();
        DrivingInput.steer = 0.6f; // left there by the wheel
        input.OnLeftPress();
        input.OnRightPress();
        host.RunSeconds(Clock.PhysicsStep * 1.5f);
        Assert.InRange(DrivingInput.steer, -0.08f, -0.04f + 1e-4f); // snapped to 0 by the clamp, then one or two steps left
        // Thirty steps of 0.04 would give 1.2, so the value has to stop at the limit of -1.
        host.RunSeconds(Clock.PhysicsStep * 30f);
        Assert.Equal(-1f, DrivingInput.steer);
        input.OnLeftRelease();
        Assert.Equal(0f, DrivingInput.steer); // at once, although right is still held
        // Right was never released, so it takes over from 0: ten or eleven steps give 0.40 or
        // 0.44.
        host.RunSeconds(Clock.PhysicsStep * 10.5f);
        Assert.InRange(DrivingInput.steer, 0.39f, 0.45f);

        input.OnNitroPress();
        input.OnCameraClick();
        input.OnResetClick();
        input.OnAccelPress();
        // The reset clears steering, accelerator and direction, even for a button still held, but
        // leaves the nitro, camera and reset requests standing.
        DrivingInput.ResetControlles();
        Assert.Equal((0f, false, false), (DrivingInput.steer, DrivingInput.isAccel, DrivingInput.isRight));
        Assert.Equal((true, true, true), (DrivingInput.isNitro, DrivingInput.isChangeCamera, DrivingInput.isReset));
    }

    private static (SteeringWheel Wheel, SpriteWidget Sprite) Wheel(HeadlessHost host)
    {
        var root = UiRoot.Create("Hud");
        var sprite = Widget.Create<SpriteWidget>(root.SceneObject, "Wheel", s => { s.SpriteName = "circle"; s.Size = new Vector2(300f, 300f); });
        var wheel = sprite.SceneObject.AddComponent<SteeringWheel>();
        host.Step(2);
        return (wheel, sprite);
    }

    /// <summary>
    /// Steering is the angle over 500. From 500, fifty frames of 10 degrees end exactly at 0; from
    /// 495, forty-nine frames leave 5 degrees, which reads as 5 / 500 = 0.01.
    /// </summary>
    [Theory]
    [InlineData(500f, 50, 0f, 0f)]
    [InlineData(495f, 49, 5f, 0.01f)]
    public void A_released_wheel_turns_back_ten_degrees_a_frame(float start, int frames, float angle, float steering)
    {
        using var host = Host();
        var (wheel, _) = Wheel(host);
        wheel.wheelAngle = start;
        host.Step(frames);
        Assert.Equal((angle, steering), (wheel.wheelAngle, DrivingInput.steer));
        if (angle == 0f) return;
        host.Step(); // the last degrees are zeroed, but picture and steering wait a frame
        Assert.Equal((0f, 0.01f), (wheel.wheelAngle, DrivingInput.steer));
        host.Step();
        Assert.Equal(0f, DrivingInput.steer);
    }

    [Fact]
    public void The_wheel_reads_in_hundredths_rounding_halves_to_even_and_follows_a_finger_round_its_centre()
    {
        using var host = Host();
        var (wheel, sprite) = Wheel(host);
        wheel.wheelAngle = 123.4f;
        // 123.4 / 500 is 0.2468, which rounds to 0.25.
        Assert.Equal(0.25f, wheel.GetInput());
        Assert.Equal(123, wheel.GetAngle());
        wheel.wheelAngle = 12.5f; // 2.5 hundredths: to the even 2
        Assert.Equal(0.02f, wheel.GetInput());
        // Back to zero, so that the angle measured below comes from the drag alone.
        wheel.wheelAngle = 0f;

        // Once round clockwise, well outside the dead zone: a full turn.
        var c = sprite.ScreenCenter;
        const float r = 100f;
        // The press lands at the top of the wheel, because y grows downwards in these coordinates.
        // Sine for x and minus cosine for y then carry the finger clockwise, 5 degrees a frame.
        host.PressAt(ToInput(host, c + new Vector2(0f, -r)));
        host.Step(2);
        for (int i = 1; i <= 72; i++)
        {
            float a = i * 5f * MathF.PI / 180f;
            host.MoveMouse(ToInput(host, c + new Vector2(MathF.Sin(a) * r, -MathF.Cos(a) * r)));
            host.Step();
        }
        Assert.True(wheel.isPressed());
        Assert.InRange(wheel.wheelAngle, 345f, 365f); // a full turn, less the few pixels before the drag starts
        // Another 98 moves bring the finger to 850 degrees in all. The wheel must add up whole
        // turns rather than start again at 360, and must stop at 500, where steering is 1.
        for (int i = 73; i <= 170; i++)
        {
            float a = i * 5f * MathF.PI / 180f;
            host.MoveMouse(ToInput(host, c + new Vector2(MathF.Sin(a) * r, -MathF.Cos(a) * r)));
            host.Step();
        }
        Assert.Equal(500f, wheel.wheelAngle);
        Assert.Equal(1f, DrivingInput.steer);
        host.Release();
        host.Step(2);
        Assert.False(wheel.isPressed());
    }

    /// <summary>
    /// Widgets give their position from the top-left corner, but the host's mouse calls take the
    /// other vertical origin, so y is flipped by the screen height.
    /// </summary>
    private static Vector2 ToInput(HeadlessHost host, Vector2 topLeft) => ScreenOrigin.Flip(topLeft, host.Runtime.ScreenSize.Y);

    /// <summary>
    /// The threshold is exclusive: exactly 0.1 gives nothing. Past it the tilt is passed on as it
    /// is, not reduced by the threshold, so 0.15 steers by 0.15 and the sign is kept.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(0.15f, 0.15f)]
    [InlineData(-0.4f, -0.4f)]
    public void Tilt_steers_once_it_passes_a_tenth(float x, float steering)
    {
        using var host = Host();
        new SceneObject("Tilt").AddComponent<TiltControl>();
        host.SetAcceleration(new Vector3(x, 0f, -1f));
        host.Step(2);
        Assert.Equal(steering, DrivingInput.steer, 5);
    }

    /// <summary>
    /// A key counts as full tilt, so steering goes straight to -1 and back to 0 with no build-up in
    /// between.
    /// </summary>
    [Fact]
    public void On_a_desktop_the_arrow_keys_act_as_the_tilt()
    {
        using var host = Host();
        new SceneObject("Tilt").AddComponent<TiltControl>();
        host.KeyDown(Key.Left);
        host.Step(2);
        Assert.Equal(-1f, DrivingInput.steer);
        host.KeyUp(Key.Left);
        host.Step(2);
        Assert.Equal(0f, DrivingInput.steer);
    }

    [Fact]
    public void The_player_model_takes_the_garage_paint_and_the_parking_trigger_completes_the_level_once()
    {
        using var g = new GarageRun();
        var car = g.Car;
        // The paint must be chosen before the player is built: its colour is checked right after
        // GameplayPlayer is added, with no frame run in between.
        car.CurrentPaint = 3;

        var trigger = new SceneObject("Parking") { Tag = GameplayPlayer.ParkingTag };
        trigger.AddComponent<ParkingLot>();
        // The box reaches from -1 to 1 on x. The sphere of radius 0.5 starts at -4, so at 8 units
        // a second it touches the box after 2.5 units, about 0.3 seconds.
        trigger.AddComponent<BoxCollider>(b => { b.Size = new Vector3(2f, 2f, 2f); b.IsTrigger = true; });
        var player = new SceneObject("Player");
        player.Transform.Position = new Vector3(-4f, 0f, 0f);
        var body = player.AddComponent<MeshRenderer>(r => r.Mesh = Meshes.Cube(Timberline.Engine.Mathematics.Color.White));
        player.AddComponent<SphereCollider>(s => s.Radius = 0.5f);
        var rb = player.AddComponent<RigidBody>(r => r.UseGravity = false);
        player.AddComponent<GameplayPlayer>(p => p.MeshMaterials.Add(body));
        Assert.Equal(car.Paints[3].color, body.Material.Color);

        GameManager.Instance.isGamePlay = true;
        rb.Velocity = new Vector3(8f, 0f, 0f);
        g.Host.RunSeconds(1f);
        Assert.False(GameManager.Instance.isGamePlay);
        // Play ends on contact, but the menu is only looked for a second later, so the two checks
        // are kept apart.
        g.Host.RunSeconds(1f);
        Assert.True(AllMenus.Instance.levelcomplete!.ActiveSelf);

        // Out and in again: nothing more.
        AllMenus.Instance.levelcomplete.SetActive(false);
        // Play is switched on again by hand, so a second completion would show as this flag
        // dropping. Even if the car coasted to x = 12, three seconds at 8 units a second bring it
        // back through the box.
        GameManager.Instance.isGamePlay = true;
        rb.Velocity = new Vector3(-8f, 0f, 0f);
        g.Host.RunSeconds(3f);
        Assert.True(GameManager.Instance.isGamePlay);
        Assert.False(AllMenus.Instance.levelcomplete.ActiveSelf);
    }

    [Fact]
    public void The_racing_display_marks_itself_ready_a_second_after_it_shows()
    {
        using var host = Host();
        var hud = new SceneObject("Racing").AddComponent<RacingHud>();
        // The two runs add up to 1.1 seconds, which puts one check on each side of the one-second
        // mark.
        host.RunSeconds(0.9f);
        Assert.False(hud.IsUiInitialized);
        host.RunSeconds(0.2f);
        Assert.True(hud.IsUiInitialized);
    }

    [Fact]
    public void The_on_screen_left_button_steers_while_held_and_straightens_when_let_go()
    {
        using var host = Host();
        var root = UiRoot.Create("Hud");
        var parts = DrivingControls.Build(root.Transform);
        host.Step(2);
        // The controls start with the wheel hidden, so the buttons are the ones in use here.
        Assert.False(parts.Steering.ActiveSelf);
        var left = host.Runtime.FindByPath("Hud/ButtonsControl/Left")!.GetComponent<Button>()!;
        host.PressAt(ScreenOrigin.Flip(left.ScreenCenter, host.Runtime.ScreenSize.Y));
        host.RunSeconds(0.2f);
        Assert.True(DrivingInput.isLeft);
        // At 0.04 a physics step, this range stands for 8 to 11 steps, which leaves room for the
        // frames the press takes to arrive.
        Assert.InRange(DrivingInput.steer, -0.45f, -0.3f);
        host.Release();
        // The release is only seen when the next frame runs; then both the held flag and the
        // steering clear together.
        host.Step();
        Assert.Equal((false, 0f), (DrivingInput.isLeft, DrivingInput.steer));
    }
}
