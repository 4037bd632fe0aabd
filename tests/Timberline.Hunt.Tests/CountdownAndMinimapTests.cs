/*
 * Boots a headless hunt for each test, then drives the HUD's counters or a map by hand instead of
 * playing. Countdown tests write the time left into UserData, hand it over with SetData and step
 * the host to let it run down; kills are reported by calling AnimalDead. Marker tests build a map
 * panel of their own and call its Step directly, so a result follows from a known number of steps.
 * The HUD, game manager and user data are reached through static members, so the hunt must be
 * started before they are used.
 */
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;
using Timberline.Game.Core;
using Timberline.Game.Hunt;
using Timberline.Game.Menus;
using Timberline.Game.Platform;
using Timberline.Game.Save;
using Timberline.Testing;
using Xunit;

namespace Timberline.Hunt.Tests;

/// <summary>The countdown and kill counter on the HUD, and the minimap's markers, in a running hunt.</summary>
public sealed class CountdownAndMinimapTests
{
    /// <summary>
    /// Looked up on each use, so it follows the menus of the host booted by the current test.
    /// </summary>
    private static GameplayData Hud => AllMenus.Instance.gameplayui!.GetComponent<GameplayData>()!;

    /// <summary>
    /// A frame takes 0.02 s. 60 becomes 59.98 and shows 60, and 1.01 becomes 0.99 and shows 1,
    /// where rounding down would give 59 and 0. 0.01 runs out within one frame and shows 0.
    /// </summary>
    [Fact]
    public void Shown_time_is_the_ceiling_and_a_shown_zero_fails_the_level_once()
    {
        using var host = Hunts.Boot();
        Hunts.Play(host, 0, 0);
        var gm = GameManager.Instance;
        var data = Hud;
        data.InitData();
        UserData.remainingTimeForLevel = 60f;
        data.SetData();
        host.Step();
        Assert.Equal("60", data.timeLbl!.Text); // 59.98 left after the first frame
        UserData.remainingTimeForLevel = 1.01f;
        data.SetData();
        host.Step();
        Assert.Equal("1", data.timeLbl.Text);
        int stings = Stings(host);
        UserData.remainingTimeForLevel = 0.01f;
        data.SetData();
        host.Step();
        Assert.Equal("0", data.timeLbl.Text);
        host.Step(30);
        // Thirty frames at zero add a single sting, so the failure is not raised again on each
        // frame.
        Assert.Equal(stings + 1, Stings(host));
        host.WaitFor("the fail screen", () => AllMenus.Instance.levelfail!.ActiveSelf, 120);
        Assert.False(gm.isGamePlay);
    }

    /// <summary>
    /// The time runs out first and the kills come during the delay before the failure. The third
    /// kill reaches the total and the fourth is still counted, giving 4/3; the fail screen must
    /// then stay away.
    /// </summary>
    [Fact]
    public void Kills_past_the_total_still_count_and_a_kill_in_the_last_second_wins()
    {
        using var host = Hunts.Boot();
        Hunts.Play(host, 0, 0);
        var gm = GameManager.Instance;
        gm.currentLevel!.totalAnimals = 3;
        var data = Hud;
        data.InitData();
        Assert.Equal("0/3", data.killedLbl!.Text);
        UserData.remainingTimeForLevel = 0.01f;
        data.SetData();
        host.Step(2); // time up: the failure is a second away
        for (int i = 0; i < 4; i++) data.AnimalDead();
        Assert.Equal("4/3", data.killedLbl.Text);
        Assert.False(gm.isGamePlay);
        host.WaitFor("the results screen", () => AllMenus.Instance.levelcomplete!.ActiveSelf, 400);
        Assert.False(AllMenus.Instance.levelfail!.ActiveSelf);
    }

    /// <summary>
    /// No kills out of none already meets the total, so completion has to wait for a kill and not
    /// be decided by the passing frames.
    /// </summary>
    [Fact]
    public void A_level_of_no_animals_is_complete_only_after_a_first_kill()
    {
        using var host = Hunts.Boot();
        Hunts.Play(host, 0, 0);
        var gm = GameManager.Instance;
        gm.currentLevel!.totalAnimals = 0;
        Hud.InitData();
        Hud.SetData();
        host.Step(30);
        Assert.True(gm.isGamePlay);
        Hud.AnimalDead();
        Assert.False(gm.isGamePlay);
        Assert.Equal("1/0", Hud.killedLbl!.Text);
    }

    /// <summary>
    /// The expected x is offset times v1 times zoom, held within the radius: 10 × 2 × 1 = 20 stays,
    /// while 30 × 2 × 1 = 60 and 10 × 2 × 3 = 60 are both pulled in to 40.
    /// </summary>
    [Theory]
    // offset along +x (world units), v1, zoom, radius, expected map x
    [InlineData(10f, 2f, 1f, 40f, 20f)]
    [InlineData(30f, 2f, 1f, 40f, 40f)]
    [InlineData(-30f, 2f, 1f, 40f, -40f)]
    [InlineData(10f, 2f, 3f, 40f, 40f)]
    public void Markers_are_scaled_zoomed_and_pulled_onto_the_circle(float dx, float v1, float zoom, float radius, float expected)
    {
        using var host = Hunts.Boot();
        var (map, player) = MapWithPlayer();
        map.SetScale(v1, v1);
        map.zoom = zoom;
        map.radius = radius;
        var animal = new SceneObject("Animal");
        animal.Transform.Position = player.Position + new Vector3(dx, 0f, 0f);
        map.AddEnemy(animal.Transform);
        map.Step();
        var marker = map.Indicators[0].sprite;
        Assert.Equal(expected, marker.LocalPosition.X, 3);
        Assert.Equal(0f, marker.LocalPosition.Y, 3);
    }

    [Fact]
    public void Markers_turn_against_their_animal_and_the_map_with_the_view_and_go_one_a_step()
    {
        using var host = Hunts.Boot();
        var (map, player) = MapWithPlayer();
        // The player's first child is turned and the player is not, so the map's 90 degrees must
        // come from the view.
        player.GetChild(0).Rotation = Quaternion.CreateFromAxisAngle(Vectors.Up, MathF.PI / 2f);
        var a = new SceneObject("A");
        a.Transform.Position = new Vector3(5f, 0f, 5f);
        a.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vectors.Up, MathF.PI / 6f);
        var b = new SceneObject("B");
        var c = new SceneObject("C");
        foreach (var o in new[] { a, b, c }) map.AddEnemy(o.Transform);
        map.Step();
        Assert.Equal(-30f, Angle(map.Indicators[0].sprite.LocalEulerAngles.Z), 2);
        Assert.Equal(90f, Angle(map.mapArea!.LocalEulerAngles.Z), 2);

        map.RemoveEnemy(a.Transform);
        // Removing the same animal twice must take away one marker, leaving two.
        map.RemoveEnemy(a.Transform);
        Assert.Equal(2, map.Indicators.Count);
        SceneObject.Destroy(b);
        SceneObject.Destroy(c);
        // Lets the destruction take effect before the map looks; each map step then drops one
        // marker, from two to one to none.
        host.Step();
        map.Step();
        Assert.Single(map.Indicators);
        map.Step();
        Assert.Empty(map.Indicators);

        // The zoom stops at 1 and at 50, and a step past either end leaves it unchanged.
        map.zoom = 1f;
        map.ZoomOut();
        Assert.Equal(1f, map.zoom);
        map.zoom = 50f;
        map.ZoomIn();
        Assert.Equal(50f, map.zoom);
    }

    /// <summary>
    /// A running count of the fail sound's starts, so callers compare it with an earlier reading.
    /// </summary>
    private static int Stings(Timberline.Engine.Hosting.HeadlessHost host)
    {
        string name = SoundManager.Instance.LevelFailSound!.Name;
        return host.Audio.History.Count(p => p.Clip == name);
    }

    /// <summary>
    /// Brings an angle into the range from -180 up to but not including 180, since a turn of -30
    /// may be read back as 330: 330 + 540 = 870, which leaves 150, less 180 is -30.
    /// </summary>
    private static float Angle(float a) => ((a + 540f) % 360f) - 180f;

    /// <summary>
    /// The player stands at the origin, so an animal's position is also its offset, and has a child
    /// because the map takes its heading from there.
    /// </summary>
    private static (Map, Transform) MapWithPlayer()
    {
        var panel = GameplayHudScreen.BuildMapPanel(new Vector2(1000f, 1000f));
        panel.SetActive(true);
        var map = panel.GetComponent<Map>()!;
        var player = new SceneObject("Player");
        var view = new SceneObject("View");
        view.Transform.SetParent(player.Transform, false);
        player.Transform.Position = new Vector3(0f, 0f, 0f);
        map.AddPlayer(player.Transform);
        return (map, player.Transform);
    }
}
