namespace Timberline.Game.Save;

/// <summary>Where the player record's graphics quality came from (kept in the settings store, see <see cref="DesktopSettings.QualityFrom"/>).</summary>
public enum QualityOrigin
{
    /// <summary>A record older than the measurement: its quality stays as it is.</summary>
    Record = 0,

    /// <summary>A first run: the quality waits to be measured.</summary>
    Waiting = 1,

    /// <summary>Picked from the machine's measured drawing speed.</summary>
    Measured = 2,

    /// <summary>Chosen by the player on the settings page.</summary>
    Chosen = 3,
}
