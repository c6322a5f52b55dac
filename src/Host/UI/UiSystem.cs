using System.Numerics;

namespace GlimmerVigil.Host.UI;

/// <summary>What the player touched last, for the button hints.</summary>
public enum InputDevice { Mouse, Keyboard, Gamepad }

/// <summary>
/// The interface's share of the frame (at <see cref="HostPhase.Interface"/>, on real time): lays
/// every canvas out, sends the mouse to the top-most raycast target (hover, press, click, drags
/// on sliders and scroll views, the wheel), moves the selection with the arrows, the D-pad or the
/// stick, clicks it with Enter / A and offers Esc / B to the screens. One per host, made by the
/// first canvas.
/// <para>
/// Only selectables the player could click are reachable by the keyboard: one covered by a
/// screen on top of it (a raycast at its centre lands elsewhere) is skipped, which keeps the
/// keyboard inside the top-most screen without any bookkeeping by the screens. While a visible
/// <see cref="VirtualJoystick"/> steers the character, the arrows and the stick steer and do
/// not navigate.
/// </para>
/// </summary>
public sealed class UiSystem : IHostSystem
{
    /// <summary>
    /// The times are in seconds and the threshold is a stick length. A direction held from time 0
    /// moves at 0, then at about 0.4, 0.52, 0.64 and so on.
    /// </summary>
    private const float RepeatDelay = 0.4f, RepeatRate = 0.12f, StickThreshold = 0.6f, PressFlash = 0.12f;

    private readonly GameHost _host;
    /// <summary>
    /// Kept in ascending sortingOrder by SortCanvases, so a backward walk meets the top-most canvas
    /// first; hit testing and Cancel depend on that.
    /// </summary>
    private readonly List<Canvas> _canvases = new();
    private readonly List<VirtualJoystick> _joysticks = new();
    private readonly List<ICancelHandler> _cancelBuffer = new();
    private bool _orderDirty;

    /// <summary>
    /// May still point at a destroyed widget, so read it through Selected, which turns a dead one
    /// into null.
    /// </summary>
    private Selectable? _selected;
    private Selectable? _hovered;
    private bool _navMode;

    private Vector2 _pointer, _pressPos;
    /// <summary>
    /// The widget and the scroll view under the press are both remembered until release; the
    /// distance travelled decides which of them gets the gesture.
    /// </summary>
    private Selectable? _pressSel;
    private ScrollRect? _pressScroll;
    private bool _scrollDragging;

    private readonly List<Selectable> _tabOrder = new();
    private int _swallowFrame = -1;
    private Vector2 _lastMouse;
    private bool _mouseSeen;

    /// <summary>
    /// The direction being auto-repeated, or null. It also tells a stick that is still pushed from
    /// one that was just pushed.
    /// </summary>
    private NavDirection? _held;
    private float _repeat;
    private Selectable? _flashSel;
    private float _flashTime;

    private UiSystem(GameHost host)
    {
        _host = host;
        // The joystick asks this before taking a press, so a press on a button or a list does not
        // also start steering.
        host.Joystick.IsPointerOverInterface = IsPointerOverInteractive;
    }

    /// <summary>The interface of <paramref name="host"/>, made and registered on first use.</summary>
    public static UiSystem For(GameHost host)
    {
        var s = host.GetService<UiSystem>();
        if (s is not null) return s;
        s = new UiSystem(host);
        host.RegisterService(s);
        host.AddSystem(HostPhase.Interface, s);
        return s;
    }

    public static UiSystem Current => For(GameHost.Current);

    /// <summary>Played by buttons, toggles and drop-downs that ask for the click sound.</summary>
    public Action? ClickSound { get; set; }

    /// <summary>Esc / B reached no <see cref="ICancelHandler"/>.</summary>
    public event Action? CancelUnhandled;

    public Color HighlightColor { get; set; } = new(1f, 0.84f, 0.3f, 1f);
    public float HighlightWidth { get; set; } = 6f;

    /// <summary>Reference pixels a press must travel before it drags a scroll view.</summary>
    public float DragThreshold { get; set; } = 14f;

    /// <summary>The keyboard's focus (clicked widgets become it too).</summary>
    public Selectable? Selected => _selected is { IsAlive: true } s ? s : null;

    public Selectable? Hovered => _hovered is { IsAlive: true } h ? h : null;

    /// <summary>True after the keyboard or gamepad was used, until the next mouse press: the selection frame shows.</summary>
    public bool HighlightVisible => _navMode;

    /// <summary>The mouse in reference pixels.</summary>
    public Vector2 PointerPosition => _pointer;

    public int CanvasCount => _canvases.Count;

    /// <summary>The rebindable confirm key, pressed as Enter is (Enter and the pad's A always confirm too).</summary>
    public Key ConfirmKey { get; set; } = Key.Space;

    /// <summary>The device the player used last: the hints show its keys or buttons.</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.Mouse;

    /// <summary>
    /// The keyboard means nothing to the interface this frame (a settings row waiting for the key to
    /// bind: that key must not also navigate, press or close).
    /// </summary>
    public void SwallowKeys() => _swallowFrame = _host.Time.frameCount;

    /// <summary>Tab was used by a screen this frame (the home screen flips its tabs with it).</summary>
    public void TakeTab()
    {
        _tabTakenFrame = _host.Time.frameCount;
        _navMode = true;
    }

    private int _tabTakenFrame = -1;

    /// <summary>
    /// Only liveness is checked here. A hidden or disabled widget can be selected, so Navigate and
    /// Submit test it again before use.
    /// </summary>
    public void SetSelected(Selectable? s) => _selected = s is { IsAlive: true } ? s : null;

    /// <summary>Whether arrows and stick steer instead of navigating (a visible joystick with its source on).</summary>
    public bool NavigationSuspended
    {
        get
        {
            if (!_host.Joystick.Enabled) return false;
            // One active joystick with its source on is enough to suspend navigation.
            for (int i = 0; i < _joysticks.Count; i++)
            {
                var j = _joysticks[i];
                if (j.IsActiveAndEnabled && j.controlsSource) return true;
            }
            return false;
        }
    }

    /// <summary>
    /// The Contains test makes repeated registration harmless; a second entry would be laid out and
    /// ticked twice per frame.
    /// </summary>
    internal void Register(Canvas c) { if (!_canvases.Contains(c)) { _canvases.Add(c); _orderDirty = true; } }
    /// <summary>
    /// Removing an entry leaves the others in order, so no new sort is needed.
    /// </summary>
    internal void Unregister(Canvas c) => _canvases.Remove(c);
    internal void Register(VirtualJoystick j) { if (!_joysticks.Contains(j)) _joysticks.Add(j); }
    internal void Unregister(VirtualJoystick j) => _joysticks.Remove(j);
    internal void MarkOrderDirty() => _orderDirty = true;

    internal void PlayClick()
    {
        // An exception from the sound callback is logged here, so the widget that asked for the
        // click sound carries on.
        try { ClickSound?.Invoke(); }
        catch (Exception e) { Log.Error($"Click sound: {e.GetType().Name}: {e.Message}"); }
    }

    // ---- the frame ----------------------------------------------------------------------------

    public void Run(HostPhase phase, float deltaTime)
    {
        SortCanvases();
        for (int i = 0; i < _canvases.Count; i++) _canvases[i].UpdateLayout();
        Pointer(deltaTime);
        TrackDevice();
        if (_swallowFrame != _host.Time.frameCount) Keys(deltaTime);
        else _held = null;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var scrolls = _canvases[i].Scrolls;
            for (int k = 0; k < scrolls.Count; k++)
            {
                var sc = scrolls[k];
                if (sc.IsActiveAndEnabled) sc.Tick(deltaTime);
            }
        }
        UpdateFlash(deltaTime);
        for (int i = 0; i < _canvases.Count; i++)
        {
            var sels = _canvases[i].Selectables;
            for (int k = 0; k < sels.Count; k++) sels[k].UpdateVisual(_navMode);
        }
    }

    private void SortCanvases()
    {
        if (!_orderDirty) return;
        _orderDirty = false;
        // Stable insertion sort: canvases of equal order keep their registration order.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            // The strict comparison keeps equal orders in place: with 0, 10, 5, 5 only the 10 is
            // shifted, and the two fives stay as registered.
            while (j >= 0 && _canvases[j].sortingOrder > c.sortingOrder) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
    }

    private void Pointer(float dt)
    {
        var input = _host.Input;
        var p = Canvas.WindowToReference(input.MousePosition, input.ScreenWidth, input.ScreenHeight);
        // Kept for the per-frame drag delta, as _pointer is overwritten on the next line.
        var prev = _pointer;
        _pointer = p;
        var hit = Raycast(p);
        var over = FindSelectable(hit);
        // A widget that is not interactable stays in over but not in overLive, so it gets no hover
        // or press and still hides what lies beneath it.
        var overLive = over is not null && over.IsInteractable() ? over : null;
        if (_hovered != overLive)
        {
            if (_hovered is not null) _hovered.IsHovered = false;
            _hovered = overLive;
            if (overLive is not null) overLive.IsHovered = true;
        }

        if (input.GetMouseButtonDown(MouseButton.Left))
        {
            _navMode = false;
            _pressSel = overLive;
            _pressScroll = FindScroll(hit);
            _pressPos = p;
            _scrollDragging = false;
            if (overLive is not null)
            {
                overLive.IsPressed = true;
                // Selecting comes before PointerDown, so a selection made inside that call is the
                // one that stays.
                SetSelected(overLive);
                overLive.PointerDown(p);
            }
        }
        else if (input.GetMouseButton(MouseButton.Left))
        {
            // The widget may have been destroyed while the button was down; dropping it here keeps
            // the calls below off a dead object.
            if (_pressSel is { IsAlive: false }) _pressSel = null;
            // The scroll view takes over once the pointer has gone far enough, except from a
            // slider, which needs the drag itself. The pressed widget is let go, so the release
            // does not click it. The first Drag passes the whole distance since the press, for
            // example 15 pixels with a threshold of 14, so the content catches up with the
            // pointer; later frames pass only their own movement.
            if (!_scrollDragging && _pressScroll is { IsAlive: true } sc && _pressSel is not Slider && TravelledFar(sc, p - _pressPos))
            {
                _scrollDragging = true;
                sc.BeginDrag();
                if (_pressSel is not null) { _pressSel.IsPressed = false; _pressSel = null; }
                sc.Drag(p - _pressPos, dt);
            }
            else if (_scrollDragging && _pressScroll is { IsAlive: true } dragged) dragged.Drag(p - prev, dt);
            else if (_pressSel is not null)
            {
                // The pressed look goes when the pointer leaves the widget and returns when it
                // comes back, while PointerDrag keeps arriving wherever the pointer is.
                _pressSel.IsPressed = over == _pressSel;
                _pressSel.PointerDrag(p);
            }
        }
        else if (input.GetMouseButtonUp(MouseButton.Left))
        {
            // A finished drag ends the scroll gesture only. Without one, the widget is told
            // whether the release happened over it, so it can tell a click from a press that was
            // dragged away.
            if (_scrollDragging) _pressScroll?.EndDrag();
            else if (_pressSel is { IsAlive: true } s)
            {
                s.IsPressed = false;
                s.PointerUp(p, over == s);
            }
            _pressSel = null;
            _pressScroll = null;
            _scrollDragging = false;
        }

        if (input.ScrollDelta != 0f && float.IsFinite(input.ScrollDelta))
        {
            // The wheel goes to the innermost active scroll view under the pointer, whatever the
            // press is doing.
            var sc = FindScroll(hit);
            if (sc is not null && sc.IsActiveAndEnabled) sc.Wheel(input.ScrollDelta);
        }
    }

    private void TrackDevice()
    {
        var input = _host.Input;
        var mouse = input.MousePosition;
        bool moved = _mouseSeen && Vector2.DistanceSquared(mouse, _lastMouse) > 16f;
        _lastMouse = mouse;
        _mouseSeen = true;
        if (moved || input.GetMouseButtonDown(MouseButton.Left) || input.ScrollDelta != 0f) LastDevice = InputDevice.Mouse;
        if (input.AnyPadDown || input.LeftStick.LengthSquared() > StickThreshold * StickThreshold) LastDevice = InputDevice.Gamepad;
        else if (input.AnyKeyboardDown) LastDevice = InputDevice.Keyboard;
    }

    private bool TravelledFar(ScrollRect sc, Vector2 d)
    {
        // Only axes the view scrolls count, so moving 30 pixels sideways on a vertical list gives
        // 0 and leaves the press with the widget. With both axes on they are added: 8 and 8 make
        // 16, which passes 14.
        float along = (sc.vertical ? MathF.Abs(d.Y) : 0f) + (sc.horizontal ? MathF.Abs(d.X) : 0f);
        return along > DragThreshold;
    }

    private void Keys(float dt)
    {
        var input = _host.Input;
        if (!NavigationSuspended)
        {
            NavDirection? dir = null;
            if (input.GetKeyDown(Key.Up) || input.GetPadButtonDown(PadButton.DPadUp)) dir = NavDirection.Up;
            else if (input.GetKeyDown(Key.Down) || input.GetPadButtonDown(PadButton.DPadDown)) dir = NavDirection.Down;
            else if (input.GetKeyDown(Key.Left) || input.GetPadButtonDown(PadButton.DPadLeft)) dir = NavDirection.Left;
            else if (input.GetKeyDown(Key.Right) || input.GetPadButtonDown(PadButton.DPadRight)) dir = NavDirection.Right;
            var stick = StickDirection(input.LeftStick);
            if (dir is null && stick is { } sd && _held != sd) dir = sd;

            if (dir is { } first)
            {
                _held = first;
                _repeat = RepeatDelay;
                _navMode = true;
                Navigate(first);
            }
            else if (_held is { } h && (Held(input, h) || stick == h))
            {
                _repeat -= dt;
                if (_repeat <= 0f)
                {
                    _repeat = RepeatRate;
                    Navigate(h);
                }
            }
            else _held = null;
        }
        else _held = null;

        if (input.GetKeyDown(Key.Tab) && _tabTakenFrame != _host.Time.frameCount)
        {
            _navMode = true;
            Tab(input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift) ? -1 : 1);
        }

        if (input.GetKeyDown(Key.Enter) || input.GetPadButtonDown(PadButton.A)
            || (ConfirmKey != Key.None && ConfirmKey != Key.Enter && input.GetKeyDown(ConfirmKey)))
        {
            _navMode = true;
            var s = Selected;
            if (s is not null && s.IsInteractable() && IsReachable(s))
            {
                _flashSel = s;
                _flashTime = PressFlash;
                s.IsPressed = true;
                s.Submit();
            }
        }
        if (input.GetKeyDown(Key.Escape) || input.GetPadButtonDown(PadButton.B)) Cancel();
    }

    private static bool Held(InputState input, NavDirection d) => d switch
    {
        NavDirection.Up => input.GetKey(Key.Up) || input.GetPadButton(PadButton.DPadUp),
        NavDirection.Down => input.GetKey(Key.Down) || input.GetPadButton(PadButton.DPadDown),
        NavDirection.Left => input.GetKey(Key.Left) || input.GetPadButton(PadButton.DPadLeft),
        _ => input.GetKey(Key.Right) || input.GetPadButton(PadButton.DPadRight),
    };

    private static NavDirection? StickDirection(Vector2 s)
    {
        // Squared lengths avoid a root: (0.5, 0.4) gives 0.41, above 0.36, and counts as right,
        // while (0.4, 0.4) gives 0.32 and is ignored.
        if (s.LengthSquared() < StickThreshold * StickThreshold) return null;
        // The stick's y points up; the interface's runs down.
        if (MathF.Abs(s.X) > MathF.Abs(s.Y)) return s.X > 0 ? NavDirection.Right : NavDirection.Left;
        // An exact diagonal also ends up here and counts as vertical.
        return s.Y > 0 ? NavDirection.Up : NavDirection.Down;
    }

    private void UpdateFlash(float dt)
    {
        if (_flashSel is null) return;
        _flashTime -= dt;
        if (!_flashSel.IsAlive) { _flashSel = null; return; }
        if (_flashTime > 0f) { _flashSel.IsPressed = true; return; }
        // If the mouse is holding the same widget, its pressed look belongs to Pointer and is left
        // alone.
        if (_flashSel != _pressSel) _flashSel.IsPressed = false;
        _flashSel = null;
    }

    // ---- navigation --------------------------------------------------------------------------

    /// <summary>Moves the selection as an arrow press would.</summary>
    public void Navigate(NavDirection d)
    {
        var cur = Selected;
        // Without a usable selection the arrow's direction is ignored: this press only brings in
        // the default widget, and the next one moves from it.
        if (cur is null || !cur.IsInteractable() || !IsReachable(cur))
        {
            var first = PickDefault();
            if (first is not null) { SetSelected(first); ScrollIntoView(first); }
            return;
        }
        // A widget that returns true has used the arrow itself, so the selection stays where it
        // is.
        if (cur.Move(d)) return;
        var next = FindNeighbour(cur, d);
        if (next is null) return;
        SetSelected(next);
        ScrollIntoView(next);
    }

    /// <summary>Moves the selection to the next (1) or previous (-1) reachable control in reading order, wrapping round.</summary>
    public void Tab(int step)
    {
        _tabOrder.Clear();
        for (int ci = _canvases.Count - 1; ci >= 0; ci--)
        {
            var sels = _canvases[ci].Selectables;
            for (int i = 0; i < sels.Count; i++)
            {
                var s = sels[i];
                if (s.navigation != NavigationMode.None && s.IsInteractable() && IsReachable(s)) _tabOrder.Add(s);
            }
        }
        if (_tabOrder.Count == 0) return;
        _tabOrder.Sort(ReadingOrder);
        int at = Selected is { } cur ? _tabOrder.IndexOf(cur) : -1;
        int next = at < 0 ? (step > 0 ? 0 : _tabOrder.Count - 1) : ((at + step) % _tabOrder.Count + _tabOrder.Count) % _tabOrder.Count;
        var pick = _tabOrder[next];
        _tabOrder.Clear();
        SetSelected(pick);
        ScrollIntoView(pick);
    }

    private static readonly Comparison<Selectable> ReadingOrder = (a, b) =>
    {
        var ca = Centre(a.rectTransform);
        var cb = Centre(b.rectTransform);
        // Rows a few pixels apart count as one, as for the default pick.
        if (MathF.Abs(ca.Y - cb.Y) > 4f) return ca.Y.CompareTo(cb.Y);
        return ca.X.CompareTo(cb.X);
    };

    /// <summary>Clicks the selection as Enter would.</summary>
    public void Submit()
    {
        // Makes the same checks as the Enter key, but without the flash or the switch to highlight
        // mode.
        var s = Selected;
        if (s is not null && s.IsInteractable() && IsReachable(s)) s.Submit();
    }

    /// <summary>Offers Esc / B to the screens, top-most first.</summary>
    public void Cancel()
    {
        // Backwards through the canvases and through each flattened list means last drawn, first
        // asked. A handler that throws is logged and counts as not having taken the press.
        for (int ci = _canvases.Count - 1; ci >= 0; ci--)
        {
            var flat = _canvases[ci].Flat;
            for (int i = flat.Count - 1; i >= 0; i--)
            {
                var rt = flat[i];
                if (!rt.IsAlive || !rt.GameObject.ActiveInHierarchy) continue;
                // One buffer serves every object to avoid allocating; it is emptied before each
                // fill and on the way out, so it does not keep components alive.
                _cancelBuffer.Clear();
                rt.GameObject.GetComponents(_cancelBuffer);
                for (int k = 0; k < _cancelBuffer.Count; k++)
                {
                    var h = _cancelBuffer[k];
                    if (h is Component { IsActiveAndEnabled: false }) continue;
                    try { if (h.OnCancel()) { _cancelBuffer.Clear(); return; } }
                    catch (Exception e) { Log.Error($"{h.GetType().Name}.OnCancel: {e.GetType().Name}: {e.Message}"); }
                }
            }
        }
        _cancelBuffer.Clear();
        try { CancelUnhandled?.Invoke(); }
        catch (Exception e) { Log.Error($"Cancel listener: {e.GetType().Name}: {e.Message}"); }
    }

    private Selectable? PickDefault()
    {
        // A firstSelected widget beats the others wherever it stands; among equals, reading order
        // decides.
        Selectable? best = null;
        Vector2 bestPos = default;
        bool bestPreferred = false;
        for (int ci = _canvases.Count - 1; ci >= 0; ci--)
        {
            var sels = _canvases[ci].Selectables;
            for (int i = 0; i < sels.Count; i++)
            {
                var s = sels[i];
                if (s.navigation == NavigationMode.None || !s.IsInteractable()) continue;
                var c = Centre(s.rectTransform);
                bool preferred = s.firstSelected;
                if (best is not null)
                {
                    if (bestPreferred && !preferred) continue;
                    if (bestPreferred == preferred)
                    {
                        // Reading order: the top row first (rows a few pixels apart count as one), then the left.
                        bool better = c.Y < bestPos.Y - 4f || (MathF.Abs(c.Y - bestPos.Y) <= 4f && c.X < bestPos.X);
                        // With the best at (300, 100), a candidate at (100, 103) is in the same
                        // row and further left, so it wins; one at (100, 105) is a lower row and
                        // loses.
                        if (!better) continue;
                    }
                }
                // Tested last because it raycasts through the canvases; only a candidate that
                // would otherwise win pays for it.
                if (!IsReachable(s)) continue;
                best = s;
                bestPos = c;
                bestPreferred = preferred;
            }
        }
        return best;
    }

    private Selectable? FindNeighbour(Selectable cur, NavDirection d)
    {
        if (cur.navigation == NavigationMode.Explicit)
        {
            // Explicit navigation does not fall back to geometry: an unset or unusable neighbour
            // means no move.
            var e = cur.Explicit(d);
            return e is { IsAlive: true } && e.IsInteractable() && IsReachable(e) ? e : null;
        }
        var p = Centre(cur.rectTransform);
        var dv = d switch
        {
            NavDirection.Up => new Vector2(0, -1),
            NavDirection.Down => new Vector2(0, 1),
            NavDirection.Left => new Vector2(-1, 0),
            _ => new Vector2(1, 0),
        };
        Selectable? best = null;
        float bestScore = 0f;
        for (int ci = 0; ci < _canvases.Count; ci++)
        {
            var sels = _canvases[ci].Selectables;
            for (int i = 0; i < sels.Count; i++)
            {
                var s = sels[i];
                if (s == cur || s.navigation == NavigationMode.None || !s.IsInteractable()) continue;
                var v = Centre(s.rectTransform) - p;
                float along = Vector2.Dot(v, dv);
                // Drops widgets beside or behind the current one, and also keeps the length below
                // from being zero.
                if (along <= 0.5f) continue;
                // Nearer and straighter wins: cos(angle) / distance.
                float score = along / v.LengthSquared();
                if (score <= bestScore || !IsReachable(s)) continue;
                best = s;
                bestScore = score;
            }
        }
        return best;
    }

    private void ScrollIntoView(Selectable s)
    {
        // The search starts at the parent, so a widget does not find a scroll view on itself. The
        // content test leaves out widgets that sit in the view but do not move with its content.
        var sc = FindScroll(s.rectTransform.ParentRect);
        if (sc is not null && sc.content is { } content && content.Contains(s.rectTransform)) sc.ScrollToShow(s.rectTransform);
    }

    /// <summary>
    /// Whether the player could click it now: laid out, active, and a press at its centre would land
    /// on it. One inside a scroll view but scrolled out of sight counts when the view itself is reachable.
    /// </summary>
    public bool IsReachable(Selectable s)
    {
        if (!s.IsAlive || !s.IsActiveAndEnabled) return false;
        var rt = s.rectTransform;
        var canvas = rt.Canvas;
        // Differing stamps mean the canvas's latest layout did not include this widget, so its
        // rectangle cannot be relied on.
        if (canvas is null || !canvas.IsActiveAndEnabled || rt.Stamp != canvas.Stamp || !rt.GameObject.ActiveInHierarchy) return false;
        var c = Centre(rt);
        // A raycast at a clipped centre could not hit the widget, so the centre of the viewport is
        // tested instead. If a screen covers the list, that ray lands outside the scroll view and
        // the widget is refused.
        if (rt.Culled || !rt.Clip.Allows(c))
        {
            var sc = FindScroll(rt.ParentRect);
            if (sc is null || !sc.IsActiveAndEnabled) return false;
            var vh = Raycast(Centre(sc.viewport));
            return vh is not null && sc.rectTransform.Contains(vh);
        }
        var hit = Raycast(c);
        // A hit on a child, such as a button's label, counts as a hit on the widget.
        return hit is not null && rt.Contains(hit);
    }

    /// <summary>
    /// Local coordinates run from 0 to Size, so half the size is the middle; the transform then
    /// adds position, scale and rotation.
    /// </summary>
    private static Vector2 Centre(RectTransform rt) => rt.LocalToWorldPoint(rt.Size * 0.5f);

    // ---- hit testing --------------------------------------------------------------------------

    /// <summary>The top-most raycast target under a reference-pixel point, as of the last layout.</summary>
    public RectTransform? Raycast(Vector2 point)
    {
        if (!float.IsFinite(point.X) || !float.IsFinite(point.Y)) return null;
        for (int ci = _canvases.Count - 1; ci >= 0; ci--)
        {
            var canvas = _canvases[ci];
            if (!canvas.IsActiveAndEnabled) continue;
            var flat = canvas.Flat;
            // Later entries are drawn over earlier ones, so the first match is the top-most. Any
            // raycast target stops the search, even one without a widget, which is how a screen's
            // background shields what lies below.
            for (int i = flat.Count - 1; i >= 0; i--)
            {
                var rt = flat[i];
                var g = rt.Graphic;
                if (g is null || !g.raycastTarget || g.HiddenByToggle || !rt.BlocksRaycasts || rt.Culled) continue;
                if (!rt.Clip.Allows(point) || !rt.WorldRect.Contains(point)) continue;
                // The list dates from the last layout, so an entry may have been switched off or
                // destroyed since.
                if (!g.IsActiveAndEnabled || !rt.IsAlive || !rt.GameObject.ActiveInHierarchy) continue;
                if (rt.ContainsWorldPoint(point)) return rt;
            }
        }
        return null;
    }

    private static Selectable? FindSelectable(RectTransform? hit)
    {
        // Climbing the parents lets a hit on a label or icon reach its button. Interactability is
        // not checked, so a greyed-out button is returned rather than a widget around it.
        for (var r = hit; r is not null; r = r.ParentRect)
        {
            if (r.Selectable is { } s && s.IsActiveAndEnabled) return s;
        }
        return null;
    }

    private static ScrollRect? FindScroll(RectTransform? from)
    {
        for (var r = from; r is not null; r = r.ParentRect)
        {
            // A switched-off scroll view is passed over, so an enclosing one can answer.
            if (r.Scroll is { } s && s.IsActiveAndEnabled) return s;
        }
        return null;
    }

    /// <summary>
    /// Whether a press at a window pixel lands on something interactive (a widget or a scroll view),
    /// which the joystick then leaves alone.
    /// </summary>
    public bool IsPointerOverInteractive(Vector2 window)
    {
        var input = _host.Input;
        // Takes window pixels, unlike Raycast, hence the conversion. A plain panel without a
        // widget or scroll view gives false.
        var hit = Raycast(Canvas.WindowToReference(window, input.ScreenWidth, input.ScreenHeight));
        return hit is not null && (FindSelectable(hit) is not null || FindScroll(hit) is not null);
    }

    // ---- selection frame ---------------------------------------------------------------------

    internal void DrawHighlight(Canvas canvas, OverlayList list, UiDrawContext ctx, RectF noClip)
    {
        if (!_navMode || ctx.White is null) return;
        var s = Selected;
        if (s is null || !s.IsActiveAndEnabled) return;
        var rt = s.rectTransform;
        // Only the canvas that holds the selection draws the frame, and only while the widget can
        // be reached, so no frame shows through a covering screen.
        if (rt.Canvas != canvas || rt.Stamp != canvas.Stamp || rt.Culled || !IsReachable(s)) return;
        var r = rt.WorldRect;
        float w = HighlightWidth, gap = 4f;
        // These are the outer edges: a widget from x 100 to 300 with width 6 and gap 4 gets a
        // frame from 90 to 310.
        float x0 = r.X - gap - w, y0 = r.Y - gap - w, x1 = r.XMax + gap + w, y1 = r.YMax + gap + w;
        var c = HighlightColor;
        // Pulses between half and full alpha, about once a second.
        c = c.WithAlpha(c.a * (0.75f + 0.25f * MathF.Sin(ctx.Time * 6f)));
        // Inside a scroll view the frame is cut off at the same edge as the widget.
        list.CurrentClip = rt.Clip.Active ? rt.Clip.Rect : noClip;
        list.Sprite(ctx.White, new RectF(x0, y0, x1 - x0, w), c);
        list.Sprite(ctx.White, new RectF(x0, y1 - w, x1 - x0, w), c);
        // The side bars leave out the corners already covered by the top and bottom bars;
        // overlapping translucent bars would show darker or brighter squares there.
        list.Sprite(ctx.White, new RectF(x0, y0 + w, w, y1 - y0 - 2 * w), c);
        list.Sprite(ctx.White, new RectF(x1 - w, y0 + w, w, y1 - y0 - 2 * w), c);
    }
}
