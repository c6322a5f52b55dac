using System.Numerics;

namespace GlimmerVigil.Host.Input;

/// <summary>
/// The one steering source of the game: WASD or the arrows, a gamepad stick, or a floating joystick
/// dragged with the mouse (press anywhere the interface does not claim, drag away from that point).
/// Raises start, move(direction) and end; the direction is a unit vector or shorter for a stick
/// pushed part way.
/// </summary>
public sealed class JoystickSource : IHostSystem
{
    private readonly InputState _input;
    private bool _dragging;
    private Vector2 _origin, _knob;

    public JoystickSource(InputState input) { _input = input; }

    public event Action? OnStart;
    public event Action<Vector2>? OnMove;
    public event Action? OnEnd;

    public bool Enabled { get; set; } = true;

    /// <summary>Radius of the floating joystick in window pixels: a drag this long is full speed.</summary>
    public float DragRadius { get; set; } = 60f;

    /// <summary>Stick positions under this length count as centred.</summary>
    public float DeadZone { get; set; } = 0.2f;

    /// <summary>Lets the interface keep presses that land on its widgets.</summary>
    public Func<Vector2, bool>? IsPointerOverInterface { get; set; }

    /// <summary>Set by the bot or a script; takes precedence over the devices while not null.</summary>
    public Vector2? Override { get; set; }

    public bool IsActive { get; private set; }
    public Vector2 Direction { get; private set; }
    public bool IsDragging => _dragging;
    public Vector2 DragOrigin => _origin;
    public Vector2 DragKnob => _knob;

    public void Run(HostPhase phase, float deltaTime)
    {
        Vector2 dir = Vector2.Zero;
        if (Enabled)
        {
            if (Override is { } o) dir = Clamp(o);
            else
            {
                dir = _input.KeyboardDirection;
                if (dir == Vector2.Zero)
                {
                    var stick = _input.LeftStick;
                    if (stick.Length() > DeadZone) dir = Clamp(stick);
                }
                UpdateDrag(ref dir);
            }
        }
        else if (_dragging) _dragging = false;

        bool active = dir != Vector2.Zero || _dragging;
        if (active && !IsActive) { IsActive = true; OnStart?.Invoke(); }
        if (active)
        {
            Direction = dir;
            OnMove?.Invoke(dir);
        }
        else if (IsActive)
        {
            IsActive = false;
            Direction = Vector2.Zero;
            OnEnd?.Invoke();
        }
    }

    private void UpdateDrag(ref Vector2 dir)
    {
        var mouse = _input.MousePosition;
        if (_input.GetMouseButtonDown(MouseButton.Left) && !(IsPointerOverInterface?.Invoke(mouse) ?? false))
        {
            _dragging = true;
            _origin = mouse;
        }
        if (_dragging && !_input.GetMouseButton(MouseButton.Left)) _dragging = false;
        if (!_dragging) return;
        var d = mouse - _origin;
        float len = d.Length();
        if (len > DragRadius) { d *= DragRadius / len; len = DragRadius; }
        _knob = _origin + d;
        if (dir != Vector2.Zero) return; // keys win while both are used
        if (len > DragRadius * 0.15f) dir = new Vector2(d.X, -d.Y) / DragRadius; // window y runs down
    }

    private static Vector2 Clamp(Vector2 v)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y)) return Vector2.Zero;
        float l = v.Length();
        return l > 1f ? v / l : v;
    }
}
