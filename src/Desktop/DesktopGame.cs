using System.Diagnostics;
using GlimmerVigil.Authoring;
using GlimmerVigil.Host;
using GlimmerVigil.Persistence;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace GlimmerVigil.Desktop;

/// <summary>
/// The game in a MonoGame window: feeds the keyboard, mouse and gamepad into the host, runs its
/// frame, draws the world batch and the overlay, takes screenshots and toggles full screen.
/// </summary>
public sealed class DesktopGame : Microsoft.Xna.Framework.Game
{
    public const int DefaultWidth = DisplaySettings.DefaultWidth, DefaultHeight = DisplaySettings.DefaultHeight;

    private readonly GameHost _host;
    private readonly BootOptions _options;
    private readonly CommandLine _cli;
    private readonly RunStats _stats;
    private readonly InputScript? _script;
    private readonly GraphicsDeviceManager _graphics;
    private SpriteDrawer? _drawer;
    private MonoGameAudio? _audio;
    private bool _frameOpen;
    private int _frame;
    private readonly Stopwatch _sw = new();
    private bool _f11Was, _altEnterWas;
    private readonly DisplaySettings _display;
    // The windowed size and place to come back to from full screen, and to keep for the next launch.
    private int _windowedWidth, _windowedHeight;
    private Point? _windowedPosition;
    private bool _applyingMode;
    private bool _booted;
    private bool _firstDrawn;
    private int _draws;
    private readonly Stopwatch _drawClock = new();
    private readonly LaunchTimeline _launch;
    private readonly AtlasPreload? _atlasPreload;

    /// <summary>
    /// How the run ended: "quit" when the game asked to, "frames" when the frame limit was reached,
    /// and otherwise the initial "closed".
    /// </summary>
    public string Ending { get; private set; } = "closed";

    private readonly CrashGuard? _guard;
    private string[]? _crashLines;

    public DesktopGame(GameHost host, BootOptions options, CommandLine cli, RunStats stats, InputScript? script, LaunchTimeline launch, AtlasPreload? atlas = null, CrashGuard? guard = null)
    {
        _launch = launch;
        _atlasPreload = atlas;
        _guard = guard;
        _host = host;
        _options = options;
        _cli = cli;
        _stats = stats;
        _script = script;
        _display = DisplaySettings.Current;
        // A size given on the command line is for this launch; the stored one stays for the next.
        (_windowedWidth, _windowedHeight) = cli.WindowSize ?? (_display.Width, _display.Height);
        if (cli.WindowSize is null && _display.X is int x && _display.Y is int y) _windowedPosition = new Point(x, y);
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = _windowedWidth,
            PreferredBackBufferHeight = _windowedHeight,
            SynchronizeWithVerticalRetrace = _display.VSync,
            HardwareModeSwitch = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        Window.AllowUserResizing = true;
        Window.Title = "Glimmer Vigil";
        IsMouseVisible = true;
        ApplyFrameCap();
        Activated += (_, _) => _host.NotifyFocus(true);
        Deactivated += (_, _) => { _host.Input.ReleaseAll(); _host.NotifyFocus(false); };
        Window.ClientSizeChanged += (_, _) => RememberWindowedSize();
        Window.KeyDown += (_, e) => LatchTap(e.Key);
        DisplaySettings.Changed += OnDisplaySettingsChanged;
        _launch.Mark("window");
    }

    protected override void Initialize()
    {
        base.Initialize();
        if (_windowedPosition is Point p) Window.Position = KeepOnScreen(p, _windowedWidth, _windowedHeight);
        if (_display.FullScreen && _cli.WindowSize is null) SetFullScreen(true);
    }

    /// <summary>
    /// A stored place from a monitor no longer there, or a bigger desktop, must not open the
    /// window out of sight: at least a corner of its title bar stays on the desktop (the rectangle
    /// round every monitor).
    /// </summary>
    public static Point KeepOnScreen(Point wanted, int width, int height, Rectangle desktop)
    {
        const int Visible = 120;
        int x = Math.Clamp(wanted.X, desktop.X + Visible - width, Math.Max(desktop.X, desktop.Right - Visible));
        int y = Math.Clamp(wanted.Y, desktop.Y, Math.Max(desktop.Y, desktop.Bottom - Visible));
        return new Point(x, y);
    }

    private static Point KeepOnScreen(Point wanted, int width, int height)
    {
        Rectangle desktop;
        if (WindowLibrary.TryDesktop(out int dx, out int dy, out int dw, out int dh)) desktop = new Rectangle(dx, dy, dw, dh);
        else
        {
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            desktop = new Rectangle(0, 0, mode.Width, mode.Height);
        }
        return KeepOnScreen(wanted, width, height, desktop);
    }

    private void RememberWindowedSize()
    {
        if (_graphics.IsFullScreen || _applyingMode) return;
        var b = Window.ClientBounds;
        if (b.Width < DisplaySettings.MinSide || b.Height < DisplaySettings.MinSide) return;
        _windowedWidth = b.Width;
        _windowedHeight = b.Height;
    }

    private void ApplyFrameCap()
    {
        var (fixedStep, target) = FrameTiming(_display.FrameCap);
        IsFixedTimeStep = fixedStep;
        if (fixedStep && TargetElapsedTime != target) TargetElapsedTime = target;
        Log.Info($"Display: vertical sync {(_display.VSync ? "on" : "off")}, frame cap {(_display.FrameCap > 0 ? _display.FrameCap.ToString(System.Globalization.CultureInfo.InvariantCulture) : "none")}.");
    }

    /// <summary>
    /// How the window paces its frames for a cap: fixed steps of 1/cap s, or, with no cap (0),
    /// frames as fast as they come, bounded only by vertical sync when that is on.
    /// </summary>
    private static (bool fixedStep, TimeSpan target) FrameTiming(int cap) =>
        cap > 0 ? (true, TimeSpan.FromSeconds(1.0 / cap)) : (false, TimeSpan.FromSeconds(1.0 / 60.0));

    private void OnDisplaySettingsChanged(DisplaySettings s)
    {
        if (_graphics.SynchronizeWithVerticalRetrace != s.VSync)
        {
            _graphics.SynchronizeWithVerticalRetrace = s.VSync;
            _graphics.ApplyChanges();
        }
        ApplyFrameCap();
        if (s.FullScreen != _graphics.IsFullScreen) SetFullScreen(s.FullScreen);
    }

    protected override void LoadContent()
    {
        _launch.Mark("device");
        _host.Application.isHeadless = false;
        _audio = MonoGameAudio.TryCreate();
        if (_audio is not null) _host.Audio = new AudioSystem(_audio);
        else Log.Warning("No sound device; the game runs muted.");
        _launch.Mark("sound");
        // The atlas made on the worker is the one the boot then finds.
        var baked = _atlasPreload?.Take();
        _launch.Mark("atlas");
        GameBoot.Start(_host, _options);
        _launch.Mark("scene");
        _drawer = new SpriteDrawer(GraphicsDevice, _host.Render.Atlas, baked);
        _host.Render.TextMeasurer = _drawer.Fonts;
        _booted = true;
        _launch.Mark("pages");
    }

    // A frame that throws ends the game's frames, not the window: the window stays to say what happened.
    protected override void Update(GameTime gameTime)
    {
        if (_crashLines is not null) { UpdateCrashed(); return; }
        try { UpdateGame(gameTime); }
        catch (Exception e) when (_guard is not null) { Crash(e); }
    }

    protected override void Draw(GameTime gameTime)
    {
        if (_crashLines is not null) { DrawCrashed(); return; }
        try { DrawGame(gameTime); }
        catch (Exception e) when (_guard is not null) { Crash(e); }
    }

    private void Crash(Exception e)
    {
        string? report = _guard!.Report(e, _frame);
        _frameOpen = false;
        Ending = "crash";
        _crashLines = CrashScreen.Lines(report);
        _host.Input.ReleaseAll();
        // A frame that failed while drawing may have left a screenshot's target bound.
        try { GraphicsDevice.SetRenderTarget(null); }
        catch (Exception) { }
    }

    private void UpdateCrashed()
    {
        var kb = Keyboard.GetState();
        var pad = GamePad.GetState(PlayerIndex.One);
        bool close = kb.IsKeyDown(Keys.Escape) || kb.IsKeyDown(Keys.Enter) || pad.Buttons.B == ButtonState.Pressed || pad.Buttons.A == ButtonState.Pressed;
        // A frame-limited launch (a test, a screenshot) still ends where it was asked to.
        _frame++;
        if (close || (_cli.Frames is int n && _frame >= n)) Exit();
    }

    private void DrawCrashed()
    {
        int w = GraphicsDevice.PresentationParameters.BackBufferWidth;
        int h = GraphicsDevice.PresentationParameters.BackBufferHeight;
        bool shoot = _cli.Frames is int n && _frame + 1 >= n && _cli.Screenshot is not null;
        try
        {
            if (shoot) _drawer?.BeginCapture(w, h);
            if (_drawer is not null) _drawer.DrawMessage(_crashLines!, w, h);
            else GraphicsDevice.Clear(new XnaColor(20, 12, 12));
            if (shoot) _drawer?.EndCapture(_cli.Screenshot!);
        }
        catch (Exception e)
        {
            // The drawing may be what broke; the console already has the report's place.
            try { GraphicsDevice.SetRenderTarget(null); GraphicsDevice.Clear(new XnaColor(20, 12, 12)); } catch (Exception) { }
            Log.Warning($"The crash message could not be drawn: {e.Message}");
        }
    }

    private void UpdateGame(GameTime gameTime)
    {
        if (!_booted) return;
        if (_frameOpen) CloseFrame();

        FeedInput();
        Array.Clear(_tapped);
        _script?.Apply(_host, _frame);
        _sw.Restart();
        _host.Update((float)gameTime.ElapsedGameTime.TotalSeconds);
        _guard?.ForcedCrashCheck(_frame);
        _stats.RecordUpdate(_sw.Elapsed.TotalMilliseconds);
        if (_frame == 0) _launch.Mark("first update");
        _frameOpen = true;
        _audio?.Pump();

        if (_host.Application.QuitRequested) { Ending = "quit"; Exit(); }
        base.Update(gameTime);
    }

    private void DrawGame(GameTime gameTime)
    {
        if (_drawer is null) return;
        _sw.Restart();
        int w = GraphicsDevice.PresentationParameters.BackBufferWidth;
        int h = GraphicsDevice.PresentationParameters.BackBufferHeight;
        _host.Input.ScreenWidth = w;
        _host.Input.ScreenHeight = h;
        var cam = Camera.main;
        _host.Render.BuildQueue(cam, w, h);
        _host.Render.BuildOverlay();

        bool last = _cli.Frames is int n && _frame + 1 >= n;
        bool shoot = last && _cli.Screenshot is not null;
        if (shoot) _drawer.BeginCapture(w, h);
        _drawer.DrawFrame(_host.Render, cam?.backgroundColor ?? Host.Rendering.Color.black, w, h);
        if (shoot)
        {
            try { _drawer.EndCapture(_cli.Screenshot!); Log.Notice($"Screenshot saved to {_cli.Screenshot}"); }
            catch (Exception e) { Log.Error($"Screenshot failed: {e.Message}"); }
        }
        _stats.RecordDraw(_sw.Elapsed.TotalMilliseconds);
        base.Draw(gameTime);
        if (_draws++ == 0) _drawClock.Start();
        if (!_firstDrawn)
        {
            _firstDrawn = true;
            _launch.Mark("first draw");
            Log.Notice($"First frame drawn {_launch.Now:F0} ms after the process started.");
            Log.Info("Launch: " + _launch.Describe());
        }
        CloseFrame();
        if (last) { Ending = "frames"; Exit(); }
    }

    private void CloseFrame()
    {
        // Makes a second call harmless: Update and Draw may both call this, but each frame ends
        // once.
        if (!_frameOpen) return;
        _host.EndFrame();
        _frameOpen = false;
        _frame++;
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        double s = _drawClock.Elapsed.TotalSeconds;
        if (_draws > 1 && s > 0) Log.Notice($"Drew {_draws} frames in {s:F1} s after the first: {(_draws - 1) / s:F1} frames a second.");
        StoreWindow();
        // After a crash the saves are already made; the broken frame's objects are left alone.
        if (_crashLines is null) _host.NotifyQuit();
        base.OnExiting(sender, args);
    }

    /// <summary>The window as the player left it, for the next launch (a size forced on the command line is not kept).</summary>
    private void StoreWindow()
    {
        DisplaySettings.Changed -= OnDisplaySettingsChanged;
        if (!_graphics.IsFullScreen)
        {
            RememberWindowedSize();
            _windowedPosition = Window.Position;
        }
        // A launch with --window-size (a screenshot, a test) leaves the player's window as it was,
        // full screen included; a press of F11 in it is still the player's and kept when pressed.
        if (_cli.WindowSize is null)
        {
            _display.FullScreen = _graphics.IsFullScreen;
            _display.Width = _windowedWidth;
            _display.Height = _windowedHeight;
            if (_windowedPosition is Point p) { _display.X = p.X; _display.Y = p.Y; }
        }
        try { _display.Save(); }
        catch (Exception e) { Log.Error($"Window settings could not be kept: {e.Message}"); }
    }

    protected override void UnloadContent()
    {
        _audio?.Dispose();
        _drawer?.Dispose();
        base.UnloadContent();
    }

    private void FeedInput()
    {
        var input = _host.Input;
        // A script or the bot drives the input on its own; the player's devices would undo its presses.
        bool driven = _script is not null || _options.Autoplay;
        if (!IsActive && !driven) return;
        var kb = Keyboard.GetState();
        if (!driven)
        {
            Array.Clear(_keysDown);
            for (int i = 0; i < KeyMap.Length; i++) _keysDown[(int)KeyMap[i].key] |= kb.IsKeyDown(KeyMap[i].xna);
            // A tap shorter than a frame is gone from the keyboard's state by the time it is read;
            // its down event was kept, so it still counts as down for this one frame.
            for (int i = 1; i < _tapped.Length; i++) _keysDown[i] |= _tapped[i];
            // Alt+Enter toggles the window; the menus must not also press their button with it.
            if (kb.IsKeyDown(Keys.LeftAlt) || kb.IsKeyDown(Keys.RightAlt)) _keysDown[(int)Key.Enter] = false;
            for (int i = 1; i < _keysDown.Length; i++) input.SetKey((Key)i, _keysDown[i]);
            var ms = Mouse.GetState(Window);
            // The place from the window's events, so a held button never leaves it behind.
            if (!WindowLibrary.TryReadPointer(out int px, out int py)) (px, py) = (ms.X, ms.Y);
            input.SetMousePosition(new System.Numerics.Vector2(px, py));
            // Wheel notches since the last frame; positive turns away from the player.
            if (_wheelSeen) input.AddScroll((ms.ScrollWheelValue - _lastWheel) / 120f);
            (_lastWheel, _wheelSeen) = (ms.ScrollWheelValue, true);
            input.SetMouseButton(MouseButton.Left, ms.LeftButton == ButtonState.Pressed);
            input.SetMouseButton(MouseButton.Right, ms.RightButton == ButtonState.Pressed);
            var pad = GamePad.GetState(PlayerIndex.One);
            input.GamepadConnected = pad.IsConnected;
            if (pad.IsConnected)
            {
                var st = pad.ThumbSticks.Left;
                input.SetLeftStick(new System.Numerics.Vector2(st.X, st.Y));
                input.SetPadButton(PadButton.A, pad.Buttons.A == ButtonState.Pressed);
                input.SetPadButton(PadButton.B, pad.Buttons.B == ButtonState.Pressed);
                input.SetPadButton(PadButton.X, pad.Buttons.X == ButtonState.Pressed);
                input.SetPadButton(PadButton.Y, pad.Buttons.Y == ButtonState.Pressed);
                input.SetPadButton(PadButton.Start, pad.Buttons.Start == ButtonState.Pressed);
                input.SetPadButton(PadButton.Back, pad.Buttons.Back == ButtonState.Pressed);
                input.SetPadButton(PadButton.LeftShoulder, pad.Buttons.LeftShoulder == ButtonState.Pressed);
                input.SetPadButton(PadButton.RightShoulder, pad.Buttons.RightShoulder == ButtonState.Pressed);
                input.SetPadButton(PadButton.DPadUp, pad.DPad.Up == ButtonState.Pressed);
                input.SetPadButton(PadButton.DPadDown, pad.DPad.Down == ButtonState.Pressed);
                input.SetPadButton(PadButton.DPadLeft, pad.DPad.Left == ButtonState.Pressed);
                input.SetPadButton(PadButton.DPadRight, pad.DPad.Right == ButtonState.Pressed);
            }
            else input.SetLeftStick(System.Numerics.Vector2.Zero);
        }
        bool f11 = kb.IsKeyDown(Keys.F11);
        if (f11 && !_f11Was) ToggleFullScreen();
        _f11Was = f11;
        bool altEnter = kb.IsKeyDown(Keys.Enter) && (kb.IsKeyDown(Keys.LeftAlt) || kb.IsKeyDown(Keys.RightAlt));
        if (altEnter && !_altEnterWas) ToggleFullScreen();
        _altEnterWas = altEnter;
    }

    private void ToggleFullScreen()
    {
        SetFullScreen(!_graphics.IsFullScreen);
        _display.FullScreen = _graphics.IsFullScreen;
        try { _display.Save(); }
        catch (Exception e) { Log.Error($"Window settings could not be kept: {e.Message}"); }
    }

    private void SetFullScreen(bool on)
    {
        if (on == _graphics.IsFullScreen) return;
        _applyingMode = true;
        try
        {
            if (!on)
            {
                _graphics.IsFullScreen = false;
                _graphics.PreferredBackBufferWidth = _windowedWidth;
                _graphics.PreferredBackBufferHeight = _windowedHeight;
                _graphics.ApplyChanges();
                if (_windowedPosition is Point p) Window.Position = KeepOnScreen(p, _windowedWidth, _windowedHeight);
            }
            else
            {
                RememberWindowedSize();
                _windowedPosition = Window.Position;
                var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
                _graphics.PreferredBackBufferWidth = mode.Width;
                _graphics.PreferredBackBufferHeight = mode.Height;
                _graphics.IsFullScreen = true;
                _graphics.ApplyChanges();
            }
        }
        finally { _applyingMode = false; }
    }

    private static readonly (Keys xna, Key key)[] KeyMap = BuildKeyMap();
    private readonly bool[] _keysDown = new bool[(int)Key.Count];
    private readonly bool[] _tapped = new bool[(int)Key.Count];
    private static readonly Key[] ByXnaKey = BuildByXnaKey();

    private static Key[] BuildByXnaKey()
    {
        var by = new Key[256];
        foreach (var (xna, key) in KeyMap) if ((int)xna is >= 0 and < 256) by[(int)xna] = key;
        return by;
    }

    private void LatchTap(Keys xna)
    {
        if ((int)xna is >= 0 and < 256 && ByXnaKey[(int)xna] is var k && k != Key.None) _tapped[(int)k] = true;
    }
    private int _lastWheel;
    private bool _wheelSeen;

    private static (Keys, Key)[] BuildKeyMap()
    {
        var list = new List<(Keys, Key)>();
        // These loops add an offset to both enums, so letters, digits and function keys must be
        // consecutive and in the same order in each. Offset 2, for example, has to be C on both
        // sides.
        for (int i = 0; i < 26; i++) list.Add((Keys.A + i, Key.A + i));
        for (int i = 0; i < 10; i++) list.Add((Keys.D0 + i, Key.D0 + i));
        for (int i = 0; i < 12; i++) list.Add((Keys.F1 + i, Key.F1 + i));
        list.AddRange(new[]
        {
            (Keys.Up, Key.Up), (Keys.Down, Key.Down), (Keys.Left, Key.Left), (Keys.Right, Key.Right),
            (Keys.Enter, Key.Enter), (Keys.Escape, Key.Escape), (Keys.Space, Key.Space), (Keys.Tab, Key.Tab),
            (Keys.Back, Key.Backspace), (Keys.LeftShift, Key.LeftShift), (Keys.RightShift, Key.RightShift),
            (Keys.LeftControl, Key.LeftControl), (Keys.RightControl, Key.RightControl),
            (Keys.NumPad1, Key.D1), (Keys.NumPad2, Key.D2), (Keys.NumPad3, Key.D3),
        });
        return list.ToArray();
    }
}
