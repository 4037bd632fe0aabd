// A HUD's worth of 2D on top of the 3D view (rounded panels, outlines, labels), so the frame figures include the
// 2D list; the instanced baseline draws the same panels with Raylib's own calls.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;

namespace Timberline.Bench.Render;

internal sealed class BenchPanels : IDrawPass
{
    public const int Count = 40;
    private readonly TextRun[] labels = Enumerable.Range(0, Count).Select(i => new TextRun($"Label {i}: 1234")).ToArray();

    public int Order => DrawOrder.Widgets;

    public static Rect Panel(int i) => new(10 + i % 8 * 158, 10 + i / 8 * 60, 150, 50);

    public void Draw(DrawList2D list)
    {
        for (int i = 0; i < labels.Length; i++)
        {
            var r = Panel(i);
            list.FillRect(r, new Color(0.1f, 0.12f, 0.15f, 0.7f), 10f);
            list.OutlineRect(r, Color.White, 2f, 10f);
            list.DrawText(labels[i], new Vector2(r.X + 10, r.Y + 14), 20f, Color.White);
        }
    }
}
