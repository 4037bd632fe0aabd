// The on-screen steering wheel. Held, it follows the finger around its centre (outside a small dead zone) up to
// maxAngle either way; released, it turns back by wheelFreeSpeed degrees every frame. Every frame it writes
// the steering, in hundredths, to the driving record. The frame on which a released wheel's last few degrees
// are zeroed ends early, so picture and steering catch up on the next frame.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;
using Timberline.Widgets;

namespace Timberline.Game.Garage;

/// <summary>The draggable steering wheel.</summary>
public sealed class SteeringWheel : Behaviour, IPressHandler, IDragHandler, IDragEndHandler
{
    /// <summary>Largest turn either way, in degrees.</summary>
    public float maxAngle = 500f;
    /// <summary>Degrees per frame by which a released wheel turns back.</summary>
    public float wheelFreeSpeed = 10f;
    /// <summary>Screen pixels around the centre in which dragging does not turn the wheel.</summary>
    public float centerDeadZoneRadius = 5f;
    /// <summary>Opacity while not held.</summary>
    public float defaultAlpha = 0.5f;
    /// <summary>Opacity while held.</summary>
    public float activeAlpha = 1f;
    /// <summary>Whether a held wheel follows the finger.</summary>
    public bool Interactable = true;
    /// <summary>The turn in degrees; positive is to the right.</summary>
    public float wheelAngle;

    [NotCloned] private float wheelTempAngle, wheelNewAngle;
    [NotCloned] private bool isHold;
    [NotCloned] private Vector2 wheelCenter, touchPos;
    [NotCloned] private Transform? wheelRect;
    [NotCloned] private Color col;
    [NotCloned] private SpriteWidget? sprite;

    /// <summary>Measures the centre and takes the sprite's colour.</summary>
    protected override void OnFirstFrame()
    {
        wheelRect = Transform;
        sprite = GetComponent<SpriteWidget>();
        if (sprite != null)
        {
            wheelCenter = sprite.ScreenCenter;
            col = sprite.Color;
        }
    }

    /// <summary>A press takes hold of the wheel.</summary>
    public void OnPress(bool pressed)
    {
        if (!pressed) return;
        if (sprite != null && sprite.IsLaidOut) wheelCenter = sprite.ScreenCenter; // the window may have changed size
        isHold = true;
        touchPos = UiCamera.LastTouchPosition;
        wheelTempAngle = AngleFromUp(touchPos - wheelCenter);
    }

    /// <summary>A drag step moves the touch.</summary>
    public void OnDrag(Vector2 delta) => touchPos = UiCamera.LastTouchPosition;

    /// <summary>The end of the drag lets go.</summary>
    public void OnDragEnd() => isHold = false;

    /// <summary>Follows the finger or turns back, then shows the turn and writes the steering.</summary>
    protected override void OnFrame()
    {
        if (!isHold)
        {
            col = col.WithAlpha(defaultAlpha);
            if (MathF.Abs(wheelAngle) >= 1e-5f)
            {
                if (MathF.Abs(wheelAngle) < MathF.Abs(wheelFreeSpeed))
                {
                    wheelAngle = 0f;
                    return;
                }
                wheelAngle += wheelAngle <= 0f ? wheelFreeSpeed : -wheelFreeSpeed;
            }
        }
        else if (Interactable)
        {
            col = col.WithAlpha(activeAlpha);
            wheelNewAngle = AngleFromUp(touchPos - wheelCenter);
            if (Vector2.Distance(touchPos, wheelCenter) > centerDeadZoneRadius)
            {
                float d = wheelNewAngle - wheelTempAngle;
                wheelAngle += touchPos.X > wheelCenter.X ? d : -d;
            }
            wheelAngle = Math.Clamp(wheelAngle, -maxAngle, maxAngle);
            wheelTempAngle = wheelNewAngle;
        }
        if (sprite != null)
        {
            sprite.Color = col;
            sprite.Rotation = wheelAngle;
        }
        if (wheelRect != null) wheelRect.LocalEulerAngles = new Vector3(0f, 0f, -wheelAngle);
        DrivingInput.steer = GetInput();
    }

    /// <summary>The steering in hundredths, -1 to 1 (halves to even).</summary>
    public float GetInput() => MathF.Round(wheelAngle / maxAngle * 100f, MidpointRounding.ToEven) / 100f;

    /// <summary>The turn rounded down to whole degrees.</summary>
    public int GetAngle() => (int)MathF.Floor(wheelAngle);

    /// <summary>Whether the wheel is held.</summary>
    public bool isPressed() => isHold;

    // The unsigned angle in degrees between the screen's up (y down in screen pixels) and a direction.
    private static float AngleFromUp(Vector2 v)
    {
        float len = v.Length();
        if (len < 1e-6f) return 0f;
        float cos = Math.Clamp(-v.Y / len, -1f, 1f);
        return MathF.Acos(cos) * (180f / MathF.PI);
    }
}
