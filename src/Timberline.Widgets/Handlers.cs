// The notifications the UI camera sends to components on the widget under a finger.
using System.Numerics;

namespace Timberline.Widgets;

/// <summary>Told when a finger goes down on the object (true) and when it lifts or the press is taken over by a drag (false).</summary>
public interface IPressHandler
{
    /// <summary>The press state changed.</summary>
    void OnPress(bool pressed);
}

/// <summary>Told when a finger went down and came up on the same object without dragging.</summary>
public interface IClickHandler
{
    /// <summary>The object was clicked.</summary>
    void OnClick();
}

/// <summary>Told of each step of a drag that started on the object or one of its children.</summary>
public interface IDragHandler
{
    /// <summary>The finger moved by <paramref name="delta"/> reference pixels (x right, y up) since the last step.</summary>
    void OnDrag(Vector2 delta);
}

/// <summary>Told when a drag that this object received ends (the finger lifted or the touch was cancelled).</summary>
public interface IDragEndHandler
{
    /// <summary>The drag ended.</summary>
    void OnDragEnd();
}
