// The lit bay behind the garage's interface: a dark workshop with a turntable under a ring of lights, a panelled
// back wall with lit strips, tyre stacks and a workbench in the shadows, and its own camera, which draws the bay
// under the widgets while the garage is shown. The vehicles stand on the turntable.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;

namespace Timberline.Game.Garage;

/// <summary>Builds the garage bay.</summary>
public static class GarageBay
{
    /// <summary>Where the bay stands: far below anything a level builds, so the two never meet.</summary>
    public static readonly Vector3 Origin = new(0f, -500f, 0f);

    private static readonly Color Floor = Color.FromHex(0x2A2F33);
    private static readonly Color Wall = Color.FromHex(0x1C2428);
    private static readonly Color WallPanel = Color.FromHex(0x243036);
    private static readonly Color Disc = Color.FromHex(0x3A4146);
    private static readonly Color DiscRing = Color.FromHex(0xE8833A);
    private static readonly Color Strip = Color.FromHex(0xFFE3C0);
    private static readonly Color Background = Color.FromHex(0x101619);

    /// <summary>The layer of the bay's room (walls, floor, lamps and props), which its room camera alone draws.</summary>
    public const int RoomLayer = 29;

    /// <summary>
    /// Builds the bay, kept across scene loads as the interface is, and links it to <paramref name="panel"/>: the
    /// bay is shown exactly while the panel is. It stands apart from the interface so the widget layout never
    /// walks its objects.
    /// </summary>
    public static GarageBayParts Build(SceneObject panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        var root = new SceneObject("Garage Bay");
        SceneObject.KeepAcrossLoads(root);
        root.Transform.Position = Origin;
        var t = root.Transform;

        var room = new MeshCombiner();
        room.Add(Meshes.Box(new Vector3(40f, 0.2f, 40f), Floor), new Vector3(0f, -0.1f, 0f));
        room.Add(Meshes.Box(new Vector3(40f, 12f, 0.4f), Wall), new Vector3(0f, 6f, -9f));
        room.Add(Meshes.Box(new Vector3(0.4f, 12f, 40f), Wall), new Vector3(-14f, 6f, 0f));
        room.Add(Meshes.Box(new Vector3(0.4f, 12f, 40f), Wall), new Vector3(14f, 6f, 0f));
        for (int i = -4; i <= 4; i++) // panels on the back wall
            room.Add(Meshes.Box(new Vector3(2.6f, 5.2f, 0.1f), WallPanel), new Vector3(i * 2.9f, 3.2f, -8.75f));
        room.Add(Meshes.Box(new Vector3(40f, 0.3f, 0.3f), Color.FromHex(0x11181B)), new Vector3(0f, 0.15f, -8.7f)); // skirting
        // A dark workbench with tools, and tyre stacks, at the edges of the light.
        room.Add(Meshes.Box(new Vector3(3.4f, 0.12f, 1.1f), Color.FromHex(0x4A3A2C)), new Vector3(-7.2f, 1.0f, -7.6f));
        room.Add(Meshes.Box(new Vector3(3.2f, 0.9f, 0.9f), Color.FromHex(0x22282B)), new Vector3(-7.2f, 0.45f, -7.6f));
        room.Add(Meshes.Box(new Vector3(0.5f, 0.4f, 0.35f), Color.FromHex(0xA8322A)), new Vector3(-8.2f, 1.26f, -7.6f)); // tool box
        var tyre = Meshes.Cylinder(0.6f, 0.32f, Color.FromHex(0x151617), 16);
        for (int i = 0; i < 4; i++) room.Add(tyre, new Vector3(7.4f, 0.16f + i * 0.33f, -7.2f));
        for (int i = 0; i < 3; i++) room.Add(tyre, new Vector3(8.7f, 0.16f + i * 0.33f, -6.4f));
        room.Add(Meshes.Box(new Vector3(1f, 1f, 1f), Color.FromHex(0x3B4A2E)), new Vector3(-9.3f, 0.5f, -6.2f)); // crates
        room.Add(Meshes.Box(new Vector3(0.8f, 0.8f, 0.8f), Color.FromHex(0x34422A)), new Vector3(-9.2f, 1.4f, -6.3f));
        Solid(t, "Room", room.Build("garage-room", flat: true), lit: true, RoomLayer);

        // Lit strips: unlit bright boxes that read as lamps.
        var strips = new MeshCombiner();
        for (int i = -4; i <= 4; i += 2)
            strips.Add(Meshes.Box(new Vector3(0.08f, 4.6f, 0.05f), Strip), new Vector3(i * 2.9f + 1.45f, 3.2f, -8.68f));
        for (int i = 0; i < 3; i++)
            strips.Add(Meshes.Box(new Vector3(5.5f, 0.06f, 0.4f), Strip), new Vector3(0f, 7.2f, -3f + i * 3f));
        Solid(t, "Strips", strips.Build("garage-strips"), lit: false, RoomLayer);

        // The turntable: a disc with a glowing ring, and a pivot on it that the vehicles stand on.
        var table = new SceneObject("Turntable");
        table.Transform.SetParent(t, false);
        var disc = new MeshCombiner()
            .Add(Meshes.Cylinder(3.4f, 0.16f, DiscRing, 48), new Vector3(0f, 0.06f, 0f))
            .Add(Meshes.Cylinder(3.3f, 0.18f, Disc, 48), new Vector3(0f, 0.07f, 0f));
        for (int i = 0; i < 12; i++) // grooves
        {
            float a = i * MathF.PI / 6f;
            disc.Add(Meshes.Box(new Vector3(0.04f, 0.01f, 3.1f), Color.FromHex(0x2E3438)), new Vector3(0f, 0.165f, 0f),
                Quaternion.CreateFromAxisAngle(Vectors.Up, a), Vector3.One, Color.White);
        }
        Solid(table.Transform, "Disc", disc.Build("turntable", flat: true), lit: true, RoomLayer); // the disc stands still: only the pivot turns
        // The vehicle's shade on the disc: it turns about the disc's centre, so a round soft shade, darkest under its
        // middle, stays true at every angle and belongs to the still picture.
        var shade = new MeshCombiner();
        for (int i = 0; i < 10; i++)
            shade.Add(Meshes.Cylinder(2.4f - i * 0.17f, 0.002f, Color.Black.WithAlpha(0.035f), 48), new Vector3(0f, 0.172f + i * 0.001f, 0f));
        var shadeObject = Solid(table.Transform, "Shade", shade.Build("turntable-shade"), lit: false, RoomLayer);
        shadeObject.GetComponent<MeshRenderer>()!.SharedMaterial!.Transparent = true;
        var spin = new SceneObject("Pivot");
        spin.Transform.SetParent(table.Transform, false);
        spin.Transform.LocalPosition = new Vector3(0f, 0.16f, 0f);
        spin.Transform.LocalEulerAngles = new Vector3(0f, -25f, 0f);
        spin.AddComponent<Turntable>(r => r.DegreesPerSecond = 14f);

        // Lights: a warm key from above and in front, a cool rim from behind, an accent from the side, and the bay's sun.
        Light(t, "Key", LightKind.Spot, new Vector3(2.5f, 7.5f, 6f), new Vector3(0f, 0.5f, 0f), Color.FromHex(0xFFE6C8), 2.2f, 22f, 48f);
        Light(t, "Rim", LightKind.Point, new Vector3(-4.5f, 3.5f, -5f), null, Color.FromHex(0x7FB4FF), 1.6f, 12f, 0f);
        Light(t, "Accent", LightKind.Point, new Vector3(5.5f, 1.5f, -2.5f), null, Color.FromHex(0xE8833A), 1.4f, 9f, 0f);
        Light(t, "Fill", LightKind.Point, new Vector3(-3f, 2.5f, 5f), null, Color.FromHex(0xC8D8E8), 0.6f, 12f, 0f);
        var sun = Light(t, "Sun", LightKind.Directional, new Vector3(0f, 10f, 0f), null, Color.FromHex(0xFFF0DC), 0.35f, 0f, 0f);
        sun.Transform.EulerAngles = new Vector3(62f, 200f, 0f);

        // The cameras: three-quarters from the front, low, framing the turntable right of the stats card. The room
        // stands still, so one camera draws it once into a picture the size of the window (again when the window or
        // the quality changes); the other draws the vehicle every frame straight into the frame, over that picture.
        var camera = BayCamera(t, "Bay Camera", ~(1 << RoomLayer), -10f, Background); // paints the room's picture (the view hands it over)
        var roomCamera = BayCamera(t, "Room Camera", 1 << RoomLayer, -11f, Background);
        var view = root.AddComponent<GarageBayView>(v =>
        {
            v.Sun = sun;
            v.BayCamera = camera;
            v.RoomCamera = roomCamera;
            v.Turntable = table.Transform;
        });
        panel.AddComponent<ShowWithPanel>(s => s.Target = root);
        root.SetActive(false);
        return new GarageBayParts(root, camera, spin.Transform, view);
    }

    private static Camera BayCamera(Transform parent, string name, int mask, float depth, Color background)
    {
        var camObject = new SceneObject(name);
        camObject.Transform.SetParent(parent, false);
        camObject.Transform.LocalPosition = new Vector3(7.8f, 3.1f, 9.6f);
        camObject.Transform.LookAt(Origin + new Vector3(1.5f, 0.75f, -1.4f));
        return camObject.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 31f;
            c.Near = 0.3f;
            c.Far = 60f;
            c.ClearFlags = CameraClear.SolidColor;
            c.BackgroundColor = background;
            c.CullingMask = mask;
            c.Depth = depth;
        });
    }

    private static SceneObject Solid(Transform parent, string name, Mesh mesh, bool lit, int layer)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.SetParent(parent, false);
        o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.SharedMaterial = new Material(Color.White, null, name) { Lit = lit, Fogged = false };
            r.CastShadows = lit;
        });
        return o;
    }

    private static Light Light(Transform parent, string name, LightKind kind, Vector3 position, Vector3? target, Color color, float intensity, float range, float angle)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = position;
        if (target is { } aim) o.Transform.LookAt(Origin + aim);
        return o.AddComponent<Light>(l =>
        {
            l.Kind = kind;
            l.Color = color;
            l.Intensity = intensity;
            if (range > 0f) l.Range = range;
            if (angle > 0f) l.SpotAngle = angle;
            l.Shadows = false; // nothing in the bay moves but the vehicle, whose shade is drawn on the disc
        });
    }
}
