using Timberline.Engine.Core;
using Timberline.Engine.Diagnostics;

namespace Timberline.Game.Platform;

/// <summary>Logs every frame how far <see cref="o"/> is from its own object (a designer's measuring tape).</summary>
public sealed class Test : Behaviour
{
    /// <summary>The other end of the measurement.</summary>
    public Transform? o;

    /// <summary>Logs the distance.</summary>
    protected override void OnFrame()
    {
        if (o != null) Log.Info(System.Numerics.Vector3.Distance(o.Position, Transform.Position).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
