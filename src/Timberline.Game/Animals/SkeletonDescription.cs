// A skeleton as plain data: bones by name with their parents, joints and solids. The live model, its clips, its
// hit zones and its ragdolls are all built from one description, so they share bone names and poses.
namespace Timberline.Game.Animals;

/// <summary>The bones of a model, parents before children.</summary>
public sealed class SkeletonDescription
{
    private readonly List<SkeletonBone> bones = new();
    private readonly Dictionary<string, SkeletonBone> byName = new(StringComparer.Ordinal);

    /// <summary>Name of the object under the root that holds the bones (and, in the live model, the animation player).</summary>
    public string ModelName { get; init; } = "Model";

    /// <summary>The bones, parents before children.</summary>
    public IReadOnlyList<SkeletonBone> Bones => bones;

    /// <summary>Adds a bone; its parent must already be there.</summary>
    public SkeletonDescription Add(SkeletonBone bone)
    {
        ArgumentNullException.ThrowIfNull(bone);
        if (byName.ContainsKey(bone.Name)) throw new ArgumentException($"The skeleton already has a bone \"{bone.Name}\".", nameof(bone));
        string parentPath = "";
        if (bone.Parent != null)
        {
            if (!byName.TryGetValue(bone.Parent, out var parent))
                throw new ArgumentException($"Bone \"{bone.Name}\" names a parent \"{bone.Parent}\" that comes later or does not exist.", nameof(bone));
            parentPath = parent.Path + "/";
        }
        bone.Path = parentPath + bone.Name;
        bones.Add(bone);
        byName[bone.Name] = bone;
        return this;
    }

    /// <summary>The bone of that name.</summary>
    public SkeletonBone this[string name] => byName[name];

    /// <summary>Whether a bone of that name exists.</summary>
    public bool Has(string name) => byName.ContainsKey(name);
}
