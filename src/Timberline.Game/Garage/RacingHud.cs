// The shell of a racing display: its labels are laid out by the scene and never written here; it only marks
// itself ready one second after it is shown.
using Timberline.Engine.Core;
using Timberline.Widgets;

namespace Timberline.Game.Garage;

/// <summary>The racing display.</summary>
public sealed class RacingHud : Behaviour
{
    /// <summary>Current time.</summary>
    public Label? m_CurrentTime;
    /// <summary>Best time caption and value.</summary>
    public Label? m_BestTimeText, m_BestTime;
    /// <summary>Position caption and value.</summary>
    public Label? m_PositionText, m_Position;
    /// <summary>Lap caption and value.</summary>
    public Label? m_LapText, m_Lap;
    /// <summary>The timer panel.</summary>
    public SceneObject? m_TimerPanel;
    /// <summary>The timer's message and value.</summary>
    public Label? m_TimerMessage, m_TimerValue;
    /// <summary>Speed.</summary>
    public Label? m_Speed;
    /// <summary>Nitro left.</summary>
    public Slider? m_NitroSlider;
    /// <summary>Not read.</summary>
    public bool m_EnableTimerFriction = true;

    [NotCloned] private bool m_IsUiInitilized;

    /// <summary>Whether the display has marked itself ready.</summary>
    public bool IsUiInitialized => m_IsUiInitilized;

    /// <summary>Marks itself ready a second later.</summary>
    protected override void OnEnabled() => CallLater(nameof(InitializeUIStuff), 1f);

    /// <summary>Marks the display ready.</summary>
    public void InitializeUIStuff() => m_IsUiInitilized = true;

    /// <summary>Nothing to update.</summary>
    public void DoUiUpdate() { }
}
