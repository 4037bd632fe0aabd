// The steady scene of the frame benchmark, built from parts that can run alone or together. Each part builds its
// objects through the public engine API and, where steady play changes something every so often (a cross-fade, a
// one-shot, a push, a tap on a button), does it from one driver behaviour's frame hook, with everything it needs
// made beforehand so that the driving itself allocates nothing. A part's Check confirms afterwards that it really
// did its work (fades happened, rays hit, buttons clicked), so a figure of 0 bytes cannot come from an idle part.
using System.Numerics;
using Timberline.Engine.Animation;
using Timberline.Engine.Audio;
using Timberline.Engine.Core;
using Timberline.Engine.Dynamics;
using Timberline.Engine.Hosting;
using Timberline.Engine.Landforms;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Movement;
using Timberline.Engine.Rendering;
using Timberline.Tweens;
using Timberline.Widgets;

namespace Timberline.Bench.Frame;

/// <summary>The parts of the frame benchmark's scene.</summary>
[Flags]
public enum FrameParts
{
    /// <summary>Nothing.</summary>
    None = 0,
    /// <summary>200 animation players on eleven-bone figures, cross-fading between looping clips.</summary>
    Animation = 1,
    /// <summary>50 audio sources: loops, one-shots every few frames, spatial ones under a moving listener.</summary>
    Audio = 2,
    /// <summary>300 rigid bodies on a terrain (a few pushed each second) and 50 walking characters.</summary>
    Physics = 4,
    /// <summary>200 rays a frame through <see cref="Timberline.Engine.Dynamics.Physics.RaycastAll(Vector3, Vector3, float, int, RaycastHit[], TriggerQuery)"/>.</summary>
    Rays = 8,
    /// <summary>A UI root with 100 widgets: fixed labels, buttons tapped now and then, a moving progress bar.</summary>
    Widgets = 16,
    /// <summary>50 looping tweens, half moves, half values.</summary>
    Tweens = 32,
    /// <summary>1,000 plain behaviours with frame, after-frame and physics-step hooks.</summary>
    Hooks = 64,
    /// <summary>Every part.</summary>
    All = 127,
}

/// <summary>Builds the benchmark scene in the current runtime and drives it.</summary>
internal sealed class FrameScene
{
    /// <summary>Each part with the word that names it on the command line and in the output, in output order.</summary>
    public static readonly (FrameParts Part, string Name)[] PartNames =
    [
        (FrameParts.Animation, "animation"), (FrameParts.Audio, "audio"), (FrameParts.Physics, "physics"),
        (FrameParts.Rays, "rays"), (FrameParts.Widgets, "widgets"), (FrameParts.Tweens, "tweens"), (FrameParts.Hooks, "hooks"),
    ];

    private readonly List<ScenePart> parts = new();

    private FrameScene() { }

    /// <summary>Builds the chosen parts in <paramref name="host"/>'s runtime, with the driver that ticks them.</summary>
    public static FrameScene Build(HeadlessHost host, FrameParts which)
    {
        var scene = new FrameScene();
        var random = new Random(7);
        Terrain? ground = null;
        if ((which & (FrameParts.Physics | FrameParts.Rays)) != 0)
            ground = Terrain.FromNoise(4, 256f, 129, 10f, corner: new Vector3(-128f, 0f, -128f)).GetComponent<Terrain>()!;
        if ((which & FrameParts.Animation) != 0) scene.parts.Add(new AnimationPart());
        if ((which & FrameParts.Audio) != 0) scene.parts.Add(new AudioPart());
        if ((which & FrameParts.Physics) != 0) scene.parts.Add(new PhysicsPart(ground!, random));
        if ((which & FrameParts.Rays) != 0) scene.parts.Add(new RaysPart(ground!, random));
        if ((which & FrameParts.Widgets) != 0) scene.parts.Add(new WidgetsPart(host));
        if ((which & FrameParts.Tweens) != 0) scene.parts.Add(new TweensPart());
        if ((which & FrameParts.Hooks) != 0) scene.parts.Add(new HooksPart());
        new SceneObject("Driver").AddComponent<Driver>(d => d.Parts = scene.parts.ToArray());
        return scene;
    }

    /// <summary>Throws when a part did not do its work over <paramref name="frames"/> frames.</summary>
    public void Check(int frames)
    {
        foreach (var p in parts) p.Check(frames);
    }

    /// <summary>Ticks every part once a frame, in the frame hooks (step 7).</summary>
    private sealed class Driver : Behaviour
    {
        public ScenePart[] Parts = [];
        private int frame;

        protected override void OnFrame()
        {
            frame++;
            for (int i = 0; i < Parts.Length; i++) Parts[i].Tick(frame);
        }
    }
}

/// <summary>One part of the scene: built in its constructor, ticked once a frame.</summary>
internal abstract class ScenePart
{
    /// <summary>The part's work for frame number <paramref name="frame"/> (1 on the first frame).</summary>
    public virtual void Tick(int frame) { }

    /// <summary>Throws when the part did not do its work over <paramref name="frames"/> frames.</summary>
    public abstract void Check(int frames);

    protected static void Expect(bool condition, string what)
    {
        if (!condition) throw new InvalidOperationException("frame benchmark: " + what);
    }
}

/// <summary>200 figures of eleven bones, each with three looping clips, cross-fading to the next one every two seconds.</summary>
internal sealed class AnimationPart : ScenePart
{
    private static readonly string[] Bones =
    [
        "Hips", "Hips/Spine", "Hips/Spine/Chest", "Hips/Spine/Chest/Neck", "Hips/Spine/Chest/Neck/Head",
        "Hips/Spine/Chest/ArmL", "Hips/Spine/Chest/ArmL/ForearmL", "Hips/Spine/Chest/ArmR", "Hips/Spine/Chest/ArmR/ForearmR",
        "Hips/LegL", "Hips/LegR",
    ];
    private static readonly string[] ClipNames = ["idle", "walk", "run"];

    private readonly AnimationPlayer[] players = new AnimationPlayer[200];
    private readonly int[] current = new int[200];
    private int fades;

    public AnimationPart()
    {
        var clips = new[] { MakeClip(ClipNames[0], 2f, 8f), MakeClip(ClipNames[1], 1f, 25f), MakeClip(ClipNames[2], 0.6f, 45f) };
        for (int i = 0; i < players.Length; i++)
        {
            var figure = new SceneObject("Figure");
            figure.Transform.Position = new Vector3(i % 20 * 2f, 0f, i / 20 * 2f);
            foreach (var path in Bones)
            {
                int cut = path.LastIndexOf('/');
                var bone = new SceneObject(path[(cut + 1)..]);
                bone.Transform.SetParent(cut < 0 ? figure.Transform : figure.Transform.Find(path[..cut])!, false);
                bone.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
            }
            players[i] = figure.AddComponent<AnimationPlayer>(p =>
            {
                foreach (var c in clips) p.AddClip(c);
                p.DefaultClip = clips[0];
            });
        }
    }

    // A swing of every bone about X (and a bob of the hips), amplitude in degrees, over the clip's length.
    private static AnimationClip MakeClip(string name, float length, float swing)
    {
        var clip = new AnimationClip(name, length, WrapMode.Loop);
        for (int b = 0; b < Bones.Length; b++)
        {
            float sign = b % 2 == 0 ? 1f : -1f;
            clip.Rotation(Bones[b], 0f, new Vector3(-swing * sign, 0f, 0f))
                .Rotation(Bones[b], length / 2f, new Vector3(swing * sign, b * 2f, 0f))
                .Rotation(Bones[b], length, new Vector3(-swing * sign, 0f, 0f));
        }
        clip.Position(Bones[0], 0f, new Vector3(0f, 0.3f, 0f))
            .Position(Bones[0], length / 2f, new Vector3(0f, 0.35f, 0f))
            .Position(Bones[0], length, new Vector3(0f, 0.3f, 0f));
        return clip;
    }

    public override void Tick(int frame)
    {
        // Each player fades every 120 frames, spread out so that a few fade on every frame.
        for (int i = 0; i < players.Length; i++)
        {
            if ((frame + i * 7) % 120 != 0) continue;
            current[i] = (current[i] + 1) % ClipNames.Length;
            players[i].CrossFade(ClipNames[current[i]], 0.3f);
            fades++;
        }
    }

    public override void Check(int frames) => Expect(fades >= frames * players.Length / 120 - players.Length, $"only {fades} cross-fades");
}

/// <summary>
/// 50 sources: 20 plain loops, 15 spatial loops round a listener that walks in a circle, 15 sources of one-shots
/// every six frames (half of them spatial); every pitch follows the time scale, which changes every two seconds.
/// </summary>
internal sealed class AudioPart : ScenePart
{
    private readonly AudioSource[] shooters = new AudioSource[15];
    private readonly AudioClip click;
    private readonly Transform listener;
    private int shots;

    public AudioPart()
    {
        var hum = new SoundBuffer(0.5f, 22050).Tone(Waveform.Triangle, 220f, 0.3f).ToClip("hum");
        click = new SoundBuffer(0.08f, 22050).Noise(NoiseColor.White, 3, 0.5f, envelope: Envelope.Exponential(0.02f)).ToClip("click");
        var ear = new SceneObject("Listener");
        ear.AddComponent<AudioListener>();
        listener = ear.Transform;
        for (int i = 0; i < 35; i++)
        {
            var o = new SceneObject("Loop");
            float angle = i * 0.7f;
            o.Transform.Position = new Vector3(MathF.Cos(angle) * (5f + i), 1f, MathF.Sin(angle) * (5f + i));
            var s = o.AddComponent<AudioSource>(a =>
            {
                a.Clip = hum;
                a.Loop = true;
                a.Volume = 0.3f;
                a.Pitch = 0.8f + i * 0.01f;
                a.PitchFollowsTimeScale = true;
                a.Spatial = i >= 20;
                a.MaxDistance = 60f;
            });
            s.Play();
        }
        for (int i = 0; i < shooters.Length; i++)
        {
            var o = new SceneObject("Shooter");
            o.Transform.Position = new Vector3(i * 3f - 20f, 1f, 15f);
            shooters[i] = o.AddComponent<AudioSource>(a =>
            {
                a.PitchFollowsTimeScale = true;
                a.Spatial = i % 2 == 0;
                a.Rolloff = AudioRolloff.Linear;
                a.MaxDistance = 80f;
            });
        }
    }

    public override void Tick(int frame)
    {
        float t = frame / 60f;
        listener.Position = new Vector3(MathF.Cos(t) * 10f, 1.7f, MathF.Sin(t) * 10f);
        listener.EulerAngles = new Vector3(0f, t * 57.3f, 0f);
        if (frame % 120 == 0) Clock.TimeScale = Clock.TimeScale < 1f ? 1f : 0.8f;
        for (int i = 0; i < shooters.Length; i++)
        {
            if ((frame + i) % 6 != 0) continue;
            shooters[i].PlayOneShot(click, 0.7f);
            shots++;
        }
    }

    public override void Check(int frames) =>
        Expect(shots >= frames * shooters.Length / 6 - shooters.Length && Runtime.Current.Audio.VoiceCount >= 35, $"{shots} one-shots, {Runtime.Current.Audio.VoiceCount} voices");
}

/// <summary>40 rocks, 300 loose bodies (boxes, balls, capsules) that may sleep, ten pushed each second, and 50 characters walking squares.</summary>
internal sealed class PhysicsPart : ScenePart
{
    private readonly RigidBody[] bodies = new RigidBody[300];
    private readonly CharacterMover[] movers = new CharacterMover[50];
    private readonly Vector3[] headings = new Vector3[50];
    private readonly Vector3[] pushes = new Vector3[16];
    private int pushed, grounded;

    public PhysicsPart(Terrain ground, Random random)
    {
        float R(float a, float b) => a + (b - a) * (float)random.NextDouble();
        for (int i = 0; i < 40; i++)
        {
            PhysicsScene.AddRock(ground, R, "Rock");
        }
        for (int i = 0; i < bodies.Length; i++)
        {
            bodies[i] = PhysicsScene.AddLooseBody(i, ground, R, "Body");
        }
        for (int i = 0; i < pushes.Length; i++) pushes[i] = new Vector3(R(-3, 3), R(2, 5), R(-3, 3));
        for (int i = 0; i < movers.Length; i++)
        {
            var o = new SceneObject("Walker");
            float x = R(-90, 90), z = R(-90, 90);
            o.Transform.Position = new Vector3(x, ground.HeightAt(x, z) + 0.05f, z);
            movers[i] = o.AddComponent<CharacterMover>(m => { m.Radius = 0.4f; m.Height = 1.6f; m.Center = new Vector3(0, 0.8f, 0); });
            float yaw = R(0, MathF.Tau);
            headings[i] = new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw)) * 3f;
        }
    }

    public override void Tick(int frame)
    {
        if (frame % 60 == 0)
        {
            for (int k = 0; k < 10; k++, pushed++)
                bodies[pushed * 31 % bodies.Length].AddForce(pushes[pushed % pushes.Length], ForceMode.VelocityChange);
        }
        float dt = Clock.DeltaTime;
        for (int i = 0; i < movers.Length; i++)
        {
            if ((frame + i) % 150 == 0) headings[i] = new Vector3(headings[i].Z, 0f, -headings[i].X);
            movers[i].Move((headings[i] + new Vector3(0f, -5f, 0f)) * dt);
            if (movers[i].IsGrounded) grounded++;
        }
    }

    public override void Check(int frames) => Expect(pushed > 0 && grounded > frames * movers.Length / 2, $"{pushed} pushes, {grounded} grounded moves");
}

/// <summary>100 trees (capsules) and stones (spheres) on the terrain, and 200 rays a frame sweeping round from eye height into one reused buffer.</summary>
internal sealed class RaysPart : ScenePart
{
    private const int RaysPerFrame = 200;
    private readonly RaycastHit[] buffer = new RaycastHit[64];
    private readonly Vector3[] origins = new Vector3[RaysPerFrame];
    private long hits;

    public RaysPart(Terrain ground, Random random)
    {
        float R(float a, float b) => a + (b - a) * (float)random.NextDouble();
        for (int i = 0; i < 100; i++)
        {
            var o = new SceneObject(i % 2 == 0 ? "Tree" : "Stone") { Layer = i % 10 == 0 ? LayerMask.IgnoreRaycastLayer : 0 };
            float x = R(-60, 60), z = R(-60, 60);
            o.Transform.Position = new Vector3(x, ground.HeightAt(x, z) + 1f, z);
            if (i % 2 == 0) o.AddComponent<CapsuleCollider>(c => { c.Radius = 0.4f; c.Height = 6f; });
            else o.AddComponent<SphereCollider>(s => s.Radius = R(0.5f, 1.5f));
        }
        for (int i = 0; i < origins.Length; i++)
        {
            float x = R(-50, 50), z = R(-50, 50);
            origins[i] = new Vector3(x, ground.HeightAt(x, z) + 1.7f, z);
        }
    }

    public override void Tick(int frame)
    {
        for (int i = 0; i < origins.Length; i++)
        {
            float yaw = i * 0.37f + frame * 0.01f, pitch = -0.05f - i % 5 * 0.03f;
            var dir = new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch));
            hits += Physics.RaycastAll(origins[i], dir, 120f, Physics.DefaultRaycastLayers, buffer);
        }
    }

    public override void Check(int frames) => Expect(hits > frames * RaysPerFrame / 4, $"only {hits} ray hits");
}

/// <summary>
/// A UI root with 100 widgets: a panel, 40 labels whose text never changes, 25 buttons with caption labels, 8
/// icons and a progress bar whose value changes every frame; a button is tapped every half second.
/// </summary>
internal sealed class WidgetsPart : ScenePart
{
    private readonly HeadlessHost host;
    private readonly Button[] buttons = new Button[25];
    private readonly ProgressBar bar;
    private readonly UiRoot root;
    private readonly Action onClick;
    private int clicks, taps;

    public WidgetsPart(HeadlessHost host)
    {
        this.host = host;
        onClick = () => clicks++;
        root = UiRoot.Create("UI Root");
        var panel = Widget.Create<SpriteWidget>(root.SceneObject, "Panel", s =>
        {
            s.SpriteName = "panel";
            s.Anchor = Anchor.Stretch;
            s.Size = new Vector2(-40f, -40f);
            s.Color = Color.FromHex(0x2B3A42);
        });
        for (int i = 0; i < 40; i++)
        {
            string text = "Score " + (i * 137).ToString(System.Globalization.CultureInfo.InvariantCulture);
            Widget.Create<Label>(panel.SceneObject, "Label", l =>
            {
                l.Place(Anchor.TopLeft, new Vector2(20f + i % 8 * 150f, -20f - i / 8 * 40f), new Vector2(140f, 32f));
                l.Text = text;
                l.FontSize = 20f;
                l.ShadowColor = i % 4 == 0 ? Color.Black : null;
            });
        }
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = Widget.Create<Button>(panel.SceneObject, "Button", b =>
            {
                b.SpriteName = "button";
                b.Place(Anchor.BottomLeft, new Vector2(30f + i % 5 * 240f, 30f + i / 5 * 70f), new Vector2(220f, 60f));
                b.Color = Color.FromHex(0xF2A93B);
            });
            b.AddClick(onClick);
            Widget.Create<Label>(b.SceneObject, "Caption", l => l.Text = "PLAY");
            buttons[i] = b;
        }
        for (int i = 0; i < 8; i++)
        {
            Widget.Create<SpriteWidget>(panel.SceneObject, "Icon", s =>
            {
                s.SpriteName = i % 2 == 0 ? "coin" : "star";
                s.Place(Anchor.TopRight, new Vector2(-30f - i * 50f, -300f), new Vector2(40f, 40f));
            });
        }
        bar = Widget.Create<ProgressBar>(panel.SceneObject, "Progress", p => p.Place(Anchor.Top, new Vector2(0f, -260f), new Vector2(600f, 24f)));
    }

    public override void Tick(int frame)
    {
        bar.Value = frame % 240 / 240f;
        // Touch positions are screen points with the origin at the bottom left; the widget's centre is top left.
        int phase = frame % 30;
        if (phase == 0)
        {
            var c = buttons[taps++ % buttons.Length].ScreenCenter;
            host.PressAt(ScreenOrigin.Flip(c, Screen.Height));
        }
        else if (phase == 5) host.Release();
    }

    public override void Check(int frames) =>
        Expect(root.WidgetCount == 100 && clicks > 0 && clicks >= taps - 2, $"{root.WidgetCount} widgets, {clicks} clicks of {taps} taps");
}

/// <summary>25 objects moving up and down in ping-pong loops and 25 looping value tweens feeding one sum.</summary>
internal sealed class TweensPart : ScenePart
{
    private readonly Action<float> onValue;
    private float sum;
    private int updates;

    public TweensPart()
    {
        onValue = v => { sum += v; updates++; };
        var owner = new SceneObject("Tween owner");
        for (int i = 0; i < 25; i++)
        {
            var o = new SceneObject("Mover");
            o.Transform.Position = new Vector3(i, 0f, 0f);
            Tween.MoveBy(o, new Vector3(0f, 2f, 0f), 0.5f + i * 0.05f).SetLoop(LoopType.PingPong).SetEase(Ease.InOutQuad);
            Tween.Value(owner, 0f, 1f, 0.4f + i * 0.03f, onValue).SetLoop(LoopType.Loop);
        }
    }

    public override void Check(int frames) =>
        Expect(Tween.ActiveCount == 50 && updates >= (frames - 2) * 25, $"{Tween.ActiveCount} tweens, {updates} value updates");
}

/// <summary>1,000 behaviours: 800 with a frame hook, 100 with frame and after-frame hooks, 100 with a physics-step hook.</summary>
internal sealed class HooksPart : ScenePart
{
    private readonly Counter[] tickers = new Counter[1000];

    public HooksPart()
    {
        for (int i = 0; i < tickers.Length; i++)
        {
            var o = new SceneObject("Ticker");
            tickers[i] = i < 800 ? o.AddComponent<FrameTicker>() : i < 900 ? o.AddComponent<LateTicker>() : (Counter)o.AddComponent<StepTicker>();
        }
    }

    public override void Check(int frames)
    {
        long calls = 0;
        foreach (var t in tickers) calls += t.Count;
        Expect(calls >= 900L * (frames - 1), $"only {calls} hook calls");
    }

    private abstract class Counter : Behaviour
    {
        public long Count;
    }

    private sealed class FrameTicker : Counter
    {
        protected override void OnFrame() => Count++;
    }

    private sealed class LateTicker : Counter
    {
        protected override void OnFrame() => Count++;
        protected override void OnAfterFrame() => Count++;
    }

    private sealed class StepTicker : Counter
    {
        protected override void OnPhysicsStep() => Count++;
    }
}
