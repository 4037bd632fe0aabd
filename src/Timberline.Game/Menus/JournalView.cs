// The Journal screen's contents: read afresh each time it opens; its export button.
using System.Globalization;
using Timberline.Engine.Core;
using Timberline.Engine.Diagnostics;
using Timberline.Game.Save;
using Timberline.Widgets;

namespace Timberline.Game.Menus;

/// <summary>Fills the journal's screen each time it opens, and exports it.</summary>
public sealed class JournalView : Behaviour
{
    /// <summary>The line of totals.</summary>
    [NotCloned] public Label? Totals;
    /// <summary>Kills per species.</summary>
    [NotCloned] public Label? Kills;
    /// <summary>The longest kill per rifle.</summary>
    [NotCloned] public Label? Longest;
    /// <summary>Where the export went, or why it did not.</summary>
    [NotCloned] public Label? Status;
    /// <summary>The plots.</summary>
    [NotCloned] public JournalPlots? Plots;

    [NotCloned] private List<HuntJournal.Hunt> hunts = new();

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        hunts = HuntJournal.Read();
        var sum = HuntJournal.Sum(hunts);
        var c = CultureInfo.InvariantCulture;
        int percent = sum.Shots > 0 ? (int)MathF.Round(100f * sum.Hits / sum.Shots) : 0;
        if (Totals != null) Totals.Text = string.Format(c, "HUNTS {0}   SHOTS {1}   HITS {2} ({3}%)", sum.Hunts, sum.Shots, sum.Hits, percent);
        if (Kills != null) Kills.Text = sum.KillsBySpecies.Count == 0 ? "No kills yet"
            : "Kills: " + string.Join(", ", sum.KillsBySpecies.Select(k => string.Format(c, "{0} {1}", k.Key, k.Value)));
        if (Longest != null) Longest.Text = sum.LongestKillByRifle.Count == 0 ? ""
            : "Longest kill: " + string.Join(", ", sum.LongestKillByRifle.Select(k => string.Format(c, "{0} {1:0} m", k.Key, k.Value)));
        if (Status != null) Status.Text = "";
        Plots?.Show(hunts);
    }

    /// <summary>Writes the CSV and says where.</summary>
    public void Export()
    {
        try
        {
            string path = HuntJournal.ExportCsv(hunts);
            if (Status != null) Status.Text = "Saved to " + path;
            Log.Info($"Journal exported to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (Status != null) Status.Text = "Not saved: " + e.Message;
            Log.Error($"Journal not exported: {e.Message}");
        }
    }
}
