// What the window backend holds on the graphics side after a hunt, read from its stores: the GPU copies of meshes,
// textures, instanced sets' placements and render targets, each with how many of them belong to objects the game
// has let go of (copies waiting to be freed). A diagnostic for the window soak only: it reads the stores' private
// lists, so a store that changes its shape shows here as "?".
using System.Collections;
using System.Globalization;
using System.Reflection;
using Timberline.Engine.Raylib;

namespace Timberline.Bench.Soak;

/// <summary>A one-line count of the GPU copies a window backend keeps.</summary>
internal static class GpuCensus
{
    private const BindingFlags Private = BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    public static string Of(RaylibBackend backend)
    {
        var scene = Field(backend, "scene");
        var textures = Field(backend, "textures");
        var parts = new List<string>
        {
            Count("meshes", Field(Field(scene, "meshes"), "all")),
            Count("textures", Field(textures, "all")),
            Count("instanced sets", Field(Field(scene, "buffers"), "sets")),
            Count("render targets", typeof(RaylibBackend).Assembly.GetType("Timberline.Engine.Raylib.RenderTargets")?.GetField("All", Private)?.GetValue(null)),
        };
        return "GPU copies: " + string.Join(", ", parts);
    }

    private static object? Field(object? o, string name) => o?.GetType().GetField(name, Private)?.GetValue(o);

    // Entries are (WeakReference<T> Source, ...) tuples: counts them, and those whose source is gone.
    private static string Count(string what, object? list)
    {
        if (list is not IList items) return what + " ?";
        int dead = 0;
        foreach (var item in items)
        {
            var weak = item?.GetType().GetField("Item1")?.GetValue(item);
            var alive = weak?.GetType().GetMethod("TryGetTarget")?.Invoke(weak, new object?[] { null });
            if (alive is false) dead++;
        }
        return string.Create(CultureInfo.InvariantCulture, $"{items.Count} {what} ({dead} let go)");
    }
}
