// Impact sounds of the land itself: colliders with no hit receiver (trees, rocks, the ground) are told apart by
// their tag, and a bullet that strikes one plays that surface's sound through a "SoundHit" object.
using System.Numerics;
using Timberline.Engine.Audio;
using Timberline.Engine.Core;

namespace Timberline.Game.Kit;

/// <summary>The hit sounds of tagged surfaces ("Wood", "Rock", "Ground") that carry no hit receiver.</summary>
public static class SurfaceSounds
{
    private static readonly Dictionary<string, List<AudioClip>> ByTag = new(StringComparer.Ordinal);

    static SurfaceSounds() => StaticState.Register(static () => ByTag.Clear());

    /// <summary>Sets the sounds of a surface tag.</summary>
    public static void Set(string tag, params AudioClip[] clips) => ByTag[tag] = new List<AudioClip>(clips);

    /// <summary>Plays the sound of a tag at a point; nothing for an unknown tag.</summary>
    public static void Play(string tag, Vector3 point)
    {
        if (ByTag.TryGetValue(tag, out var clips) && clips.Count > 0) Spawn(clips, point);
    }

    // Apart from Play so that the closure below is only made when a sound plays (a closure's captures are
    // allocated on entry to the method that declares them).
    private static void Spawn(List<AudioClip> clips, Vector3 point)
    {
        var obj = new SceneObject("SoundHit");
        obj.Transform.Position = point;
        var source = obj.AddComponent<AudioSource>();
        source.Spatial = true;
        obj.AddComponent<AS_SoundOnHit>(s => { s.audiosource = source; s.Sounds = clips; });
        SceneObject.Destroy(obj, 3f);
    }
}
