// One row of the results table.
using Timberline.Engine.Core;
using Timberline.Widgets;

namespace Timberline.Game.Garage;

/// <summary>A results row: position, name, rank and time.</summary>
public sealed class CarResult : Behaviour
{
    /// <summary>Position.</summary>
    public Label? poslbl;

    /// <summary>Name.</summary>
    public Label? namelbl;

    /// <summary>Rank.</summary>
    public Label? ranklbl;

    /// <summary>Time.</summary>
    public Label? timelbl;

    /// <summary>True while the row holds data.</summary>
    public bool IsSetData;

    /// <summary>Marks the row as holding data (the entry itself is not read).</summary>
    public void SetData(SceneObject? entry)
    {
        _ = entry;
        IsSetData = true;
    }

    /// <summary>Clears the position, name and time (the rank stays).</summary>
    public void SetEmpty()
    {
        if (poslbl != null) poslbl.Text = "";
        if (namelbl != null) namelbl.Text = "";
        if (timelbl != null) timelbl.Text = "";
    }
}
