// The hunter's field kit played through real keys, mouse, pad and HUD buttons on the real ground: the binoculars,
// the animal calls and running.
using System.Numerics;
using System.Text;
using Timberline.Engine.Core;
using Timberline.Engine.Devices;
using Timberline.Engine.Hosting;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;
using Timberline.Game.Animals;
using Timberline.Game.Core;
using Timberline.Game.Hunt;
using Timberline.Game.Kit;
using Timberline.Game.Menus;
using Timberline.Testing;
using Timberline.Widgets;
using Xunit;

namespace Timberline.Hud.Tests;

/// <summary>
/// Each test boots its own hunt through Start and reads results from the Hunt record it returns.
/// Input is queued or held on the host and shows up after frames are stepped, so the step counts
/// between an action and its assertion matter. One frame is a sixtieth of a second: 30 frames make
/// half a second, 90 a second and a half.
/// </summary>
public sealed class FieldKitTests
{
    /// <summary>
    /// One running hunt and what the tests observe of it. Fired is a one-element array because the
    /// handlers attached in Start must go on raising the same counter that Shots reads later; a
    /// plain int would be copied into the record at zero. Disposing the record disposes the host,
    /// so the tests hold it with using.
    /// </summary>
    private sealed record Hunt(HeadlessHost Host, SceneObject Hunter, GunHanddle Guns, FPSController View, List<string> Trace, int[] Fired) : IDisposable
    {
        public int Shots => Fired[0];
        public Binoculars Glasses => Hunter.GetComponent<Binoculars>()!;
        public HuntingCall Calls => Hunter.GetComponent<HuntingCall>()!;
        public Camera Eye => Guns.FPScamera!;
        public void Dispose() => Host.Dispose();

        /// <summary>
        /// Counts trace lines that carry the event name and, when given, the field text in that
        /// same line. Start strips the spaces from the trace, so a field must be written without
        /// them, as in "state":"up" with no gap after the colon.
        /// </summary>
        public int Events(string name, string? field = null) =>
            Trace.Count(l => l.Contains($"\"event\":\"{name}\"", StringComparison.Ordinal) && (field == null || l.Contains(field, StringComparison.Ordinal)));
    }

    /// <summary>
    /// Plays the menus up to the first frames of a hunt. The settings action runs before boot, so a
    /// binding or layout is in place when the HUD is built. The level is unlocked before it is
    /// opened, which lets a test ask for a later one such as level 2.
    /// </summary>
    private static Hunt Start(Action? settings = null, int mode = 0, int level = 0)
    {
        var host = GameScenario.Boot(new HostOptions { LogToConsole = false, FixedDelta = 1f / 60f }, beforeBoot: settings).Host;
        var trace = new List<string>();
        // With the spaces gone, the matching in Events does not depend on how the trace formats
        // its JSON.
        host.Runtime.Trace.Sink = line => trace.Add(Encoding.UTF8.GetString(line).Replace(" ", "", StringComparison.Ordinal));
        Hunts.ToLevels(host, mode);
        Hunts.Record(mode, level).IsLocked = false;
        Hunts.ToTouchToStart(host, mode, level);
        host.Click("UI Root/Loading/Touch");
        host.Step(3);
        var player = GameStartManager.Player!;
        var guns = player.GetComponent<GunHanddle>()!;
        var fired = new int[1];
        // All the hunter's guns are counted, not just the one in hand, so a zero in Shots rules
        // out a shot from another.
        foreach (var g in guns.Guns) g.BulletFired += _ => fired[0]++;
        return new Hunt(host, player, guns, player.GetComponent<FPSController>()!, trace, fired);
    }

    // How much nearer the view shows things than the unzoomed eye.
    private static float Magnification(Hunt h) =>
        MathF.Tan(h.Guns.CurrentGun!.fovTemp * MathF.PI / 360f) / MathF.Tan(h.Eye.FieldOfView * MathF.PI / 360f);

    // Degrees the view drifts by itself over two seconds with no input.
    private static float Drift(Hunt h)
    {
        // Adds the change in both angles and keeps the largest sum seen, because a sway that
        // swings back to its start would look like no drift if only the end were compared.
        float x = h.View.rotationX, y = h.View.rotationY, most = 0f;
        for (int i = 0; i < 120; i++)
        {
            h.Host.Step();
            most = MathF.Max(most, MathF.Abs(h.View.rotationX - x) + MathF.Abs(h.View.rotationY - y));
        }
        return most;
    }

    /// <summary>
    /// The steps build on each other: the scope is first shown to sway, so the stillness of the
    /// binoculars afterwards means something, and the rifle is shown to fire once they are down, so
    /// the earlier silence is not that of a gun that could not fire anyway.
    /// </summary>
    [Fact]
    public void The_binoculars_show_four_times_nearer_without_the_rifle_or_its_sway_and_the_rifle_cannot_fire_until_they_come_down()
    {
        using var h = Start();
        var gun = h.Guns.CurrentGun!;
        // The unzoomed field of view, used below to scale the mouse and to check that lowering the
        // binoculars restores it.
        float bare = h.Eye.FieldOfView;

        // The scope sways while breathing: the yardstick for the binoculars' steadiness; they are raised from it.
        h.Host.QueueInput(InputEvent.RightDown(Vector2.Zero), InputEvent.RightUp(Vector2.Zero));
        h.Host.Step(90);
        Assert.True(Drift(h) > 0.02f);

        h.Host.TapKey(Key.B);
        h.Host.Step(90);
        Assert.True(h.Glasses.Up);
        // Four times within one per cent. The ratio is of the tangents of the half angles, not of
        // the angles: from a 60 degree view, four times nearer is about 16.4 degrees, not 15.
        Assert.InRange(Magnification(h), 3.96f, 4.04f);
        Assert.False(gun.SceneObject.ActiveInHierarchy);                 // the rifle's model, crosshair and scope are put away
        // Searches the whole scene rather than the current gun, so a mesh on the gun layer that is
        // parented elsewhere would also be caught.
        Assert.DoesNotContain(h.Host.Runtime.Objects, o => o.Layer == HunterBuilder.GunLayer && o.ActiveInHierarchy && o.GetComponent<MeshRenderer>() != null);
        Assert.Equal(1, h.Events("binoculars", "\"state\":\"up\""));
        Assert.True(Drift(h) < 1e-4f);                                   // steady in the hand

        // The mouse still turns the view, slowed like the scope by the narrower view.
        float before = h.View.TurnedRight;
        // Ten moves of 60 counts, one a frame, make the 600 counts used in the expected turn. The
        // 90 frames after them let the view finish turning before it is read.
        for (int i = 0; i < 10; i++) { h.Host.MoveMouseBy(new Vector2(60f, 0f)); h.Host.Step(); }
        h.Host.Step(90);
        float slowed = MouseLook.ZoomScale(h.Eye.FieldOfView, bare) * 600f * MouseLook.DegreesPerCount;
        Assert.InRange(h.View.TurnedRight - before, slowed * 0.95f, slowed * 1.05f);

        // Neither the left button nor the pad's trigger fires.
        h.Host.ClickWithinOneFrame(new Vector2(640f, 360f));
        // The trigger is held for two frames and let go, then half a second passes, so a shot that
        // came late would still be counted.
        h.Host.SetPad(Vector2.Zero, Vector2.Zero, rightTrigger: 1f);
        h.Host.Step(2);
        h.Host.SetPad(Vector2.Zero, Vector2.Zero);
        h.Host.Step(30);
        Assert.Equal(0, h.Shots);

        // Their key again lowers them: the rifle is back, unzoomed, and fires.
        h.Host.TapKey(Key.B);
        h.Host.Step(30);
        Assert.False(h.Glasses.Up);
        Assert.True(gun.SceneObject.ActiveInHierarchy);
        Assert.Equal(bare, h.Eye.FieldOfView, 0.5f);
        h.Host.ClickWithinOneFrame(new Vector2(640f, 360f));
        // Exactly one shot in total also shows that the presses made while the binoculars were up
        // were dropped, not kept to fire now.
        Assert.Equal(1, h.Shots);

        // The pad's B raises them and the scope's button lowers them, with the scope left down.
        h.Host.TapPadButton(PadButton.East);
        Assert.True(h.Glasses.Up);
        h.Host.QueueInput(InputEvent.RightDown(Vector2.Zero), InputEvent.RightUp(Vector2.Zero));
        h.Host.Step(3);
        Assert.False(h.Glasses.Up);
        // The right click was spent on lowering the binoculars; had it also reached the scope, the
        // rifle would be zooming here.
        Assert.False(h.Guns.CurrentGun!.Zooming);
        // One lowering by the key and one by the scope's button.
        Assert.Equal(2, h.Events("binoculars", "\"state\":\"down\""));
    }

    /// <summary>
    /// Walks through one cooldown: a call, refused calls near its end, then a call by pad just
    /// after it. Disturbances.Calls is static and not tied to this hunt, so it is compared with the
    /// count taken at the start.
    /// </summary>
    [Fact]
    public void The_call_key_blows_the_level_species_call_once_per_cooldown_and_the_animals_hear_it()
    {
        using var h = Start();
        Assert.Equal(new[] { "Deer" }, h.Calls.Species);
        int heard = Disturbances.Calls;
        var label = h.Host.Runtime.FindByPath("UI Root/Gameplay/Field/Call0/Label")!.GetComponent<Label>()!;
        Assert.Equal("C  CALL DEER", label.Text);

        h.Host.TapKey(Key.C);
        Assert.Equal(heard + 1, Disturbances.Calls);
        Assert.Equal(1, h.Host.Audio.CountStarted("DeerCall"));
        Assert.Equal(1, h.Events("call", "\"species\":\"Deer\""));
        h.Host.Step();
        Assert.Equal("DEER 20s", label.Text);                           // the cooldown on the button
        Assert.Equal(Vector2.Zero, h.Guns.CurrentGun!.Offset);           // C is the call's now, not the aim offset's
        // Ctrl+C is pressed during the cooldown, and the unchanged count further down shows that
        // it was not taken as a call.
        h.Host.KeyDown(Key.LeftControl);
        h.Host.TapKey(Key.C);                                            // with Ctrl it is the offset's fine step
        h.Host.KeyUp(Key.LeftControl);
        Assert.Equal(new Vector2(-1f, 0f), h.Guns.CurrentGun!.Offset);

        // Stops about two seconds short of the end of the rest, so both refused presses fall
        // inside it. The 2.5 seconds stepped afterwards end about half a second past it; if a
        // refused press restarted the cooldown, the label would not be back to its resting text by
        // then.
        h.Host.Step(HuntPlay.Frames(HuntingCall.Cooldown - 2f));
        h.Host.TapKey(Key.C);                                            // still resting: nothing
        h.Host.TapPadButton(PadButton.DPadLeft);
        Assert.Equal(heard + 1, Disturbances.Calls);
        // The seconds are left out of the comparison, since they depend on the exact frame.
        Assert.StartsWith("DEER ", label.Text);

        h.Host.Step(HuntPlay.Frames(2.5f));
        Assert.Equal("C  CALL DEER", label.Text);
        h.Host.TapPadButton(PadButton.DPadLeft);                         // the pad calls too once rested
        Assert.Equal(heard + 2, Disturbances.Calls);
        Assert.Equal(0, h.Shots);
    }

    /// <summary>
    /// Level 2 has two species, so two call buttons show and the third stays hidden. The rifle's
    /// silence is checked once, on the last line, and covers the clicks, the Fire button and the
    /// finger together.
    /// </summary>
    [Fact]
    public void In_the_touch_layout_the_binoculars_and_call_buttons_answer_a_click_and_fire_nothing()
    {
        using var h = Start(Hunts.TouchLayout, mode: 0, level: 2);
        Assert.Equal(new[] { "Deer", "WildBoar" }, h.Calls.Species);
        Assert.True(h.Host.Runtime.FindByPath("UI Root/Gameplay/Field/Call1")!.ActiveInHierarchy);
        Assert.False(h.Host.Runtime.FindByPath("UI Root/Gameplay/Field/Call2")!.ActiveInHierarchy);
        // The column meets no other control of the touch layout (the joystick beside it above all).
        var field = h.Host.Runtime.FindByPath("UI Root/Gameplay/Field")!;
        // Hidden widgets and plain pictures or labels are left out, as overlap matters here
        // between things that can be pressed or dragged.
        var controls = AllMenus.Instance.gameplayui!.GetComponentsInChildren<Widget>()
            .Where(w => w.SceneObject.ActiveInHierarchy && w is Button or Joystick or Slider).ToList();
        // Pairs the controls directly under the column with those outside it; children and
        // grandchildren of the column are excluded from the second set, so its own parts are not
        // reported as collisions. Requiring a screen rectangle from both keeps a control without
        // one from passing unnoticed.
        foreach (var mine in controls.Where(w => w.Transform.Parent == field.Transform))
            foreach (var other in controls.Where(w => w.Transform.Parent != field.Transform && w.Transform.Parent?.Parent != field.Transform))
            {
                Assert.True(mine.TryGetScreenRect(out var a));
                Assert.True(other.TryGetScreenRect(out var b));
                Assert.False(a.Overlaps(b), $"{mine.SceneObject.Name} at {a} meets {other.SceneObject.Name} at {b}");
            }
        int heard = Disturbances.Calls;

        h.Host.Click("UI Root/Gameplay/Field/Binoculars");
        h.Host.Step(60);
        Assert.True(h.Glasses.Up);
        h.Host.Click("UI Root/Gameplay/Buttons/Fire");                   // the rifle is put away
        h.Host.Click("UI Root/Gameplay/Buttons/Zoom");                   // and the scope's button lowers the binoculars
        h.Host.Step(3);
        Assert.False(h.Glasses.Up);
        Assert.False(h.Guns.CurrentGun!.Zooming);

        h.Host.Click("UI Root/Gameplay/Field/Call1");
        Assert.Equal(heard + 1, Disturbances.Calls);
        Assert.Equal(1, h.Events("call", "\"species\":\"WildBoar\""));
        Assert.Equal(1, h.Calls.Chosen);
        // Deer has not been called in this hunt, yet it is refused after the boar's call: the rest
        // is shared by the species, while the choice still moves.
        h.Host.Click("UI Root/Gameplay/Field/Call0");                    // resting: chosen, not blown
        Assert.Equal(heard + 1, Disturbances.Calls);
        Assert.Equal(0, h.Calls.Chosen);

        // A finger raises them as the mouse does.
        var at = h.Host.Runtime.FindByPath("UI Root/Gameplay/Field/Binoculars")!.GetComponent<Button>()!.ScreenRect.Center;
        // Widget rectangles and touches measure y from opposite edges of the screen, so the centre
        // is flipped before the finger is placed.
        h.Host.SetFinger(1, ScreenOrigin.Flip(at, h.Host.Runtime.ScreenSize.Y));
        h.Host.Step();
        h.Host.LiftFinger(1);
        h.Host.Step(2);
        Assert.True(h.Glasses.Up);
        Assert.Equal(0, h.Shots);
    }

    /// <summary>
    /// Covers a full round: captured, freed while Alt is held, captured again. The closing shot
    /// proves that the left button was live all along and that the earlier clicks went to the HUD.
    /// </summary>
    [Fact]
    public void In_the_desktop_layout_alt_frees_the_pointer_so_a_click_presses_a_field_button_and_fires_nothing()
    {
        using var h = Start();
        Assert.True(Input.PointerCaptured);
        h.Host.KeyDown(Key.LeftAlt);
        // The pointer is not expected to change hands in the same frame as the key, so a few
        // frames pass before checking, here and after Alt is released.
        h.Host.Step(4);
        Assert.False(Input.PointerCaptured);
        h.Host.Click("UI Root/Gameplay/Field/Binoculars");
        h.Host.Step(2);
        Assert.True(h.Glasses.Up);
        h.Host.Click("UI Root/Gameplay/Field/Binoculars");
        h.Host.Click("UI Root/Gameplay/Field/Call0");
        Assert.False(h.Glasses.Up);
        Assert.Equal(1, h.Calls.Blown);
        h.Host.KeyUp(Key.LeftAlt);
        h.Host.Step(4);
        Assert.True(Input.PointerCaptured);
        Assert.Equal(0, h.Shots);
        h.Host.ClickWithinOneFrame(new Vector2(640f, 360f));            // captured again: the left button fires
        Assert.Equal(1, h.Shots);
    }

    /// <summary>
    /// Tries both ways to rebind: in the settings before boot, and on the keys page in the middle
    /// of a hunt. The binoculars raised with G stay up through the pause, which is why the last
    /// press of N must lower them.
    /// </summary>
    [Fact]
    public void The_binoculars_key_is_rebound_on_the_keys_page_and_the_hunt_follows_it()
    {
        // The result of TrySet is ignored; a refusal would show below, where B must do nothing and
        // G must raise the binoculars.
        using var h = Start(() => KeyBindings.TrySet(GameAction.Binoculars, Binding.Of(Key.G), out _));
        h.Host.TapKey(Key.B);
        Assert.False(h.Glasses.Up);
        h.Host.TapKey(Key.G);
        Assert.True(h.Glasses.Up);
        h.Host.TapKey(Key.Escape);
        h.Host.Click("UI Root/Pause/Card/Options");
        h.Host.Click("UI Root/Settings/Tabs/Keys");
        const string page = "UI Root/Settings/Card/Keys/";
        foreach (var a in new[] { GameAction.Run, GameAction.Binoculars, GameAction.Call, GameAction.NextCall, GameAction.Zero })
            Assert.True(h.Host.Runtime.FindByPath(page + "Key" + a)!.ActiveInHierarchy, $"{a} has no row");
        Assert.Equal("Left stick", h.Host.Runtime.FindByPath(page + "PadRun")!.GetComponent<Label>()!.Text);
        h.Host.Click(page + "KeyBinoculars");
        h.Host.TapKey(Key.C);                                            // the call's key: refused
        Assert.Equal("C is already used for Animal call.", h.Host.Runtime.FindByPath(page + "Message")!.GetComponent<Label>()!.Text);
        // A refused key leaves the earlier binding standing rather than clearing it.
        Assert.Equal(Key.G, KeyBindings.Key(GameAction.Binoculars).Key);

        // Given N there, the hunt takes it at once, and the HUD's button says so.
        h.Host.Click(page + "KeyBinoculars");
        h.Host.TapKey(Key.N);
        h.Host.Click("UI Root/Settings/Back");
        h.Host.Click("UI Root/Pause/Card/Resume");
        h.Host.Step(3);
        Assert.Equal("N  BINOCULARS", h.Host.Runtime.FindByPath("UI Root/Gameplay/Field/Binoculars/Label")!.GetComponent<Label>()!.Text);
        h.Host.TapKey(Key.N);
        Assert.False(h.Glasses.Up);
    }

    // Metres the hunter covers over the ground in two seconds with the keys or pad held as given.
    private static float Covered(Hunt h, Action hold, Action release)
    {
        // The end position is read at release, before the extra second, so sliding to a stop is
        // not counted and the next measurement starts from rest. Height is left out, so a slope
        // does not add to the distance.
        var from = h.Hunter.Transform.Position;
        hold();
        h.Host.Step(120);
        release();
        var to = h.Hunter.Transform.Position;
        h.Host.Step(60);
        return Vector2.Distance(new Vector2(from.X, from.Z), new Vector2(to.X, to.Z));
    }

    /// <summary>
    /// Compares each run with a walk on the same device. The 3 metre floor on the walk matters: a
    /// hunter who was stuck would cover almost nothing, and the ratio would then prove little. A
    /// walk of 4 m asks for a run of more than 5.8 m.
    /// </summary>
    [Fact]
    public void Running_with_shift_or_the_pressed_left_stick_covers_more_ground_than_walking()
    {
        using var h = Start();
        float walk = Covered(h, () => h.Host.KeyDown(Key.W), () => h.Host.KeyUp(Key.W));
        // Shift goes down before W and comes up after it, so no frame of the run is walked; the
        // pad's stick button is ordered the same way.
        float run = Covered(h, () => { h.Host.KeyDown(Key.LeftShift); h.Host.KeyDown(Key.W); }, () => { h.Host.KeyUp(Key.W); h.Host.KeyUp(Key.LeftShift); });
        Assert.True(walk > 3f, $"walked {walk} m");
        Assert.True(run > walk * 1.45f, $"ran {run} m against {walk} m walking");

        float padWalk = Covered(h, () => h.Host.SetPad(new Vector2(0f, 1f), Vector2.Zero), () => h.Host.SetPad(Vector2.Zero, Vector2.Zero));
        float padRun = Covered(h, () => { h.Host.SetPadButton(PadButton.LeftStick, true); h.Host.SetPad(new Vector2(0f, 1f), Vector2.Zero); },
            () => { h.Host.SetPad(Vector2.Zero, Vector2.Zero); h.Host.SetPadButton(PadButton.LeftStick, false); });
        Assert.True(padRun > padWalk * 1.45f, $"ran {padRun} m against {padWalk} m walking with the pad");
    }
}
