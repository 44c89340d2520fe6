using System.Numerics;

namespace Engine.UI;

/// <summary>What every interface event hands its handlers.</summary>
public class BaseEventData
{
    /// <summary>Set by a handler that wants later handlers to know the event was taken.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void Reset() => Used = false;
}

/// <summary>
/// One pointer (the mouse, the keyboard's virtual finger, a finger). The event system keeps one object
/// per pointer id and hands the same one to every event from press to release and beyond, with a live
/// position, so a handler may keep it and read where its pointer is now.
/// </summary>
public sealed class PointerEventData(int pointerId) : BaseEventData
{
    public int PointerId { get; } = pointerId;

    /// <summary>Where the pointer is, in screen pixels (origin bottom left, y up).</summary>
    public Vector2 Position { get; set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; set; }

    public Vector2 PressPosition { get; set; }

    public MouseButton Button { get; set; } = MouseButton.Left;

    public bool IsPressed { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>A press still counts as a click on release; a drag taken by another element ends it.</summary>
    public bool EligibleForClick { get; set; }

    /// <summary>Clear it (from an initialise-drag handler) to start dragging at the first movement.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>The object that took the press (its down handler, else its click handler).</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The topmost element that the press hit, whether or not it handles anything.</summary>
    public GameObject? RawPointerPress { get; internal set; }

    /// <summary>The object that receives this press's drag events.</summary>
    public GameObject? PointerDrag { get; internal set; }

    /// <summary>The topmost element under the pointer this frame.</summary>
    public GameObject? CurrentTarget { get; internal set; }

    /// <summary>Unscaled time of the last press.</summary>
    public float PressTime { get; internal set; }

    internal bool seen;

    public override string ToString() => FormattableString.Invariant($"pointer {PointerId} at ({Position.X:0.#}, {Position.Y:0.#}){(IsPressed ? " pressed" : "")}");
}

public interface IEventSystemHandler;

public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }
