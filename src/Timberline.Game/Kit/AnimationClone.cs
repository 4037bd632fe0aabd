// A second model that mirrors an animated one (a shadow body, a view model), clip for clip.
using Timberline.Engine.Animation;
using Timberline.Engine.Core;

namespace Timberline.Game.Kit;

/// <summary>Keeps its own animation's default clip equal to <see cref="Source"/>'s and plays it while the source plays.</summary>
public sealed class AnimationClone : Behaviour
{
    /// <summary>The animation to mirror.</summary>
    public AnimationPlayer? Source;
    [NotCloned] private AnimationPlayer? own;

    /// <inheritdoc />
    protected override void OnFirstFrame()
    {
        own = GetComponent<AnimationPlayer>();
        if (own != null && Source != null) Copy();
    }

    private void Copy()
    {
        var clip = Source!.DefaultClip;
        if (clip != null && own!.GetClip(clip.Name) == null) own.AddClip(clip);
        own!.DefaultClip = clip != null ? own.GetClip(clip.Name) : null;
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (own == null || Source == null) return;
        Copy();
        if (Source.IsPlaying) own.Play();
    }
}
