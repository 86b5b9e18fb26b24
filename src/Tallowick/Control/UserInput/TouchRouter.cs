using System.Numerics;
using Engine.Input;
using Engine.Logging;
using Engine.Scenes;

namespace Tallowick.Control.UserInput;

/// <summary>
/// Sends the frame's touches (the mouse counts as finger 0) to touch areas as pointer events. A finger
/// belongs to the topmost area it went down on until it lifts. Nothing is sent while the input
/// controller's event system is off, and presses cut off that way end with a cancelled pointer-up, so
/// no control is left believing it is held. It can serve as that event system itself.
/// </summary>
public sealed class TouchRouter : Singleton<TouchRouter>, IFrameUpdate
{
    private const int ExpectedFingers = 10;

    private readonly List<TouchArea> areas = new(16);
    private readonly List<Press> presses = new(ExpectedFingers);
    private readonly PointerInfo pointer = new();

    public int AreaCount => areas.Count;

    internal static void Register(TouchArea area)
    {
        var router = RegisteredInstance ?? Instance;
        router?.areas.Add(area);
    }

    internal static void Unregister(TouchArea area)
    {
        var router = RegisteredInstance;
        if (router is null)
        {
            return;
        }

        router.areas.Remove(area);
        for (var i = router.presses.Count - 1; i >= 0; i--)
        {
            if (router.presses[i].Area == area)
            {
                router.presses.RemoveAt(i);
            }
        }
    }

    /// <summary>The topmost live area under <paramref name="screenPoint"/>, or null.</summary>
    public TouchArea? HitTest(Vector2 screenPoint)
    {
        TouchArea? best = null;
        for (var i = 0; i < areas.Count; i++)
        {
            var area = areas[i];
            if (area.IsActiveAndEnabled && (best is null || area.order >= best.order) && area.Contains(screenPoint))
            {
                best = area;
            }
        }

        return best;
    }

    void IFrameUpdate.OnFrame()
    {
        if (!InputController.SystemEnabled)
        {
            CancelAll();
            return;
        }

        var input = World.Input;
        var now = World.Time.UnscaledTime;
        for (var i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    Begin(touch, now);
                    break;
                case TouchPhase.Moved:
                    Drag(touch, now);
                    break;
                case TouchPhase.Ended:
                    End(touch.FingerId, touch.Position, now, canceled: false);
                    break;
                case TouchPhase.Canceled:
                    End(touch.FingerId, touch.Position, now, canceled: true);
                    break;
            }
        }
    }

    protected override void OnDisable() => CancelAll();

    private void Begin(Touch touch, double now)
    {
        if (Find(touch.FingerId) >= 0)
        {
            // A new press of a finger whose lift never arrived: end the old one first.
            End(touch.FingerId, touch.Position, now, canceled: true);
        }

        var area = HitTest(touch.Position);
        if (area is null)
        {
            return;
        }

        presses.Add(new Press(touch.FingerId, area, touch.Position));
        Fill(touch.FingerId, touch.Position, Vector2.Zero, touch.Position, now, canceled: false);
        Send(area, PointerEventKind.Down);
    }

    private void Drag(Touch touch, double now)
    {
        var index = Find(touch.FingerId);
        if (index < 0 || touch.DeltaPosition == Vector2.Zero)
        {
            return;
        }

        var press = presses[index];
        Fill(touch.FingerId, touch.Position, touch.DeltaPosition, press.PressPosition, now, canceled: false);
        Send(press.Area, PointerEventKind.Drag);
    }

    private void End(int fingerId, Vector2 position, double now, bool canceled)
    {
        var index = Find(fingerId);
        if (index < 0)
        {
            return;
        }

        var press = presses[index];
        presses.RemoveAt(index);
        Fill(fingerId, position, Vector2.Zero, press.PressPosition, now, canceled);
        Send(press.Area, PointerEventKind.Up);
        if (!canceled && press.Area.IsActiveAndEnabled && press.Area.Contains(position))
        {
            Send(press.Area, PointerEventKind.Click);
        }
    }

    private void CancelAll()
    {
        if (presses.Count == 0)
        {
            return;
        }

        var now = World.Time.UnscaledTime;
        while (presses.Count > 0)
        {
            var press = presses[^1];
            End(press.FingerId, press.PressPosition, now, canceled: true);
        }
    }

    private int Find(int fingerId)
    {
        for (var i = 0; i < presses.Count; i++)
        {
            if (presses[i].FingerId == fingerId)
            {
                return i;
            }
        }

        return -1;
    }

    private void Fill(int fingerId, Vector2 position, Vector2 delta, Vector2 pressPosition, double now, bool canceled)
    {
        pointer.FingerId = fingerId;
        pointer.Position = position;
        pointer.Delta = delta;
        pointer.PressPosition = pressPosition;
        pointer.Time = now;
        pointer.Canceled = canceled;
    }

    private void Send(TouchArea area, PointerEventKind kind)
    {
        try
        {
            area.Send(kind, pointer);
        }
        catch (Exception exception)
        {
            // One faulty control must not stop the other fingers' events this frame.
            Log.Exception(exception, area + " failed to handle a pointer " + kind);
        }
    }

    private readonly record struct Press(int FingerId, TouchArea Area, Vector2 PressPosition);
}
