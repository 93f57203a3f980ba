using System.Numerics;

namespace DuskHouse.Engine.UI;

/// <summary>
/// Runs the interface: lays out the canvases, sends pointer events (the mouse and every finger) to the top-most
/// widget under each pointer, keeps the focused control for gamepad and keyboard with directional navigation,
/// submit and cancel, advances cross-fades, and draws every canvas over the 3D view. Input is handled at the start
/// of each frame in unscaled time, so menus work while the game is paused.
/// </summary>
public sealed class UIEventSystem : IEngineSystem, IScreenLayer
{
    /// <summary>Names in the input map that navigate, activate and back out.</summary>
    public string HorizontalAxis = "Horizontal";
    public string VerticalAxis = "Vertical";
    public string SubmitButton = "Submit";
    public string CancelButton = "Cancel";

    /// <summary>Window pixels a pointer must travel before a press turns into a drag.</summary>
    public float DragThreshold = 8f;

    /// <summary>A held direction moves the focus again after this delay, then at this rate (unscaled seconds).</summary>
    public float RepeatDelay = 0.4f;
    public float RepeatRate = 0.12f;
    public float MoveDeadZone = 0.5f;

    /// <summary>A move or submit with nothing focused focuses the first control instead.</summary>
    public bool AutoSelectFirst = true;

    /// <summary>A locked cursor (play) does not point at widgets.</summary>
    public bool IgnoreLockedMouse = true;

    readonly List<Canvas> canvases = new(8);
    readonly List<Canvas> sorted = new(8);
    readonly List<Graphic> graphics = new(64);
    readonly List<Selectable> selectables = new(32);
    readonly List<IPointerFrame> pointerFrames = new(8);
    readonly List<Dropdown> popups = new(2);
    // made with the system, not on the first press of Enter or Escape
    readonly Action<ISubmitHandler> submit = static h => h.OnSubmit();
    readonly Action<ICancelHandler> cancel = static h => h.OnCancel();
    readonly List<Item> items = new(128);
    readonly Pointer mouse = new(PointerEventData.MouseId);
    readonly List<Pointer> fingers = new(10);
    readonly List<Pointer> spareFingers = new(10);
    EngineHost? host;
    SceneObject? selected;
    MoveDirection heldDirection;
    float nextRepeat;
    Vector2 screen;
    // a canvas came (a scene loaded) or a label was given texts to prepare: the next draw lays them all out
    bool textsDue;

    public int ScreenOrder => 100;

    public SceneObject? CurrentSelected => selected;
    public IReadOnlyList<Selectable> Selectables => selectables;
    public IReadOnlyList<Canvas> Canvases => canvases;

    public void Attach(EngineHost h) => host = h;

    // ---- registration (widgets call these as they come and go) ----

    internal void Register(Canvas c)
    {
        if (!canvases.ContainsSame(c))
            canvases.Add(c);
        textsDue = true;
    }

    /// <summary>Asks the next draw to lay out every label's texts ahead, on shown and hidden pages alike.</summary>
    internal void PrepareTextsSoon() => textsDue = true;
    internal void Unregister(Canvas c) => canvases.RemoveSame(c);
    internal void Register(Graphic g) { if (!graphics.ContainsSame(g)) graphics.Add(g); }
    internal void Unregister(Graphic g) => graphics.RemoveSame(g);
    internal void Register(Selectable s) { if (!selectables.ContainsSame(s)) selectables.Add(s); }
    internal void Unregister(Selectable s) => selectables.RemoveSame(s);
    internal void Register(IPointerFrame f) { if (!pointerFrames.ContainsSame(f)) pointerFrames.Add(f); }
    internal void Unregister(IPointerFrame f) => pointerFrames.RemoveSame(f);
    internal void OpenPopup(Dropdown d) { if (!popups.ContainsSame(d)) popups.Add(d); }
    internal void ClosePopup(Dropdown d) => popups.RemoveSame(d);

    // ---- focus ----

    /// <summary>Focuses an object (null clears the focus), telling the old one it lost it and the new one it has it.</summary>
    public void SetSelectedObject(SceneObject? obj)
    {
        if (obj == selected)
            return;
        var old = selected;
        selected = obj;
        if (old != null)
        {
            var comps = old.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IDeselectHandler h)
                    h.OnDeselect();
        }
        if (obj != null && selected == obj)
        {
            var comps = obj.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is ISelectHandler h && Usable(comps[i]))
                    h.OnSelect();
        }
    }

    // ---- frame ----

    public void BeginFrame()
    {
        if (host == null)
            return;
        screen = new Vector2(host.Platform.ScreenWidth, host.Platform.ScreenHeight);
        Build(screen);
        for (int i = 0; i < pointerFrames.Count; i++)
            pointerFrames[i].BeginPointerFrame();
        ProcessMouse();
        ProcessFingers();
        for (int i = 0; i < pointerFrames.Count; i++)
            pointerFrames[i].EndPointerFrame();
        if (selected != null && (selected.IsDestroyed || !selected.ActiveInHierarchy))
            SetSelectedObject(null);
        ProcessNavigation();
    }

    public void AfterLateFrame()
    {
        if (host == null)
            return;
        float scaled = host.Time.DeltaTime, unscaled = host.Time.UnscaledDeltaTime;
        for (int i = 0; i < selectables.Count; i++)
            selectables[i].TickState(scaled, unscaled);
        for (int i = 0; i < graphics.Count; i++)
            graphics[i].TickFade(scaled, unscaled);
    }

    public void DrawScreen(IPainter2D painter)
    {
        screen = new Vector2(painter.Width, painter.Height);
        // the picture pass earlier in this frame laid out the same canvases at the same size
        if (host == null || pictureLayoutFrame != host.Time.FrameCount || pictureLayoutSize != screen)
            Build(screen);
        if (textsDue)
        {
            textsDue = false;
            PrepareTexts(painter);
        }
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (!it.InPicture)
                it.Widget.Draw(painter, it.Rect, it.Alpha, it.Scale);
        }
        for (int i = 0; i < popups.Count; i++)
            popups[i].DrawList(painter);
    }

    /// <summary>Draws the widgets of <see cref="CanvasRenderMode.ScreenSpaceCamera"/> canvases, laid out in window pixels.</summary>
    public void DrawInPicture(IPainter2D painter)
    {
        if (!AnyDrawnInPicture())
            return;
        pictureLayoutSize = new Vector2(painter.Width, painter.Height);
        Build(pictureLayoutSize);
        pictureLayoutFrame = host?.Time.FrameCount ?? -1;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (it.InPicture)
                it.Widget.Draw(painter, it.Rect, it.Alpha, it.Scale);
        }
    }

    public void SceneUnloaded(Scene scene)
    {
        if (selected != null && selected.IsDestroyed)
            selected = null;
        mouse.Reset();
        fingers.Clear();
    }

    /// <summary>The top-most widget that takes the pointer at a window point, or null.</summary>
    public Widget? WidgetAt(Vector2 screenPoint)
    {
        if (host != null)
            Build(new Vector2(host.Platform.ScreenWidth, host.Platform.ScreenHeight));
        int i = HitIndex(screenPoint);
        return i < 0 ? null : items[i].Widget;
    }

    // ---- layout ----

    readonly record struct Item(Widget Widget, RectangleF Rect, float Alpha, bool Blocks, float Scale, bool InPicture);

    // the frame and window size of the picture pass's layout, which the screen pass of that frame reuses
    long pictureLayoutFrame = -1;
    Vector2 pictureLayoutSize;

    // most frames have no canvas drawn into the camera's picture, and skip that pass's layout
    bool AnyDrawnInPicture()
    {
        for (int i = 0; i < canvases.Count; i++)
            if (canvases[i].RenderMode == CanvasRenderMode.ScreenSpaceCamera && canvases[i].IsActiveAndEnabled && canvases[i].IsRoot)
                return true;
        return false;
    }

    void Build(Vector2 screenSize)
    {
        items.Clear();
        sorted.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled || !c.IsRoot)
                continue;
            // insertion keeps canvases of equal order in the order they came
            int at = sorted.Count;
            while (at > 0 && sorted[at - 1].SortOrder > c.SortOrder)
                at--;
            sorted.Insert(at, c);
        }
        for (int i = 0; i < sorted.Count; i++)
        {
            var c = sorted[i];
            c.Layout(screenSize);
            bool inPicture = c.RenderMode == CanvasRenderMode.ScreenSpaceCamera;
            Walk(c.Transform, new RectangleF(0, 0, c.Size.X, c.Size.Y), 1f, true, c.Scale, inPicture, root: true);
        }
    }

    void Walk(Transform t, RectangleF parentRect, float alpha, bool blocks, float scale, bool inPicture, bool root)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy)
            return;
        var comps = obj.Components;
        var rect = root ? parentRect : RectIn(comps, parentRect);
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is CanvasGroup g && g.Enabled)
            {
                if (g.IgnoreParentGroups)
                {
                    alpha = g.Alpha;
                    blocks = g.BlocksRaycasts;
                }
                else
                {
                    alpha *= g.Alpha;
                    blocks &= g.BlocksRaycasts;
                }
            }
        }
        var screenRect = UILayout.ToScreen(rect, scale);
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Widget w && w.IsActiveAndEnabled)
                items.Add(new Item(w, screenRect, Math.Clamp(alpha, 0f, 1f), blocks, scale, inPicture));
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
            Walk(children[i], rect, alpha, blocks, scale, inPicture, root: false);
    }

    /// <summary>
    /// Lays out the texts of every label under the shown canvases, hidden pages included, at the size each would be
    /// drawn, and readies every widget's textures: a page opened in play, or a label given one of its prepared texts,
    /// then breaks no lines, copies no text and uploads nothing. Runs in the draw after a scene loads, with the loading.
    /// </summary>
    void PrepareTexts(IPainter2D painter)
    {
        for (int i = 0; i < sorted.Count; i++)
        {
            var c = sorted[i];
            PrepareTexts(painter, c.Transform, new RectangleF(0, 0, c.Size.X, c.Size.Y), c.Scale, root: true);
        }
    }

    // an object's rectangle: its RectTransform's in the parent's, or the parent's own when it has none
    static RectangleF RectIn(IReadOnlyList<Component> comps, RectangleF parentRect)
    {
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is RectTransform rt)
                return rt.Compute(parentRect);
        return parentRect;
    }

    static void PrepareTexts(IPainter2D painter, Transform t, RectangleF parentRect, float scale, bool root)
    {
        var comps = t.SceneObject.Components;
        var rect = root ? parentRect : RectIn(comps, parentRect);
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Widget widget)
                widget.PrepareDrawing(painter, UILayout.ToScreen(rect, scale), scale);
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
            PrepareTexts(painter, children[i], rect, scale, root: false);
    }

    int HitIndex(Vector2 p)
    {
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var it = items[i];
            if (it.Blocks && it.Widget.TakesPointer && it.Widget.IsActiveAndEnabled && it.Widget.Contains(it.Rect, p))
                return i;
        }
        return -1;
    }

    // ---- pointers ----

    sealed class Pointer
    {
        public Pointer(int id)
        {
            Data.PointerId = id;
        }

        public readonly PointerEventData Data = new();
        public bool Down;
        public bool Dragging;
        public bool Seen;
        public Vector2 Position;
        public SceneObject? PressObject;
        public IPointerClickHandler? Click;
        public IDragHandler? Drag;
        public Component? Hover;
        public Dropdown? Popup;
        public int PopupIndex = -1;
        public bool Swallowed;

        public void Reset()
        {
            Down = Dragging = Swallowed = false;
            PressObject = null;
            Click = null;
            Drag = null;
            Hover = null;
            Popup = null;
            PopupIndex = -1;
            Data.IsDragging = false;
            Data.PressTarget = null;
        }
    }

    void ProcessMouse()
    {
        var d = host!.Input;
        bool usable = d.MousePresent && !(IgnoreLockedMouse && host.Platform.CursorLocked);
        if (!usable)
        {
            if (mouse.Down)
                Release(mouse, mouse.Position);
            SetHover(mouse, null);
            return;
        }
        var pos = d.MousePosition;
        if (!mouse.Down)
            SetHover(mouse, HitObject(pos));
        if (d.GetMouseButtonDown(MouseButton.Left) && !mouse.Down)
            Press(mouse, pos);
        if (mouse.Down && pos != mouse.Position)
            MoveTo(mouse, pos);
        mouse.Position = pos;
        if (mouse.Down && !d.GetMouseButton(MouseButton.Left))
            Release(mouse, pos);
        if (mouse.Down)
            SetHover(mouse, HitObject(pos));
    }

    void ProcessFingers()
    {
        var touches = host!.Input.Touches;
        for (int i = 0; i < fingers.Count; i++)
            fingers[i].Seen = false;
        for (int t = 0; t < touches.Count; t++)
        {
            var touch = touches[t];
            var finger = FindFinger(touch.FingerId);
            if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                if (finger != null)
                {
                    if (touch.Position != finger.Position)
                        MoveTo(finger, touch.Position);
                    Release(finger, touch.Position);
                    SetHover(finger, null);
                    DropFinger(finger);
                }
                continue;
            }
            if (finger == null)
            {
                finger = spareFingers.Count > 0 ? spareFingers[^1] : new Pointer(touch.FingerId);
                if (spareFingers.Count > 0)
                    spareFingers.RemoveAt(spareFingers.Count - 1);
                finger.Reset();
                finger.Data.PointerId = touch.FingerId;
                fingers.Add(finger);
                finger.Position = touch.Position;
                SetHover(finger, HitObject(touch.Position));
                Press(finger, touch.Position);
            }
            else if (touch.Position != finger.Position)
            {
                MoveTo(finger, touch.Position);
            }
            finger.Seen = true;
        }
        // a finger that vanished without an end is released where it was last seen
        for (int i = fingers.Count - 1; i >= 0; i--)
        {
            var f = fingers[i];
            if (f.Seen)
                continue;
            Release(f, f.Position);
            SetHover(f, null);
            DropFinger(f);
        }
    }

    Pointer? FindFinger(int id)
    {
        for (int i = 0; i < fingers.Count; i++)
            if (fingers[i].Data.PointerId == id)
                return fingers[i];
        return null;
    }

    void DropFinger(Pointer f)
    {
        fingers.RemoveSame(f);
        spareFingers.Add(f);
    }

    SceneObject? HitObject(Vector2 p)
    {
        int i = HitIndex(p);
        return i < 0 ? null : items[i].Widget.SceneObject;
    }

    void Press(Pointer p, Vector2 pos)
    {
        p.Down = true;
        p.Dragging = false;
        p.Position = pos;
        var data = p.Data;
        data.Position = data.PressPosition = pos;
        data.Delta = Vector2.Zero;
        data.IsDragging = false;

        // an open list takes the press before anything under it; a press elsewhere closes it and goes no further
        if (popups.Count > 0)
        {
            var dd = popups[^1];
            int index = dd.ItemAt(pos, screen.Y);
            if (index >= 0)
            {
                p.Popup = dd;
                p.PopupIndex = index;
                dd.Hover(index);
                return;
            }
            var under = HitObject(pos);
            if (under == null || Find<Dropdown>(under) != dd)
            {
                CloseAllPopups();
                p.Swallowed = true;
                return;
            }
        }

        var hit = HitObject(pos);
        p.PressObject = hit;
        data.PressTarget = hit;
        var sel = Find<Selectable>(hit);
        SetSelectedObject(sel != null && sel.IsInteractable() ? sel.SceneObject : null);
        Find<IPointerDownHandler>(hit)?.OnPointerDown(data);
        p.Click = Find<IPointerClickHandler>(hit);
        p.Drag = Find<IDragHandler>(hit);
        if (p.Drag is Widget { DragsAtOnce: true })
            BeginDrag(p);
    }

    void MoveTo(Pointer p, Vector2 pos)
    {
        var data = p.Data;
        data.Delta = pos - p.Position;
        data.Position = pos;
        p.Position = pos;
        if (p.Popup != null)
        {
            int index = p.Popup.ItemAt(pos, screen.Y);
            p.Popup.Hover(index);
            p.PopupIndex = index;
            return;
        }
        if (popups.Count > 0 && !p.Down)
            popups[^1].Hover(popups[^1].ItemAt(pos, screen.Y));
        if (!p.Down || p.Drag == null || p.Swallowed)
            return;
        if (!p.Dragging && Vector2.Distance(pos, data.PressPosition) >= DragThreshold)
            BeginDrag(p);
        if (p.Dragging && Usable(p.Drag as Component))
            p.Drag.OnDrag(data);
    }

    void BeginDrag(Pointer p)
    {
        p.Dragging = true;
        p.Data.IsDragging = true;
        if (p.Drag is IBeginDragHandler begin && Usable(p.Drag as Component))
            begin.OnBeginDrag(p.Data);
    }

    void Release(Pointer p, Vector2 pos)
    {
        var data = p.Data;
        data.Position = pos;
        if (p.Popup != null)
        {
            var dd = p.Popup;
            int index = dd.ItemAt(pos, screen.Y);
            if (index >= 0 && index == p.PopupIndex)
                dd.Choose(index);
            p.Reset();
            return;
        }
        if (!p.Swallowed)
        {
            var up = Find<IPointerUpHandler>(p.PressObject, includeInactive: true);
            up?.OnPointerUp(data);
            var click = Find<IPointerClickHandler>(HitObject(pos));
            if (click != null && click == p.Click)
                click.OnPointerClick(data);
            if (p.Dragging && p.Drag is IEndDragHandler end)
                end.OnEndDrag(data);
        }
        var hover = p.Hover;
        p.Reset();
        p.Hover = hover;
    }

    void SetHover(Pointer p, SceneObject? obj)
    {
        var enter = Find<IPointerEnterHandler>(obj) as Component;
        if (enter == p.Hover)
            return;
        if (p.Hover is IPointerExitHandler exit)
            exit.OnPointerExit(p.Data);
        p.Hover = enter;
        (enter as IPointerEnterHandler)?.OnPointerEnter(p.Data);
    }

    void CloseAllPopups()
    {
        for (int i = popups.Count - 1; i >= 0; i--)
            if (i < popups.Count)
                popups[i].Hide();
    }

    /// <summary>The first usable component of type T on the object or up its parents.</summary>
    static T? Find<T>(SceneObject? obj, bool includeInactive = false) where T : class
    {
        for (var t = obj?.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T found && (includeInactive ? !comps[i].IsDestroyed : Usable(comps[i])))
                    return found;
        }
        return null;
    }

    static bool Usable(Component? c) => c != null && !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled);

    // ---- gamepad and keys ----

    void ProcessNavigation()
    {
        var input = host!.GetSystem<VirtualInput>();
        float h = input.GetAxisRaw(HorizontalAxis), v = input.GetAxisRaw(VerticalAxis);
        var dir = MoveDirection.None;
        if (MathF.Abs(h) >= MathF.Abs(v) && MathF.Abs(h) >= MoveDeadZone)
            dir = h > 0 ? MoveDirection.Right : MoveDirection.Left;
        else if (MathF.Abs(v) >= MoveDeadZone)
            dir = v > 0 ? MoveDirection.Up : MoveDirection.Down;

        float now = host.Time.UnscaledTime;
        if (dir == MoveDirection.None)
        {
            heldDirection = MoveDirection.None;
        }
        else if (dir != heldDirection)
        {
            heldDirection = dir;
            nextRepeat = now + RepeatDelay;
            SendMove(dir);
        }
        else if (now >= nextRepeat)
        {
            nextRepeat = now + RepeatRate;
            SendMove(dir);
        }

        if (input.GetButtonDown(SubmitButton))
        {
            if (selected == null)
                SelectFirst();
            else
                SendToSelected(submit);
        }
        if (input.GetButtonDown(CancelButton) && selected != null)
            SendToSelected(cancel);
    }

    void SendMove(MoveDirection dir)
    {
        if (selected == null)
        {
            SelectFirst();
            return;
        }
        var comps = selected.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IMoveHandler m && Usable(comps[i]))
            {
                m.OnMove(dir);
                return;
            }
    }

    void SendToSelected<T>(Action<T> call) where T : class
    {
        var obj = selected;
        if (obj == null)
            return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T handler && Usable(comps[i]))
                call(handler);
    }

    void SelectFirst()
    {
        if (!AutoSelectFirst)
            return;
        for (int i = 0; i < items.Count; i++)
            if (items[i].Widget is Selectable s && s.Navigation != NavigationMode.None && s.IsInteractable())
            {
                SetSelectedObject(s.SceneObject);
                return;
            }
    }
}

/// <summary>On-screen controls that gather a frame's pointer movement and publish it once all pointers were handled.</summary>
internal interface IPointerFrame
{
    void BeginPointerFrame();
    void EndPointerFrame();
}
