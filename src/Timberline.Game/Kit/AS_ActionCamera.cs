// The bullet-time camera. When a scene holds one, shots become cinematic: for a few real seconds it takes over the
// screen (every other camera and audio listener off), places itself beside or behind the flying bullet or near the
// target, looks at it, eases its field of view, and slows the game's time. What it does at each stage of a bullet's
// life is decided by a preset (AS_ActionPreset); the bullet calls the preset, the preset drives this camera through
// the operations below. Afterwards it hands the screen back and restores normal time.
//
// Beyond the presets: the player can switch the camera off (DesktopSettings.BulletCamera), and a click or a key
// skips a take-over in progress. A pause (time scale 0 set by someone else) always wins: the camera leaves the time
// alone and its real-time durations wait until the pause ends.
using System.Numerics;
using Timberline.Engine.Audio;
using Timberline.Engine.Core;
using Timberline.Engine.Dynamics;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;
using Timberline.Game.Animals;
using Timberline.Game.Save;
using InputKey = Timberline.Engine.Devices.Key;
using TouchPhase = Timberline.Engine.Devices.TouchPhase;
using ViewInput = Timberline.Engine.Devices.Input;

namespace Timberline.Game.Kit;

/// <summary>A second camera that follows shots and slows time, stage by stage, as its presets say.</summary>
public sealed class AS_ActionCamera : Behaviour
{
    static AS_ActionCamera() => StaticState.Register(static () => { initialFixedTimeStep = 1f; takenOver = 0; skipFrame = -1; Changed = null; });

    private static int takenOver, skipFrame = -1;

    /// <summary>True in the frame the player skipped a shot's camera work (the key that skipped it does nothing else).</summary>
    public static bool SkippedThisFrame => skipFrame == Clock.FrameCount;

    /// <summary>True while some bullet-time camera has the screen (the hunt lets go of the pointer and its input).</summary>
    public static bool AnyTakenOver => takenOver > 0;

    /// <summary>
    /// Raised when a shot's camera work starts (the screen taken over or time slowed for it), ends, or is skipped by
    /// the player; the trace writes it.
    /// </summary>
    public static event Action<AS_ActionCamera, BulletCameraPhase>? Changed;

    [NotCloned] private bool working;

    // The shot's camera work began (a take-over or a slow motion) or ended; each is reported once.
    private void Working(bool now)
    {
        if (now == working) return;
        working = now;
        if (!now && skipped) return; // the skip was reported already
        Timberline.Game.Hunt.HuntTrace.BulletCamera(now ? "start" : "end");
        Changed?.Invoke(this, now ? BulletCameraPhase.Start : BulletCameraPhase.End);
    }

    /// <summary>The normal physics step, taken on the camera's first frame.</summary>
    public static float initialFixedTimeStep = 1f;

    /// <summary>Presets to choose from.</summary>
    public List<AS_ActionPreset> ActionPresets = new();

    /// <summary>Preset used when <see cref="RandomIndex"/> is false.</summary>
    public int PresetIndex;

    /// <summary>Pick a random preset for every bullet.</summary>
    public bool RandomIndex = true;

    /// <summary>Field of view the camera eases toward.</summary>
    public float FOVTarget;

    /// <summary>The camera's own field of view.</summary>
    public float fovTemp;

    /// <summary>While set, the look-at point follows this object.</summary>
    public SceneObject? ObjectLookAt;

    /// <summary>Cleared by presets; kept for them.</summary>
    public SceneObject? ObjectFollowing;

    /// <summary>Root object of the last detected hit receiver.</summary>
    public SceneObject? ObjectLookAtRoot;

    /// <summary>Last hit point reported by a preset.</summary>
    public Vector3 PositionHit;

    /// <summary>Real seconds the current take-over lasts.</summary>
    public float TimeDuration = 2f;

    /// <summary>Real time at which the take-over started.</summary>
    public float timeTemp;

    /// <summary>Real seconds the current slow motion lasts.</summary>
    public float SlowTimeDuration = 2f;

    /// <summary>Real time at which the slow motion started.</summary>
    public float slowtimeTemp;

    /// <summary>Time scale the game is eased toward.</summary>
    public float timeScaleTarget = 1f;

    /// <summary>A slow motion is running.</summary>
    public bool timeSetByASK;

    /// <summary>When true the camera touches the time scale only during its own slow motions.</summary>
    public bool HaveAnotherTimeSytem;

    /// <summary>A take-over has been requested for the current shot.</summary>
    public bool InAction;

    /// <summary>A target has been reported for the current shot.</summary>
    public bool Detected;

    /// <summary>A hit has been reported for the current shot.</summary>
    public bool HitTarget;

    /// <summary>The camera has taken over the screen (the other cameras are off).</summary>
    public bool cameraTemp;

    /// <summary>Every camera of the scene, as found at the take-over.</summary>
    [NotCloned] public List<Camera> cams = new();

    /// <summary>Whether each camera of <see cref="cams"/> was enabled before the take-over.</summary>
    [NotCloned] public List<bool> cameraEnabledTemp = new();

    /// <summary>Whether each camera's audio listener was enabled before the take-over.</summary>
    [NotCloned] public List<bool> audiolistenerEnabledTemp = new();

    /// <summary>The camera keeps a fixed offset behind the look-at point.</summary>
    public bool Follow;

    /// <summary>Base distance from the look-at point.</summary>
    public float Length = 15f;

    /// <summary>Multiplier of <see cref="Length"/>.</summary>
    public float LengthMult = 1f;

    /// <summary>Current distance (shortened by walls).</summary>
    public float lengthCast;

    /// <summary>Interpolation factor of the position per physics step; 1 or more jumps at once.</summary>
    public float Damping = 10f;

    /// <summary>Extra offset of the following position.</summary>
    public Vector3 CameraOffset;

    /// <summary>Position the camera moves to.</summary>
    public Vector3 cameraPosition;

    /// <summary>Offset added to the look-at point.</summary>
    public Vector3 LookAtOffset;

    /// <summary>Point the camera looks at.</summary>
    public Vector3 lookAtPosition;

    /// <summary>Walls between the camera and the look-at point pull the camera in.</summary>
    public bool CollisionEnabled = true;

    /// <summary>A wall shortened the distance this step.</summary>
    public bool onWallCollision;

    /// <summary>Layer ignored by the wall test.</summary>
    public int IgnoreCameraLayer = 11;

    /// <summary>Extra reach of the wall test.</summary>
    public float ColliderOffset = 1f;

    /// <summary>A light that is on exactly while the camera is.</summary>
    public Light? SpotLight;

    /// <summary>The camera itself.</summary>
    public Camera? MainCamera;

    /// <summary>Kept for scenes that set it; not read.</summary>
    public float Raduis = 5f;

    /// <summary>Kept for scenes that set it; not read.</summary>
    public Vector3 PositionLookAt;

    /// <summary>Kept for scenes that set it; not read.</summary>
    public float TimeChangeSpeed = 10f;

    // The player skipped this shot: its remaining stages get no camera work until the next bullet asks for a preset.
    [NotCloned] private bool skipped;
    [NotCloned] private int engagedFrame = -1;
    [NotCloned] private readonly RaycastHit[] hits = new RaycastHit[32];

    /// <summary>True when the player skipped the current shot's camera work.</summary>
    public bool Skipped => skipped;

    /// <inheritdoc />
    protected override void OnFirstFrame()
    {
        foreach (var p in ActionPresets) p?.Initialize(this);
        MainCamera = GetComponent<Camera>();
        fovTemp = MainCamera?.FieldOfView ?? 60f;
        FOVTarget = fovTemp;
        initialFixedTimeStep = Clock.PhysicsStep;
        cameraPosition = Transform.Position;
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        float real = Clock.RealTime;
        bool paused = Clock.TimeScale == 0f && timeScaleTarget > 0f;
        if (paused)
        {
            // Someone else stopped the game; the take-over and the slow motion wait with it.
            float dt = Clock.UnscaledDeltaTime;
            timeTemp += dt;
            slowtimeTemp += dt;
        }
        else if (timeSetByASK || !HaveAnotherTimeSytem)
        {
            // Half the gap a 60 Hz frame, by elapsed time, so slow motion sets in alike at every frame rate.
            float scale = MathX.Lerp(Clock.TimeScale, timeScaleTarget, KitStep.Share(0.5f));
            SetTimeScale(scale);
            if (real >= slowtimeTemp + SlowTimeDuration)
            {
                timeSetByASK = false;
                timeScaleTarget = 1f;
            }
        }

        if (!paused && (cameraTemp || timeSetByASK) && Clock.FrameCount > engagedFrame && SkipRequested()) Skip();

        if (real >= timeTemp + TimeDuration) ClearTarget();
        if (working && !cameraTemp && !timeSetByASK) Working(false);
        if (cameraTemp)
        {
            for (int i = 0; i < cams.Count; i++)
                if (cams[i] != null && cams[i] != MainCamera && cams[i].Enabled) cams[i].Enabled = false;
        }
        if (MainCamera != null && SpotLight != null) SpotLight.Enabled = MainCamera.Enabled;
    }

    /// <inheritdoc />
    protected override void OnPhysicsStep()
    {
        var t = Transform;
        if (!onWallCollision) t.Position = Vector3.Lerp(t.Position, cameraPosition, MathX.Clamp01(Damping));
        else
        {
            t.Position = lookAtPosition - t.Forward * lengthCast;
            cameraPosition = t.Position;
        }
        if (MainCamera != null)
            MainCamera.FieldOfView = MathX.Lerp(MainCamera.FieldOfView, FOVTarget, MathX.Clamp01(Clock.TimeScale * 0.5f));
        var look = lookAtPosition + LookAtOffset - t.Position;
        if (look.LengthSquared() > 1e-10f) t.Rotation = Rotations.Look(look);
        if (ObjectLookAt != null && SceneObject.Exists(ObjectLookAt)) lookAtPosition = ObjectLookAt.Transform.Position;
        if (Follow) cameraPosition = lookAtPosition - t.Forward * lengthCast + CameraOffset;
        lengthCast = Length * LengthMult;

        onWallCollision = false;
        var from = lookAtPosition + LookAtOffset;
        float d = Math.Clamp(Vector3.Distance(from, t.Position), 0.01f, Length);
        if (InAction)
        {
            if (NearestObstacle(from, -t.Forward, d + ColliderOffset, skipReceivers: true, out var wall))
            {
                lengthCast = wall.Distance;
                onWallCollision = true;
            }
            if (NearestObstacle(t.Position, -Vectors.Up, 1f, skipReceivers: false, out var ground))
                cameraPosition.Y = ground.Point.Y + 1f;
        }
        if (!CollisionEnabled) onWallCollision = false;
    }

    /// <inheritdoc />
    protected override void OnDisabled()
    {
        // A camera that leaves mid-shot (its scene unloads) must not leave the game slowed or without a view.
        if (timeSetByASK || (!HaveAnotherTimeSytem && Clock.TimeScale > 0f)) SetTimeScale(1f);
        timeSetByASK = false;
        timeScaleTarget = 1f;
        CameraRestore();
    }

    // ---- camera operations ------------------------------------------------------------------------------------

    /// <summary>The preset for a new bullet, or null when there is none or the player switched the camera off.</summary>
    public AS_ActionPreset? GetPresets()
    {
        skipped = false;
        if (ActionPresets.Count == 0) return null;
        int drawn = Rng.Int(0, ActionPresets.Count);
        if (!DesktopSettings.BulletCamera) return null;
        if (!RandomIndex && PresetIndex >= 0 && PresetIndex < ActionPresets.Count) return ActionPresets[PresetIndex];
        return ActionPresets[drawn];
    }

    /// <summary>Takes over the screen for <paramref name="duration"/> real seconds.</summary>
    public void ActionBullet(float duration)
    {
        if (skipped) return;
        TimeDuration = duration;
        timeTemp = Clock.RealTime;
        CollisionEnabled = true;
        InAction = true;
        CameraActive();
        if (MainCamera != null) MainCamera.Enabled = true;
    }

    /// <summary>Takes over the screen (own camera and listener on); the caller has set the duration.</summary>
    public void setTarget()
    {
        if (skipped) return;
        InAction = true;
        CameraActive();
        if (MainCamera != null) MainCamera.Enabled = true;
        var listener = GetComponent<AudioListener>();
        if (listener != null) listener.Enabled = true;
    }

    /// <summary>Engages for <paramref name="duration"/> real seconds: the presets' way of starting a take-over.</summary>
    public void Engage(float duration)
    {
        if (skipped) return;
        TimeDuration = duration;
        timeTemp = Clock.RealTime;
        CollisionEnabled = true;
        setTarget();
    }

    /// <summary>Records every camera and listener and switches them all off (once per take-over).</summary>
    public void CameraActive()
    {
        if (cameraTemp) return;
        FindCameras(cams);
        cameraEnabledTemp.Clear();
        audiolistenerEnabledTemp.Clear();
        foreach (var c in cams)
        {
            cameraEnabledTemp.Add(c.Enabled);
            var listener = c.GetComponent<AudioListener>();
            audiolistenerEnabledTemp.Add(listener?.Enabled ?? false);
            c.Enabled = false;
            if (listener != null) listener.Enabled = false;
        }
        cameraTemp = true;
        takenOver++;
        Working(true);
        engagedFrame = Clock.FrameCount;
    }

    /// <summary>Hands the screen back: every camera and listener to its recorded state, by index, when the count still matches.</summary>
    public void CameraRestore()
    {
        if (!cameraTemp) return;
        cameraTemp = false;
        takenOver = Math.Max(0, takenOver - 1);
        FindCameras(cams);
        if (cams.Count != cameraEnabledTemp.Count || cams.Count != audiolistenerEnabledTemp.Count) return;
        for (int i = 0; i < cams.Count; i++)
        {
            cams[i].Enabled = cameraEnabledTemp[i];
            var listener = cams[i].GetComponent<AudioListener>();
            if (listener != null) listener.Enabled = audiolistenerEnabledTemp[i];
        }
    }

    /// <summary>Ends the shot's camera work: every per-shot field back to rest, the screen handed back.</summary>
    public void ClearTarget()
    {
        Follow = HitTarget = InAction = Detected = false;
        ObjectLookAt = ObjectFollowing = ObjectLookAtRoot = null;
        LengthMult = 1f;
        lengthCast = 0f;
        LookAtOffset = CameraOffset = Vector3.Zero;
        FOVTarget = fovTemp;
        CameraRestore();
    }

    /// <summary>Eases the time scale to <paramref name="scale"/> for <paramref name="duration"/> real seconds.</summary>
    public void Slowmotion(float scale, float duration)
    {
        if (skipped) return;
        timeScaleTarget = scale;
        timeSetByASK = true;
        Working(true);
        SlowTimeDuration = duration;
        slowtimeTemp = Clock.RealTime;
    }

    /// <summary>As <see cref="Slowmotion"/>, with the time scale set at once.</summary>
    public void SlowmotionNow(float scale, float duration)
    {
        if (skipped) return;
        Slowmotion(scale, duration);
        SetTimeScale(scale);
    }

    /// <summary>As <see cref="Slowmotion"/>, unless <paramref name="scale"/> is already the target.</summary>
    public void SlowmotionOnce(float scale, float duration)
    {
        if (timeScaleTarget != scale) Slowmotion(scale, duration);
    }

    /// <summary>Eases the time scale toward <paramref name="scale"/>.</summary>
    public void TimeSet(float scale)
    {
        if (skipped) return;
        timeScaleTarget = scale;
        timeSetByASK = true;
    }

    /// <summary>Sets the time scale to <paramref name="scale"/> at once and keeps it there.</summary>
    public void TimeSetNow(float scale)
    {
        if (skipped) return;
        TimeSet(scale);
        SetTimeScale(scale);
    }

    /// <summary>The field of view to ease toward; without <paramref name="blend"/> it is set at once.</summary>
    public void SetFOV(float target, bool blend)
    {
        FOVTarget = target;
        if (!blend && MainCamera != null) MainCamera.FieldOfView = target;
    }

    /// <summary>Eases back to the camera's own field of view.</summary>
    public void ResetFOV() => FOVTarget = fovTemp;

    /// <summary>Where the camera moves to; without <paramref name="blend"/> it jumps there.</summary>
    public void SetPosition(Vector3 position, bool blend)
    {
        cameraPosition = position;
        if (!blend) Transform.Position = position;
    }

    /// <summary>Places the camera the current distance behind <paramref name="position"/> along its view.</summary>
    public void SetPositionDistance(Vector3 position, bool blend)
    {
        lengthCast = Length * LengthMult;
        cameraPosition = position + (-Transform.Forward + CameraOffset) * lengthCast;
        if (!blend) Transform.Position = cameraPosition;
    }

    /// <summary>Looks at a fixed point (and stops following an object).</summary>
    public void SetLookAtPosition(Vector3 pos)
    {
        lookAtPosition = pos;
        ObjectLookAt = null;
    }

    /// <summary>The player's skip: hands the screen back and restores normal time at once; the rest of this shot gets no camera work.</summary>
    public void Skip()
    {
        ClearTarget();
        timeSetByASK = false;
        timeScaleTarget = 1f;
        SetTimeScale(1f);
        skipped = true;
        skipFrame = Clock.FrameCount;
        if (working)
        {
            working = false;
            Timberline.Game.Hunt.HuntTrace.BulletCamera("skip");
            Changed?.Invoke(this, BulletCameraPhase.Skip);
        }
    }

    // ---- helpers ----------------------------------------------------------------------------------------------

    private void SetTimeScale(float scale)
    {
        Clock.TimeScale = scale;
        if (scale > 0f) Clock.PhysicsStep = initialFixedTimeStep * scale;
    }

    private static bool SkipRequested()
    {
        var touches = ViewInput.Touches;
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].Phase == TouchPhase.Began) return true;
        if (ViewInput.MouseLeftDown) return true;
        return ViewInput.GetKeyDown(InputKey.Space) || ViewInput.GetKeyDown(InputKey.Enter)
            || ViewInput.GetKeyDown(InputKey.Escape) || ViewInput.GetKeyDown(InputKey.Backspace);
    }

    // Every camera of the loaded scenes, switched on or off, in scene order.
    private static void FindCameras(List<Camera> into)
    {
        into.Clear();
        var objects = Runtime.Current.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var c = objects[i].GetComponent<Camera>();
            if (c != null) into.Add(c);
        }
    }

    private bool NearestObstacle(Vector3 from, Vector3 direction, float reach, bool skipReceivers, out RaycastHit nearest)
    {
        nearest = default;
        int mask = (uint)IgnoreCameraLayer <= 31 ? ~(1 << IgnoreCameraLayer) : LayerMask.All;
        int n = Physics.RaycastAll(from, direction, reach, mask, hits, TriggerQuery.Ignore);
        bool found = false;
        for (int i = 0; i < n; i++)
        {
            var h = hits[i];
            var owner = h.Collider?.SceneObject;
            if (owner == null || owner == SceneObject || owner.Layer == IgnoreCameraLayer) continue;
            if (skipReceivers && owner.GetComponent<AS_BulletHiter>() != null) continue;
            // An animal, alive (its mover) or dead (its ragdoll's bones), is what the camera watches, not a wall.
            if (owner.Transform.Root.SceneObject.Tag == AnimalTemplates.AnimalTag) continue;
            if (!found || h.Distance < nearest.Distance) { nearest = h; found = true; }
        }
        return found;
    }
}
