// What the hunt asks of a ground before its forest grows: open clearings where the levels' animals feed and worn
// paths from where the hunter starts to them. The land builder keeps the clearings free of trees, thins the bushes
// there and leads the paths round steep ground and water.
using System.Numerics;

namespace Timberline.Game.Grounds;

/// <summary>The clearings and paths a land grows around; filled before the forest is planted.</summary>
public sealed class LandPlan
{
    private readonly List<(Vector3 Centre, float Radius)> clearings = new();
    private readonly List<(Vector3 From, Vector3 To)> paths = new();

    /// <summary>The clearings: a centre on the ground and the radius inside which no tree stands.</summary>
    public IReadOnlyList<(Vector3 Centre, float Radius)> Clearings => clearings;

    /// <summary>The paths asked for, each from one point to another.</summary>
    public IReadOnlyList<(Vector3 From, Vector3 To)> Paths => paths;

    /// <summary>Asks for a clearing of <paramref name="radius"/> metres (at least 4) round <paramref name="centre"/>.</summary>
    public void AddClearing(Vector3 centre, float radius)
    {
        if (!float.IsFinite(centre.X) || !float.IsFinite(centre.Z) || !float.IsFinite(radius))
            throw new ArgumentOutOfRangeException(nameof(centre), "a clearing needs a finite centre and radius");
        clearings.Add((centre, MathF.Max(4f, radius)));
    }

    /// <summary>Asks for a worn path from <paramref name="from"/> to <paramref name="to"/>; a path asked for twice is made once.</summary>
    public void AddPath(Vector3 from, Vector3 to)
    {
        if (!float.IsFinite(from.X) || !float.IsFinite(from.Z) || !float.IsFinite(to.X) || !float.IsFinite(to.Z))
            throw new ArgumentOutOfRangeException(nameof(from), "a path needs finite ends");
        foreach (var (f, t) in paths)
            if (Vector2.DistanceSquared(new(f.X, f.Z), new(from.X, from.Z)) < 1f && Vector2.DistanceSquared(new(t.X, t.Z), new(to.X, to.Z)) < 1f) return;
        paths.Add((from, to));
    }
}
