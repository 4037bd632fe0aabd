// What the animals can notice, gathered once a frame for all of them: where the hunter stands and whether he moves,
// which way the level's wind blows, and the forest of the ground; and, as they happen, the hunter's shots and the
// places his bullets strike, which every animal's senses hear at once. Listening to the hunter's rifles needs no
// help from them: each rifle already tells who wants to know when it fires, and each bullet when it strikes. The
// hunter's animal calls are told here too (Call): the animals of the called kind in range answer it.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Dynamics;
using Timberline.Game.Catalogue;
using Timberline.Game.Hunt;
using Timberline.Game.Kit;
using TerrainField = Timberline.Engine.Landforms.Terrain;

namespace Timberline.Game.Animals;

/// <summary>The hunter, the wind, the trees and the noises, as the animals' senses read them.</summary>
public static class Disturbances
{
    /// <summary>A bullet striking this near an animal (metres) is always heard, and it runs.</summary>
    public const float StrikeHeard = 6f;

    /// <summary>A bullet striking this near an animal (metres) makes it look up.</summary>
    public const float StrikeNoticed = 25f;

    /// <summary>The hunter counts as moving above this speed, metres a second.</summary>
    public const float MovingSpeed = 0.5f;

    private static readonly List<AnimalSenses> senses = new(128);
    private static long frame = -1;
    private static int modeRead = -1;
    private static SceneObject? hunter;
    private static Vector3 lastFeet;
    private static float speed;
    private static TerrainField? coverOf;
    private static readonly Action<AS_Bullet> fired = OnFired;
    private static readonly Action<AS_Bullet, RaycastHit, AS_BulletHiter?> struck = OnStruck;
    private static readonly List<Gun> heard = new(4);
    private static readonly List<float> loudness = new(4);

    static Disturbances() => StaticState.Register(Reset);

    /// <summary>The hunter being watched, or null.</summary>
    public static SceneObject? Hunter => hunter;

    /// <summary>The hunter's feet.</summary>
    public static Vector3 HunterFeet { get; private set; }

    /// <summary>The hunter's eye (his view camera, else 1.7 m over his feet).</summary>
    public static Vector3 HunterEye { get; private set; }

    /// <summary>The hunter's speed over the ground, smoothed over a quarter of a second, metres a second.</summary>
    public static float HunterSpeed => speed;

    /// <summary>True while the hunter walks.</summary>
    public static bool HunterMoving => hunter != null && speed > MovingSpeed;

    /// <summary>True in a hunt of the Predators mode, where wolves close in on the hunter before they leave.</summary>
    public static bool Predators { get; private set; }

    /// <summary>The level's wind, metres a second.</summary>
    public static Vector3 Wind { get; private set; }

    /// <summary>The forest of the ground, counted when the ground is first sensed; null without a terrain.</summary>
    public static TreeCover? Trees { get; private set; }

    /// <summary>Shots heard so far (each one numbered).</summary>
    public static int Shots { get; private set; }

    /// <summary>The animals that sense, in the order they appeared.</summary>
    public static IReadOnlyList<AnimalSenses> Animals => senses;

    internal static void Join(AnimalSenses s)
    {
        if (!senses.Contains(s)) senses.Add(s);
    }

    internal static void Leave(AnimalSenses s) => senses.Remove(s);

    /// <summary>Reads the hunter, the wind and the ground for this frame; later calls in the same frame do nothing.</summary>
    public static void Refresh()
    {
        if (Clock.FrameCount == frame) return;
        frame = Clock.FrameCount;
        var player = GameStartManager.Player;
        if (player != null && (!SceneObject.Exists(player) || !player.ActiveInHierarchy)) player = null;
        if (!ReferenceEquals(player, hunter)) Watch(player);
        if (hunter != null)
        {
            var feet = hunter.Transform.Position;
            var cam = hunter.GetComponentInChildren<FPSController>()?.FPSCamera;
            HunterEye = cam != null ? cam.Transform.Position : feet + new Vector3(0f, 1.7f, 0f);
            float dt = Clock.DeltaTime;
            if (dt > 0f)
            {
                var step = feet - lastFeet;
                step.Y = 0f;
                float now = step.Length() / dt;
                // A jump (the level start standing him at his place) is no walk.
                if (now > 30f) now = 0f;
                speed += (now - speed) * MathF.Min(1f, dt / 0.25f);
            }
            lastFeet = HunterFeet = feet;
        }
        int mode = Timberline.Game.Save.UserData.currentMode;
        if (mode != modeRead)
        {
            modeRead = mode;
            var modes = LevelCatalogue.Modes;
            Predators = mode >= 0 && mode < modes.Count && modes[mode].Type == nameof(Timberline.Game.Core.ModeType.Mode3);
        }
        var wind = AS_SniperKit.Environment;
        Wind = wind != null && SceneObject.Exists(wind) ? wind.WindSpeed : Vector3.Zero;
        var land = TerrainField.Active;
        if (!ReferenceEquals(land, coverOf))
        {
            coverOf = land;
            Trees = land != null ? new TreeCover(land.WorldBounds.Min, land.WorldBounds.Max) : null;
        }
    }

    /// <summary>A shot of a rifle of <paramref name="rifleLoudness"/> fired at <paramref name="at"/>: every animal hears it or not, now.</summary>
    public static void Shot(Vector3 at, float rifleLoudness)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp(), b0 = GC.GetAllocatedBytesForCurrentThread();
        Refresh();
        Shots++;
        AnimalNews.ShotFired(Shots);
        for (int i = 0; i < senses.Count; i++) senses[i].HearShot(at, rifleLoudness);
        AnimalSenses.SpentTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
        AnimalSenses.SpentBytes += GC.GetAllocatedBytesForCurrentThread() - b0;
    }

    /// <summary>The strongest call there is, as a factor of a species' call range.</summary>
    public const float StrongestCall = 4f;

    /// <summary>Calls made so far.</summary>
    public static int Calls { get; private set; }

    /// <summary>Animals that answered the last call.</summary>
    public static int Answered { get; private set; }

    /// <summary>
    /// An animal call of <paramref name="species"/> (a species' name as the catalogue gives it, in any case: "deer",
    /// "WildBoar", "wild boar", or what a hunter says, "boar") made at <paramref name="from"/>, carrying
    /// <paramref name="strength"/> times each species' call range (up to <see cref="StrongestCall"/>). The calm animals
    /// of that species within range walk a short way toward it; the alert ones, and those of a wary species hearing
    /// another kind's call, turn to stare toward it. An unknown species or a strength of nothing calls nobody.
    /// </summary>
    public static void Call(Vector3 from, string species, float strength = 1f)
    {
        Answered = 0;
        if (string.IsNullOrWhiteSpace(species) || !(strength > 0f) || !float.IsFinite(from.X + from.Y + from.Z)) return;
        if (!KnownSpecies(species))
        {
            Timberline.Engine.Diagnostics.Log.Warn($"An animal call of \"{species}\" calls nobody: no species of that name.");
            return;
        }
        strength = MathF.Min(strength, StrongestCall);
        Refresh();
        Calls++;
        for (int i = 0; i < senses.Count; i++)
            if (senses[i].HearCall(from, SameSpecies(senses[i].Species, species), strength)) Answered++;
    }

    /// <summary>True when <paramref name="name"/> names <paramref name="species"/>: the same letters in any case, spaces, dashes and underscores aside, or its common name ("boar").</summary>
    public static bool SameSpecies(string species, string name)
    {
        if (Letters(species, name)) return true;
        return Letters(AnimalNews.Common(species), name);
    }

    private static bool KnownSpecies(string name)
    {
        var all = SpeciesCatalogue.All;
        for (int i = 0; i < all.Count; i++)
            if (all[i].Name is { } n && SameSpecies(n, name)) return true;
        return false;
    }

    // Compares two names letter by letter, ignoring case and the separators between words.
    private static bool Letters(string a, string b)
    {
        int i = 0, j = 0;
        while (true)
        {
            while (i < a.Length && a[i] is ' ' or '_' or '-') i++;
            while (j < b.Length && b[j] is ' ' or '_' or '-') j++;
            if (i == a.Length || j == b.Length) return i == a.Length && j == b.Length;
            if (char.ToLowerInvariant(a[i]) != char.ToLowerInvariant(b[j])) return false;
            i++;
            j++;
        }
    }

    /// <summary>A bullet struck the ground (or a tree, a rock) at <paramref name="at"/>: the animals near it hear it, now.</summary>
    public static void Strike(Vector3 at)
    {
        Refresh();
        for (int i = 0; i < senses.Count; i++) senses[i].HearStrike(at);
    }

    // The rifles of a new hunter are listened to; the last one's are let go.
    private static void Watch(SceneObject? player)
    {
        foreach (var g in heard) g.BulletFired -= fired;
        heard.Clear();
        loudness.Clear();
        hunter = player;
        speed = 0f;
        if (player == null) return;
        lastFeet = HunterFeet = player.Transform.Position;
        var handle = player.GetComponentInChildren<GunHanddle>();
        if (handle == null) return;
        var rifles = RifleCatalogue.Rifles;
        for (int i = 0; i < handle.Guns.Count; i++)
        {
            var g = handle.Guns[i];
            if (g == null) continue;
            g.BulletFired += fired;
            heard.Add(g);
            loudness.Add(i < rifles.Count ? rifles[i].Loudness : 1f);
        }
    }

    private static void OnFired(AS_Bullet bullet)
    {
        // The rifle in the hunter's hands is the one that fired: the others are put away.
        float l = 1f;
        for (int i = 0; i < heard.Count; i++)
            if (heard[i].IsActiveAndEnabled) { l = loudness[i]; break; }
        bullet.HitProcessed += struck;
        Shot(bullet.Transform.Position, l);
    }

    private static void OnStruck(AS_Bullet bullet, RaycastHit hit, AS_BulletHiter? receiver)
    {
        // A bullet in an animal is the animal's own business (its health decides whether it runs wounded).
        if (receiver is Hit_Body or Hit_Head) return;
        Strike(hit.Point);
    }

    private static void Reset()
    {
        senses.Clear();
        frame = -1;
        foreach (var g in heard) g.BulletFired -= fired;
        heard.Clear();
        loudness.Clear();
        hunter = null;
        speed = 0f;
        coverOf = null;
        Trees = null;
        Wind = Vector3.Zero;
        Shots = 0;
        Calls = 0;
        Answered = 0;
        Predators = false;
        modeRead = -1;
    }
}
