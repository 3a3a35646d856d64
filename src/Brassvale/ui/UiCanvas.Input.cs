using System.Numerics;
using Brassvale.Platform.Contracts;

namespace Brassvale.Ui;

// Pointer routing: a press goes to the topmost effectively active graphic under the pointer that receives the
// pointer (not inside a pointer-transparent fade group); the nearest handler at or above it takes it.
public sealed partial class UiCanvas
{
    private const int MaxPointers = 11;

    private readonly Press[] presses = new Press[MaxPointers];
    private PointerHandler? hovered;

    private struct Press
    {
        public bool Down;
        public PointerHandler? Handler;
        public PointerHandler? StartHandler;
        public PointerHandler? DragHandler;
        public bool Dragging;
        public Vector2 Start;
        public Vector2 Last;
    }

    /// <summary>The handler pointer <paramref name="pointer"/>'s press went down on while that press is held (a drag that took it over since changes nothing), or null.</summary>
    internal PointerHandler? PressStartedOn(int pointer) =>
        (uint)pointer < MaxPointers && presses[pointer].Down ? presses[pointer].StartHandler : null;

    /// <summary>Routes the frame's pointer events (window pixels) through the tree, in order.</summary>
    public void HandleInput(IReadOnlyList<InputEvent> events)
    {
        for (var i = 0; i < events.Count; i++)
            Route(events[i]);
    }

    /// <summary>
    /// Routes one event (window pixels). True for a press the interface takes: it went down on a handler (a button, a
    /// card, a slider, a list) or on a graphic that claims presses (a panel, a dimmed area).
    /// </summary>
    public bool Route(in InputEvent e)
    {
        var p = ScreenToCanvas(e.Position);
        switch (e.Kind)
        {
            case InputKind.PointerDown:
                return PointerDown(e.Pointer, p);
            case InputKind.PointerMove:
                PointerMove(e.Pointer, p);
                break;
            case InputKind.PointerUp:
                PointerUp(e.Pointer, p);
                break;
            case InputKind.Wheel:
                Wheel(p, e.Wheel);
                break;
        }
        return false;
    }

    /// <summary>The topmost graphic at <paramref name="point"/> (canvas coordinates) that takes presses, or null.</summary>
    public Graphic? HitTest(Vector2 point) => Hit(Root, point, false);

    /// <summary>The handler a press at <paramref name="point"/> would reach, or null (also when a graphic there just consumes it).</summary>
    public PointerHandler? HandlerAt(Vector2 point)
    {
        var graphic = HitTest(point);
        return graphic == null ? null : HandlerAbove(graphic.Element);
    }

    private static Graphic? Hit(Element e, Vector2 point, bool transparent)
    {
        if (!e.Active)
            return null;
        if (e.FadeGroup is { BlocksPointer: false })
            transparent = true;
        if (e.Clips && !e.Rect.Contains(point))
            return null;
        for (var i = e.ChildCount - 1; i >= 0; i--)
        {
            var hit = Hit(e.GetChild(i), point, transparent);
            if (hit != null)
                return hit;
        }
        var g = e.Graphic;
        if (g != null && g.ReceivesPointer && !transparent && e.Rect.Contains(point))
            return g;
        return null;
    }

    private static PointerHandler? HandlerAbove(Element? e)
    {
        for (; e != null; e = e.Parent)
        {
            if (e.PointerHandler != null)
                return e.PointerHandler;
        }
        return null;
    }

    private static PointerHandler? DragHandlerFrom(PointerHandler handler)
    {
        for (Element? e = handler.Element; e != null; e = e.Parent)
        {
            if (e.PointerHandler is { Drags: true } h)
                return h;
        }
        return null;
    }

    private bool PointerDown(int pointer, Vector2 p)
    {
        if ((uint)pointer >= MaxPointers)
            return false;
        ref var press = ref presses[pointer];
        if (press.Down)
            PointerUp(pointer, p);
        var graphic = HitTest(p);
        if (graphic == null)
            return false;
        press = new Press { Down = true, Start = p, Last = p };
        var handler = HandlerAbove(graphic.Element);
        if (handler == null)
            return graphic.ClaimsPress; // consumed: a receiving graphic with nothing to handle the press
        press.Handler = handler;
        press.StartHandler = handler;
        press.DragHandler = DragHandlerFrom(handler);
        handler.OnPointerDown(new PointerEvent(pointer, p, Vector2.Zero));
        if (press.DragHandler != null && press.DragHandler.DragThreshold <= 0f)
            BeginDrag(ref press, pointer, p);
        return true;
    }

    private void PointerMove(int pointer, Vector2 p)
    {
        if (pointer == 0)
            UpdateHover(p);
        if ((uint)pointer >= MaxPointers)
            return;
        ref var press = ref presses[pointer];
        if (!press.Down)
            return;
        var delta = p - press.Last;
        press.Last = p;
        var drag = press.DragHandler;
        if (drag == null)
            return;
        if (!press.Dragging)
        {
            if (Vector2.Distance(p, press.Start) < drag.DragThreshold)
                return;
            BeginDrag(ref press, pointer, p);
            delta = p - press.Start;
        }
        if (drag.Element.IsEffectivelyActive)
            drag.OnDrag(new PointerEvent(pointer, p, delta));
    }

    private static void BeginDrag(ref Press press, int pointer, Vector2 p)
    {
        press.Dragging = true;
        if (press.Handler != null && press.Handler != press.DragHandler)
        {
            press.Handler.OnPressCancelled();
            press.Handler = null;
        }
        press.DragHandler!.OnBeginDrag(new PointerEvent(pointer, p, Vector2.Zero));
    }

    private void PointerUp(int pointer, Vector2 p)
    {
        if ((uint)pointer >= MaxPointers)
            return;
        ref var press = ref presses[pointer];
        if (!press.Down)
            return;
        var info = new PointerEvent(pointer, p, p - press.Last);
        var handler = press.Handler;
        var drag = press.DragHandler;
        var dragging = press.Dragging;
        press = default;
        if (dragging && drag != null)
            drag.OnEndDrag(info);
        if (handler != null)
        {
            // A handler hidden while held just lets go; one still showing clicks if the release is over it.
            var over = handler.Element.IsEffectivelyActive && HandlerAt(p) == handler;
            handler.OnPointerUp(info, over);
        }
    }

    private void Wheel(Vector2 p, float notches)
    {
        var graphic = HitTest(p);
        for (Element? e = graphic?.Element; e != null; e = e.Parent)
        {
            if (e.PointerHandler is ScrollView scroll)
            {
                scroll.OnScroll(notches);
                return;
            }
        }
    }

    private void UpdateHover(Vector2 p)
    {
        var now = HandlerAt(p);
        if (now == hovered)
            return;
        hovered?.OnPointerExit();
        hovered = now;
        now?.OnPointerEnter();
    }
}
