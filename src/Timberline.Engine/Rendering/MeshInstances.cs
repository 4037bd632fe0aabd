// Many copies of one mesh with one material, drawn with instancing: a forest, a field of rocks, grass. The copies
// are kept in square cells of the ground plane, so the renderer tests a cell against the view and the distance once
// and draws the visible cells' copies together; a set of tens of thousands costs what the view holds. A second,
// simpler mesh stands in for copies that cover little of the view (by their size on screen, so a narrow field of
// view keeps the full mesh further out), handed over copy by copy across a band of distances where the renderer
// dissolves one mesh into the other, and copies near the draw distance shrink away instead of popping.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;

namespace Timberline.Engine.Rendering;

/// <summary>Copies of a mesh placed by world matrices, culled by cells and drawn instanced.</summary>
public sealed class MeshInstances : Behaviour
{
    private readonly List<Matrix4x4> added = new();
    [NotCloned] private Matrix4x4[] sorted = Array.Empty<Matrix4x4>();
    [NotCloned] private InstanceCell[] cells = Array.Empty<InstanceCell>();
    [NotCloned] private int builtVersion = -1;
    [NotCloned] private float largest;
    private int version;

    /// <summary>The mesh of each copy.</summary>
    public Mesh? Mesh { get; set; }

    /// <summary>A simpler mesh for copies whose size on screen is below <see cref="FarScreenSize"/>; null keeps <see cref="Mesh"/>.</summary>
    public Mesh? FarMesh { get; set; }

    /// <summary>Fraction of the view's height below which a cell's copies use <see cref="FarMesh"/>.</summary>
    public float FarScreenSize { get; set; } = 0.03f;

    /// <summary>
    /// Width of the band over which a copy turns from <see cref="Mesh"/> into <see cref="FarMesh"/>, as a share of
    /// the distance where the far mesh has taken over (0.3: from 30 % nearer); 0 switches at once.
    /// </summary>
    public float FarBand { get; set; } = 0.3f;

    /// <summary>Radius of the largest copy (its mesh's reach times its largest scale), over every cell.</summary>
    public float LargestCopyRadius { get { Build(); return largest; } }

    /// <summary>The material every copy shares.</summary>
    public Material? SharedMaterial { get; set; }

    /// <summary>Copies beyond this distance from the camera are not drawn.</summary>
    public float DrawDistance { get; set; } = 100000f;

    /// <summary>Over the last this many metres before <see cref="DrawDistance"/> the copies shrink to nothing (0: they end at once).</summary>
    public float FadeLength { get; set; }

    /// <summary>Side of the square cells the copies are grouped in, in metres.</summary>
    public float CellSize { get; set; } = 40f;

    /// <summary>Casts sun shadows (high quality level).</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>Receives sun shadows.</summary>
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>Share of the copies drawn on the low quality level (ground cover thins out; 1 draws every copy).</summary>
    public float LowQualityShare { get; set; } = 1f;

    /// <summary>
    /// Distance in metres beyond which a cell draws fewer of its copies, thinning to <see cref="FarShare"/> of them at
    /// <see cref="DrawDistance"/> (0: every copy at every distance). Far ground cover is small on screen and mostly
    /// hidden behind the near: thinning it saves the pixels drawn over and over.
    /// </summary>
    public float ThinFrom { get; set; }

    /// <summary>The share of a cell's copies drawn at <see cref="DrawDistance"/> when it thins with distance.</summary>
    public float FarShare { get; set; } = 1f;

    /// <summary>The share of a cell's copies drawn at <paramref name="distance"/> metres (from its nearest edge).</summary>
    public float ShareAt(float distance)
    {
        if (ThinFrom <= 0f || distance <= ThinFrom || DrawDistance <= ThinFrom) return 1f;
        float t = Math.Clamp((distance - ThinFrom) / (DrawDistance - ThinFrom), 0f, 1f);
        return 1f + (Math.Clamp(FarShare, 0f, 1f) - 1f) * t;
    }

    /// <summary>Number of copies.</summary>
    public int Count => added.Count;

    /// <summary>Counts changes of the copies; the renderer re-uploads them when it changes.</summary>
    public int Version => version;

    /// <summary>Adds a copy placed by a world matrix (scale, rotation, translation).</summary>
    public void Add(in Matrix4x4 world)
    {
        added.Add(world);
        version++;
    }

    /// <summary>Adds a copy standing at a point, turned about the vertical by <paramref name="yawDegrees"/> and scaled.</summary>
    public void Add(Vector3 position, float yawDegrees, Vector3 scale) =>
        Add(Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(yawDegrees * MathX.Deg2Rad) * Matrix4x4.CreateTranslation(position));

    /// <summary>Removes the copies whose world matrix <paramref name="drop"/> picks; returns how many went.</summary>
    public int RemoveWhere(Predicate<Matrix4x4> drop)
    {
        ArgumentNullException.ThrowIfNull(drop);
        int removed = added.RemoveAll(drop);
        if (removed > 0) version++;
        return removed;
    }

    /// <summary>Removes every copy.</summary>
    public void Clear()
    {
        added.Clear();
        version++;
    }

    /// <summary>The copies grouped by cell (each cell's copies side by side), rebuilt when the copies change.</summary>
    public ReadOnlySpan<Matrix4x4> SortedMatrices { get { Build(); return sorted; } }

    /// <summary>The cells: the range of <see cref="SortedMatrices"/> each holds and a sphere around its copies.</summary>
    public ReadOnlySpan<InstanceCell> Cells { get { Build(); return cells; } }

    private void Build()
    {
        if (builtVersion == version) return;
        builtVersion = version;
        float size = MathF.Max(1f, CellSize);
        var mesh = Mesh;
        float meshRadius = mesh == null ? 1f : mesh.Bounds.Extents.Length() + mesh.Bounds.Center.Length();
        var byCell = new Dictionary<(int, int), List<Matrix4x4>>();
        foreach (var m in added)
        {
            var key = ((int)MathF.Floor(m.M41 / size), (int)MathF.Floor(m.M43 / size));
            if (!byCell.TryGetValue(key, out var list)) byCell[key] = list = new List<Matrix4x4>();
            list.Add(m);
        }
        var keys = byCell.Keys.ToList();
        keys.Sort();
        sorted = new Matrix4x4[added.Count];
        cells = new InstanceCell[keys.Count];
        int at = 0;
        for (int c = 0; c < keys.Count; c++)
        {
            var list = byCell[keys[c]];
            // Spread the copies so that taking the first part of a cell's range samples all of it (thinning).
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            float largestScale = 0f;
            int start = at;
            var spread = Spread(list.Count);
            for (int i = 0; i < list.Count; i++)
            {
                var m = list[spread[i]];
                sorted[at++] = m;
                var p = m.Translation;
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
                float s = MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));
                largestScale = MathF.Max(largestScale, s);
            }
            var centre = (min + max) * 0.5f;
            float reach = meshRadius * largestScale;
            cells[c] = new InstanceCell(start, list.Count, centre, (max - min).Length() * 0.5f + reach, reach);
        }
        largest = 0f;
        foreach (var cell in cells) largest = MathF.Max(largest, cell.CopyRadius);
    }

    // 0..n-1 in a bit-reversed order, so any first share of the list is spread over the whole of it.
    private static int[] Spread(int n)
    {
        var order = new int[n];
        int bits = n <= 1 ? 0 : 32 - BitOperations.LeadingZeroCount((uint)(n - 1));
        int at = 0;
        for (uint k = 0; at < n; k++)
        {
            uint r = ReverseBits(k, bits);
            if (r < n) order[at++] = (int)r;
        }
        return order;
    }

    private static uint ReverseBits(uint v, int bits)
    {
        uint r = 0;
        for (int b = 0; b < bits; b++) { r = (r << 1) | (v & 1); v >>= 1; }
        return r;
    }

    /// <inheritdoc />
    protected override void OnEnabled() => RenderWorld.Of(SceneObject.Runtime).Instances.Add(this);

    /// <inheritdoc />
    protected override void OnDisabled()
    {
        if (owner != null) RenderWorld.Of(owner.Runtime).Instances.Remove(this);
    }
}
