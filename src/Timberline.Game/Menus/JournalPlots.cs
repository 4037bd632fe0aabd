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
    private static readonly TextRun DistanceTitle = new("HITS, MISSES PER 50 M"), RifleTitle = new("ACCURACY PER RIFLE"), MapTitle = new("KILLS");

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
            foreach (var k in h.Kills) kills.Add(new Vector2(k.X, k.Z));
        }
        foreach (var kv in perRifle)
            rifles.Add((kv.Key, kv.Value.Shots > 0 ? (float)kv.Value.Hits / kv.Value.Shots : 0f, new TextRun(kv.Key.Length > 0 ? kv.Key : "?")));
        min = kills.Count > 0 ? kills.Aggregate(Vector2.Min) - new Vector2(20f) : Vector2.Zero;
        max = kills.Count > 0 ? kills.Aggregate(Vector2.Max) + new Vector2(20f) : Vector2.One;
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
        list.DrawText(MapTitle, new Vector2(box.X, r.Y), 14f * s, MenuColors.Text.WithAlpha(a));
        var span = Vector2.Max(max - min, Vector2.One);
        foreach (var k in kills)
        {
            var p = (k - min) / span;
            var at = new Vector2(box.X + pad + p.X * (box.Width - 2f * pad), box.YMax - pad - p.Y * (box.Height - 2f * pad));
            list.FillRect(new Rect(at.X - 4f * s, at.Y - 4f * s, 8f * s, 8f * s), hit, 4f * s);
        }
    }
}
