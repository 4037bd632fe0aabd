// The rifles' low-poly models, made of boxes and cylinders with flat vertex colours. Each model is a hierarchy
// the clips animate by name: "Rifle" (the whole gun, kicked by the shot and tilted by the bolt and the reload),
// "Rifle/Bolt" (the bolt handle or charging handle), "Rifle/Magazine", and two points, "Rifle/Muzzle" and
// "Rifle/ShellPort".
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;

namespace Timberline.Game.Kit;

/// <summary>Builds the three rifle models.</summary>
public static class RifleModel
{
    /// <summary>The parts of a built model that the gun needs.</summary>
    public sealed record Parts(SceneObject Root, Transform Body, Transform Bolt, Transform Magazine, Transform Muzzle, Transform ShellPort);

    private static readonly Material Flat = new(Color.White, null, "rifle");

    private static SceneObject Piece(Transform parent, string name, Mesh mesh, Vector3 position, Quaternion rotation, int layer)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = position;
        o.Transform.LocalRotation = rotation;
        o.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = Flat; r.CastShadows = false; });
        return o;
    }

    private static Transform Node(Transform parent, string name, Vector3 position, int layer)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = position;
        return o.Transform;
    }

    private static readonly Quaternion AlongZ = Rotations.Euler(90f, 0f, 0f);

    /// <summary>Builds the model of a kind ("light", "magnum" or "semi") under <paramref name="root"/>, on <paramref name="layer"/>.</summary>
    public static Parts Build(SceneObject root, string kind, int layer)
    {
        // Colours light enough to read in shade and at dusk: blued steel, a satin scope tube, oiled wood.
        var wood = kind switch { "magnum" => new Color(0.42f, 0.26f, 0.15f), "semi" => new Color(0.26f, 0.28f, 0.25f), _ => new Color(0.60f, 0.38f, 0.20f) };
        var steel = kind == "semi" ? new Color(0.24f, 0.25f, 0.27f) : new Color(0.30f, 0.32f, 0.36f);
        var scopeCol = new Color(0.20f, 0.21f, 0.23f);
        var ring = new Color(0.46f, 0.47f, 0.50f);
        var glass = new Color(0.16f, 0.26f, 0.36f);
        float barrelLen = kind switch { "magnum" => 0.78f, "semi" => 0.52f, _ => 0.66f };
        float barrelR = kind switch { "magnum" => 0.016f, "semi" => 0.015f, _ => 0.011f };
        float scopeR = kind switch { "magnum" => 0.028f, _ => 0.022f };
        float scopeLen = kind switch { "magnum" => 0.40f, "semi" => 0.28f, _ => 0.34f };

        var body = Node(root.Transform, "Rifle", Vector3.Zero, layer);
        // Stock: a butt and a grip, the magnum heavier, the semi-automatic a straight synthetic stock.
        if (kind == "semi")
        {
            Piece(body, "Stock", Meshes.Box(new Vector3(0.05f, 0.09f, 0.30f), wood), new Vector3(0f, -0.03f, -0.30f), Quaternion.Identity, layer);
            Piece(body, "Grip", Meshes.Box(new Vector3(0.04f, 0.10f, 0.05f), wood), new Vector3(0f, -0.08f, -0.10f), Rotations.Euler(-15f, 0f, 0f), layer);
            Piece(body, "Handguard", Meshes.Box(new Vector3(0.06f, 0.06f, 0.26f), wood), new Vector3(0f, -0.005f, 0.20f), Quaternion.Identity, layer);
        }
        else
        {
            float w = kind == "magnum" ? 0.06f : 0.05f;
            Piece(body, "Stock", Meshes.Box(new Vector3(w, 0.12f, 0.32f), wood), new Vector3(0f, -0.05f, -0.30f), Rotations.Euler(6f, 0f, 0f), layer);
            Piece(body, "Fore", Meshes.Box(new Vector3(w, 0.06f, 0.42f), wood), new Vector3(0f, -0.02f, 0.12f), Quaternion.Identity, layer);
        }
        Piece(body, "Receiver", Meshes.Box(new Vector3(0.045f, 0.05f, 0.24f), steel), new Vector3(0f, 0.015f, -0.02f), Quaternion.Identity, layer);
        Piece(body, "Barrel", Meshes.Cylinder(barrelR, barrelLen, steel, 8), new Vector3(0f, 0.02f, 0.10f + barrelLen * 0.5f), AlongZ, layer);
        if (kind == "magnum")
            Piece(body, "Brake", Meshes.Cylinder(barrelR * 1.6f, 0.07f, steel, 8), new Vector3(0f, 0.02f, 0.10f + barrelLen), AlongZ, layer);
        // Scope with its two bells.
        Piece(body, "Scope", Meshes.Cylinder(scopeR * 0.7f, scopeLen, scopeCol, 10), new Vector3(0f, 0.085f, -0.01f), AlongZ, layer);
        Piece(body, "ScopeFront", Meshes.TruncatedCone(scopeR * 0.7f, scopeR * 1.35f, 0.07f, scopeCol, 10), new Vector3(0f, 0.085f, scopeLen * 0.5f + 0.02f), AlongZ, layer);
        Piece(body, "ScopeRear", Meshes.TruncatedCone(scopeR * 1.1f, scopeR * 0.7f, 0.05f, scopeCol, 10), new Vector3(0f, 0.085f, -scopeLen * 0.5f - 0.03f), AlongZ, layer);
        Piece(body, "Mount", Meshes.Box(new Vector3(0.02f, 0.04f, 0.14f), steel), new Vector3(0f, 0.05f, -0.01f), Quaternion.Identity, layer);
        // What the eye sees from behind: the eyepiece's rubber ring and glass, two turrets and the rings' bands.
        float rearZ = -scopeLen * 0.5f - 0.036f;
        Piece(body, "Eyepiece", Meshes.Cylinder(scopeR * 1.12f, 0.012f, ring, 12), new Vector3(0f, 0.085f, rearZ), AlongZ, layer);
        Piece(body, "EyeGlass", Meshes.Cylinder(scopeR * 0.9f, 0.004f, glass, 12), new Vector3(0f, 0.085f, rearZ - 0.006f), AlongZ, layer);
        Piece(body, "Elevation", Meshes.Cylinder(scopeR * 0.55f, 0.03f, ring, 10), new Vector3(0f, 0.085f + scopeR * 0.7f + 0.012f, 0.0f), Quaternion.Identity, layer);
        Piece(body, "Windage", Meshes.Cylinder(scopeR * 0.55f, 0.03f, ring, 10), new Vector3(scopeR * 0.7f + 0.012f, 0.085f, 0.0f), Rotations.Euler(0f, 0f, 90f), layer);
        Piece(body, "RingFront", Meshes.Cylinder(scopeR * 0.8f, 0.018f, steel, 10), new Vector3(0f, 0.085f, 0.05f), AlongZ, layer);
        Piece(body, "RingRear", Meshes.Cylinder(scopeR * 0.8f, 0.018f, steel, 10), new Vector3(0f, 0.085f, -0.07f), AlongZ, layer);

        var bolt = Node(body, "Bolt", new Vector3(0.03f, 0.025f, -0.07f), layer);
        if (kind == "semi")
            Piece(bolt, "Handle", Meshes.Box(new Vector3(0.04f, 0.015f, 0.02f), steel), new Vector3(0.02f, 0f, 0f), Quaternion.Identity, layer);
        else
        {
            Piece(bolt, "Handle", Meshes.Cylinder(0.006f, 0.06f, steel, 6), new Vector3(0.03f, 0f, 0f), Rotations.Euler(0f, 0f, 90f), layer);
            Piece(bolt, "Knob", Meshes.Sphere(0.013f, steel, 8, 6), new Vector3(0.06f, 0f, 0f), Quaternion.Identity, layer);
        }

        var magazine = Node(body, "Magazine", new Vector3(0f, -0.05f, 0.02f), layer);
        var magSize = kind == "semi" ? new Vector3(0.035f, 0.14f, 0.07f) : new Vector3(0.035f, 0.05f, 0.08f);
        Piece(magazine, "Box", Meshes.Box(magSize, steel), new Vector3(0f, -magSize.Y * 0.5f, 0f), kind == "semi" ? Rotations.Euler(-12f, 0f, 0f) : Quaternion.Identity, layer);

        var muzzle = Node(body, "Muzzle", new Vector3(0f, 0.02f, 0.12f + barrelLen), layer);
        var port = Node(body, "ShellPort", new Vector3(0.03f, 0.03f, -0.02f), layer);
        return new Parts(root, body, bolt, magazine, muzzle, port);
    }
}
