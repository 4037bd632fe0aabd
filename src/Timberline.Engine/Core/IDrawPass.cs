using Timberline.Engine.Rendering;

namespace Timberline.Engine.Core;

/// <summary>A 2D pass that adds draw commands each rendered frame.</summary>
public interface IDrawPass
{
    /// <summary>Where the pass runs among the others (see <see cref="DrawOrder"/>).</summary>
    int Order { get; }

    /// <summary>Adds this frame's commands.</summary>
    void Draw(DrawList2D list);
}
