using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Devices;
using Timberline.Engine.Landforms;
using Timberline.Engine.Rendering;
using Timberline.Game.Hunt;
using Timberline.Game.Menus;
using Timberline.Testing;
using Xunit;

namespace Timberline.Hunt.Tests;

/// <summary>"Watch the shot" from the card at the end of a real hunt played by the scripted hunter.</summary>
public sealed class ShotReplayTests
{
    [Fact]
    public void Watch_the_shot_flies_the_last_shot_again_the_mouse_keys_and_pad_move_its_camera_and_Escape_returns_to_the_card()
    {
        using var host = HuntPlay.Boot();
        HuntPlay.Start(host, 0, 0);
        bool won = HuntPlay.PlayOut(host, out var bot, 240f);
        Assert.True(bot.Shots > 0);
        string card = won ? "LevelComplete" : "LevelFail";
        host.RunSeconds(0.5f);
        var flight = ShotReplayPath.Watched;
        Assert.True(flight.Count >= 2);
        if (won) Assert.True(flight.Killed && flight.Hit);
        var fps = Camera.Main!;
        float scale = Clock.TimeScale;

        host.Click($"UI Root/{card}/Watch");
        host.Step();
        var view = host.Runtime.FindByPath("UI Root/" + ShotReplayScreen.PanelName)!.GetComponent<ShotReplayView>()!;
        Assert.True(view.SceneObject.ActiveInHierarchy);
        Assert.False(host.Runtime.FindByPath($"UI Root/{card}/Card")!.ActiveSelf);
        Assert.Equal(0f, Clock.TimeScale);
        Assert.Equal(new[] { view.Camera! }, Camera.AllCameras.Where(c => c.TargetTexture == null).ToArray());
        // The bullet flies from the muzzle, slowly, and the camera rides along with it.
        var start = view.Camera!.Transform.Position;
        host.RunSeconds(0.5f);
        Assert.InRange(view.FlightTime, 0.5f * view.Rate * 0.8f, 0.5f * view.Rate * 1.2f);
        Assert.True(view.Rate <= ShotReplayView.SlowMotion && view.Flight.Duration / view.Rate >= ShotReplayView.LeastSeconds - 0.01f);
        Assert.NotEqual(start, view.Camera.Transform.Position);
        Assert.True(Vector3.Distance(view.Bullet, view.Camera.Transform.Position) is > 3.9f and < 4.1f);
        // The bullet itself flies there, nose first, a few pixels to a small part of the screen across.
        var model = view.Model!;
        Assert.True(Vector3.Distance(model.Transform.Position, view.Bullet) < 1e-3f);
        Assert.True(Vector3.Dot(model.Transform.Forward, Vector3.Normalize(view.Flight.End - view.Flight.Points[0])) > 0.9f);
        Assert.Same(view.Camera, model.SizedFor);
        Assert.InRange(model.DrawnDiameter, 2f, 40f);

        // Keys turn and zoom, a drag turns, the wheel zooms, the pad's stick turns and its trigger zooms.
        float yaw = view.Yaw, pitch = view.Pitch, distance = view.Distance;
        host.KeyDown(Key.Right);
        host.KeyDown(Key.Equals);
        host.RunSeconds(0.25f);
        host.KeyUp(Key.Right);
        host.KeyUp(Key.Equals);
        host.Step();
        Assert.InRange(Delta(view.Yaw, yaw), 15f, 30f);
        Assert.True(view.Distance < distance);

        yaw = view.Yaw;
        host.PressAt(new Vector2(600f, 300f));
        host.Step();
        host.MoveMouse(new Vector2(500f, 340f));
        host.Step();
        host.Release();
        host.Step();
        Assert.InRange(Delta(view.Yaw, yaw), -31f, -29f);
        Assert.True(view.Pitch < pitch);

        distance = view.Distance;
        host.QueueInput(InputEvent.Wheel(-2f));
        host.Step();
        Assert.True(view.Distance > distance);

        yaw = view.Yaw;
        distance = view.Distance;
        host.SetPad(Vector2.Zero, new Vector2(-1f, 0f), rightTrigger: 1f);
        host.RunSeconds(0.25f);
        host.SetPad(Vector2.Zero, Vector2.Zero);
        host.Step();
        Assert.True(Delta(view.Yaw, yaw) < -10f);
        Assert.True(view.Distance < distance);

        // Looking up from below and far out, the camera stays over the ground.
        host.KeyDown(Key.Down);
        host.KeyDown(Key.Minus);
        host.RunSeconds(1.5f);
        host.KeyUp(Key.Down);
        host.KeyUp(Key.Minus);
        host.Step();
        Assert.Equal(-80f, view.Pitch);
        var eye = view.Camera.Transform.Position;
        Assert.True(eye.Y >= Terrain.Active!.HeightAt(eye.X, eye.Z) + ShotReplayView.GroundClearance - 0.01f);

        // Escape: back to the card as it was, the world's cameras and time back.
        host.TapKey(Key.Escape);
        host.Step();
        Assert.False(view.SceneObject.ActiveSelf);
        Assert.True(host.Runtime.FindByPath($"UI Root/{card}/Card")!.ActiveInHierarchy);
        Assert.Equal(scale, Clock.TimeScale);
        Assert.True(fps.Enabled);
        Assert.Null(view.Camera);
        Assert.False(SceneObject.Exists(model.SceneObject));
        Assert.True(AllMenus.Instance.levelcomplete!.ActiveSelf || AllMenus.Instance.levelfail!.ActiveSelf);
    }

    private static float Delta(float a, float b) => ((a - b) % 360f + 540f) % 360f - 180f;
}
