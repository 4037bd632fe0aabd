// The clean-shot bonuses of a level, paid for real shots: the first level (which pays them) on the real ground,
// played in the desktop layout with the mouse: the scope raised with the right button, the view brought onto a
// point of the deer by mouse counts, the breath held with Shift, the round fired with the left button. The deer is
// held still (its wander and senses off) so every shot goes where it was aimed.
using System.Numerics;
using System.Text;
using Timberline.Engine.Core;
using Timberline.Engine.Devices;
using Timberline.Engine.Dynamics;
using Timberline.Engine.Hosting;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;
using Timberline.Engine.Storage;
using Timberline.Game.Animals;
using Timberline.Game.Core;
using Timberline.Game.Hunt;
using Timberline.Game.Kit;
using Timberline.Game.Menus;
using Timberline.Game.Save;
using Timberline.Testing;
using Xunit;

namespace Timberline.Game.Tests.Levels;

public sealed class CleanShotScoringTests
{
    /// <summary>
    /// Points to aim at. Head and Heart earn the clean-shot bonus and Haunch hits without earning
    /// it, while OverHead is a planned miss.
    /// </summary>
    public enum Aim { Head, Heart, Haunch, OverHead }

    /// <summary>
    /// One running hunt, ready to fire: the constructor starts the level, stills the animals and
    /// raises the scope, and Fire and Results take it from there. It owns the host, so the test
    /// must dispose it.
    /// </summary>
    private sealed class Hunt : IDisposable
    {
        /// <summary>
        /// Where the buttons are clicked. It stays fixed because aiming uses relative mouse counts.
        /// </summary>
        private readonly Vector2 mouse = new(640f, 360f);
        public readonly HeadlessHost Host;
        public readonly List<string> Trace = new();
        public readonly GunHanddle Guns;
        public readonly Camera View;
        public readonly List<SceneObject> Animals;
        /// <summary>
        /// The animal that Point and Fire aim at. It can be set, so a test may work through Animals
        /// one by one.
        /// </summary>
        public SceneObject Deer;
        public int CoinsBefore;

        public Hunt(int mode = 0, int level = 0)
        {
            Host = GameScenario.Boot(new HostOptions { LogToConsole = false }).Host;
            // Collects the trace as text from before the level starts. Fire waits on these lines
            // and the tests count them, so the sink has to be in place before the first shot.
            Host.Runtime.Trace.Sink = line => Trace.Add(Encoding.UTF8.GetString(line));
            CoinsBefore = UserData.Instance.PlayerData.TotalCoins;
            // Stores 0, meaning open, under the level's lock key. This has to come before Start,
            // which reaches the level through the menus, where a later level would still be
            // locked.
            SettingsStore.SetInt(Hunts.Record(mode, level).Key + GameConstants.LockKey, 0);
            HuntPlay.Start(Host, mode, level);
            int total = GameManager.Instance.currentLevel!.totalAnimals;
            // The animals may not all be there on the first frame, so this waits until as many are
            // alive as the level asks for; stilling them sooner could miss some.
            Host.WaitFor("the level's animals", () => Scenes.FindComponents<Enemy>().Count(e => !e.IsDead) >= total, 1800);
            Animals = new List<SceneObject>();
            foreach (var animal in Scenes.FindComponents<Enemy>())
            {
                animal.Enabled = false;
                if (animal.GetComponent<AnimalSenses>() is { } senses) senses.Enabled = false;
                Animals.Add(animal.SceneObject);
            }
            Deer = Animals[0];
            var player = GameStartManager.Player!;
            Guns = player.GetComponent<GunHanddle>()!;
            View = player.GetComponent<FPSController>()!.FPSCamera!;
            // One full right click: the button is released again, yet the scope stays up for the
            // shots that follow.
            Host.QueueInput(InputEvent.RightDown(mouse), InputEvent.RightUp(mouse));
            Host.Step(2);
            // Six wheel notches, with two frames for each, so they arrive as separate inputs and
            // not as one large turn.
            for (int i = 0; i < 6; i++)
            {
                Host.QueueInput(InputEvent.Wheel(1f));
                Host.Step(2);
            }
            Host.RunSeconds(1.5f);
        }

        public Vector3 Point(Aim aim)
        {
            var head = Deer.GetComponentInChildren<Hit_Head>()!.GetComponent<Collider>()!.Bounds.Center;
            if (aim == Aim.Head) return head;
            if (aim == Aim.OverHead) return head + new Vector3(0f, 3f, 0f);
            // An animal may carry several body zones, so the torso is picked by its object name.
            var torso = Deer.GetComponentsInChildren<Hit_Body>().First(z => z.SceneObject.Name == "BodyZone");
            var box = (BoxCollider)torso.GetComponent<Collider>()!;
            var t = torso.Transform;
            // The sign tells which end of the box's Z axis the head is on, so the front is found
            // whichever way the model was built. For a box of length 1, half is 0.5 and the offset
            // 0.5 * 0.6 = 0.3, which leaves 0.2, a fifth, to the end.
            float half = box.Size.Z / 2f, sign = t.InverseTransformPoint(head).Z >= box.Center.Z ? 1f : -1f;
            // A fifth of the torso from its front end (behind the shoulder), or a fifth from its rear end.
            float z = box.Center.Z + sign * half * (aim == Aim.Heart ? 0.6f : -0.6f);
            return t.TransformPoint(new Vector3(box.Center.X, box.Center.Y, z));
        }

        // Mouse counts until the view rests on the point, the breath held; then the left button.
        public void Fire(Aim aim)
        {
            var gun = Guns.CurrentGun!;
            // Waits until the gun is idle, has a round and its firing interval has passed with
            // 0.05 s to spare. The result is not tested here; a click that fires nothing is caught
            // by the shot count below.
            Host.RunUntil(() => gun.gunState == 0 && gun.AmmoIn >= 1 && Clock.Time > gun.timefire + gun.FireRate + 0.05f, 600);
            Host.KeyDown(Key.LeftShift);
            // Taken once, which is enough because the animal does not move while the view is
            // brought round.
            var point = Point(aim);
            int steady = 0;
            // The view must be on the point for six frames in a row, since one frame outside sets
            // the count back to 0. A view merely sweeping across the point therefore does not
            // pass.
            for (int i = 0; i < 600 && steady < 6; i++)
            {
                var (ex, ey) = Error(point);
                // The error in degrees is turned into milliradians. The limit of 0.1 is about 1 cm
                // at 100 metres.
                steady = MathF.Sqrt(ex * ex + ey * ey) * MathX.Deg2Rad * 1000f < 0.1f ? steady + 1 : 0;
                float per = MouseLook.DegreesPerCount * MouseLook.ZoomScale(View.FieldOfView, gun.fovTemp);
                // Dividing by the degrees per count gives the counts for the whole error, and a
                // quarter of that is sent each frame. An error of 8 degrees shrinks to about 6,
                // then 4.5, and so settles without swinging past.
                Host.MoveMouseBy(new Vector2(ex, ey) / per * 0.25f);
                Host.Step();
            }
            Assert.True(steady >= 6, "the view never settled on the aim point");
            // Both counts are taken before the click, because the shot is logged within the
            // click's own frame and a report may follow at once.
            int shots = Count("\"event\": \"shot\""), reports = Reports();
            Host.ClickWithinOneFrame(mouse);
            Host.KeyUp(Key.LeftShift);
            Assert.Equal(shots + 1, Count("\"event\": \"shot\""));
            // The shot report, and the bullet camera's slow motion over.
            Host.WaitFor("the shot's report", () => Reports() > reports, 1200);
            // Each started bullet camera must have ended or been skipped. With none started this
            // is 0 <= 0 and passes at once.
            Host.WaitFor("the bullet camera's end", () => Count("\"phase\": \"start\"") <= Count("\"phase\": \"end\"") + Count("\"phase\": \"skip\""), 1200);
        }

        /// <summary>
        /// How far the view must still turn, in degrees, as wanted minus current. DeltaAngle takes
        /// the short way round, so from 350 to 10 is 20 and not -340. The clamp keeps a Y that
        /// rounding pushed just past 1 from making Asin return NaN.
        /// </summary>
        private (float X, float Y) Error(Vector3 point)
        {
            var cam = View.Transform;
            var want = Vectors.SafeNormalize(point - cam.Position);
            var f = cam.Forward;
            return (MathX.DeltaAngle(MathF.Atan2(f.X, f.Z) * MathX.Rad2Deg, MathF.Atan2(want.X, want.Z) * MathX.Rad2Deg),
                (MathF.Asin(Math.Clamp(want.Y, -1f, 1f)) - MathF.Asin(Math.Clamp(f.Y, -1f, 1f))) * MathX.Rad2Deg);
        }

        /// <summary>
        /// A fired round is reported as a hit or as a miss, so the sum rises in either case and
        /// Fire need not know which to expect.
        /// </summary>
        private int Reports() => Count("\"event\": \"hit\"") + Count("\"event\": \"miss\"");

        /// <summary>
        /// Counts lines, not occurrences, and matches the exact text, so the space after the colon
        /// in the search strings has to agree with the trace.
        /// </summary>
        public int Count(string text) => Trace.Count(l => l.Contains(text, StringComparison.Ordinal));

        public LevelCompleteData Results()
        {
            Host.WaitFor("the results card", () => AllMenus.Instance.levelcomplete!.ActiveSelf, 600);
            return AllMenus.Instance.levelcomplete!.GetComponent<LevelCompleteData>()!;
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Caption and amount must both be visible, parents included, so a row that is active on a
    /// hidden card does not count.
    /// </summary>
    private static bool Shown(LevelCompleteData card, int row) => card.Rows[row].Caption.SceneObject.ActiveInHierarchy && card.Rows[row].Amount.SceneObject.ActiveInHierarchy;

    [Theory]
    // the shots fired, in order (the last one kills), the clean-shot coins and the one-shot coins paid
    [InlineData(new[] { Aim.Head }, CleanShots.CleanShotCoins, CleanShots.OneShotCoins)]
    [InlineData(new[] { Aim.Heart }, CleanShots.CleanShotCoins, CleanShots.OneShotCoins)]
    [InlineData(new[] { Aim.Haunch }, 0, CleanShots.OneShotCoins)]
    [InlineData(new[] { Aim.OverHead, Aim.Head }, CleanShots.CleanShotCoins, 0)]
    [InlineData(new[] { Aim.Haunch, Aim.Head }, CleanShots.CleanShotCoins, 0)]
    public void A_kill_pays_the_clean_shot_and_one_shot_bonuses_it_earned_on_the_card_in_the_purse_and_in_the_trace(Aim[] shots, int clean, int oneShot)
    {
        using var hunt = new Hunt();
        // A first hit that is to wound, not kill: the deer takes it and lives.
        if (shots.Length > 1 && shots[0] == Aim.Haunch) hunt.Deer.GetComponent<DamageManager>()!.hp = 150;
        foreach (var aim in shots) hunt.Fire(aim);
        Assert.True(hunt.Count("\"event\": \"kill\"") == 1, string.Join("\n", hunt.Trace));
        Assert.Equal(shots.Length, hunt.Count("\"event\": \"shot\""));

        var card = hunt.Results();
        // Read once the card is up, when the hunt is over, so it is the time the payment was
        // worked out from.
        float left = UserData.remainingTimeForLevel;
        // The single 20 is for the level's one animal. With 80.6 seconds left the base is 30 + 160
        // + 20 = 210, and the bonuses come on top.
        int total = 30 + 2 * (int)left + 20 + clean + oneShot;
        Assert.True(Shown(card, 3) && Shown(card, 4), "the bonus lines are on the card");
        Assert.Equal(clean.ToString(), card.CleanShotLabel!.Text);
        Assert.Equal(oneShot.ToString(), card.OneShotLabel!.Text);
        Assert.Equal(total.ToString(), card.TotalLabel!.Text);
        Assert.Equal(hunt.CoinsBefore + total, UserData.Instance.PlayerData.TotalCoins);
        // Single also fails when the end of the hunt is logged twice, which would suggest it was
        // handled twice.
        var end = hunt.Trace.Single(l => l.Contains("\"hunt_end\"", StringComparison.Ordinal));
        // Spaces are removed from the line so that these checks do not depend on how the trace
        // spaces its fields.
        Assert.Contains($"\"coins\":{total}", end.Replace(" ", ""), StringComparison.Ordinal);
        Assert.Contains($"\"clean_shots\":{(clean > 0 ? 1 : 0)}", end.Replace(" ", ""), StringComparison.Ordinal);
        Assert.Contains($"\"one_shot_kills\":{(oneShot > 0 ? 1 : 0)}", end.Replace(" ", ""), StringComparison.Ordinal);
        Assert.Contains($"\"bonus\":{clean + oneShot}", end.Replace(" ", ""), StringComparison.Ordinal);
    }

    [Fact]
    public void A_level_whose_mission_does_not_ask_for_clean_shots_pays_none_and_its_card_has_no_bonus_lines()
    {
        // The second level, which the constructor has to unlock first.
        using var hunt = new Hunt(0, 1);
        Assert.False(GameManager.Instance.currentLevel!.Hunt!.CleanShots);
        // A head shot at each animal in turn would earn bonuses on a level that pays them, so the
        // zero below comes from the mission and not from poor shooting.
        foreach (var animal in hunt.Animals)
        {
            hunt.Deer = animal;
            hunt.Fire(Aim.Head);
        }
        var card = hunt.Results();
        int total = 30 + 2 * (int)UserData.remainingTimeForLevel + 20 * GameManager.Instance.currentLevel!.totalAnimals;
        Assert.False(Shown(card, 3) || Shown(card, 4), "bonus lines on a level that pays none");
        // Other rows are visible, so the bonus lines are missing by themselves and not because the
        // whole card is hidden.
        Assert.True(Shown(card, 0) && Shown(card, 5));
        Assert.Equal(total.ToString(), card.TotalLabel!.Text);
        Assert.Equal(hunt.CoinsBefore + total, UserData.Instance.PlayerData.TotalCoins);
        Assert.Contains("\"bonus\": 0", hunt.Trace.Single(l => l.Contains("\"hunt_end\"", StringComparison.Ordinal)), StringComparison.Ordinal);
    }
}
