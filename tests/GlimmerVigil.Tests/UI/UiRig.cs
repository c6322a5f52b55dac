using System.Numerics;
using GlimmerVigil.Host;
using GlimmerVigil.Host.UI;

namespace GlimmerVigil.Tests.UI;

/// <summary>
/// A host with one canvas in the default 540 x 960 window (half the reference size), and the
/// player's hands: pointer presses and keys given in reference pixels, one frame per action.
/// </summary>
internal sealed class UiRig : IDisposable
{
    private static SpriteAtlas? _atlas;

    public UiRig(int windowWidth = 540, int windowHeight = 960)
    {
        W = new TestWorld();
        W.Host.Render.Atlas = Atlas;
        W.Host.Input.ScreenWidth = windowWidth;
        W.Host.Input.ScreenHeight = windowHeight;
        Canvas = Ui.Canvas("Canvas");
    }

    /// <summary>Builtins only: enough for flat images and the selection frame.</summary>
    public static SpriteAtlas Atlas
    {
        get
        {
            if (_atlas is not null) return _atlas;
            var a = new SpriteAtlas();
            a.AddBuiltins();
            a.Pack();
            return _atlas = a;
        }
    }

    public TestWorld W { get; }
    public Canvas Canvas { get; }
    public Transform Root => Canvas.Transform;
    public InputState Input => W.Host.Input;
    public UiSystem System => UiSystem.For(W.Host);

    public static Sprite MakeSprite(int w, int h, string name = "test") => new(name, 0, new RectI(10, 20, w, h), new Vector2(0.5f), 32);

    /// <summary>A flat image placed by its top-left corner in its parent.</summary>
    public Image Box(string name, float x, float y, float w, float h, Transform? parent = null)
    {
        var img = Ui.Image(parent ?? Root, name, null);
        img.rectTransform.Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return img;
    }

    public Button ButtonAt(string name, float x, float y, float w = 200, float h = 100, Transform? parent = null, List<string>? log = null)
    {
        var b = Box(name, x, y, w, h, parent).GameObject.AddComponent<Button>();
        if (log is not null) b.onClick.AddListener(() => log.Add(name));
        return b;
    }

    public void Frame(int n = 1) => W.Step(n);

    public void MoveTo(Vector2 reference) => Input.SetMousePosition(Canvas.ReferenceToWindow(reference, Input.ScreenWidth, Input.ScreenHeight));

    public void Press(Vector2 reference)
    {
        MoveTo(reference);
        Input.SetMouseButton(MouseButton.Left, true);
        Frame();
    }

    public void DragTo(Vector2 reference)
    {
        MoveTo(reference);
        Frame();
    }

    public void Release()
    {
        Input.SetMouseButton(MouseButton.Left, false);
        Frame();
    }

    public void Click(Vector2 reference)
    {
        Press(reference);
        Release();
    }

    public void Tap(Key k)
    {
        Input.SetKey(k, true);
        Frame();
        Input.SetKey(k, false);
        Frame();
    }

    /// <summary>Builds this frame's overlay and returns the commands.</summary>
    public OverlayItem[] Draw()
    {
        W.Host.Render.BuildOverlay();
        return W.Host.Render.Overlay.Items.ToArray();
    }

    public void Dispose() => W.Dispose();
}
