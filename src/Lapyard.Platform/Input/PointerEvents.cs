using System.Numerics;
using Lapyard.Platform.Scenes;

namespace Lapyard.Platform.Input;

/// <summary>What a pointer handler is told. Positions are reference canvas pixels (1080 × 1920, origin top left).</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }
    /// <summary>The pointer in world coordinates through the main camera.</summary>
    public Vector3 WorldPosition { get; internal set; }
    /// <summary>The object that took the press.</summary>
    public GameObject? PressTarget { get; internal set; }
    public bool IsPressed { get; internal set; }
    public bool Moved { get; internal set; }
}

/// <summary>Takes a press; returns whether it took it. A taker gets the drag and the release wherever the pointer goes.</summary>
public interface IPointerDownHandler
{
    bool OnPointerDown(PointerEventData e);
}

/// <summary>Every frame while the press it took is held, moved or not.</summary>
public interface IPointerDragHandler
{
    void OnPointerDrag(PointerEventData e);
}

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData e);
}

/// <summary>A release over the same object that took the press.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData e);
}

/// <summary>Mouse wheel over an object; returns whether it used it.</summary>
public interface IScrollHandler
{
    bool OnScroll(PointerEventData e, float delta);
}

/// <summary>One object under the pointer. A blocking hit stops the search when nothing on it takes the press.</summary>
public readonly record struct PointerHit(GameObject Target, bool Blocks);

/// <summary>Finds objects under a canvas point, topmost first. Higher priority raycasters are asked first (UI before world).</summary>
public interface IPointerRaycaster
{
    int Priority { get; }
    void Raycast(Vector2 screen, List<PointerHit> hits);
}
