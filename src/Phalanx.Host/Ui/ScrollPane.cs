using System.Numerics;

namespace Phalanx.Host.Ui;

/// <summary>
/// Scrolling of a component's children by touch, by step or by page. In page mode a drag that ends
/// snaps to a page: after a drag shorter than one page the neighbouring page in the drag's direction
/// is taken once more than <see cref="backRota"/> of it came into view, else the pane returns; after a
/// longer drag the page more than half in view is taken.
/// </summary>
public sealed class ScrollPane
{
    private float posX, posY;
    private float contentW = -1, contentH = -1;
    private Vector2 dragStartPointer, dragStartPos;
    private bool touchDown;
    private UiController? pageController;
    private bool syncingController;
    private readonly UiNode eventOwner = new();

    internal ScrollPane(UiComponent owner)
    {
        Owner = owner;
        OnScroll = new UiEventListener(eventOwner, "scroll");
        OnScrollEnd = new UiEventListener(eventOwner, "scrollEnd");
    }

    public UiComponent Owner { get; }
    public ScrollDirection Direction { get; set; }
    public bool PageMode { get; set; }

    /// <summary>Fraction of a page that must come into view before a short drag turns to it.</summary>
    public float backRota = 0.3f;

    /// <summary>How far one scroll step (mouse wheel, arrow) moves; defaults to a tenth of the view.</summary>
    public float ScrollStep { get; set; }

    /// <summary>Whether touches scroll the pane at all.</summary>
    public bool TouchEffect { get; set; } = true;

    /// <summary>Seconds an animated scroll takes.</summary>
    public float AnimationTime { get; set; } = 0.3f;

    public bool IsDragging { get; private set; }

    /// <summary>Raised whenever the position changes.</summary>
    public UiEventListener OnScroll { get; }

    /// <summary>Raised when a drag or an animated scroll has come to rest.</summary>
    public UiEventListener OnScrollEnd { get; }

    public float ViewWidth => Owner.Width;
    public float ViewHeight => Owner.Height;

    /// <summary>Size of the scrolled content; the owner's children extent unless set.</summary>
    public float ContentWidth { get => contentW >= 0 ? contentW : Owner.ChildrenExtent().X; set => contentW = value; }
    public float ContentHeight { get => contentH >= 0 ? contentH : Owner.ChildrenExtent().Y; set => contentH = value; }

    public float PageWidth => PageSizeOverride.X > 0 ? PageSizeOverride.X : ViewWidth;
    public float PageHeight => PageSizeOverride.Y > 0 ? PageSizeOverride.Y : ViewHeight;
    public Vector2 PageSizeOverride { get; set; }

    public float MaxX => MathF.Max(0, ContentWidth - ViewWidth);
    public float MaxY => MathF.Max(0, ContentHeight - ViewHeight);

    public float PosX { get => posX; set => SetPosX(value, false); }
    public float PosY { get => posY; set => SetPosY(value, false); }

    public float PercX => MaxX <= 0 ? 0 : posX / MaxX;
    public float PercY => MaxY <= 0 ? 0 : posY / MaxY;

    public void SetPosX(float value, bool animated)
    {
        value = Math.Clamp(value, 0, MaxX);
        if (animated) { AnimateTo(new Vector2(value, posY)); return; }
        UiTweens.Kill(this);
        Move(value, posY);
    }

    public void SetPosY(float value, bool animated)
    {
        value = Math.Clamp(value, 0, MaxY);
        if (animated) { AnimateTo(new Vector2(posX, value)); return; }
        UiTweens.Kill(this);
        Move(posX, value);
    }

    public void ScrollTop(bool animated = false) => SetPosY(0, animated);
    public void ScrollBottom(bool animated = false) => SetPosY(MaxY, animated);
    public void ScrollLeft(bool animated = false) => SetPosX(0, animated);
    public void ScrollRight(bool animated = false) => SetPosX(MaxX, animated);

    public void ScrollDown(int steps = 1, bool animated = false) => SetPosY(posY + Step(ViewHeight) * steps, animated);
    public void ScrollUp(int steps = 1, bool animated = false) => SetPosY(posY - Step(ViewHeight) * steps, animated);
    public void ScrollRightStep(int steps = 1, bool animated = false) => SetPosX(posX + Step(ViewWidth) * steps, animated);
    public void ScrollLeftStep(int steps = 1, bool animated = false) => SetPosX(posX - Step(ViewWidth) * steps, animated);

    private float Step(float view) => PageMode ? view : ScrollStep > 0 ? ScrollStep : view * 0.1f;

    /// <summary>Scrolls so that the child's rectangle is in view.</summary>
    public void ScrollToView(UiNode child, bool animated = false, bool setFirst = false)
    {
        var tl = child.LocalToParent(Vector2.Zero);
        var br = child.LocalToParent(child.Size);
        ScrollToView(tl, br - tl, animated, setFirst);
    }

    public void ScrollToView(Vector2 topLeft, Vector2 size, bool animated = false, bool setFirst = false)
    {
        float x = posX, y = posY;
        if (Direction != ScrollDirection.Vertical)
        {
            if (setFirst || topLeft.X < posX) x = topLeft.X;
            else if (topLeft.X + size.X > posX + ViewWidth) x = topLeft.X + size.X - ViewWidth;
        }
        if (Direction != ScrollDirection.Horizontal)
        {
            if (setFirst || topLeft.Y < posY) y = topLeft.Y;
            else if (topLeft.Y + size.Y > posY + ViewHeight) y = topLeft.Y + size.Y - ViewHeight;
        }
        x = Math.Clamp(x, 0, MaxX);
        y = Math.Clamp(y, 0, MaxY);
        if (animated) AnimateTo(new Vector2(x, y));
        else { UiTweens.Kill(this); Move(x, y); }
    }

    public int PageCountX => PageWidth <= 0 ? 1 : Math.Max(1, (int)MathF.Ceiling(ContentWidth / PageWidth - 1e-3f));
    public int PageCountY => PageHeight <= 0 ? 1 : Math.Max(1, (int)MathF.Ceiling(ContentHeight / PageHeight - 1e-3f));

    public int CurrentPageX
    {
        get => PageWidth <= 0 ? 0 : (int)MathF.Floor(posX / PageWidth + 0.5f);
        set => SetCurrentPageX(value, false);
    }

    public int CurrentPageY
    {
        get => PageHeight <= 0 ? 0 : (int)MathF.Floor(posY / PageHeight + 0.5f);
        set => SetCurrentPageY(value, false);
    }

    public void SetCurrentPageX(int page, bool animated) => SetPosX(Math.Clamp(page, 0, PageCountX - 1) * PageWidth, animated);
    public void SetCurrentPageY(int page, bool animated) => SetPosY(Math.Clamp(page, 0, PageCountY - 1) * PageHeight, animated);

    /// <summary>A controller kept on the current page: its page follows the pane and the pane follows it.</summary>
    public UiController? PageController
    {
        get => pageController;
        set
        {
            if (pageController != null) pageController.OnChanged.Remove(OnControllerChanged);
            pageController = value;
            if (value != null) value.OnChanged.Add(OnControllerChanged);
        }
    }

    private void OnControllerChanged()
    {
        if (syncingController || pageController == null) return;
        if (Direction == ScrollDirection.Vertical) SetCurrentPageY(pageController.SelectedIndex, true);
        else SetCurrentPageX(pageController.SelectedIndex, true);
    }

    /// <summary>Ends a drag in progress where it is (a child took over the finger).</summary>
    public void CancelDragging()
    {
        touchDown = false;
        IsDragging = false;
    }

    /// <summary>Brings the position back inside the content after it shrank.</summary>
    internal void ClampSilently()
    {
        posX = Math.Clamp(posX, 0, MaxX);
        posY = Math.Clamp(posY, 0, MaxY);
    }

    private void Move(float x, float y)
    {
        if (x == posX && y == posY) return;
        posX = x;
        posY = y;
        OnScroll.Call(this);
    }

    private void AnimateTo(Vector2 target)
    {
        UiTweens.Kill(this);
        var start = new Vector2(posX, posY);
        if (start == target) { Rest(); return; }
        UiTweens.To(this, start, target, AnimationTime, v => Move(v.X, v.Y)).SetEase(UiEase.CubicOut).OnComplete(Rest);
    }

    private void Rest()
    {
        SyncController();
        OnScrollEnd.Call(this);
    }

    private void SyncController()
    {
        if (pageController == null || !PageMode) return;
        int page = Direction == ScrollDirection.Vertical ? CurrentPageY : CurrentPageX;
        if (page < 0 || page >= pageController.PageCount || page == pageController.SelectedIndex) return;
        syncingController = true;
        try { pageController.SelectedIndex = page; } finally { syncingController = false; }
    }

    // ----- touch, driven by the dispatcher -----

    internal void TouchBegin(Vector2 global)
    {
        if (!TouchEffect) return;
        UiTweens.Kill(this);
        touchDown = true;
        IsDragging = false;
        dragStartPointer = global;
        dragStartPos = new Vector2(posX, posY);
    }

    /// <summary>True once this pane has taken the finger over as a drag.</summary>
    internal bool TouchMove(Vector2 global, float threshold)
    {
        if (!touchDown) return false;
        var delta = global - dragStartPointer;
        if (!IsDragging)
        {
            float along = Direction switch
            {
                ScrollDirection.Horizontal => MathF.Abs(delta.X),
                ScrollDirection.Vertical => MathF.Abs(delta.Y),
                _ => delta.Length(),
            };
            if (along < threshold) return false;
            bool canScroll = Direction switch
            {
                ScrollDirection.Horizontal => MaxX > 0,
                ScrollDirection.Vertical => MaxY > 0,
                _ => MaxX > 0 || MaxY > 0,
            };
            if (!canScroll) return false;
            IsDragging = true;
        }
        float x = Direction == ScrollDirection.Vertical ? posX : Math.Clamp(dragStartPos.X - delta.X, 0, MaxX);
        float y = Direction == ScrollDirection.Horizontal ? posY : Math.Clamp(dragStartPos.Y - delta.Y, 0, MaxY);
        Move(x, y);
        return true;
    }

    internal void TouchEnd()
    {
        if (!touchDown) return;
        touchDown = false;
        if (!IsDragging) return;
        IsDragging = false;
        if (!PageMode) { Rest(); return; }
        float tx = posX, ty = posY;
        if (Direction != ScrollDirection.Vertical) tx = SnapTarget(dragStartPos.X, posX, PageWidth, PageCountX);
        if (Direction != ScrollDirection.Horizontal) ty = SnapTarget(dragStartPos.Y, posY, PageHeight, PageCountY);
        AnimateTo(new Vector2(Math.Clamp(tx, 0, MaxX), Math.Clamp(ty, 0, MaxY)));
    }

    /// <summary>The page position a drag from <paramref name="start"/> to <paramref name="now"/> settles on.</summary>
    internal float SnapTarget(float start, float now, float page, int pageCount)
    {
        if (page <= 0) return now;
        int startPage = (int)MathF.Floor(start / page + 0.5f);
        float moved = now - start;
        int target;
        if (MathF.Abs(moved) < page)
            target = MathF.Abs(moved) > backRota * page ? startPage + Math.Sign(moved) : startPage;
        else
            target = (int)MathF.Floor(now / page + 0.5f);
        return Math.Clamp(target, 0, pageCount - 1) * page;
    }
}
