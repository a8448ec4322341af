/*
 * Compares each pointer in an input snapshot with the track remembered for its id and turns the
 * differences into queued events. DispatchInput drives it: Advance handles the main button,
 * dragging and hover, AdvanceSecondary the second button, and both use HitTest and Resolve to find
 * targets. Deliver then empties the queue through Invoke, and text, keys and dropped files follow.
 * The tracks persist between frames, while the queue and the shift flag belong to one dispatch, so
 * the order of steps in DispatchInput matters.
 */
using System.Numerics;

namespace Quorvel.Platform;

/// <summary>Pointer routing: hit testing, press, click, drag ownership, wheel and hover.</summary>
/// <remarks>
/// Each frame every pointer is compared with its previous state and the resulting events are queued; only then
/// are handlers called, so they may change the tree freely. An event goes to the nearest object, from the
/// top-most graphic under the pointer up through its parents, that has an enabled listener for it. A drag
/// belongs to the listener found when the press started, until release.
/// </remarks>
public sealed partial class UISystem
{
    /// <summary>
    /// Holds one entry per pointer id, created on first sight and removed in the first frame that
    /// no longer lists the pointer.
    /// </summary>
    private readonly List<PointerTrack> tracks = [];
    /// <summary>
    /// The order of adding is the order of delivery. Deliver clears it, so it is empty between
    /// frames.
    /// </summary>
    private readonly List<PendingEvent> pending = [];
    /// <summary>
    /// Reused by SetHover to avoid a new list per call; its content means nothing outside that
    /// method.
    /// </summary>
    private readonly List<SceneObject> hoverScratch = [];
    /// <summary>
    /// Read once per dispatch, before any event is built, so events of the same frame agree on it.
    /// </summary>
    private bool shiftHeld;

    /// <summary>
    /// Each kind pairs with one listener method in Invoke, so a new kind needs a case there.
    /// </summary>
    private enum EventKind
    {
        Down,
        Up,
        Click,
        DragPrepare,
        BeginDrag,
        Drag,
        EndDrag,
        Wheel,
        Enter,
        Exit,
        SecondaryDown,
        SecondaryDrag,
        SecondaryUp,
    }

    /// <summary>The top-most graphic that takes input at a screen point, or none.</summary>
    public Graphic? HitTest(Vector2 screenPoint)
    {
        Graphic? best = null;
        for (var i = 0; i < roots.Count; i++)
        {
            // The best hit is carried from root to root and overwritten, so a hit in a later root
            // wins. The empty clip is ignored while the clipped flag is false.
            HitTestObject(roots[i].Object, screenPoint, true, default, false, ref best);
        }

        return best;
    }

    /// <summary>Whether a pointer is pressed at the moment.</summary>
    public bool IsPointerDown(int id)
    {
        // Covers the main button or touch only; an id with no track counts as not pressed.
        foreach (var t in tracks)
        {
            if (t.Id == id && t.IsDown)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Turns this frame's pointer states into events and delivers them, then the keys to a focused text field (which takes them all) or else to the key handlers, and dropped files.</summary>
    public void DispatchInput(InputSnapshot input)
    {
        ArgumentNullException.ThrowIfNull(input);
        // Comes before the first hit test, because hits depend on how the roots map the canvas to
        // the screen.
        RefitRoots();
        shiftHeld = input.IsKeyDown(Key.Shift);
        // Clears the marks that the next loop sets again for listed pointers; tracks left unmarked
        // are released below.
        foreach (var t in tracks)
        {
            t.Seen = false;
        }

        var pointers = input.Pointers;
        for (var i = 0; i < pointers.Count; i++)
        {
            var p = pointers[i];
            var t = Track(p.Id, p.Kind);
            t.Seen = true;
            // Must run before AdvanceSecondary, which reads the position stored here.
            Advance(t, p.Position, p.IsDown);
            AdvanceSecondary(t, p.Kind == PointerKind.Mouse && p.IsSecondaryDown);
        }

        // Runs backwards so that RemoveAt does not shift entries still to be visited.
        for (var i = tracks.Count - 1; i >= 0; i--)
        {
            var t = tracks[i];
            if (!t.Seen)
            {
                // A touch screen reports a lifted finger by no longer listing it, so a vanished touch is released
                // there as a lift (and may click); a vanished mouse left the window and is released with no click.
                Advance(t, t.Position, false, cancelled: t.Kind != PointerKind.Touch);
                AdvanceSecondary(t, false);
                // Queues the exits for a vanished mouse, since a cancelled Advance leaves hover
                // alone. For a touch the hovered list is empty and nothing is queued.
                SetHover(t, null);
                tracks.RemoveAt(i);
            }
        }

        if (input.Wheel != Vector2.Zero)
        {
            // The snapshot's wheel movement carries no position, so the mouse track supplies it;
            // without a track the movement is dropped.
            var mouse = Find(InputSnapshot.MouseId);
            if (mouse != null)
            {
                var hit = HitTest(mouse.Position)?.Object;
                var target = Resolve<IWheelListener>(hit);
                if (target != null)
                {
                    pending.Add(new PendingEvent(EventKind.Wheel, target, Event(mouse, Vector2.Zero, hit) with { WheelDelta = input.Wheel }));
                }
            }
        }

        ApplyPressBlur();
        Deliver();
        DeliverTextInput(input);
        DispatchKeys(input);
    }

    /// <summary>
    /// An object counts only while active in the hierarchy and holding at least one enabled,
    /// undestroyed component of the type.
    /// </summary>
    private static bool Listens<T>(SceneObject o) where T : class
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed)
        {
            return false;
        }

        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T && components[i].Enabled && !components[i].IsDestroyed)
            {
                return true;
            }
        }

        return false;
    }

    private static SceneObject? Resolve<T>(SceneObject? hit) where T : class
    {
        for (var o = hit; o != null; o = o.Parent)
        {
            if (Listens<T>(o))
            {
                return o;
            }
        }

        return null;
    }

    /// <summary>
    /// Walks depth first, parent before children and children in order, overwriting the best hit,
    /// so the last match is the top-most. Flags and clip are passed by value, so what one branch
    /// changes does not reach its siblings.
    /// </summary>
    private static void HitTestObject(SceneObject o, Vector2 point, bool blocks, Rect clip, bool clipped, ref Graphic? best)
    {
        if (!o.Active || o.IsDestroyed)
        {
            return;
        }

        var group = o.GetComponent<UIGroup>();
        if (group != null && group.Enabled)
        {
            // A false value only rules out graphics; the walk continues, because a deeper group
            // may turn input back on. For example, below a group with BlocksInput false, a group
            // with IgnoreParentGroups and BlocksInput both true makes its graphics hittable again.
            blocks = group.IgnoreParentGroups ? group.BlocksInput : blocks && group.BlocksInput;
        }

        var rect = o.GetComponent<UIRect>();
        if (rect != null)
        {
            var area = o.GetComponent<ClipArea>();
            if (area != null && area.Enabled)
            {
                // Uses the axis-aligned screen box, so nested clips combine by plain rectangle
                // intersection even when an area is rotated.
                var bounds = rect.ScreenBounds();
                clip = clipped ? clip.Intersect(bounds) : bounds;
                clipped = true;
            }

            if (clipped && !clip.Contains(point))
            {
                // Nothing below a clip can be hit outside it.
                return;
            }

            var graphic = o.GetComponent<Graphic>();
            if (blocks && graphic != null && graphic.Enabled && graphic.TakesInput
                && rect.ScreenPointToLocal(point, out var local) && graphic.HitTest(local))
            {
                best = graphic;
            }
        }

        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
        {
            HitTestObject(children[i], point, blocks, clip, clipped, ref best);
        }
    }

    private PointerTrack? Find(int id)
    {
        foreach (var t in tracks)
        {
            if (t.Id == id)
            {
                return t;
            }
        }

        return null;
    }

    private PointerTrack Track(int id, PointerKind kind)
    {
        var t = Find(id);
        if (t == null)
        {
            t = new PointerTrack { Id = id, Kind = kind };
            tracks.Add(t);
        }

        return t;
    }

    /// <summary>
    /// Compares the new state with the track and queues press, move or release events. Cancelled
    /// means a release without a hit test, hover update or click; Up and EndDrag are still queued
    /// so that their owners can finish.
    /// </summary>
    private void Advance(PointerTrack t, Vector2 position, bool down, bool cancelled = false)
    {
        var delta = position - t.Position;
        // A new track's position is still (0, 0), so the first delta would be a false jump from
        // the corner.
        if (!t.Known)
        {
            delta = Vector2.Zero;
            t.Known = true;
        }

        t.Position = position;
        SceneObject? hit = null;
        // The mouse is tested each frame for hover, a touch only when pressed or lifted. Drag
        // events of a moving touch therefore carry no hit object.
        var needHit = t.Kind == PointerKind.Mouse || down != t.IsDown;
        if (needHit && !cancelled)
        {
            hit = HitTest(position)?.Object;
        }

        if (t.Kind == PointerKind.Mouse && !cancelled)
        {
            // Comes before the press handling, so Enter is queued ahead of Down when both fall in
            // one frame.
            SetHover(t, hit);
        }

        if (down && !t.IsDown)
        {
            t.IsDown = true;
            t.PressPosition = position;
            t.Dragging = false;
            NotePress(hit);
            // One object receives both Down and Up. If only an Up listener exists, the Down event
            // is still queued and Invoke ignores it.
            t.PressTarget = Resolve<IPointerDownListener>(hit) ?? Resolve<IPointerUpListener>(hit);
            t.ClickTarget = Resolve<IClickListener>(hit);
            // A drag-start listener anywhere up the path wins over a nearer object that has only
            // drag or drag-end listeners.
            t.DragTarget = Resolve<IDragStartListener>(hit) ?? Resolve<IDragListener>(hit) ?? Resolve<IDragEndListener>(hit);
            var e = Event(t, Vector2.Zero, hit);
            if (t.PressTarget != null)
            {
                pending.Add(new PendingEvent(EventKind.Down, t.PressTarget, e));
            }

            if (t.DragTarget != null)
            {
                pending.Add(new PendingEvent(EventKind.DragPrepare, t.DragTarget, e));
            }

            return;
        }

        if (down && t.IsDown)
        {
            if (delta == Vector2.Zero)
            {
                return;
            }

            // Measured from the press point, not the last frame, so slow movement adds up: four
            // steps of 3 pixels in one direction count as 12. The first Drag follows BeginDrag in
            // the same frame with that frame's delta only.
            if (!t.Dragging && t.DragTarget != null && Vector2.Distance(position, t.PressPosition) > DragThreshold)
            {
                t.Dragging = true;
                pending.Add(new PendingEvent(EventKind.BeginDrag, t.DragTarget, Event(t, delta, hit)));
            }

            if (t.Dragging && t.DragTarget != null)
            {
                pending.Add(new PendingEvent(EventKind.Drag, t.DragTarget, Event(t, delta, hit)));
            }

            return;
        }

        if (!down && t.IsDown)
        {
            t.IsDown = false;
            var e = Event(t, delta, hit);
            if (t.PressTarget != null)
            {
                pending.Add(new PendingEvent(EventKind.Up, t.PressTarget, e));
            }

            // The release must resolve to the same click listener as the press. Pressing a
            // button's label and releasing on its icon clicks when both resolve to the button;
            // once a drag has begun there is no click.
            if (!t.Dragging && !cancelled && t.ClickTarget != null && Resolve<IClickListener>(hit) == t.ClickTarget)
            {
                pending.Add(new PendingEvent(EventKind.Click, t.ClickTarget, e));
            }

            if (t.Dragging && t.DragTarget != null)
            {
                pending.Add(new PendingEvent(EventKind.EndDrag, t.DragTarget, e));
            }

            t.PressTarget = null;
            t.ClickTarget = null;
            t.DragTarget = null;
            t.Dragging = false;
        }
    }

    // The secondary button shares the mouse's position; Advance has already moved the track this frame.
    private void AdvanceSecondary(PointerTrack t, bool down)
    {
        // Unlike the main button there is no threshold: the first movement after the press already
        // queues a drag.
        if (down && !t.SecondaryDown)
        {
            t.SecondaryDown = true;
            t.SecondaryPosition = t.Position;
            var hit = HitTest(t.Position)?.Object;
            t.SecondaryTarget = Resolve<ISecondaryDragListener>(hit);
            if (t.SecondaryTarget != null)
            {
                pending.Add(new PendingEvent(EventKind.SecondaryDown, t.SecondaryTarget, Event(t, Vector2.Zero, hit)));
            }

            return;
        }

        if (!t.SecondaryDown)
        {
            return;
        }

        var delta = t.Position - t.SecondaryPosition;
        t.SecondaryPosition = t.Position;
        if (down)
        {
            if (delta != Vector2.Zero && t.SecondaryTarget != null)
            {
                pending.Add(new PendingEvent(EventKind.SecondaryDrag, t.SecondaryTarget, Event(t, delta, null)));
            }

            return;
        }

        t.SecondaryDown = false;
        if (t.SecondaryTarget != null)
        {
            // Carries the movement of the release frame, for which no separate drag event is
            // queued.
            pending.Add(new PendingEvent(EventKind.SecondaryUp, t.SecondaryTarget, Event(t, delta, null)));
        }

        t.SecondaryTarget = null;
    }

    /// <summary>
    /// Hover covers the whole chain of listeners from the hit upward. Moving from a button to its
    /// bare panel, both listening, queues Exit for the button and nothing for the panel.
    /// </summary>
    private void SetHover(PointerTrack t, SceneObject? hit)
    {
        hoverScratch.Clear();
        for (var o = hit; o != null; o = o.Parent)
        {
            if (Listens<IHoverListener>(o))
            {
                hoverScratch.Add(o);
            }
        }

        var e = Event(t, Vector2.Zero, hit);
        foreach (var old in t.Hovered)
        {
            if (!hoverScratch.Contains(old))
            {
                pending.Add(new PendingEvent(EventKind.Exit, old, e));
            }
        }

        foreach (var now in hoverScratch)
        {
            if (!t.Hovered.Contains(now))
            {
                pending.Add(new PendingEvent(EventKind.Enter, now, e));
            }
        }

        // Copies the scratch list because the next pointer's call reuses it.
        t.Hovered.Clear();
        t.Hovered.AddRange(hoverScratch);
    }

    private PointerEvent Event(PointerTrack t, Vector2 delta, SceneObject? hit) =>
        new(t.Id, t.Position, delta, t.PressPosition, Vector2.Zero, t.Kind, hit, shiftHeld);

    private void Deliver()
    {
        // Handlers may queue nothing here, but they may change the tree: targets were fixed before any ran.
        for (var i = 0; i < pending.Count; i++)
        {
            var ev = pending[i];
            var components = ev.Target.Components;
            for (var c = 0; c < components.Count; c++)
            {
                var component = components[c];
                // Checked right before each call, since an earlier handler may have disabled or
                // destroyed the component or its object.
                if (!component.Enabled || component.IsDestroyed || ev.Target.IsDestroyed)
                {
                    continue;
                }

                // Wraps each call separately, so a failing handler does not stop the remaining
                // components or events.
                try
                {
                    Invoke(component, ev.Kind, ev.Event);
                }
                catch (Exception ex)
                {
                    Log.Error($"[UISystem] {ev.Kind} handler on {ev.Target.Path} failed: {ex}");
                }
            }
        }

        pending.Clear();
    }

    /// <summary>
    /// A component lacking the kind's interface matches no case and is skipped, so Deliver can
    /// offer an event to each component of the target.
    /// </summary>
    private static void Invoke(Component c, EventKind kind, PointerEvent e)
    {
        switch (kind)
        {
            case EventKind.Down when c is IPointerDownListener l:
                l.OnPointerDown(e);
                break;
            case EventKind.Up when c is IPointerUpListener l:
                l.OnPointerUp(e);
                break;
            case EventKind.Click when c is IClickListener l:
                l.OnPointerClick(e);
                break;
            case EventKind.DragPrepare when c is IDragPrepareListener l:
                l.OnDragPrepare(e);
                break;
            case EventKind.BeginDrag when c is IDragStartListener l:
                l.OnBeginDrag(e);
                break;
            case EventKind.Drag when c is IDragListener l:
                l.OnDrag(e);
                break;
            case EventKind.EndDrag when c is IDragEndListener l:
                l.OnEndDrag(e);
                break;
            case EventKind.Wheel when c is IWheelListener l:
                l.OnWheel(e);
                break;
            case EventKind.Enter when c is IHoverListener l:
                l.OnPointerEnter(e);
                break;
            case EventKind.Exit when c is IHoverListener l:
                l.OnPointerExit(e);
                break;
            case EventKind.SecondaryDown when c is ISecondaryDragListener l:
                l.OnSecondaryDown(e);
                break;
            case EventKind.SecondaryDrag when c is ISecondaryDragListener l:
                l.OnSecondaryDrag(e);
                break;
            case EventKind.SecondaryUp when c is ISecondaryDragListener l:
                l.OnSecondaryUp(e);
                break;
        }
    }

    private readonly record struct PendingEvent(EventKind Kind, SceneObject Target, PointerEvent Event);

    private sealed class PointerTrack
    {
        public int Id { get; init; }

        public PointerKind Kind { get; init; }

        /// <summary>
        /// False until the first Advance, when Position holds no real value yet.
        /// </summary>
        public bool Known { get; set; }

        public bool Seen { get; set; }

        public bool IsDown { get; set; }

        public bool Dragging { get; set; }

        public bool SecondaryDown { get; set; }

        public Vector2 SecondaryPosition { get; set; }

        public SceneObject? SecondaryTarget { get; set; }

        public Vector2 Position { get; set; }

        public Vector2 PressPosition { get; set; }

        /// <summary>
        /// The three targets are fixed at the press and cleared at release, so moving over other
        /// objects meanwhile does not redirect events.
        /// </summary>
        public SceneObject? PressTarget { get; set; }

        public SceneObject? ClickTarget { get; set; }

        public SceneObject? DragTarget { get; set; }

        /// <summary>
        /// The hover listeners as of the last SetHover call, nearest first; the next call compares
        /// against them.
        /// </summary>
        public List<SceneObject> Hovered { get; } = [];
    }
}
