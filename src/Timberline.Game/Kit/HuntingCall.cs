// The hunter's animal calls: one for each species of the level (the species its spawn zones bring in), each playing
// that species' own voice. Blowing one draws the calm animals of that kind within its range a short way toward the
// hunter and makes the wary ones look up (the animals' senses answer it); then every call rests for Cooldown seconds
// of game time, since a hunter who calls again and again only teaches the game that something is wrong. The chosen
// call is the one the key blows; the next-call key or a HUD button changes it (a button also blows it).
using System.Numerics;
using Timberline.Engine.Audio;
using Timberline.Engine.Core;
using Timberline.Engine.Diagnostics;
using Timberline.Game.Animals;
using Timberline.Game.Hunt;

namespace Timberline.Game.Kit;

/// <summary>The calls of the level's species, their choice and their cooldown.</summary>
public sealed class HuntingCall : Behaviour
{
    /// <summary>Seconds of game time between two calls.</summary>
    public const float Cooldown = 20f;

    /// <summary>Plays the calls (on the hunter, heard as his own).</summary>
    public AudioSource? Voice;

    [NotCloned] private readonly List<string> species = new(4);
    [NotCloned] private readonly List<AudioClip?> voices = new(4);
    [NotCloned] private GameStartManager? start;
    [NotCloned] private List<SceneObject>? readFrom;
    [NotCloned] private int readCount = -1;
    [NotCloned] private float readyAt = float.NegativeInfinity;

    /// <summary>The species of the level whose calls the hunter carries, in the level's order.</summary>
    public IReadOnlyList<string> Species
    {
        get
        {
            Refresh();
            return species;
        }
    }

    /// <summary>The index of the chosen call in <see cref="Species"/>.</summary>
    public int Chosen { get; private set; }

    /// <summary>True when a call may be blown now.</summary>
    public bool Ready => Clock.Time >= readyAt;

    /// <summary>Seconds until the calls may be blown again (0 when ready).</summary>
    public float Remaining => MathF.Max(0f, readyAt - Clock.Time);

    /// <summary>Calls blown in this hunt.</summary>
    public int Blown { get; private set; }

    /// <inheritdoc />
    protected override void OnCreated() => Voice ??= GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>(a => a.Volume = 0.9f);

    /// <summary>Chooses the next call of the level (after the last, the first).</summary>
    public void ChooseNext()
    {
        Refresh();
        if (species.Count > 0) Chosen = (Chosen + 1) % species.Count;
    }

    /// <summary>Blows the chosen call; false while the calls rest or the level has no animals.</summary>
    public bool Blow() => Blow(Chosen);

    /// <summary>Chooses and blows the call of <see cref="Species"/>[<paramref name="index"/>]; false while the calls rest, during a shot's bullet-time camera work, or for no such call.</summary>
    public bool Blow(int index)
    {
        Refresh();
        if ((uint)index >= (uint)species.Count) return false;
        Chosen = index;
        if (!Ready || ShotCameraWork.Running) return false;
        readyAt = Clock.Time + Cooldown;
        Blown++;
        string kind = species[index];
        if (Voice != null && voices[index] is { } clip) Voice.PlayOneShot(clip);
        Vector3 from = Transform.Position;
        GameTrace.Event("call").Add("species", kind).Add("x", from.X).Add("z", from.Z).End();
        Disturbances.Call(from, kind);
        return true;
    }

    // The level's species, read again when the level hands its spawn zones another list of animals.
    private void Refresh()
    {
        if (start == null || !SceneObject.Exists(start.SceneObject)) start = Scenes.FindComponent<GameStartManager>();
        var list = start?.EnemyObjects;
        if (ReferenceEquals(list, readFrom) && (list?.Count ?? -1) == readCount) return;
        readFrom = list;
        readCount = list?.Count ?? -1;
        species.Clear();
        voices.Clear();
        if (list != null)
            foreach (var template in list)
            {
                if (template == null || template.GetComponent<AnimalSenses>() is not { } senses || senses.Species.Length == 0) continue;
                if (species.Contains(senses.Species)) continue;
                species.Add(senses.Species);
                voices.Add(senses.Alarm);
            }
        if (Chosen >= species.Count) Chosen = 0;
    }
}
