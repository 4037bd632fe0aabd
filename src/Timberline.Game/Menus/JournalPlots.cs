// The Journal's plots: hits and misses by distance, accuracy per rifle, the kills on a plan of the ground.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;
using Timberline.Game.Save;
using Timberline.Widgets;

namespace Timberline.Game.Menus;

/// <summary>The journal's plots, drawn with the menus' 2D pass.</summary>
public sealed class JournalPlots : Widget
{
    /// <summary>Metres a band of the distance plot covers.</summary>
    public const float Band = 50f;

    [NotCloned] private readonly List<(int Hits, int Misses)> bands = new();
    [NotCloned] private readonly List<(string Rifle, float Accuracy, TextRun Label)> rifles = new();
    [NotCloned] private readonly List<Vector2> kills = new();
    [NotCloned] private Vector2 min, max;
    [NotCloned] private HuntJournal.Plan? plan;
    private static readonly TextRun DistanceTitle = new("HITS, MISSES PER 50 M"), RifleTitle = new("ACCURACY PER RIFLE");
    [NotCloned] private readonly TextRun mapTitle = new("KILLS");
    [NotCloned] private readonly List<TextRun> bandLabels = new();

    /// <summary>The ground the map shows (1-based; 0: none), that of the latest hunt.</summary>
    public int MapGround { get; private set; }

    /// <summary>The kills drawn on the map, on the ground (x, z).</summary>
    public IReadOnlyList<Vector2> MapKills => kills;

    /// <summary>Hits and misses per band.</summary>
    public IReadOnlyList<(int Hits, int Misses)> Bands => bands;

    /// <summary>Takes the plots' data from <paramref name="hunts"/>.</summary>
    public void Show(IReadOnlyList<HuntJournal.Hunt> hunts)
    {
        bands.Clear();
        rifles.Clear();
        kills.Clear();
        var perRifle = new SortedDictionary<string, (int Hits, int Shots)>(StringComparer.Ordinal);
        foreach (var h in hunts)
        {
            foreach (var s in h.Shots)
            {
                int b = Math.Clamp((int)(s.Distance / Band), 0, 11);
                while (bands.Count <= b) bands.Add((0, 0));
                bands[b] = s.Hit ? (bands[b].Hits + 1, bands[b].Misses) : (bands[b].Hits, bands[b].Misses + 1);
                var r = perRifle.GetValueOrDefault(s.Rifle);
                perRifle[s.Rifle] = (r.Hits + (s.Hit ? 1 : 0), r.Shots + 1);
            }
        }
        // The map shows the ground of the latest hunt, with every kill made there, on its stored plan.
        MapGround = hunts.Count > 0 ? hunts[^1].Ground : 0;
        foreach (var h in hunts)
            if (h.Ground == MapGround)
                foreach (var k in h.Kills) kills.Add(new Vector2(k.X, k.Z));
        plan = MapGround > 0 ? HuntJournal.PlanFor(MapGround) : null;
        mapTitle.SetText(MapGround > 0 ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"KILLS ON GROUND {MapGround}") : "KILLS");
        while (bandLabels.Count < bands.Count)
            bandLabels.Add(new TextRun(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{bandLabels.Count * (int)Band}")));
        foreach (var kv in perRifle)
            rifles.Add((kv.Key, kv.Value.Shots > 0 ? (float)kv.Value.Hits / kv.Value.Shots : 0f, new TextRun(kv.Key.Length > 0 ? kv.Key : "?")));
        if (plan != null)
        {
            min = new Vector2(plan.MinX, plan.MinZ);
            max = new Vector2(plan.MaxX, plan.MaxZ);
        }
        else
        {
            min = kills.Count > 0 ? kills.Aggregate(Vector2.Min) - new Vector2(20f) : Vector2.Zero;
            max = kills.Count > 0 ? kills.Aggregate(Vector2.Max) + new Vector2(20f) : Vector2.One;
        }
    }

    /// <inheritdoc />
    protected override void Draw(DrawList2D list)
    {
        var r = ScreenRect;
        float s = PixelScale, a = EffectiveAlpha, third = r.Width / 3f, pad = 10f * s, title = 22f * s;
        var hit = MenuColors.Accent.WithAlpha(a);
        var miss = MenuColors.TextDim.WithAlpha(0.6f * a);
        // Distance bands: a hit bar and a miss bar each.
        var box = new Rect(r.X, r.Y + title, third - pad, r.Height - title);
        list.FillRect(box, MenuColors.Panel.WithAlpha(a), 8f * s);
        list.DrawText(DistanceTitle, new Vector2(r.X, r.Y), 14f * s, MenuColors.Text.WithAlpha(a));
        int most = Math.Max(1, bands.Count == 0 ? 1 : bands.Max(b => Math.Max(b.Hits, b.Misses)));
        float w = (box.Width - 2f * pad) / Math.Max(1, bands.Count);
        for (int i = 0; i < bands.Count; i++)
        {
            float x = box.X + pad + i * w, hgt = box.Height - 2f * pad;
            float hh = hgt * bands[i].Hits / most, mh = hgt * bands[i].Misses / most;
            list.FillRect(new Rect(x, box.YMax - pad - hh, w * 0.45f, hh), hit);
            list.FillRect(new Rect(x + w * 0.5f, box.YMax - pad - mh, w * 0.45f, mh), miss);
            if (i < bandLabels.Count && (bands.Count <= 6 || i % 2 == 0))
                list.DrawText(bandLabels[i], new Vector2(x, box.YMax - pad + 1f * s), 11f * s, MenuColors.TextDim.WithAlpha(a));
        }
        // Accuracy per rifle: one bar each, full height at every shot a hit.
        box = new Rect(r.X + third, r.Y + title, third - pad, r.Height - title);
        list.FillRect(box, MenuColors.Panel.WithAlpha(a), 8f * s);
        list.DrawText(RifleTitle, new Vector2(box.X, r.Y), 14f * s, MenuColors.Text.WithAlpha(a));
        float rw = (box.Width - 2f * pad) / Math.Max(1, rifles.Count);
        for (int i = 0; i < rifles.Count; i++)
        {
            float x = box.X + pad + i * rw, hgt = (box.Height - 2f * pad - 20f * s) * rifles[i].Accuracy;
            list.FillRect(new Rect(x, box.YMax - pad - 20f * s - hgt, rw * 0.7f, hgt), hit);
            list.DrawText(rifles[i].Label, new Vector2(x, box.YMax - pad - 16f * s), 12f * s, MenuColors.TextDim.WithAlpha(a));
        }
        // The kills on a plan of the ground (north up).
        box = new Rect(r.X + 2f * third, r.Y + title, third - pad, r.Height - title);
        list.FillRect(box, MenuColors.Panel.WithAlpha(a), 8f * s);
        list.DrawText(mapTitle, new Vector2(box.X, r.Y), 14f * s, MenuColors.Text.WithAlpha(a));
        var span = Vector2.Max(max - min, Vector2.One);
        // The ground itself: its heights in shades, low dark and high light, north up.
        var inner = new Rect(box.X + pad, box.Y + pad, box.Width - 2f * pad, box.Height - 2f * pad);
        if (plan != null)
        {
            int n = HuntJournal.MapCells;
            float cw = inner.Width / n, ch = inner.Height / n;
            for (int z = 0; z < n; z++)
                for (int x = 0; x < n; x++)
                {
                    float h = plan.Shades[z * n + x] / 255f;
                    var c = new Color(0.16f + 0.30f * h, 0.24f + 0.32f * h, 0.14f + 0.22f * h, a);
                    list.FillRect(new Rect(inner.X + x * cw, inner.YMax - (z + 1) * ch, cw + 0.5f, ch + 0.5f), c);
                }
        }
        foreach (var k in kills)
        {
            var p = (k - min) / span;
            var at = new Vector2(box.X + pad + p.X * (box.Width - 2f * pad), box.YMax - pad - p.Y * (box.Height - 2f * pad));
            list.FillCircle(at, 5f * s, MenuColors.Panel.WithAlpha(a));
            list.FillCircle(at, 3.5f * s, hit);
        }
    }
}
