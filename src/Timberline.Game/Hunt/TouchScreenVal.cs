// One rectangular touch area of the on-screen controls: placed from an anchor and an offset every frame (so it
// follows the window's size), it answers whether a finger pressed or lifted on it, works as a floating joystick
// or as a drag pad, and draws its background and knob. Touches come with the origin at the bottom left; the
// area lives in GUI coordinates (origin top left, y down).
using System.Numerics;
using Timberline.Engine.Devices;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;
using Timberline.Game.Core;

namespace Timberline.Game.Hunt;

/// <summary>A touch area: press, release, joystick and drag readings, and its drawing.</summary>
[Serializable]
public sealed class TouchScreenVal
{
    /// <summary>Screen anchor.</summary>
    public TouchPosition Position = TouchPosition.Middle;
    /// <summary>Offset from the anchor and size, pixels.</summary>
    public Rect ButtonArea;
    /// <summary>The area on the screen, GUI coordinates.</summary>
    public Rect AreaTouch;
    /// <summary>Drag anchor.</summary>
    public Vector2 controllerPositionTemp;
    /// <summary>Latest touch point on the area, GUI coordinates.</summary>
    public Vector2 controllerPositionNext;
    /// <summary>Background drawn over the area.</summary>
    public Texture? ImgBG;
    /// <summary>Knob drawn at <see cref="buttonPosition"/>.</summary>
    public Texture? ImgButton;
    /// <summary>A finger is on the area (only the knob's size depends on it).</summary>
    public bool IsPressed;
    /// <summary>Where the knob is drawn.</summary>
    public Vector2 buttonPosition;
    /// <summary>Centre of the area.</summary>
    public Vector2 buttonPositionInitial;

    /// <summary>An area at its defaults, placed.</summary>
    public TouchScreenVal() => Initial();

    /// <summary>An area of the given offset and size at an anchor, placed.</summary>
    public TouchScreenVal(Rect area, TouchPosition position)
    {
        ButtonArea = area;
        Position = position;
        Initial();
    }

    /// <summary>Places the area on the current screen.</summary>
    public void Initial()
    {
        int W = Screen.Width, H = Screen.Height;
        int hw = W / 2, hh = H / 2;
        float bx = ButtonArea.X, by = ButtonArea.Y, w = ButtonArea.Width, h = ButtonArea.Height;
        (float x, float y)? p = Position switch
        {
            TouchPosition.Top => (hw - w / 2 + bx, by),
            TouchPosition.Middle => (hw - w / 2 + bx, hh - h / 2 + by),
            TouchPosition.Bottom => (hw - w / 2 + bx, H - h + by),
            TouchPosition.TopLeft => (bx, by),
            TouchPosition.TopRight => (W - w + bx, by),
            TouchPosition.MiddleLeft => (bx, hh - h / 2 + by),
            TouchPosition.MiddleRight => (W - w + bx, hh - h / 2 + by),
            TouchPosition.BottomLeft => (bx, H - h + by),
            TouchPosition.BottomRight => (W - w + bx, H - h + by),
            _ => null,
        };
        if (p is { } q) AreaTouch = new Rect(q.x, q.y, w, h);
        buttonPositionInitial = new Vector2(AreaTouch.X + AreaTouch.Width / 2, AreaTouch.Y + AreaTouch.Height / 2);
    }

    /// <summary>Clears the pressed state for lifted fingers and places the area again.</summary>
    public void Update()
    {
        var touches = Input.Touches;
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].Phase is TouchPhase.Ended or TouchPhase.Canceled) IsPressed = false;
        Initial();
    }

    /// <summary>True when a touch at a screen point (origin bottom left) is on the area, edges included.</summary>
    public bool Contains(Vector2 screenPoint)
    {
        float gy = GuiPoint(screenPoint).Y;
        return screenPoint.X >= AreaTouch.X && screenPoint.X <= AreaTouch.X + AreaTouch.Width
            && gy >= AreaTouch.Y && gy <= AreaTouch.Y + AreaTouch.Height;
    }

    private static Vector2 GuiPoint(Vector2 p) => ScreenOrigin.Flip(p, Screen.Height);

    /// <summary>True while a finger comes down or rests on the area (not when it slides over it).</summary>
    public bool OnTouchPress() => AnyTouchOnArea(pressing: true);

    /// <summary>True in the frame a finger leaves the screen on the area.</summary>
    public bool OnTouchRelease() => AnyTouchOnArea(pressing: false);

    // Walks the touches: one of the wanted phases (down or resting when pressing, lifted when releasing) on the
    // area counts and marks the area pressed; any touch in another phase clears the mark, in touch order.
    private bool AnyTouchOnArea(bool pressing)
    {
        buttonPosition = buttonPositionInitial;
        bool result = false;
        var touches = Input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            bool wanted = pressing ? t.Phase is TouchPhase.Began or TouchPhase.Stationary : t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            if (wanted)
            {
                if (Contains(t.Position)) { result = true; IsPressed = true; }
            }
            else IsPressed = false;
        }
        return result;
    }

    /// <summary>A floating joystick: the unit direction from where each finger came down, summed; zero when still.</summary>
    public Vector2 OnTouchDirection(bool fixdrag)
    {
        buttonPosition = buttonPositionInitial;
        var sum = Vector2.Zero;
        var touches = Input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (!Contains(t.Position)) continue;
            var gp = GuiPoint(t.Position);
            if (t.Phase == TouchPhase.Began) controllerPositionNext = controllerPositionTemp = gp;
            else
            {
                controllerPositionNext = gp;
                var d = controllerPositionNext - controllerPositionTemp;
                sum.X += d.X;
                sum.Y -= d.Y;
                if (fixdrag) controllerPositionTemp = Vector2.Lerp(controllerPositionTemp, controllerPositionNext, 0.5f);
            }
            buttonPosition = controllerPositionNext;
            IsPressed = true;
        }
        return sum.Length() > 0.00001f ? Vector2.Normalize(sum) : Vector2.Zero;
    }

    /// <summary>A drag pad: the last finger's displacement from the anchor in GUI pixels (y down); the anchor follows halfway each frame when <paramref name="fixdrag"/>.</summary>
    public Vector2 OnDragDirection(bool fixdrag)
    {
        buttonPosition = buttonPositionInitial;
        var result = Vector2.Zero;
        var touches = Input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (!Contains(t.Position)) continue;
            var gp = GuiPoint(t.Position);
            if (t.Phase == TouchPhase.Began) controllerPositionNext = controllerPositionTemp = gp;
            else
            {
                controllerPositionNext = gp;
                result = controllerPositionNext - controllerPositionTemp;
                if (fixdrag) controllerPositionTemp = Vector2.Lerp(controllerPositionTemp, controllerPositionNext, 0.5f);
            }
            buttonPosition = controllerPositionNext;
            IsPressed = true;
        }
        return result;
    }

    /// <summary>Places the area and draws its background and knob.</summary>
    public void Draw()
    {
        Update();
        if (ImgBG != null) Gui.DrawTexture(AreaTouch, ImgBG);
        if (ImgButton != null)
        {
            float s = AreaTouch.Width * (IsPressed ? 0.75f : 0.5f);
            Gui.DrawTexture(new Rect(buttonPosition.X - s / 2, buttonPosition.Y - s / 2, s, s), ImgButton);
        }
    }
}
