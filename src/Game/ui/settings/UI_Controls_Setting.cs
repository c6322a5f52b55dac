using System.Numerics;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Localization;
using GlimmerVigil.Host.UI;
using GlimmerVigil.Persistence;

namespace GlimmerVigil.UI;

/// <summary>
/// The controls, opened from the settings: one row per rebindable action showing its key. Pressing
/// a row waits for the next key (Esc or the pad's B keeps the old one); a key the menus keep or
/// another action holds is refused with a line saying why, and nothing changes. Reset puts the
/// default keys back. Every change is saved at once to the settings file.
/// </summary>
public sealed class UI_Controls_Setting : Base_UI, ICancelHandler
{
    public Button?[] rowButtons = new Button?[KeyBindings.Actions.Length];
    public Text?[] keyTexts = new Text?[KeyBindings.Actions.Length];
    public Button? resetButton, closeButton;
    public Text? m_Txt_Message;
    public UiAnimator? m_Animator;

    /// <summary>The action waiting for its new key, or null.</summary>
    public BoundAction? Waiting { get; private set; }

    protected override void Awake()
    {
        for (int i = 0; i < rowButtons.Length; i++)
        {
            var action = KeyBindings.Actions[i];
            rowButtons[i]?.onClick.AddListener(() => Begin_Wait(action));
        }
        resetButton?.onClick.AddListener(_Btn_Reset_OnClick);
        closeButton?.onClick.AddListener(_Btn_Close_OnClick);
    }

    public override void OnReadyOpenUI()
    {
        Waiting = null;
        Show_Message(null);
        Refresh();
        Animations.Play_Animation(m_Animator, Animations.Open);
        rowButtons[0]?.Select();
    }

    public override void Perpare_Before_Close_UI() => Waiting = null;

    public void Begin_Wait(BoundAction action)
    {
        ScreenServices.Play_Sound_Click();
        Waiting = action;
        if (keyTexts[(int)action] is { } t) t.text = "…";
        Show_Message("Controls_Waiting", LocalizationTable.Translate(KeyBindings.Term(action)));
    }

    protected override void Update()
    {
        if (Waiting is not { } action) return;
        var ui = UiSystem.Current;
        // The key being bound must not also move the focus, press a button or close the screen.
        ui.SwallowKeys();
        var input = GameHost.Current.Input;
        if (input.GetPadButtonDown(PadButton.B)) { Cancel_Wait(); return; }
        var key = input.FirstKeyDown;
        if (key == Key.None) return;
        if (key == Key.Escape) { Cancel_Wait(); return; }
        Bind(action, key);
    }

    /// <summary>Gives <paramref name="key"/> to <paramref name="action"/> as a key press while waiting would.</summary>
    public BindRefusal? Bind(BoundAction action, Key key)
    {
        Waiting = null;
        var bindings = KeyBindings.Current;
        var refused = bindings.TryBind(action, key);
        if (refused is null)
        {
            bindings.Save();
            Log.Info($"Controls: {action} is now {key}.");
            Show_Message(null);
        }
        else if (refused.TakenBy is { } other)
            Show_Message("Controls_Taken", KeyBindings.KeyName(key), LocalizationTable.Translate(KeyBindings.Term(other)));
        else Show_Message("Controls_Fixed", KeyBindings.KeyName(key));
        // A refusal reads in red; the hints and the reset note in gold.
        if (m_Txt_Message is not null) m_Txt_Message.color = refused is null ? ScreenKit.Gold : RefusedColor;
        Refresh();
        rowButtons[(int)action]?.Select();
        return refused;
    }

    private void Cancel_Wait()
    {
        var action = Waiting;
        Waiting = null;
        Show_Message(null);
        Refresh();
        if (action is { } a) rowButtons[(int)a]?.Select();
    }

    public void _Btn_Reset_OnClick()
    {
        ScreenServices.Play_Sound_Click();
        Waiting = null;
        var bindings = KeyBindings.Current;
        bindings.ResetToDefaults();
        bindings.Save();
        Log.Info("Controls: the default keys are back.");
        Show_Message("Controls_Reset_Done");
        Refresh();
    }

    public void Refresh()
    {
        var bindings = KeyBindings.Current;
        for (int i = 0; i < keyTexts.Length; i++)
            if (keyTexts[i] is { } t) t.text = KeyBindings.KeyName(bindings[KeyBindings.Actions[i]]);
    }

    private static readonly Color RefusedColor = new(1f, 0.45f, 0.4f, 1f);

    private void Show_Message(string? term, params object?[] args)
    {
        if (m_Txt_Message is null) return;
        m_Txt_Message.color = ScreenKit.Gold;
        if (term is null) { m_Txt_Message.term = null; m_Txt_Message.text = ""; }
        else m_Txt_Message.SetTerm(term, args);
    }

    /// <summary>Esc while waiting is taken by the wait itself; otherwise it closes the screen.</summary>
    public bool OnCancel()
    {
        if (Waiting is not null) Cancel_Wait();
        else _Btn_Close_OnClick();
        return true;
    }

    /// <summary>Builds the screen, hidden, under <paramref name="root"/>.</summary>
    public static UI_Controls_Setting Build(Transform root)
    {
        var (go, w, anim) = ScreenKit.Screen(root, "UI_Controls_Setting", new Vector2(900f, 1240f));
        var s = go.AddComponent<UI_Controls_Setting>();
        s.m_Animator = anim;
        ScreenKit.Title(w.Transform, "Controls_Title", 40f, size: 72f);
        for (int i = 0; i < KeyBindings.Actions.Length; i++)
        {
            var action = KeyBindings.Actions[i];
            var b = ScreenKit.Btn(w.Transform, action.ToString(), KeyBindings.Term(action), false, new Vector2(0f, 170f + i * 128f), new Vector2(760f, 112f));
            var label = b.GetComponentInChildren<Text>(includeInactive: true)!;
            label.rectTransform.Stretch(36f, 0f, 260f, 0f);
            label.alignment = TextAlign.Left;
            var key = ScreenKit.Label(b.Transform, "Key", "", 48f, "display", Vector2.Zero, new Vector2(220f, 90f), ScreenKit.Gold);
            key.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(220f, 90f));
            key.alignment = TextAlign.Right;
            s.rowButtons[i] = b;
            s.keyTexts[i] = key;
        }
        var msg = ScreenKit.Label(w.Transform, "Message", "", 38f, "semibold", new Vector2(0f, 940f), new Vector2(800f, 100f), ScreenKit.Gold);
        msg.wrap = true;
        s.m_Txt_Message = msg;
        s.resetButton = ScreenKit.Btn(w.Transform, "Reset", "Controls_Reset", false, new Vector2(-200f, 1070f), new Vector2(360f, 120f));
        s.closeButton = ScreenKit.Btn(w.Transform, "Close", "Settings_Close", true, new Vector2(200f, 1070f), new Vector2(360f, 120f));
        go.SetActive(false);
        return s;
    }
}
