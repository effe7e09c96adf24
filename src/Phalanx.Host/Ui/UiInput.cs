/*
 * Follows each finger from press to release and turns it into touch, drag, scroll, long-press and
 * click events on the node tree. TouchBegin stores a Touch with the target, its ancestors and
 * whatever may claim the finger. TouchMove lets a drag or one scroll pane win, which rules out the
 * click. TouchEnd removes the record, tells the listeners and raises a click if nothing cancelled
 * it. Long presses advance in Update, so it has to be called regularly with the elapsed time.
 */
using System.Numerics;

namespace Phalanx.Host.Ui;

/// <summary>
/// Turns finger and mouse events (in root units) into UI events: hit testing from the top, touch
/// capture, clicks only for taps that did not become drags or scrolls, drags, scrolling, long presses
/// and keyboard text for the focused input.
/// </summary>
public sealed class UiInput
{
    private sealed class Touch
    {
        public int Finger;
        public Vector2 Begin, Last;
        public UiNode? Target;
        /// <summary>
        /// Target first, then its ancestors outwards. Fixed at the press, so reparenting during the
        /// touch does not change who hears of its end.
        /// </summary>
        public List<UiNode> Chain = new();
        /// <summary>
        /// Nodes whose touchBegin handler asked for capture; touchMove goes to these alone.
        /// </summary>
        public List<UiNode> Captures = new();
        /// <summary>
        /// Once set it stays set for this touch, even if the finger returns to where it began.
        /// </summary>
        public bool ClickCancelled;
        /// <summary>
        /// The innermost draggable node of the chain, or the one given to StartDrag. Null again
        /// after a refused dragStart or a StopDrag.
        /// </summary>
        public UiNode? DragCandidate;
        public bool Dragging;
        public Vector2 DragNodeStart;
        public List<ScrollPane> Panes = new();
        /// <summary>
        /// The pane that has claimed the finger. While it is set, no drag begins from a move and
        /// the other panes get no moves.
        /// </summary>
        public ScrollPane? ActivePane;
        public List<LongPressGesture> Gestures = new();
        public UiButton? PressedButton;
    }

    private readonly UiRoot root;
    private readonly Dictionary<int, Touch> touches = new();
    /// <summary>
    /// Gestures that Update advances, over all fingers. An entry stays until its Tracking is false,
    /// which need not be when the finger lifts.
    /// </summary>
    private readonly List<LongPressGesture> live = new();

    internal UiInput(UiRoot root) => this.root = root;

    /// <summary>When off, only one finger at a time is followed.</summary>
    public bool MultiTouchEnabled { get; set; }

    public UiTextInput? Focus { get; private set; }

    public int TouchCount => touches.Count;

    /// <summary>True while some finger is down on a UI node (not on empty screen).</summary>
    public bool IsTouchOnUI => touches.Values.Any(t => t.Target != null);

    public Vector2 LastPosition { get; private set; }

    public void SetFocus(UiTextInput? input)
    {
        if (Focus == input) return;
        var old = Focus;
        // Focus changes before either event, so handlers that read it see the new input.
        Focus = input;
        old?.RaiseFocus(false);
        input?.RaiseFocus(true);
    }

    // ----- hit testing -----

    /// <summary>The topmost visible, touchable node at the point (root units); null when only empty screen is there.</summary>
    public UiNode? HitTest(Vector2 point)
    {
        var hit = HitIn(root, point);
        return hit == root ? null : hit;
    }

    private static UiNode? HitIn(UiNode node, Vector2 parentPoint)
    {
        // A hidden, untouchable or fully transparent node takes its whole subtree out of the test.
        // The alpha check does not apply to the root.
        if (!node.Visible || !node.Touchable || node.Alpha <= 0 && node is not UiRoot) return null;
        var local = node is UiRoot ? parentPoint : node.ParentToLocal(parentPoint);
        if (node is UiComponent comp)
        {
            bool inside = node.ContainsLocal(local);
            // Without Clip the search goes on, so children that stick out of their component can
            // still be hit.
            if (comp.Clip && !inside && node is not UiRoot) return null;
            // Moves the point into scrolled content: with an offset of (0, 50), a local point (10,
            // 20) is tested against the children at (10, 70).
            var childPoint = local + comp.ContentOffset;
            // Later siblings lie on top, so they are tested first and the first hit wins.
            for (int i = comp.NumChildren - 1; i >= 0; i--)
            {
                var h = HitIn(comp.GetChildAt(i), childPoint);
                if (h != null) return h;
            }
            // The component itself counts after its children have missed. The root is left out, so
            // empty screen gives null.
            return node is not UiRoot && comp.HitSelf(local) ? node : null;
        }
        return node.HitSelf(local) ? node : null;
    }

    // ----- touches -----

    public void TouchBegin(int finger, Vector2 pos)
    {
        // A second begin for the same finger finishes the earlier touch first, which may raise its
        // click.
        if (touches.ContainsKey(finger)) TouchEnd(finger, pos);
        // The extra finger gets no record, so its later moves and end do no more than update
        // LastPosition.
        if (!MultiTouchEnabled && touches.Count > 0) return;
        LastPosition = pos;
        var target = HitTest(pos);
        var t = new Touch { Finger = finger, Begin = pos, Last = pos, Target = target };
        for (var n = target; n != null; n = n.Parent) t.Chain.Add(n);
        touches[finger] = t;

        // Pressing anything but a text input passes null here and so takes the focus away.
        SetFocus(target as UiTextInput);
        t.PressedButton = t.Chain.OfType<UiButton>().FirstOrDefault();
        if (t.PressedButton != null) t.PressedButton.Pressed = true;

        // Has a context of its own, so stopping it does not stop the touchBegin bubbling below.
        root.PeekStageTouch?.Call(new UiEventContext(root, target ?? root) { FingerId = finger, Position = pos });

        var ctx = new UiEventContext(target ?? root) { FingerId = finger, Position = pos };
        foreach (var n in t.Chain)
        {
            var l = n.PeekListener("touchBegin");
            if (l == null || l.IsEmpty) continue;
            l.Call(ctx);
            // The context is shared along the chain, so the request is cleared after each node;
            // otherwise the ancestors would count as capturing too.
            if (ctx.CaptureRequested) { if (!t.Captures.Contains(n)) t.Captures.Add(n); ctx.CaptureRequested = false; }
            // Ends the bubbling only; the drag candidate, panes and gestures are still set up
            // below.
            if (ctx.Stopped) break;
        }

        t.DragCandidate = t.Chain.FirstOrDefault(n => n.Draggable);
        foreach (var n in t.Chain)
            if (n is UiComponent { ScrollPane: { } pane } && pane.TouchEffect) { t.Panes.Add(pane); pane.TouchBegin(pos); }
        foreach (var n in t.Chain)
            foreach (var g in n.Gestures)
            {
                g.Begin(finger, pos);
                t.Gestures.Add(g);
                if (!live.Contains(g)) live.Add(g);
            }
    }

    public void TouchMove(int finger, Vector2 pos)
    {
        LastPosition = pos;
        if (!touches.TryGetValue(finger, out var t)) return;
        var delta = pos - t.Last;
        t.Last = pos;
        var ctx = new UiEventContext(t.Target ?? root) { FingerId = finger, Position = pos };
        foreach (var n in t.Captures.ToArray()) n.PeekListener("touchMove")?.Call(ctx);
        foreach (var g in t.Gestures) g.Move(finger, pos);

        float threshold = UiConfig.TouchDragSensitivity;
        // Measured straight from the press, not along the path. With a threshold of 10, moving
        // from (0, 0) to (6, 8) is a distance of 10 and already cancels the click.
        if (Vector2.Distance(pos, t.Begin) >= threshold) t.ClickCancelled = true;
        if (t.DragCandidate != null && t.ActivePane == null)
        {
            // Tried before the panes, so a draggable node inside a scrolling list wins the finger.
            // If dragStart is prevented, the same move goes on to the panes.
            if (!t.Dragging && Vector2.Distance(pos, t.Begin) >= threshold) StartDragInternal(t, t.DragCandidate);
            if (t.Dragging)
            {
                var node = t.DragCandidate;
                var parentDelta = node.Parent == null ? delta : ToParentDelta(node.Parent, delta);
                node.X += parentDelta.X;
                node.Y += parentDelta.Y;
                node.PeekListener("dragMove")?.Call(new UiEventContext(node) { FingerId = finger, Position = pos });
                return;
            }
        }
        if (t.ActivePane != null)
        {
            t.ActivePane.TouchMove(pos, threshold);
            return;
        }
        // Innermost pane first. The first to accept the move keeps the finger, and the others are
        // told to let go.
        foreach (var pane in t.Panes)
        {
            if (!pane.TouchMove(pos, threshold)) continue;
            t.ActivePane = pane;
            t.ClickCancelled = true;
            CancelGestures(t);
            foreach (var other in t.Panes) if (other != pane) other.CancelDragging();
            break;
        }
    }

    public void TouchEnd(int finger, Vector2 pos)
    {
        LastPosition = pos;
        // Removed before any handler runs, so CancelClick or StartDrag for this finger does
        // nothing from here on.
        if (!touches.Remove(finger, out var t)) return;
        if (t.PressedButton != null) t.PressedButton.Pressed = false;

        bool longPressed = false;
        // The |= does not short-circuit, so End reaches all gestures even after one reports a long
        // press.
        foreach (var g in t.Gestures) longPressed |= g.End(finger);
        if (longPressed) t.ClickCancelled = true;

        var ctx = new UiEventContext(t.Target ?? root) { FingerId = finger, Position = pos };
        // Lets a capturing node hear touchEnd once: those passed while bubbling are skipped below,
        // while those beyond a stopped event are still told.
        var notified = new HashSet<UiNode>();
        foreach (var n in t.Chain)
        {
            var l = n.PeekListener("touchEnd");
            notified.Add(n);
            if (l == null || l.IsEmpty) continue;
            l.Call(ctx);
            if (ctx.Stopped) break;
        }
        foreach (var n in t.Captures) if (!notified.Contains(n)) n.PeekListener("touchEnd")?.Call(ctx);

        if (t.Dragging && t.DragCandidate != null)
        {
            t.DragCandidate.PeekListener("dragEnd")?.Call(new UiEventContext(t.DragCandidate) { FingerId = finger, Position = pos });
            t.ClickCancelled = true;
        }
        foreach (var pane in t.Panes) pane.TouchEnd();

        if (!t.ClickCancelled && t.Target != null)
        {
            // The finger may lift over another node than it pressed. Press a button's icon and
            // release on its title, and the button gets the click; release on empty screen gives
            // no click.
            var releasedOn = HitTest(pos);
            var clickNode = CommonAncestor(t.Target, releasedOn);
            if (clickNode != null && clickNode != root) RaiseClick(clickNode, pos, finger, t.Target);
        }
    }

    /// <summary>Drops every finger without clicks (window lost focus).</summary>
    public void CancelAll()
    {
        // Resets pressed looks, gestures and panes, and raises no touchEnd or dragEnd.
        foreach (var t in touches.Values)
        {
            if (t.PressedButton != null) t.PressedButton.Pressed = false;
            CancelGestures(t);
            foreach (var p in t.Panes) p.CancelDragging();
        }
        touches.Clear();
    }

    /// <summary>The finger's tap will not be a click (a screen took it over).</summary>
    public void CancelClick(int finger)
    {
        if (touches.TryGetValue(finger, out var t)) t.ClickCancelled = true;
    }

    /// <summary>Starts dragging the node with a finger that is already down.</summary>
    public void StartDrag(UiNode node, int finger)
    {
        if (!touches.TryGetValue(finger, out var t)) return;
        t.DragCandidate = node;
        t.ActivePane = null;
        StartDragInternal(t, node);
    }

    public void StopDrag(UiNode node)
    {
        // With Dragging off, the release raises no dragEnd. The click stays cancelled from the
        // start of the drag.
        foreach (var t in touches.Values)
            if (t.Dragging && t.DragCandidate == node) { t.Dragging = false; t.DragCandidate = null; }
    }

    private static void StartDragInternal(Touch t, UiNode node)
    {
        var ctx = new UiEventContext(node) { FingerId = t.Finger, Position = t.Last };
        node.PeekListener("dragStart")?.Call(ctx);
        // The handler can refuse the drag; the click, gestures and panes are then left untouched.
        if (ctx.DefaultPrevented) { t.DragCandidate = null; return; }
        t.Dragging = true;
        t.DragNodeStart = node.Position;
        t.ClickCancelled = true;
        CancelGestures(t);
        foreach (var p in t.Panes) p.CancelDragging();
    }

    private static void CancelGestures(Touch t)
    {
        foreach (var g in t.Gestures) g.Cancel();
    }

    private static Vector2 ToParentDelta(UiNode parent, Vector2 rootDelta)
    {
        // Converting the origin too and subtracting it removes the parent's position and keeps its
        // scale. In a parent at scale 2, a finger move of 10 becomes 5.
        var a = parent.GlobalToLocal(Vector2.Zero);
        var b = parent.GlobalToLocal(rootDelta);
        return b - a;
    }

    private static UiNode? CommonAncestor(UiNode a, UiNode? b)
    {
        if (b == null) return null;
        for (var n = a; n != null; n = n.Parent)
            if (n.IsAncestorOf(b)) return n;
        return null;
    }

    /// <summary>Raises a click on the node and lets it bubble up (buttons and lists react on the way).</summary>
    internal static void RaiseClick(UiNode node, Vector2 pos, int finger, UiNode? initiator = null)
    {
        var ctx = new UiEventContext(node, initiator ?? node) { FingerId = finger, Position = pos };
        // A stop during capture keeps buttons, lists and click listeners from seeing the click at
        // all.
        if (CaptureClick(node, ctx)) return;
        bool buttonDone = false;
        for (var n = node; n != null; n = n.Parent)
        {
            // Only the innermost button on the way up reacts, and it does so before its own click
            // listeners.
            if (!buttonDone && n is UiButton b) { b.Clicked(); buttonDone = true; }
            if (n is UiList list) list.HandleItemClick(ctx);
            var l = n.PeekListener("click");
            if (l != null && !l.IsEmpty) l.Call(ctx);
            if (ctx.Stopped) break;
        }
    }

    /// <summary>Runs the capture handlers from the outermost ancestor down; true when one stopped the click.</summary>
    private static bool CaptureClick(UiNode node, UiEventContext ctx)
    {
        int depth = 0;
        for (var n = node; n != null; n = n.Parent) depth++;
        if (depth == 0) return false;
        // Filled from the back so that it reads outermost first: for a button in a panel in the
        // root, depth is 3, the button goes to index 2 and the root to 0.
        var chain = new UiNode[depth];
        int i = depth;
        for (var n = node; n != null; n = n.Parent) chain[--i] = n;
        foreach (var n in chain)
        {
            var l = n.PeekListener("clickCapture");
            if (l == null || l.IsEmpty) continue;
            l.Call(ctx);
            if (ctx.Stopped) return true;
        }
        return false;
    }

    // ----- wheel and keys -----

    public void Wheel(Vector2 pos, float steps)
    {
        for (var n = HitTest(pos); n != null; n = n.Parent)
        {
            // The nearest component with a pane takes the wheel, whether or not it can scroll
            // further.
            if (n is not UiComponent { ScrollPane: { } pane }) continue;
            // Halves round to the even number, so 0.5 steps do nothing and 1.5 scroll two.
            int s = (int)MathF.Round(steps);
            if (s == 0) return;
            if (pane.Direction == ScrollDirection.Horizontal) pane.ScrollRightStep(s); else pane.ScrollDown(s);
            if (pane is { IsDragging: false } && n is UiList list && list.IsVirtual) list.RefreshVirtualList();
            return;
        }
    }

    public void TypeText(string text) => Focus?.InsertText(text);
    public void Backspace() => Focus?.DeleteBack();
    public void Enter() => Focus?.Submit();

    internal void Update(float dt)
    {
        if (live.Count == 0) return;
        // Loops over a copy, so a touch begun from a gesture's callback can add to the list
        // meanwhile.
        foreach (var g in live.ToArray()) g.Update(dt);
        live.RemoveAll(g => !g.Tracking);
    }
}
