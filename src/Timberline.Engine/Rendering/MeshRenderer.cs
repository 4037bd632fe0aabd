// Draws a mesh with a material at its object's transform, on its object's layer.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;

namespace Timberline.Engine.Rendering;

/// <summary>Shows a mesh in the world. The renderer reads it while it is enabled on an active object and <see cref="Visible"/>.</summary>
public sealed class MeshRenderer : Behaviour
{
    private static readonly Material Fallback = new(Color.White, null, "default");

    private Material? ownMaterial;
    [NotCloned] private MeshRenderer? ownMaterialOwner;
    [NotCloned] private int boundsTransformVersion = -1;
    [NotCloned] private int boundsMeshVersion = -1;
    [NotCloned] private Mesh? boundsMesh;
    [NotCloned] private Bounds worldBounds;
    [NotCloned] private float worldRadius;

    /// <summary>The mesh to draw.</summary>
    public Mesh? Mesh { get; set; }

    /// <summary>A simpler mesh drawn while the renderer covers less than <see cref="FarScreenSize"/> of a camera's view height (by <see cref="Lod.ScreenSize"/>, so a scope keeps the full mesh); null always draws <see cref="Mesh"/>.</summary>
    public Mesh? FarMesh { get; set; }

    /// <summary>Share of the view height below which <see cref="FarMesh"/> stands in.</summary>
    public float FarScreenSize { get; set; } = 0.015f;

    /// <summary>The material as given, possibly shared with other renderers.</summary>
    public Material? SharedMaterial { get; set; }

    /// <summary>This renderer's own material: a copy of the shared one made on first use, so changing it touches this renderer only.</summary>
    public Material Material
    {
        get
        {
            if (ownMaterial == null || ownMaterialOwner != this)
            {
                // A cloned renderer starts with its template's copy: it takes a copy of its own.
                ownMaterial = (ownMaterial ?? SharedMaterial ?? Fallback).Copy();
                ownMaterialOwner = this;
            }
            return ownMaterial;
        }
        set
        {
            ownMaterial = value;
            ownMaterialOwner = this;
        }
    }

    /// <summary>The material the renderer draws with now: its own, else the shared one, else plain white.</summary>
    public Material EffectiveMaterial => ownMaterial ?? SharedMaterial ?? Fallback;

    /// <summary>Casts a sun shadow (on the high quality level).</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>Receives sun shadows.</summary>
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>Drawn when true; a hidden renderer keeps its place but is skipped.</summary>
    public bool Visible { get; set; } = true;

    /// <summary>The object's layer (0..31), which cameras filter by.</summary>
    public int Layer => owner?.Layer ?? 0;

    /// <summary>A box around the mesh in world space (cached until the transform or the mesh changes).</summary>
    public Bounds WorldBounds
    {
        get
        {
            Refresh();
            return worldBounds;
        }
    }

    /// <summary>Radius of a sphere around <see cref="WorldBounds"/>' centre that holds the whole mesh.</summary>
    public float WorldRadius
    {
        get
        {
            Refresh();
            return worldRadius;
        }
    }

    private void Refresh()
    {
        var t = Transform;
        var mesh = Mesh;
        if (t.Version == boundsTransformVersion && mesh == boundsMesh && (mesh == null || mesh.Version == boundsMeshVersion)) return;
        boundsTransformVersion = t.Version;
        boundsMesh = mesh;
        boundsMeshVersion = mesh?.Version ?? -1;
        if (mesh == null) { worldBounds = new Bounds(t.Position, Vector3.Zero); worldRadius = 0f; return; }
        var local = mesh.Bounds;
        var m = t.LocalToWorld;
        var centre = Vector3.Transform(local.Center, m);
        var e = local.Extents;
        // Extents of a rotated, scaled box: sum of the absolute axis columns.
        var ext = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        worldBounds = new Bounds { Center = centre, Extents = ext };
        worldRadius = ext.Length();
    }

    /// <inheritdoc />
    protected override void OnEnabled() => RenderWorld.Of(SceneObject.Runtime).Renderers.Add(this);

    /// <inheritdoc />
    protected override void OnDisabled()
    {
        if (owner != null) RenderWorld.Of(owner.Runtime).Renderers.Remove(this);
    }
}
