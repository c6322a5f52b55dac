/*
 * Drives the game host from MonoGame's loop, spreading one host frame over two callbacks. Update
 * feeds input, applies the script and runs the host's update, which leaves the frame open; Draw
 * builds and draws the queues, then closes it through CloseFrame. If MonoGame runs Update again
 * without a Draw between, Update closes the earlier frame first, so host updates and frame ends
 * stay paired. LoadContent must finish before either callback does any work. The frame counter,
 * stopwatch and open flag are shared by both halves.
 */
using System.Diagnostics;
using GlimmerVigil.Authoring;
using GlimmerVigil.Host;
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
    public const int DefaultWidth = 540, DefaultHeight = 960;

    private readonly GameHost _host;
    private readonly BootOptions _options;
    private readonly CommandLine _cli;
    private readonly RunStats _stats;
    private readonly InputScript? _script;
    private readonly GraphicsDeviceManager _graphics;
    private SpriteDrawer? _drawer;
    private MonoGameAudio? _audio;
    /// <summary>
    /// True from the host's update until CloseFrame ends that frame.
    /// </summary>
    private bool _frameOpen;
    /// <summary>
    /// Number of frames closed so far, which is also the zero-based index of the open one. The
    /// script and the --frames limit both go by it.
    /// </summary>
    private int _frame;
    /// <summary>
    /// Shared by Update and Draw, each of which restarts it and reads it before returning.
    /// </summary>
    private readonly Stopwatch _sw = new();
    private bool _f11Was;
    private bool _booted;
    private bool _firstDrawn;
    private readonly Stopwatch _startClock = Stopwatch.StartNew();

    /// <summary>
    /// How the run ended: "quit" when the game asked to, "frames" when the frame limit was reached,
    /// and otherwise the initial "closed".
    /// </summary>
    public string Ending { get; private set; } = "closed";

    public DesktopGame(GameHost host, BootOptions options, CommandLine cli, RunStats stats, InputScript? script)
    {
        _host = host;
        _options = options;
        _cli = cli;
        _stats = stats;
        _script = script;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = DefaultWidth,
            PreferredBackBufferHeight = DefaultHeight,
            SynchronizeWithVerticalRetrace = true,
            HardwareModeSwitch = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        Window.AllowUserResizing = true;
        Window.Title = "Glimmer Vigil";
        IsMouseVisible = true;
        // With a fixed step MonoGame may call Update several times before one Draw when it falls
        // behind, which is why Update can find a frame still open.
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60.0);
        Activated += (_, _) => _host.NotifyFocus(true);
        // Inputs are released here because FeedInput returns early while the window is inactive,
        // so a key let go in that time would otherwise stay down.
        Deactivated += (_, _) => { _host.Input.ReleaseAll(); _host.NotifyFocus(false); };
    }

    protected override void LoadContent()
    {
        _host.Application.isHeadless = false;
        // A null result means no sound device; the host then keeps the audio it already has. The
        // choice is made before the boot so that code started there finds it in place.
        _audio = MonoGameAudio.TryCreate();
        if (_audio is not null) _host.Audio = new AudioSystem(_audio);
        else Log.Warning("No sound device; the game runs muted.");
        GameBoot.Start(_host, _options);
        // Made after the boot because the atlas is read from the host at this point.
        _drawer = new SpriteDrawer(GraphicsDevice, _host.Render.Atlas);
        _host.Render.TextMeasurer = _drawer.Fonts;
        _booted = true;
        Log.Notice($"Window ready in {_startClock.ElapsedMilliseconds} ms.");
    }

    protected override void Update(GameTime gameTime)
    {
        if (!_booted) return;
        // Reached when no Draw followed the last Update; the skipped frame still has to be ended
        // and counted.
        if (_frameOpen) CloseFrame();
        int rate = _host.Time.targetFrameRate;
        // A rate of zero or less falls back to 60. A rate of 30 gives a step of about 33.3 ms.
        var target = TimeSpan.FromSeconds(1.0 / (rate > 0 ? rate : 60));
        if (TargetElapsedTime != target) TargetElapsedTime = target;

        FeedInput();
        // Runs after the devices are read and before the host's update, so scripted events count
        // in this same frame. The first frame is number 0.
        _script?.Apply(_host, _frame);
        _sw.Restart();
        _host.Update((float)gameTime.ElapsedGameTime.TotalSeconds);
        _stats.RecordUpdate(_sw.Elapsed.TotalMilliseconds);
        _frameOpen = true;
        _audio?.Pump();

        if (_host.Application.QuitRequested) { Ending = "quit"; Exit(); }
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        if (_drawer is null) return;
        _sw.Restart();
        int w = GraphicsDevice.PresentationParameters.BackBufferWidth;
        int h = GraphicsDevice.PresentationParameters.BackBufferHeight;
        // Taken from the back buffer at each draw, so a resized window or a full-screen switch
        // reaches the host without a resize handler.
        _host.Input.ScreenWidth = w;
        _host.Input.ScreenHeight = h;
        var cam = Camera.main;
        _host.Render.BuildQueue(cam, w, h);
        _host.Render.BuildOverlay();

        // The open frame is not counted yet, hence the + 1: with --frames 3 the last draw is at
        // index 2. The test is >= because frames closed without a draw can carry the counter past
        // the limit.
        bool last = _cli.Frames is int n && _frame + 1 >= n;
        bool shoot = last && _cli.Screenshot is not null;
        if (shoot) _drawer.BeginCapture(w, h);
        _drawer.DrawFrame(_host.Render, cam?.backgroundColor ?? Host.Color.black, w, h);
        if (shoot)
        {
            // A failed save is only logged, so the run still closes its frame and exits.
            try { _drawer.EndCapture(_cli.Screenshot!); Log.Notice($"Screenshot saved to {_cli.Screenshot}"); }
            catch (Exception e) { Log.Error($"Screenshot failed: {e.Message}"); }
        }
        _stats.RecordDraw(_sw.Elapsed.TotalMilliseconds);
        base.Draw(gameTime);
        if (!_firstDrawn)
        {
            _firstDrawn = true;
            // Measured from the start of the process, so it includes the time before this object
            // and its own start clock existed.
            double sinceStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            Log.Notice($"First frame drawn {sinceStart:F0} ms after the process started.");
        }
        // Closed before Exit so that the last frame is ended and counted too.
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
        _host.NotifyQuit();
        base.OnExiting(sender, args);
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
        // An inactive window leaves the input alone and skips the F11 check too. A driven run
        // carries on without focus.
        if (!IsActive && !driven) return;
        var kb = Keyboard.GetState();
        if (!driven)
        {
            Array.Clear(_keysDown);
            // Several physical keys can share one game key, so their states are combined with OR.
            // With 1 held and NumPad1 up, a plain assignment would let the later entry clear the
            // press. The array is cleared first or old presses would stick.
            for (int i = 0; i < KeyMap.Length; i++) _keysDown[(int)KeyMap[i].key] |= kb.IsKeyDown(KeyMap[i].xna);
            for (int i = 1; i < _keysDown.Length; i++) input.SetKey((Key)i, _keysDown[i]);
            var ms = Mouse.GetState(Window);
            input.SetMousePosition(new System.Numerics.Vector2(ms.X, ms.Y));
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
        // Acts only on the change from up to down, so holding F11 switches once. It works in
        // driven runs as well.
        if (f11 && !_f11Was) ToggleFullScreen();
        _f11Was = f11;
    }

    private void ToggleFullScreen()
    {
        if (_graphics.IsFullScreen)
        {
            // Going back to a window restores the default size, not the size the user had dragged
            // it to.
            _graphics.IsFullScreen = false;
            _graphics.PreferredBackBufferWidth = DefaultWidth;
            _graphics.PreferredBackBufferHeight = DefaultHeight;
        }
        else
        {
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            _graphics.PreferredBackBufferWidth = mode.Width;
            _graphics.PreferredBackBufferHeight = mode.Height;
            _graphics.IsFullScreen = true;
        }
        // The new size and mode take effect only with this call.
        _graphics.ApplyChanges();
    }

    private static readonly (Keys xna, Key key)[] KeyMap = BuildKeyMap();
    /// <summary>
    /// Indexed by the numeric value of Key and reused each frame to avoid an allocation.
    /// </summary>
    private readonly bool[] _keysDown = new bool[(int)Key.Count];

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
