/*
 * Tests how the animation player turns clips into playing states, weights and bone poses. Model
 * builds a small skeleton with a player on its root, and Slide makes clips that move only the head
 * along x, so one number shows which clip drives the pose and how strongly. Time passes only when
 * the headless host steps, by 1/60 s a frame, so a test starts a clip, steps a counted number of
 * frames and compares exact times, weights and positions.
 */
using System.Numerics;
using Timberline.Engine.Animation;
using Timberline.Engine.Core;
using Timberline.Engine.Diagnostics;
using Timberline.Engine.Hosting;
using Timberline.Engine.Mathematics;
using Xunit;

namespace Timberline.Engine.Tests.Animation;

public class AnimationPlayerTests
{
    /// <summary>
    /// Must equal the host's frame time: the frame counts and times expected in these tests all
    /// build on 60 frames a second.
    /// </summary>
    private const float Dt = 1f / 60f;

    private static HeadlessHost NewHost() => new(new HostOptions { LogToConsole = false });

    // A model with a small skeleton: Model/Hips/Spine/Head.
    private static (AnimationPlayer Player, Transform Head) Model(params AnimationClip[] clips)
    {
        // Clip paths start below the object that carries the player, so the head is
        // Hips/Spine/Head and Model is not part of the path.
        var model = new SceneObject("Model");
        var hips = new SceneObject("Hips");
        hips.Transform.SetParent(model.Transform, false);
        var spine = new SceneObject("Spine");
        spine.Transform.SetParent(hips.Transform, false);
        var head = new SceneObject("Head");
        head.Transform.SetParent(spine.Transform, false);
        var player = model.AddComponent<AnimationPlayer>(p =>
        {
            foreach (var c in clips) p.AddClip(c);
        });
        return (player, head.Transform);
    }

    // The head's x position runs from 0 to 1 over the clip.
    private static AnimationClip Slide(string name, float length, WrapMode mode, float from = 0f, float to = 1f) =>
        new AnimationClip(name, length, mode)
            .Position("Hips/Spine/Head", 0f, new Vector3(from, 0f, 0f))
            .Position("Hips/Spine/Head", length, new Vector3(to, 0f, 0f));

    /// <summary>
    /// Counts only the states that are playing, because a stopped state does not take part in the
    /// blend.
    /// </summary>
    private static float PlayingWeightSum(AnimationPlayer p)
    {
        float sum = 0f;
        foreach (var s in p.States) if (s.IsPlaying) sum += s.Weight;
        return sum;
    }

    [Fact]
    public void CrossFadeKeepsWeightsSummingToOneWhileTheNewClipRisesLinearly()
    {
        using var host = NewHost();
        // Each clip holds the head at one fixed x (0, 1 and 3), so the head's position reads
        // directly as a weighted mean of the clips.
        var (player, head) = Model(
            Slide("Walk", 1f, WrapMode.Loop, 0f, 0f),
            Slide("Run", 1f, WrapMode.Loop, 1f, 1f),
            Slide("Idle", 1f, WrapMode.Loop, 3f, 3f));
        player.Play("Walk");
        host.Step(5);

        player.CrossFade("Run", 0.5f);
        for (int frame = 1; frame <= 20; frame++)
        {
            host.Step();
            float run = player["Run"].Weight;
            // The weight is the share of the fade that has passed: 1/30 after the first frame and
            // 2/3 after the twentieth, when the next fade cuts in.
            Assert.Equal(frame * Dt / 0.5f, run, 4);
            Assert.Equal(1f, PlayingWeightSum(player), 5);
            Assert.Equal(run, head.LocalPosition.X, 4); // Walk holds x = 0, Run x = 1: the pose is the blend
        }

        // A second fade from the middle of the first: Walk and Run share what Idle leaves, in proportion.
        player.CrossFade("Idle", 0.25f);
        // A fade of 0.25 s takes 15 frames. The loop stops at 14 because the ratio below needs Run
        // and Walk to have some weight left; on the fifteenth it would be 0 / 0.
        for (int frame = 1; frame <= 14; frame++)
        {
            host.Step();
            Assert.Equal(1f, PlayingWeightSum(player), 5);
            // Run had 2/3 and Walk 1/3 when this fade began, and both shrink by the same factor.
            // At frame 7 Idle has 7/15, which leaves Run 16/45 and Walk 8/45, still 2/3 of their
            // sum.
            Assert.Equal(2f / 3f, player["Run"].Weight / (player["Run"].Weight + player["Walk"].Weight), 4);
        }
        // The fifteenth frame completes the fade: the clips faded out stop playing and Idle alone
        // sets the pose.
        host.Step();
        Assert.True(player.IsClipPlaying("Idle"));
        Assert.False(player.IsClipPlaying("Walk"));
        Assert.False(player.IsClipPlaying("Run"));
        Assert.Equal(1f, player["Idle"].Weight);
        Assert.Equal(3f, head.LocalPosition.X, 5);
    }

    [Fact]
    public void NormalizedTimePassesBoltPointsOnTheExpectedFrames()
    {
        using var host = NewHost();
        var (player, _) = Model(Slide("Bolt", 1.2f, WrapMode.Once));
        player.Play("Bolt");

        int past35 = 0, past90 = 0;
        // The clip lasts 72 frames, so the limit of 80 ends the loop even if the second point is
        // never passed.
        for (int frame = 1; frame <= 80 && past90 == 0; frame++)
        {
            host.Step();
            float n = player["Bolt"].NormalizedTime;
            // Keeps only the first frame beyond the point; zero means it has not been passed yet.
            if (past35 == 0 && n > 0.35f) past35 = frame;
            if (past90 == 0 && n > 0.9f) past90 = frame;
        }

        Assert.Equal(26, past35); // 0.35 × 1.2 s = 0.42 s = 25.2 frames
        Assert.Equal(65, past90); // 0.9 × 1.2 s = 1.08 s = 64.8 frames
    }

    /// <summary>
    /// All four cases run 40 frames, 0.667 s of a 0.5 s clip, or 4/3 of its length. Once and
    /// ClampForever hold the time at 1, but only Once stops playing. Loop and PingPong let the
    /// normalized time run on past 1; the pose wraps to 1/3 for Loop and runs back from the end to
    /// 1 - 1/3 = 2/3 for PingPong.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Once, false, 1f, 1f)]
    [InlineData(WrapMode.Loop, true, 4f / 3f, 1f / 3f)]
    [InlineData(WrapMode.ClampForever, true, 1f, 1f)]
    [InlineData(WrapMode.PingPong, true, 4f / 3f, 2f / 3f)]
    public void WrapModesDecideWhatHappensPastTheEnd(WrapMode mode, bool playing, float normalized, float headX)
    {
        using var host = NewHost();
        var (player, head) = Model(Slide("Clip", 0.5f, mode));
        player.Play("Clip");
        host.Step(40); // 0.667 s into a 0.5 s clip

        Assert.Equal(playing, player.IsPlaying);
        Assert.Equal(normalized, player["Clip"].NormalizedTime, 3);
        Assert.Equal(headX, head.LocalPosition.X, 3);
    }

    [Fact]
    public void QueuedClipStartsWhenTheCurrentOneEnds()
    {
        using var host = NewHost();
        var (player, head) = Model(Slide("Shoot", 0.25f, WrapMode.Once), Slide("Idle", 1f, WrapMode.Loop, 5f, 5f));

        player.Play("Shoot");
        player.PlayQueued("Idle");
        // 14 frames are 0.233 s, one frame short of the end of Shoot.
        host.Step(14);
        Assert.True(player.IsClipPlaying("Shoot"));
        Assert.False(player.IsClipPlaying("Idle"));

        host.Step(); // 15 frames = 0.25 s: Shoot ends and Idle takes over
        Assert.False(player.IsClipPlaying("Shoot"));
        Assert.True(player.IsClipPlaying("Idle"));
        Assert.Equal(1f, player["Idle"].Weight);
        // The pose is checked after one more step, in which Idle plays from the start of the
        // frame.
        host.Step();
        Assert.Equal(5f, head.LocalPosition.X, 5);

        // Behind a looping clip the queue waits; playing an ended once-clip starts it over.
        player.PlayQueued("Shoot");
        // 120 frames are two full rounds of Idle. A looping clip does not end, so the queued one
        // gets no turn.
        host.Step(120);
        Assert.True(player.IsClipPlaying("Idle"));
        player.Stop();
        Assert.False(player.IsPlaying);
        // With nothing playing there is no end to wait for, so the queued clip starts at once.
        player.PlayQueued("Shoot");
        Assert.True(player.IsClipPlaying("Shoot"));
        // Half a second is twice the length of Shoot, so it has ended, and its normalized time
        // stays at 1 until it is played again.
        host.Step(30);
        Assert.False(player.IsPlaying);
        Assert.Equal(1f, player["Shoot"].NormalizedTime);
        player.Play("Shoot");
        Assert.Equal(0f, player["Shoot"].Time);
        Assert.True(player.IsPlaying);
    }

    [Fact]
    public void BonePoseIsSampledBetweenKeys()
    {
        using var host = NewHost();
        // The keys are spaced unevenly on purpose of the sum: at 0.5 s the position is a third of
        // the way from 0.25 to 1, so x = 1 + 3 / 3 = 2. Rotation and scale have keys only at the
        // ends, so they are halfway, at 45 degrees and a scale of 2.
        var clip = new AnimationClip("Nod", 1f, WrapMode.ClampForever)
            .Position("Hips/Spine/Head", 0f, Vector3.Zero)
            .Position("Hips/Spine/Head", 0.25f, new Vector3(1f, 0f, 0f))
            .Position("Hips/Spine/Head", 1f, new Vector3(4f, 0f, 0f))
            .Rotation("Hips/Spine/Head", 0f, Quaternion.Identity)
            .Rotation("Hips/Spine/Head", 1f, new Vector3(0f, 90f, 0f))
            .Scale("Hips", 0f, Vector3.One)
            .Scale("Hips", 1f, new Vector3(3f));
        var (player, head) = Model(clip);
        var spine = head.Parent!;
        // Gives the spine a position no clip mentions, so the last check can tell whether the
        // player touches bones without a track.
        spine.LocalPosition = new Vector3(0f, 7f, 0f);

        player.Play("Nod");
        host.Step(30); // t = 0.5 s

        Assert.Equal(2f, head.LocalPosition.X, 4);                                 // between the keys at 0.25 and 1
        Assert.Equal(45f, Rotations.Angle(Quaternion.Identity, head.LocalRotation), 2);
        Assert.Equal(45f, head.LocalEulerAngles.Y, 2);
        Assert.Equal(2f, head.Parent!.Parent!.LocalScale.X, 4);
        Assert.Equal(new Vector3(0f, 7f, 0f), spine.LocalPosition);                // bones without a track stay
    }

    [Fact]
    public void CopiesPlayTheirOwnStatesAndTheDefaultClipStartsWhenEnabled()
    {
        using var host = NewHost();
        var (player, _) = Model(Slide("Idle", 1f, WrapMode.Loop), Slide("Run", 1f, WrapMode.Loop));
        player.DefaultClip = player.GetClip("Idle");
        // The default clip starts when the player is enabled, and it was set only after that, so
        // the object is switched off and on again.
        player.SceneObject.SetActive(false);
        player.SceneObject.SetActive(true);
        Assert.True(player.IsClipPlaying("Idle"));
        // The player runs for half a second before it is copied, so the zero time below shows that
        // the copy starts its default clip afresh.
        host.Step(30);

        var copy = SceneObject.Clone(player.SceneObject).GetComponent<AnimationPlayer>()!;
        Assert.True(copy.HasClip("Run"));
        Assert.True(copy.IsClipPlaying("Idle"));
        Assert.Equal(0f, copy["Idle"].Time);
        copy.Play("Run");
        host.Step(6);

        Assert.True(player.IsClipPlaying("Idle"));
        Assert.False(player.IsClipPlaying("Run"));
        // The two players keep separate time: the first has run 30 + 6 frames, 0.6 s of Idle, and
        // the copy 6 frames, 0.1 s of Run.
        Assert.Equal(0.6f, player["Idle"].Time, 3);
        Assert.Equal(0.1f, copy["Run"].Time, 3);
        Assert.Equal(0.1f, copy.Transform.Find("Hips/Spine/Head")!.LocalPosition.X, 3);
    }

    [Fact]
    public void UnknownClipsAreRefusedWithOneWarning()
    {
        using var host = NewHost();
        var (player, _) = Model(Slide("Idle", 1f, WrapMode.Loop));
        // The capture has to be open before the refused calls, or their warning would not be among
        // its lines.
        using var capture = Log.Capture();

        Assert.False(player.Play("Jump"));
        Assert.False(player.CrossFade("Jump"));
        // No default clip is set here, so Play without a name has nothing to start and is refused
        // too.
        Assert.False(player.Play());
        Assert.Throws<KeyNotFoundException>(() => player["Jump"]);
        // Play and CrossFade both asked for Jump, yet a single line may name it: the warning is
        // not repeated for the same clip.
        Assert.Single(capture.Lines, l => l.Message.Contains("'Jump'", StringComparison.Ordinal));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AnimationClip("Bad", 0f));
    }
}
