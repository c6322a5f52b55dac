using System.Numerics;
using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Host.UI;
using GlimmerVigil.Persistence;

namespace GlimmerVigil.UI;

/// <summary>
/// A slim line along the bottom of every screen saying which keys or pad buttons move, choose and
/// go back, in the words of the device the player touched last. It shows only while the keyboard's
/// focus is on a control the player can reach (a menu is up and was driven by keys or a pad), so
/// neither a mouse player nor a run in play sees it.
/// </summary>
public sealed class Button_Hints : Singleton<Button_Hints>
{
    // Above the screens and the advertisements (which close by these keys too), below the save banner.
    public const int CanvasOrder = 1050;

    public GameObject? m_Band;
    public Text? m_Text;

    private InputDevice _device = InputDevice.Mouse;
    private Key _confirm = Key.None;

    /// <summary>Whether the line is on show, and for which device.</summary>
    public bool IsShown => m_Band is { IsAlive: true } b && b.ActiveSelf;
    public InputDevice ShownFor => _device;

    public static Template Template() => new("Button_Hints", () =>
    {
        var canvas = Ui.Canvas("Button_Hints", CanvasOrder);
        var hints = canvas.GameObject.AddComponent<Button_Hints>();
        var band = Ui.Image(canvas.Transform, "Hints", null, new Color(0.02f, 0.03f, 0.06f, 0.86f));
        band.raycastTarget = false;
        band.rectTransform.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(1080f, 62f));
        var text = ScreenKit.Label(band.Transform, "Text", "", 32f, "semibold", Vector2.Zero, new Vector2(1040f, 56f), ScreenKit.Paper);
        text.rectTransform.Stretch(20, 3, 20, 3);
        text.minFontSize = 22f;
        hints.m_Band = band.GameObject;
        hints.m_Text = text;
        band.GameObject.SetActive(false);
        return canvas.GameObject;
    });

    protected override void Update()
    {
        var ui = UiSystem.Current;
        bool show = ui.HighlightVisible && ui.LastDevice != InputDevice.Mouse && ui.Selected is { } s && ui.IsReachable(s);
        if (m_Band is null) return;
        if (m_Band.ActiveSelf != show) m_Band.SetActive(show);
        if (!show || m_Text is null) return;
        if (ui.LastDevice == _device && ui.ConfirmKey == _confirm) return;
        _device = ui.LastDevice;
        _confirm = ui.ConfirmKey;
        if (_device == InputDevice.Gamepad) m_Text.SetTerm("Hint_Pad");
        else m_Text.SetTerm("Hint_Keyboard", KeyBindings.KeyName(_confirm));
    }
}
