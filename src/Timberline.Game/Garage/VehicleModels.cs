// The garage's three vehicles, built from boxes and cylinders: an old pickup, a quad bike and an off-road truck.
// Each is two meshes: the painted body (white vertices, its material takes the paint) and the trim (tyres, glass,
// chrome, lamps, racks) in vertex colours. Each carries its rifle on a rack so the player sees which gun it brings.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;

namespace Timberline.Game.Garage;

/// <summary>Builds the garage's vehicle models.</summary>
public static class VehicleModels
{
    private static readonly Color Tyre = Color.FromHex(0x1B1C1E);
    private static readonly Color Hub = Color.FromHex(0x8C9095);
    private static readonly Color Chrome = Color.FromHex(0xC9CDD1);
    private static readonly Color Glass = Color.FromHex(0x1E2E3A);
    private static readonly Color DarkMetal = Color.FromHex(0x2C2F33);
    private static readonly Color Lamp = Color.FromHex(0xFFF1C4);
    private static readonly Color TailLamp = Color.FromHex(0xB3261E);
    private static readonly Color Seat = Color.FromHex(0x2A2420);
    private static readonly Color Wood = Color.FromHex(0x6B4428);

    /// <summary>Builds the model named in the catalogue ("pickup", "quad" or "truck") with the rifle of vehicle <paramref name="rifle"/>.</summary>
    public static VehicleModel Build(string model, int rifle, Transform parent)
    {
        var body = new Parts();
        var trim = new Parts();
        Matrix4x4 rack;
        switch (model)
        {
            case "quad": rack = Quad(body, trim); break;
            case "truck": rack = Truck(body, trim); break;
            default: rack = Pickup(body, trim); break;
        }
        var root = new SceneObject("Vehicle " + model);
        root.Transform.SetParent(parent, false);
        var bodyRenderer = Part(root, "Body", body.Build("body-" + model), Color.White);
        var trimRenderer = Part(root, "Trim", trim.Build("trim-" + model), Color.White);
        var gun = new Parts();
        Rifle(gun, rifle);
        var rifleObject = Part(root, "Rifle", gun.Build("rifle-" + rifle), Color.White);
        rifleObject.Transform.LocalPosition = rack.Translation;
        rifleObject.Transform.LocalRotation = Quaternion.CreateFromRotationMatrix(rack);
        return new VehicleModel(root, bodyRenderer, trimRenderer, rifleObject);
    }

    private static MeshRenderer Part(SceneObject root, string name, Mesh mesh, Color color)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(root.Transform, false);
        return o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.SharedMaterial = new Material(color, null, name);
        });
    }

    // ---- the old pickup: a long bonnet, a round-shouldered cab, an open bed, a roof rack ---------------------

    private static Matrix4x4 Pickup(Parts body, Parts trim)
    {
        var white = Color.White;
        body.Box(new Vector3(0f, 0.78f, 0.1f), new Vector3(1.86f, 0.5f, 4.7f), white);          // lower body
        body.Box(new Vector3(0f, 1.08f, 1.45f), new Vector3(1.7f, 0.16f, 1.7f), white, pitch: 3f); // bonnet
        body.Box(new Vector3(0f, 1.42f, 0.1f), new Vector3(1.72f, 0.78f, 1.3f), white);          // cab
        body.Box(new Vector3(0f, 1.83f, 0.05f), new Vector3(1.62f, 0.06f, 1.16f), white);        // cab roof
        body.Box(new Vector3(-0.88f, 1.24f, -1.55f), new Vector3(0.1f, 0.42f, 1.8f), white);     // bed sides
        body.Box(new Vector3(0.88f, 1.24f, -1.55f), new Vector3(0.1f, 0.42f, 1.8f), white);
        body.Box(new Vector3(0f, 1.24f, -2.42f), new Vector3(1.86f, 0.42f, 0.08f), white);       // tailgate
        foreach (float z in new[] { 1.45f, -1.45f })                                              // round fenders
            foreach (float x in new[] { -0.92f, 0.92f })
                body.Box(new Vector3(x, 1.0f, z), new Vector3(0.22f, 0.14f, 1.08f), white);

        trim.Box(new Vector3(0f, 1.02f, -1.5f), new Vector3(1.64f, 0.06f, 1.8f), Wood);          // bed floor
        trim.Box(new Vector3(0f, 1.46f, 0.77f), new Vector3(1.56f, 0.56f, 0.05f), Glass, pitch: 18f); // windscreen
        trim.Box(new Vector3(0f, 1.5f, -0.56f), new Vector3(1.5f, 0.44f, 0.04f), Glass);          // rear window
        foreach (float x in new[] { -0.87f, 0.87f }) trim.Box(new Vector3(x, 1.5f, 0.12f), new Vector3(0.03f, 0.44f, 1.02f), Glass);
        trim.Box(new Vector3(0f, 0.66f, 2.5f), new Vector3(1.96f, 0.18f, 0.16f), Chrome);         // bumpers
        trim.Box(new Vector3(0f, 0.66f, -2.46f), new Vector3(1.96f, 0.16f, 0.14f), Chrome);
        trim.Box(new Vector3(0f, 0.94f, 2.37f), new Vector3(1.2f, 0.3f, 0.05f), DarkMetal);       // grille
        foreach (float x in new[] { -0.72f, 0.72f })
        {
            trim.Cylinder(new Vector3(x, 0.95f, 2.38f), 0.12f, 0.06f, Lamp, Axis.Z, 12);
            trim.Box(new Vector3(x * 1.18f, 1.2f, -2.47f), new Vector3(0.14f, 0.2f, 0.04f), TailLamp);
        }
        foreach (float z in new[] { 1.45f, -1.45f })
            foreach (float x in new[] { -0.84f, 0.84f }) trim.Wheel(new Vector3(x, 0.42f, z), 0.42f, 0.3f);
        // The roof rack: two bars across the roof, the rifle lying along them.
        foreach (float z in new[] { 0.45f, -0.35f })
        {
            trim.Box(new Vector3(0f, 1.93f, z), new Vector3(1.5f, 0.05f, 0.06f), DarkMetal);
            foreach (float x in new[] { -0.7f, 0.7f }) trim.Box(new Vector3(x, 1.89f, z), new Vector3(0.06f, 0.08f, 0.08f), DarkMetal);
        }
        return Matrix4x4.CreateRotationY(0f) * Matrix4x4.CreateTranslation(0.25f, 2.0f, 0.1f);
    }

    // ---- the quad bike: fat tyres, a tank and a seat, racks front and back, a rifle in a side boot --------------

    private static Matrix4x4 Quad(Parts body, Parts trim)
    {
        var white = Color.White;
        body.Box(new Vector3(0f, 0.62f, 0.05f), new Vector3(0.7f, 0.34f, 1.5f), white);          // frame body
        body.Box(new Vector3(0f, 0.86f, 0.55f), new Vector3(0.56f, 0.24f, 0.5f), white, pitch: -10f); // tank
        body.Box(new Vector3(0f, 0.8f, 0.95f), new Vector3(1.12f, 0.08f, 0.6f), white, pitch: 8f); // front fenders
        body.Box(new Vector3(0f, 0.8f, -0.78f), new Vector3(1.12f, 0.08f, 0.62f), white, pitch: -6f); // rear fenders
        body.Box(new Vector3(0f, 0.74f, 1.2f), new Vector3(0.6f, 0.26f, 0.24f), white, pitch: 20f); // nose

        trim.Box(new Vector3(0f, 0.95f, -0.25f), new Vector3(0.46f, 0.14f, 0.72f), Seat);
        trim.Cylinder(new Vector3(0f, 1.12f, 0.78f), 0.025f, 0.86f, DarkMetal, Axis.X, 8);        // handlebar
        trim.Cylinder(new Vector3(0f, 0.98f, 0.74f), 0.03f, 0.3f, DarkMetal, Axis.Y, 8);          // stem
        foreach (float x in new[] { -0.44f, 0.44f }) trim.Cylinder(new Vector3(x, 1.12f, 0.78f), 0.04f, 0.14f, Seat, Axis.X, 8);
        foreach (float x in new[] { -0.16f, 0.16f }) trim.Cylinder(new Vector3(x, 0.8f, 1.33f), 0.07f, 0.05f, Lamp, Axis.Z, 10);
        trim.Box(new Vector3(0f, 0.92f, 1.12f), new Vector3(0.9f, 0.04f, 0.36f), DarkMetal);      // front rack
        trim.Box(new Vector3(0f, 0.9f, -0.92f), new Vector3(0.9f, 0.04f, 0.4f), DarkMetal);       // rear rack
        trim.Box(new Vector3(0f, 0.32f, 0.05f), new Vector3(0.3f, 0.16f, 1.2f), DarkMetal);       // skid plate
        trim.Box(new Vector3(0f, 0.82f, -1.12f), new Vector3(0.36f, 0.08f, 0.04f), TailLamp);
        foreach (float z in new[] { 0.78f, -0.72f })
            foreach (float x in new[] { -0.5f, 0.5f }) trim.Wheel(new Vector3(x, 0.33f, z), 0.33f, 0.28f);
        // The side boot: a leather sleeve along the left side, the rifle in it, muzzle forward and up.
        trim.Box(new Vector3(-0.5f, 0.92f, -0.1f), new Vector3(0.1f, 0.1f, 0.6f), Wood, pitch: -8f);
        return Matrix4x4.CreateRotationX(-8f * MathF.PI / 180f) * Matrix4x4.CreateTranslation(-0.5f, 0.98f, -0.05f);
    }

    // ---- the off-road truck: high and square, a bull bar, a light bar, a snorkel, a spare on the back ------------

    private static Matrix4x4 Truck(Parts body, Parts trim)
    {
        var white = Color.White;
        body.Box(new Vector3(0f, 1.12f, 0f), new Vector3(2.08f, 0.7f, 5.0f), white);             // lower body
        body.Box(new Vector3(0f, 1.55f, 1.55f), new Vector3(1.96f, 0.18f, 1.9f), white, pitch: 2f); // bonnet
        body.Box(new Vector3(0f, 1.88f, -0.55f), new Vector3(2.0f, 0.84f, 2.7f), white);          // cabin
        body.Box(new Vector3(0f, 2.33f, -0.6f), new Vector3(1.9f, 0.06f, 2.56f), white);          // roof
        foreach (float z in new[] { 1.62f, -1.62f })
            foreach (float x in new[] { -1.06f, 1.06f })
                body.Box(new Vector3(x, 1.4f, z), new Vector3(0.26f, 0.16f, 1.3f), white);         // flares

        trim.Box(new Vector3(0f, 1.9f, 0.83f), new Vector3(1.84f, 0.66f, 0.05f), Glass, pitch: 12f);
        foreach (float x in new[] { -1.01f, 1.01f })
        {
            trim.Box(new Vector3(x, 1.95f, 0.05f), new Vector3(0.03f, 0.5f, 1.0f), Glass);
            trim.Box(new Vector3(x, 1.95f, -1.2f), new Vector3(0.03f, 0.5f, 1.1f), Glass);
        }
        trim.Box(new Vector3(0f, 1.95f, -1.91f), new Vector3(1.7f, 0.5f, 0.04f), Glass);
        trim.Box(new Vector3(0f, 0.72f, 0f), new Vector3(1.6f, 0.2f, 4.6f), DarkMetal);           // chassis
        trim.Box(new Vector3(0f, 0.95f, 2.62f), new Vector3(2.1f, 0.22f, 0.22f), DarkMetal);      // bumper
        foreach (float x in new[] { -0.7f, 0.7f }) trim.Box(new Vector3(x, 1.32f, 2.66f), new Vector3(0.08f, 0.64f, 0.08f), DarkMetal); // bull bar
        trim.Box(new Vector3(0f, 1.62f, 2.66f), new Vector3(1.48f, 0.08f, 0.08f), DarkMetal);
        trim.Box(new Vector3(0f, 1.28f, 2.52f), new Vector3(1.4f, 0.36f, 0.04f), Tyre);           // grille
        foreach (float x in new[] { -0.8f, 0.8f })
        {
            trim.Cylinder(new Vector3(x, 1.3f, 2.53f), 0.15f, 0.06f, Lamp, Axis.Z, 12);
            trim.Box(new Vector3(x * 1.2f, 1.3f, -2.51f), new Vector3(0.14f, 0.3f, 0.04f), TailLamp);
        }
        for (int i = 0; i < 4; i++) trim.Box(new Vector3(-0.54f + i * 0.36f, 2.42f, 0.55f), new Vector3(0.28f, 0.12f, 0.08f), Lamp); // light bar
        trim.Box(new Vector3(0f, 2.42f, 0.5f), new Vector3(1.6f, 0.06f, 0.06f), DarkMetal);
        trim.Cylinder(new Vector3(1.08f, 1.95f, 1.0f), 0.07f, 1.3f, Tyre, Axis.Y, 8);             // snorkel
        trim.Wheel(new Vector3(0f, 1.35f, -2.62f), 0.46f, 0.26f, Axis.Z);                        // spare
        foreach (float z in new[] { 1.62f, -1.62f })
            foreach (float x in new[] { -0.96f, 0.96f }) trim.Wheel(new Vector3(x, 0.55f, z), 0.55f, 0.4f);
        // The roof rack: a flat frame with the rifle strapped along it.
        foreach (float z in new[] { 0.2f, -1.4f }) trim.Box(new Vector3(0f, 2.44f, z), new Vector3(1.8f, 0.05f, 0.06f), DarkMetal);
        foreach (float x in new[] { -0.88f, 0.88f }) trim.Box(new Vector3(x, 2.44f, -0.6f), new Vector3(0.05f, 0.05f, 1.7f), DarkMetal);
        return Matrix4x4.CreateTranslation(-0.3f, 2.52f, -0.55f);
    }

    // ---- the rifles: 0 a light bolt-action, 1 a heavy magnum bolt-action, 2 a semi-automatic --------------------

    private static void Rifle(Parts gun, int kind)
    {
        var steel = Color.FromHex(0x3A3E44);
        var black = Color.FromHex(0x17181A);
        switch (kind)
        {
            case 1: // heavy magnum: a long thick barrel, a big scope, a dark laminated stock
                gun.Box(new Vector3(0f, 0f, -0.38f), new Vector3(0.07f, 0.15f, 0.5f), Color.FromHex(0x4A3322));
                gun.Box(new Vector3(0f, 0.02f, 0.05f), new Vector3(0.07f, 0.09f, 0.5f), Color.FromHex(0x4A3322));
                gun.Cylinder(new Vector3(0f, 0.05f, 0.6f), 0.022f, 0.9f, steel, Axis.Z, 8);
                gun.Cylinder(new Vector3(0f, 0.05f, 1.07f), 0.035f, 0.08f, black, Axis.Z, 8); // muzzle brake
                gun.Cylinder(new Vector3(0f, 0.15f, 0.08f), 0.04f, 0.46f, black, Axis.Z, 10);
                gun.Cylinder(new Vector3(0f, 0.15f, 0.33f), 0.055f, 0.08f, black, Axis.Z, 10);
                gun.Cylinder(new Vector3(0.06f, 0.07f, -0.05f), 0.014f, 0.1f, steel, Axis.X, 6);   // bolt handle
                break;
            case 2: // semi-automatic: a black stock and grip, a box magazine, a short scope on a rail
                gun.Box(new Vector3(0f, 0f, -0.36f), new Vector3(0.06f, 0.13f, 0.36f), black);
                gun.Box(new Vector3(0f, 0.03f, 0.08f), new Vector3(0.07f, 0.1f, 0.6f), steel);
                gun.Box(new Vector3(0f, -0.07f, -0.1f), new Vector3(0.05f, 0.14f, 0.05f), black, pitch: 15f); // grip
                gun.Box(new Vector3(0f, -0.1f, 0.12f), new Vector3(0.05f, 0.2f, 0.09f), black, pitch: -10f);  // magazine
                gun.Cylinder(new Vector3(0f, 0.05f, 0.6f), 0.017f, 0.56f, steel, Axis.Z, 8);
                gun.Box(new Vector3(0f, 0.1f, 0.08f), new Vector3(0.03f, 0.02f, 0.44f), black);
                gun.Cylinder(new Vector3(0f, 0.15f, 0.08f), 0.03f, 0.3f, black, Axis.Z, 10);
                break;
            default: // light bolt-action: a slim walnut stock, a slim barrel, a small scope
                gun.Box(new Vector3(0f, 0f, -0.36f), new Vector3(0.05f, 0.12f, 0.44f), Wood);
                gun.Box(new Vector3(0f, 0.02f, 0.06f), new Vector3(0.05f, 0.07f, 0.46f), Wood);
                gun.Cylinder(new Vector3(0f, 0.05f, 0.55f), 0.014f, 0.72f, steel, Axis.Z, 8);
                gun.Cylinder(new Vector3(0f, 0.12f, 0.06f), 0.026f, 0.34f, black, Axis.Z, 10);
                gun.Cylinder(new Vector3(0.05f, 0.06f, -0.04f), 0.01f, 0.08f, steel, Axis.X, 6);
                break;
        }
    }

    private enum Axis { X, Y, Z }

    // A list of coloured boxes and cylinders merged into one faceted mesh.
    private sealed class Parts
    {
        private readonly MeshCombiner combiner = new();

        public void Box(Vector3 centre, Vector3 size, Color color, float pitch = 0f) =>
            combiner.Add(Meshes.Box(Vector3.One, color), centre, Rotations.Euler(pitch, 0f, 0f), size, Color.White);

        public void Cylinder(Vector3 centre, float radius, float length, Color color, Axis axis, int segments)
        {
            var rotation = axis switch
            {
                Axis.X => Rotations.Euler(0f, 0f, 90f),
                Axis.Z => Rotations.Euler(90f, 0f, 0f),
                _ => Quaternion.Identity,
            };
            combiner.Add(Meshes.Cylinder(radius, length, color, segments), centre, rotation, Vector3.One, Color.White);
        }

        public void Wheel(Vector3 centre, float radius, float width, Axis axis = Axis.X)
        {
            Cylinder(centre, radius, width, Tyre, axis, 16);
            var side = axis == Axis.X ? new Vector3(MathF.Sign(centre.X) * width * 0.08f, 0f, 0f) : new Vector3(0f, 0f, -width * 0.08f);
            Cylinder(centre + side, radius * 0.55f, width * 1.02f, Hub, axis, 10);
            Cylinder(centre + side * 1.6f, radius * 0.18f, width * 1.06f, Chrome, axis, 8);
        }

        public Mesh Build(string name) => combiner.Build(name, flat: true);
    }
}
