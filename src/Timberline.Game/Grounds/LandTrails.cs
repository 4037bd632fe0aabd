// The worn paths and open clearings of a land, worked out from its heights and the plan the hunt asked for. Each
// path is the cheapest way over a grid of 4 m cells: climbing costs, steep ground costs far more, water cannot be
// crossed, open ground is a little cheaper than forest, a noise field makes it wander, and ground an earlier path
// has worn is cheaper still, so paths join into a network rather than running side by side. Each path is first found
// over a coarse grid of 8 m cells (each as dear as the dearest 4 m cell in it), then over the 4 m cells only within a
// corridor of 20 m round that route (over the whole land when the corridor holds no way). The cells walked are
// smoothed into a curve and pressed into a grid of 1 m cells as wear (1 on the path's middle, fading to 0 over a
// soft edge). Clearings are kept in a grid of 2 m cells: 1 inside the radius, thinning to 0 half a radius beyond.
// Everything depends only on the land's heights, its recipe, its seed and the plan, in the plan's order.
using System.Numerics;
using System.Runtime.CompilerServices;
using Timberline.Engine.Landforms;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;

namespace Timberline.Game.Grounds;

internal sealed class LandTrails
{
    // A clearing thins out over this share of its radius beyond the radius.
    public const float ClearingFringe = 0.5f;

    private const float PathCell = 4f;
    // Fine cells each side of the coarse route the fine search may use.
    private const int CorridorReach = 5;
    private const float WearCell = 1f;
    private const float OpenCell = 2f;
    // Half the width of a path's worn middle, and the soft edge beyond it, in metres.
    private const float HalfWidth = 0.6f;
    private const float SoftEdge = 1.1f;
    // Metres over which a path fades out at the end it leads to.
    private const float FadeOut = 12f;

    private readonly LandRecipe recipe;
    private readonly int seed;
    private readonly Landscape land;
    private readonly Vector3 corner;
    private readonly byte[] wear;
    private readonly int wearN;
    private readonly byte[] open;
    private readonly int openN;
    private readonly int pathN;
    private float[]? baseCost;
    private float[]? cellHeight;
    private float[]? stepCost;
    private float[]? searchCost;
    private int[]? searchFrom;
    private CellQueue? searchQueue;
    private float[]? coarseCost;
    private float[]? coarseHeight;
    private float[]? coarseStep;
    private bool[]? coarseWorn;
    private bool[]? corridor;
    private bool[]? worn;
    private readonly List<Vector3[]> curves = new();

    public LandTrails(LandRecipe recipe, int seed, Landscape land, Vector3 corner, float size)
    {
        this.recipe = recipe;
        this.seed = seed;
        this.land = land;
        this.corner = corner;
        wearN = (int)MathF.Ceiling(size / WearCell);
        wear = new byte[wearN * wearN];
        openN = (int)MathF.Ceiling(size / OpenCell);
        open = new byte[openN * openN];
        pathN = (int)MathF.Ceiling(size / PathCell);
    }

    /// <summary>The paths made, each a smoothed curve of points on the ground.</summary>
    public IReadOnlyList<Vector3[]> Curves => curves;

    /// <summary>How worn the ground is at world (x, z): 1 on a path's middle, 0 off every path.</summary>
    public float WearAt(float x, float z)
    {
        int ix = (int)MathF.Floor((x - corner.X) / WearCell), iz = (int)MathF.Floor((z - corner.Z) / WearCell);
        if ((uint)ix >= (uint)wearN || (uint)iz >= (uint)wearN) return 0f;
        return wear[iz * wearN + ix] / 255f;
    }

    /// <summary>The most worn ground within <paramref name="reach"/> metres of (x, z) (for painting a coarse grid).</summary>
    public float WearNear(float x, float z, float reach)
    {
        float most = 0f;
        for (float dz = -reach; dz <= reach + 0.01f; dz += WearCell)
            for (float dx = -reach; dx <= reach + 0.01f; dx += WearCell)
                most = MathF.Max(most, WearAt(x + dx, z + dz) * (1f - 0.5f * MathF.Sqrt(dx * dx + dz * dz) / MathF.Max(reach, 0.01f)));
        return most;
    }

    /// <summary>How open a clearing keeps (x, z): 1 inside a clearing's radius, falling to 0 over its fringe, 0 elsewhere.</summary>
    public float ClearingAt(float x, float z)
    {
        int ix = (int)MathF.Floor((x - corner.X) / OpenCell), iz = (int)MathF.Floor((z - corner.Z) / OpenCell);
        if ((uint)ix >= (uint)openN || (uint)iz >= (uint)openN) return 0f;
        return open[iz * openN + ix] / 255f;
    }

    /// <summary>
    /// The wear as a picture over the whole land (a pixel a metre, rows by z): white off the paths, and on them the
    /// share of the ground's colour bare earth keeps (less green, then less blue), grainy, for the ground to be
    /// multiplied by.
    /// </summary>
    public Texture WearPicture()
    {
        var picture = new Texture(wearN, wearN) { Name = "path wear", Smooth = true };
        var px = picture.Pixels;
        for (int iz = 0; iz < wearN; iz++)
            for (int ix = 0; ix < wearN; ix++)
            {
                int k = iz * wearN + ix, o = k * 4;
                float w = wear[k] / 255f;
                float r = 1f, g = 1f, b = 1f;
                if (w > 0f)
                {
                    float grain = 0.92f + 0.08f * TerrainNoise.Gradient(seed + 707, ix / 1.7f, iz / 1.7f);
                    float v = MathX.SmoothStep(0f, 1f, w);
                    r = MathX.Lerp(1f, 0.94f * grain, v);
                    g = MathX.Lerp(1f, 0.72f * grain, v);
                    b = MathX.Lerp(1f, 0.74f * grain, v);
                }
                px[o] = (byte)MathF.Round(r * 255f);
                px[o + 1] = (byte)MathF.Round(g * 255f);
                px[o + 2] = (byte)MathF.Round(b * 255f);
                px[o + 3] = 255;
            }
        picture.Apply();
        return picture;
    }

    /// <summary>Presses the plan's clearings into the open grid.</summary>
    public void MarkClearings(LandPlan plan)
    {
        foreach (var (c, r) in plan.Clearings)
        {
            float outer = r * (1f + ClearingFringe);
            int x0 = Math.Max(0, (int)((c.X - outer - corner.X) / OpenCell)), x1 = Math.Min(openN - 1, (int)((c.X + outer - corner.X) / OpenCell));
            int z0 = Math.Max(0, (int)((c.Z - outer - corner.Z) / OpenCell)), z1 = Math.Min(openN - 1, (int)((c.Z + outer - corner.Z) / OpenCell));
            for (int iz = z0; iz <= z1; iz++)
                for (int ix = x0; ix <= x1; ix++)
                {
                    // The cell counts as inside when its farthest corner is (so no tree stands inside the radius).
                    float px = corner.X + (ix + 0.5f) * OpenCell, pz = corner.Z + (iz + 0.5f) * OpenCell;
                    float d = MathF.Sqrt((px - c.X) * (px - c.X) + (pz - c.Z) * (pz - c.Z)) - OpenCell * 0.71f;
                    float v = d <= r ? 1f : 1f - MathX.Clamp01((d - r) / (outer - r));
                    int k = iz * openN + ix;
                    open[k] = Math.Max(open[k], (byte)MathF.Round(v * 255f));
                }
        }
    }

    /// <summary>
    /// Works out what every path's search reads from the land (each cell's height and cost, each step's cost), once;
    /// depends on the land alone, so it may run before the plan is known, on any one thread.
    /// </summary>
    public void Prepare()
    {
        if (stepCost != null) return;
        baseCost = BaseCosts();
        stepCost = StepCosts(pathN, PathCell, baseCost, cellHeight!);
        // The coarse grid: a cell of it the four cells under it, as dear as the dearest of them.
        int m = pathN / 2;
        coarseCost = new float[m * m];
        coarseHeight = new float[m * m];
        for (int iz = 0; iz < m; iz++)
            for (int ix = 0; ix < m; ix++)
            {
                int f = 2 * iz * pathN + 2 * ix;
                coarseCost[iz * m + ix] = MathF.Max(MathF.Max(baseCost[f], baseCost[f + 1]), MathF.Max(baseCost[f + pathN], baseCost[f + pathN + 1]));
                coarseHeight[iz * m + ix] = (cellHeight![f] + cellHeight[f + 1] + cellHeight[f + pathN] + cellHeight[f + pathN + 1]) * 0.25f;
            }
        coarseStep = StepCosts(m, PathCell * 2f, coarseCost, coarseHeight);
    }

    /// <summary>Makes the plan's path number <paramref name="index"/> (call in the plan's order: later paths follow earlier ones).</summary>
    public void MakePath(LandPlan plan, int index)
    {
        var (from, to) = plan.Paths[index];
        Prepare();
        worn ??= new bool[pathN * pathN];
        coarseWorn ??= new bool[pathN / 2 * (pathN / 2)];
        int a = PathIndex(from), b = PathIndex(to);
        if (a < 0 || b < 0 || a == b) return;
        var cells = CorridorSearch(a, b) ?? Search(pathN, PathCell, baseCost!, cellHeight!, stepCost!, worn, null, a, b);
        if (cells == null) return;
        foreach (int c in cells)
        {
            worn[c] = true;
            coarseWorn![c / pathN / 2 * (pathN / 2) + c % pathN / 2] = true;
        }
        var points = new List<Vector3>(cells.Count + 2) { from };
        for (int i = 1; i < cells.Count - 1; i++) points.Add(PathCentre(cells[i]));
        points.Add(to);
        var curve = Smooth(Relax(points, 3, 2), 3);
        for (int i = 0; i < curve.Length; i++) curve[i] = land.GroundPoint(curve[i].X, curve[i].Z);
        curves.Add(curve);
        Press(curve);
    }

    private int PathIndex(Vector3 p)
    {
        int ix = (int)MathF.Floor((p.X - corner.X) / PathCell), iz = (int)MathF.Floor((p.Z - corner.Z) / PathCell);
        if ((uint)ix >= (uint)pathN || (uint)iz >= (uint)pathN) return -1;
        return iz * pathN + ix;
    }

    private Vector3 PathCentre(int c) => new(corner.X + (c % pathN + 0.5f) * PathCell, 0f, corner.Z + (c / pathN + 0.5f) * PathCell);

    // The cost of a metre over each cell, before climbing: steep ground far dearer, water and the land's edge closed.
    private float[] BaseCosts()
    {
        var cost = new float[pathN * pathN];
        var heights = cellHeight = new float[pathN * pathN];
        for (int iz = 0; iz < pathN; iz++)
            for (int ix = 0; ix < pathN; ix++)
            {
                float lx = (ix + 0.5f) * PathCell, lz = (iz + 0.5f) * PathCell;
                float x = corner.X + lx, z = corner.Z + lz;
                int k = iz * pathN + ix;
                heights[k] = land.HeightAt(x, z);
                if (ix < 2 || iz < 2 || ix >= pathN - 2 || iz >= pathN - 2
                    || (recipe.WaterLevel is { } w && land.HeightAt(x, z) < w + 0.4f))
                {
                    cost[k] = float.PositiveInfinity;
                    continue;
                }
                float steep = 1f - land.NormalAt(x, z).Y;
                float slope = steep / 0.06f;
                float c = 1f + slope * slope * 0.5f;
                if (steep > 0.22f) c *= 25f;
                c *= 1f + 0.3f * recipe.Forest(seed, lx, lz);
                c *= 1f + 0.6f * (TerrainNoise.Fractal(seed + 303, lx / 70f, lz / 70f, 2) * 0.5f + 0.5f);
                cost[k] = c;
            }
        return cost;
    }

    // A* over the cells, eight ways; ground already worn costs less than half. Compiled fully optimised from the first
    // call: the load runs a search or two per level, too few for the runtime to recompile it before the longest ones.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private List<int>? Search(int n, float cell, float[] cost, float[] height, float[] steps, bool[] trodden, bool[]? allowed, int start, int goal)
    {
        // One set of buffers for every search (each as large as the grid): fresh ones would be a few hundred
        // kilobytes a path from the large-object heap.
        var g = searchCost ??= new float[pathN * pathN];
        Array.Fill(g, float.PositiveInfinity, 0, n * n);
        // Read only for cells this search reaches, each written when it is reached.
        var came = searchFrom ??= new int[pathN * pathN];
        var queue = searchQueue ??= new CellQueue();
        queue.Clear();
        g[start] = 0f;
        queue.Enqueue(start, 0f);
        int gx = goal % n, gz = goal / n;
        const float Cheapest = 0.4f, Greedy = 1.3f;
        ReadOnlySpan<int> ox = [-1, 0, 1, -1, 1, -1, 0, 1];
        ReadOnlySpan<int> oz = [-1, -1, -1, 0, 0, 1, 1, 1];
        while (queue.TryDequeue(out int c, out float f))
        {
            if (c == goal) break;
            int cx = c % n, cz = c / n;
            float gc = g[c];
            if (f > gc + Heuristic(cx, cz) + 0.001f) continue;
            bool inside = cx > 0 && cz > 0 && cx < n - 1 && cz < n - 1;
            int e = c * 8;
            for (int d = 0; d < 8; d++)
            {
                int nx = cx + ox[d], nz = cz + oz[d];
                if (!inside && ((uint)nx >= (uint)n || (uint)nz >= (uint)n)) continue;
                int k = nz * n + nx;
                if (allowed != null && !allowed[k]) continue;
                float step = steps[e + d];
                if (float.IsPositiveInfinity(step))
                {
                    // The ends may lie on ground a path would not cross (a zone on a wet shore).
                    if (k != goal) continue;
                    step = StepCost(cost, height, cell, c, k, d, 1f);
                }
                if (trodden[k]) step *= Cheapest;
                float ng = gc + step;
                if (ng >= g[k]) continue;
                g[k] = ng;
                came[k] = c;
                queue.Enqueue(k, ng + Heuristic(nx, nz));
            }
        }
        if (float.IsPositiveInfinity(g[goal])) return null;
        var cells = new List<int>();
        for (int c = goal; c != start; c = came[c]) cells.Add(c);
        cells.Add(start);
        cells.Reverse();
        return cells;

        float Heuristic(int x, int z)
        {
            float ddx = x - gx, ddz = z - gz;
            // A little more than the cheapest cost (ground already worn) would allow: the search goes
            // straight for the goal instead of spreading over the whole land, and paths it finds differ little.
            return MathF.Sqrt(ddx * ddx + ddz * ddz) * cell * Greedy;
        }
    }

    // The cost of the step from cell c to its neighbour k (direction d of the eight, diagonals at 0, 2, 5 and 7) over
    // ground costing bc a metre: the mean of the two cells' costs over the step's length, dearer the steeper it climbs.
    private static float StepCost(float[] cost, float[] height, float cell, int c, int k, int d, float bc)
    {
        float len = (d is 0 or 2 or 5 or 7 ? 1.4142f : 1f) * cell;
        float grade = MathF.Abs(height[k] - height[c]) / len / 0.12f;
        return len * (bc + MathF.Min(cost[c], 1000f)) * 0.5f * (1f + grade * grade);
    }

    // The search on the coarse grid first, then on the fine one only within a corridor round the coarse route; null
    // when either finds no way (the fine search then looks over the whole land).
    private List<int>? CorridorSearch(int a, int b)
    {
        int m = pathN / 2;
        int Coarse(int c) => c / pathN / 2 * m + c % pathN / 2;
        int ca = Coarse(a), cb = Coarse(b);
        if (ca == cb) return null;
        var route = Search(m, PathCell * 2f, coarseCost!, coarseHeight!, coarseStep!, coarseWorn!, null, ca, cb);
        if (route == null) return null;
        var allowed = corridor ??= new bool[pathN * pathN];
        Array.Clear(allowed);
        foreach (int c in route)
        {
            int x0 = c % m * 2, z0 = c / m * 2;
            for (int iz = Math.Max(0, z0 - CorridorReach); iz <= Math.Min(pathN - 1, z0 + 1 + CorridorReach); iz++)
                for (int ix = Math.Max(0, x0 - CorridorReach); ix <= Math.Min(pathN - 1, x0 + 1 + CorridorReach); ix++)
                    allowed[iz * pathN + ix] = true;
        }
        allowed[a] = allowed[b] = true;
        return Search(pathN, PathCell, baseCost!, cellHeight!, stepCost!, worn!, allowed, a, b);
    }

    // Every cell's eight step costs (infinite into closed ground), worked out once for all the paths.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] StepCosts(int n, float cell, float[] cost, float[] height)
    {
        var steps = new float[n * n * 8];
        ReadOnlySpan<int> ox = [-1, 0, 1, -1, 1, -1, 0, 1];
        ReadOnlySpan<int> oz = [-1, -1, -1, 0, 0, 1, 1, 1];
        for (int cz = 0; cz < n; cz++)
            for (int cx = 0; cx < n; cx++)
            {
                int c = cz * n + cx;
                for (int d = 0; d < 8; d++)
                {
                    int nx = cx + ox[d], nz = cz + oz[d];
                    float step = float.PositiveInfinity;
                    if ((uint)nx < (uint)n && (uint)nz < (uint)n)
                    {
                        int k = nz * n + nx;
                        if (!float.IsPositiveInfinity(cost[k])) step = StepCost(cost, height, cell, c, k, d, cost[k]);
                    }
                    steps[c * 8 + d] = step;
                }
            }
        return steps;
    }

    // Each point moved to the average of its neighbours within reach (the ends stay), a few rounds: the grid's
    // steps and 45 degree turns become bends.
    private static List<Vector3> Relax(List<Vector3> points, int reach, int rounds)
    {
        var p = points;
        for (int r = 0; r < rounds && p.Count > 2; r++)
        {
            var q = new List<Vector3>(p.Count) { p[0] };
            for (int i = 1; i < p.Count - 1; i++)
            {
                int a = Math.Max(0, i - reach), b = Math.Min(p.Count - 1, i + reach);
                var sum = Vector3.Zero;
                for (int k = a; k <= b; k++) sum += p[k];
                q.Add(sum / (b - a + 1));
            }
            q.Add(p[^1]);
            p = q;
        }
        return p;
    }

    // Corner cutting (each round replaces every corner by two points a quarter along its sides), ends kept.
    private static Vector3[] Smooth(List<Vector3> points, int rounds)
    {
        var p = points;
        for (int r = 0; r < rounds && p.Count > 2; r++)
        {
            var q = new List<Vector3>(p.Count * 2) { p[0] };
            for (int i = 0; i < p.Count - 1; i++)
            {
                if (i > 0) q.Add(Vector3.Lerp(p[i], p[i + 1], 0.25f));
                if (i < p.Count - 2) q.Add(Vector3.Lerp(p[i], p[i + 1], 0.75f));
            }
            q.Add(p[^1]);
            p = q;
        }
        return p.ToArray();
    }

    // Wears the ground along a curve: the middle fully, the edge fading, the width wandering a little.
    private void Press(Vector3[] curve)
    {
        float reach = HalfWidth * 1.3f + SoftEdge;
        float total = 0f;
        for (int s = 0; s < curve.Length - 1; s++) total += Vector2.Distance(new(curve[s].X, curve[s].Z), new(curve[s + 1].X, curve[s + 1].Z));
        float along = 0f;
        for (int s = 0; s < curve.Length - 1; s++)
        {
            var a = new Vector2(curve[s].X, curve[s].Z);
            var b = new Vector2(curve[s + 1].X, curve[s + 1].Z);
            var ab = b - a;
            float segment = ab.Length();
            float len2 = MathF.Max(ab.LengthSquared(), 1e-6f);
            int x0 = Math.Max(0, (int)((MathF.Min(a.X, b.X) - reach - corner.X) / WearCell)), x1 = Math.Min(wearN - 1, (int)((MathF.Max(a.X, b.X) + reach - corner.X) / WearCell));
            int z0 = Math.Max(0, (int)((MathF.Min(a.Y, b.Y) - reach - corner.Z) / WearCell)), z1 = Math.Min(wearN - 1, (int)((MathF.Max(a.Y, b.Y) + reach - corner.Z) / WearCell));
            for (int iz = z0; iz <= z1; iz++)
                for (int ix = x0; ix <= x1; ix++)
                {
                    var p = new Vector2(corner.X + (ix + 0.5f) * WearCell, corner.Z + (iz + 0.5f) * WearCell);
                    float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
                    float d = Vector2.Distance(p, a + ab * t);
                    float half = HalfWidth * (1f + 0.3f * TerrainNoise.Gradient(seed + 404, p.X / 18f, p.Y / 18f));
                    float v = 1f - MathX.SmoothStep(0f, 1f, MathX.Clamp01((d - half) / SoftEdge));
                    // The path fades out over its last metres into the clearing it leads to.
                    v *= MathX.Clamp01((total - along - t * segment) / FadeOut);
                    if (v <= 0f) continue;
                    int k = iz * wearN + ix;
                    wear[k] = Math.Max(wear[k], (byte)MathF.Round(v * 255f));
                }
            along += segment;
        }
    }

    // The search's open cells by their estimated cost, cheapest first: a four-way heap of (cost, cell) pairs kept in
    // one array. Cells of equal cost come out in the order the heap's moves leave them, the same order every run.
    private sealed class CellQueue
    {
        private (float Cost, int Cell)[] nodes = new (float, int)[1024];
        private int count;

        public void Clear() => count = 0;

        public void Enqueue(int cell, float cost)
        {
            if (count == nodes.Length) Array.Resize(ref nodes, nodes.Length * 2);
            var nodes_ = nodes;
            int i = count++;
            // Up while the parent costs more.
            while (i > 0)
            {
                int parent = (i - 1) >> 2;
                var p = nodes_[parent];
                if (cost < p.Cost)
                {
                    nodes_[i] = p;
                    i = parent;
                }
                else break;
            }
            nodes_[i] = (cost, cell);
        }

        public bool TryDequeue(out int cell, out float cost)
        {
            if (count == 0)
            {
                cell = 0;
                cost = 0f;
                return false;
            }
            var nodes_ = nodes;
            (cost, cell) = nodes_[0];
            int last = --count;
            if (last > 0)
            {
                // The last node sinks from the root while a child costs less than it (the cheapest child of four).
                var node = nodes_[last];
                int i = 0, child;
                while ((child = (i << 2) + 1) < last)
                {
                    var least = nodes_[child];
                    int leastAt = child;
                    int end = Math.Min(child + 4, last);
                    while (++child < end)
                    {
                        var next = nodes_[child];
                        if (next.Cost < least.Cost)
                        {
                            least = next;
                            leastAt = child;
                        }
                    }
                    if (node.Cost <= least.Cost) break;
                    nodes_[i] = least;
                    i = leastAt;
                }
                nodes_[i] = node;
            }
            return true;
        }
    }
}
