// How much forest stands between two points of a hunting ground: the land's tree trunks counted once into square
// cells, and a line walked through those cells. Animals see a hunter in the open sooner than one among trees.
using System.Numerics;
using Timberline.Engine.Core;

namespace Timberline.Game.Animals;

/// <summary>Trunks per cell of a ground, and the share of a view they leave open.</summary>
public sealed class TreeCover
{
    /// <summary>Side of a cell, metres.</summary>
    public const float CellSize = 8f;

    /// <summary>Tag of the trunks counted.</summary>
    public const string TrunkTag = "Wood";

    // How much of a view one trunk in a cell hides per metre of the line through that cell: thirty metres of thick
    // forest (three trunks a cell) leave a fifth of it open, a lone tree nine tenths.
    private const float Density = 0.018f;

    private readonly byte[] counts;
    private readonly int nx, nz;
    private readonly Vector2 corner;

    /// <summary>Trunks counted.</summary>
    public int Trunks { get; }

    /// <summary>Counts the trunks of the scene (objects tagged <see cref="TrunkTag"/>) over the rectangle from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public TreeCover(Vector3 min, Vector3 max)
    {
        corner = new Vector2(min.X, min.Z);
        nx = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / CellSize));
        nz = Math.Max(1, (int)MathF.Ceiling((max.Z - min.Z) / CellSize));
        counts = new byte[nx * nz];
        var objects = Runtime.Current.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.Tag != TrunkTag || !o.ActiveInHierarchy) continue;
            int c = Cell(o.Transform.Position.X, o.Transform.Position.Z);
            if (c < 0) continue;
            if (counts[c] < 255) counts[c]++;
            Trunks++;
        }
    }

    /// <summary>Trunks in the cell holding (x, z); 0 off the ground.</summary>
    public int At(float x, float z)
    {
        int c = Cell(x, z);
        return c < 0 ? 0 : counts[c];
    }

    /// <summary>The share of a view from <paramref name="from"/> to <paramref name="to"/> the trunks leave open: 1 in the open, near 0 through thick forest.</summary>
    public float Openness(Vector3 from, Vector3 to)
    {
        float dx = to.X - from.X, dz = to.Z - from.Z;
        float length = MathF.Sqrt(dx * dx + dz * dz);
        if (length < 0.01f) return 1f;
        const float Step = 4f;
        int steps = (int)(length / Step) + 1;
        float sum = 0f, piece = length / steps;
        for (int i = 0; i <= steps; i++)
        {
            float k = i / (float)steps;
            sum += At(from.X + dx * k, from.Z + dz * k) * piece;
        }
        return MathF.Exp(-sum * Density);
    }

    private int Cell(float x, float z)
    {
        int ix = (int)MathF.Floor((x - corner.X) / CellSize), iz = (int)MathF.Floor((z - corner.Y) / CellSize);
        if ((uint)ix >= (uint)nx || (uint)iz >= (uint)nz) return -1;
        return iz * nx + ix;
    }
}
