using System.Numerics;

namespace GlimmerVigil.Host.Input;

/// <summary>Keys the game reads. The desktop maps its keyboard onto these.</summary>
public enum Key
{
    /// <summary>
    /// Value 0 is a placeholder: SetKey ignores it, so its slot stays false.
    /// </summary>
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Up, Down, Left, Right, Enter, Escape, Space, Tab, Backspace, LeftShift, RightShift, LeftControl, RightControl,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    /// <summary>
    /// Sizes the key arrays and bounds SetKey, so it must stay last and the values above must stay
    /// contiguous from 0.
    /// </summary>
    Count,
}

/// <summary>
/// The values index arrays of fixed length 3, so a new button needs longer arrays too.
/// </summary>
public enum MouseButton { Left, Right, Middle }

public enum PadButton { A, B, X, Y, Start, Back, LeftShoulder, RightShoulder, DPadUp, DPadDown, DPadLeft, DPadRight, Count }

/// <summary>
/// The frame's input, fed by the platform layer (or a test, or the bot). Keys report held, pressed
/// this frame and released this frame. Mouse positions are in window pixels, origin top left.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _keys = new bool[(int)Key.Count];
    private readonly bool[] _prevKeys = new bool[(int)Key.Count];
    private readonly bool[] _nextKeys = new bool[(int)Key.Count];
    private readonly bool[] _mouse = new bool[3], _prevMouse = new bool[3], _nextMouse = new bool[3];
    private readonly bool[] _pad = new bool[(int)PadButton.Count], _prevPad = new bool[(int)PadButton.Count], _nextPad = new bool[(int)PadButton.Count];
    private Vector2 _nextMousePos, _nextStick;
    // Up, down, left, right: the player's movement keys (the arrows move too, always).
    private readonly Key[] _moveKeys = { Key.W, Key.S, Key.A, Key.D };
    private float _nextScroll;
    private readonly List<char> _nextText = new(), _text = new();

    public Vector2 MousePosition { get; private set; }
    public float ScrollDelta { get; private set; }
    public Vector2 LeftStick { get; private set; }
    public bool GamepadConnected { get; set; }
    public IReadOnlyList<char> TextInput => _text;

    /// <summary>Window size in pixels, for converting mouse positions.</summary>
    public int ScreenWidth { get; set; } = 540;
    public int ScreenHeight { get; set; } = 960;

    // ---- fed by the platform (or a script) before the frame -----------------------------------
    public void SetKey(Key k, bool down) { if (k > Key.None && k < Key.Count) _nextKeys[(int)k] = down; }
    public void SetMouseButton(MouseButton b, bool down) => _nextMouse[(int)b] = down;
    public void SetMousePosition(Vector2 p) => _nextMousePos = p;
    /// <summary>
    /// Adds up within a frame: calls with 1 and 0.5 give a ScrollDelta of 1.5.
    /// </summary>
    public void AddScroll(float amount) => _nextScroll += amount;
    public void SetPadButton(PadButton b, bool down) => _nextPad[(int)b] = down;
    /// <summary>
    /// A NaN or infinite component centres the stick; the length is not limited here.
    /// </summary>
    public void SetLeftStick(Vector2 v) => _nextStick = float.IsFinite(v.X) && float.IsFinite(v.Y) ? v : Vector2.Zero;
    public void AddText(char c) => _nextText.Add(c);

    /// <summary>Releases everything (focus lost: keys held while switching windows must not stick).</summary>
    public void ReleaseAll()
    {
        // Only the "next" state is cleared, so a held key still reads as held until BeginFrame,
        // after which GetKeyUp reports its release for one frame.
        Array.Clear(_nextKeys); Array.Clear(_nextMouse); Array.Clear(_nextPad);
        _nextStick = Vector2.Zero;
    }

    internal void BeginFrame()
    {
        // Current must be saved before it is overwritten; in the other order both arrays would
        // match and no press or release would be seen.
        Array.Copy(_keys, _prevKeys, _keys.Length);
        Array.Copy(_nextKeys, _keys, _keys.Length);
        Array.Copy(_mouse, _prevMouse, _mouse.Length);
        Array.Copy(_nextMouse, _mouse, _mouse.Length);
        Array.Copy(_pad, _prevPad, _pad.Length);
        Array.Copy(_nextPad, _pad, _pad.Length);
        MousePosition = _nextMousePos;
        LeftStick = _nextStick;
        ScrollDelta = _nextScroll;
        // Scroll and text are amounts per frame and are emptied once handed over, while buttons,
        // stick and mouse position persist until set again.
        _nextScroll = 0;
        _text.Clear();
        _text.AddRange(_nextText);
        _nextText.Clear();
    }

    public bool GetKey(Key k) => _keys[(int)k];
    /// <summary>
    /// With Space set down before frame 5 and kept down, this is true in frame 5 and false in frame
    /// 6, where previous is also true.
    /// </summary>
    public bool GetKeyDown(Key k) => _keys[(int)k] && !_prevKeys[(int)k];
    public bool GetKeyUp(Key k) => !_keys[(int)k] && _prevKeys[(int)k];
    public bool GetMouseButton(MouseButton b) => _mouse[(int)b];
    public bool GetMouseButtonDown(MouseButton b) => _mouse[(int)b] && !_prevMouse[(int)b];
    public bool GetMouseButtonUp(MouseButton b) => !_mouse[(int)b] && _prevMouse[(int)b];
    public bool GetPadButton(PadButton b) => _pad[(int)b];
    public bool GetPadButtonDown(PadButton b) => _pad[(int)b] && !_prevPad[(int)b];

    public bool AnyKeyDown
    {
        get
        {
            // Starts at 1 to pass over None.
            for (int i = 1; i < _keys.Length; i++) if (_keys[i] && !_prevKeys[i]) return true;
            for (int i = 0; i < _pad.Length; i++) if (_pad[i] && !_prevPad[i]) return true;
            return GetMouseButtonDown(MouseButton.Left);
        }
    }

    /// <summary>A key went down this frame.</summary>
    public bool AnyKeyboardDown
    {
        get
        {
            for (int i = 1; i < _keys.Length; i++) if (_keys[i] && !_prevKeys[i]) return true;
            return false;
        }
    }

    /// <summary>A pad button went down this frame.</summary>
    public bool AnyPadDown
    {
        get
        {
            for (int i = 0; i < _pad.Length; i++) if (_pad[i] && !_prevPad[i]) return true;
            return false;
        }
    }

    /// <summary>The first key that went down this frame, or <see cref="Key.None"/>.</summary>
    public Key FirstKeyDown
    {
        get
        {
            for (int i = 1; i < _keys.Length; i++) if (_keys[i] && !_prevKeys[i]) return (Key)i;
            return Key.None;
        }
    }

    /// <summary>Rebinds the movement keys (WASD until told otherwise); the arrows keep moving as well.</summary>
    public void SetMoveKeys(Key up, Key down, Key left, Key right)
    {
        _moveKeys[0] = up; _moveKeys[1] = down; _moveKeys[2] = left; _moveKeys[3] = right;
    }

    /// <summary>The movement key bound to up (0), down (1), left (2) or right (3).</summary>
    public Key MoveKey(int direction) => _moveKeys[direction];

    private bool Held(Key k) => k > Key.None && k < Key.Count && _keys[(int)k];

    /// <summary>Direction from the movement keys and the arrows, normalised; zero when nothing is held.</summary>
    public Vector2 KeyboardDirection
    {
        get
        {
            float x = 0, y = 0;
            if (Held(_moveKeys[2]) || GetKey(Key.Left)) x -= 1;
            if (Held(_moveKeys[3]) || GetKey(Key.Right)) x += 1;
            if (Held(_moveKeys[0]) || GetKey(Key.Up)) y += 1;
            if (Held(_moveKeys[1]) || GetKey(Key.Down)) y -= 1;
            var v = new Vector2(x, y);
            return v == Vector2.Zero ? v : Vector2.Normalize(v);
        }
    }
}

/// <summary>Static access to the current host's input.</summary>
public static class Input
{
    /// <summary>
    /// Looked up on each call, so a change of current host takes effect at once.
    /// </summary>
    private static InputState S => GameHost.Current.Input;
    public static bool GetKey(Key k) => S.GetKey(k);
    public static bool GetKeyDown(Key k) => S.GetKeyDown(k);
    public static bool GetKeyUp(Key k) => S.GetKeyUp(k);
    public static bool GetMouseButton(MouseButton b) => S.GetMouseButton(b);
    public static bool GetMouseButtonDown(MouseButton b) => S.GetMouseButtonDown(b);
    public static bool GetMouseButtonUp(MouseButton b) => S.GetMouseButtonUp(b);
    public static Vector2 mousePosition => S.MousePosition;
}
