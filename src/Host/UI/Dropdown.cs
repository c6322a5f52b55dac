using System.Numerics;

namespace GlimmerVigil.Host.UI;

/// <summary>One entry of a drop-down: a plain text, or a localisation term shown in the current language.</summary>
public sealed class DropdownOption
{
    public DropdownOption(string text, string? term = null) { this.text = text ?? ""; this.term = term; }
    public string text { get; set; }
    public string? term { get; set; }
}

/// <summary>
/// A choice among <see cref="options"/>. Clicking it (or Enter) opens a list below it (above when
/// there is no room) on top of its canvas; picking an entry sets <see cref="value"/> and closes the
/// list; clicking outside, Esc or B closes it unchanged. While open, the keyboard moves within the
/// list only, because the list covers the screen with a click catcher.
/// </summary>
public sealed class Dropdown : Selectable
{
    private int _value;
    private GameObject? _list;

    public List<DropdownOption> options { get; } = new();
    public UiEvent<int> onValueChanged { get; } = new();

    /// <summary>Shows the chosen option.</summary>
    public Text? captionText { get; set; }

    // Look of the list.
    public float itemHeight { get; set; } = 96f;
    public float maxListHeight { get; set; } = 720f;
    public Sprite? listSprite { get; set; }
    public Color listColor { get; set; } = new(0.1f, 0.1f, 0.14f, 0.96f);
    public Color itemColor { get; set; } = new(0.2f, 0.2f, 0.26f, 1f);
    public Color selectedItemColor { get; set; } = new(0.35f, 0.45f, 0.8f, 1f);
    public Color itemTextColor { get; set; } = Color.white;
    public string itemFont { get; set; } = "semibold";
    public float itemFontSize { get; set; } = 40f;

    public bool playClickSound { get; set; }

    public int value
    {
        get => _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int v) => Set(v, false);

    public bool IsExpanded => _list is { IsAlive: true };

    /// <summary>The list's root while it is open (for tests and styling).</summary>
    public GameObject? ListObject => IsExpanded ? _list : null;

    private void Set(int v, bool notify)
    {
        int clamped = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);
        if (clamped != v) Log.Warning($"Drop-down '{Name}' has no option {v}; using {clamped}.");
        bool changed = clamped != _value;
        _value = clamped;
        RefreshShownValue();
        if (changed && notify) onValueChanged.Invoke(clamped);
    }

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts) options.Add(new DropdownOption(t));
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        if (captionText is not { IsAlive: true } cap) return;
        if (_value < 0 || _value >= options.Count) { cap.text = ""; return; }
        var o = options[_value];
        if (o.term is not null) cap.term = o.term; else cap.text = o.text;
    }

    protected override void OnDisable()
    {
        Hide();
        base.OnDisable();
    }

    internal override void Submit()
    {
        if (!IsInteractable()) return;
        if (playClickSound) Interface.PlayClick();
        if (IsExpanded) Hide(); else Show();
    }

    /// <summary>Opens the list.</summary>
    public void Show()
    {
        if (IsExpanded || options.Count == 0) return;
        var canvas = rectTransform.Canvas ?? GameObject.GetComponentInParent<Canvas>();
        if (canvas is null) { Log.Warning($"Drop-down '{Name}' is not on a canvas; the list cannot open."); return; }
        var sys = Interface;
        var current = Objects.Build(() => BuildList(canvas));
        // Lay the list out now, so the keyboard can reach it in this very frame.
        canvas.UpdateLayout();
        if (current is null) return;
        sys.SetSelected(current);
        if (current.rectTransform.ParentRect?.ParentRect?.Scroll is { } scroll) scroll.ScrollToShow(current.rectTransform);
    }

    private Selectable? BuildList(Canvas canvas)
    {
        var root = Ui.Element("Dropdown List", canvas.Transform);
        root.Stretch();
        _list = root.GameObject;
        root.GameObject.AddComponent<DropdownList>().Owner = this;

        // Everything outside the list closes it.
        var blocker = Ui.Element("Blocker", root.Transform).Stretch();
        blocker.GameObject.AddComponent<Image>().color = Color.clear;
        var blockButton = blocker.GameObject.AddComponent<Button>();
        blockButton.transition = Transition.None;
        blockButton.navigation = NavigationMode.None;
        blockButton.onClick.AddListener(Hide);

        var me = rectTransform.WorldRect;
        float listH = MathF.Min(options.Count * itemHeight, maxListHeight);
        float y = me.YMax;
        if (y + listH > OverlayList.ReferenceHeight && me.Y - listH >= 0) y = me.Y - listH;
        var panel = Ui.Element("List", root.Transform).Place(Vector2.Zero, new Vector2(me.X, y), new Vector2(me.Width, listH));
        var bg = panel.GameObject.AddComponent<Image>();
        bg.sprite = listSprite;
        bg.color = listColor;
        var scroll = panel.GameObject.AddComponent<ScrollRect>();
        var content = Ui.Element("Content", panel.Transform);
        content.anchorMin = Vector2.Zero;
        content.anchorMax = new Vector2(1, 0);
        content.pivot = Vector2.Zero;
        content.sizeDelta = Vector2.Zero;
        var column = content.GameObject.AddComponent<VerticalLayoutGroup>();
        column.fitContent = true;
        column.childControlWidth = true;
        column.childForceExpandWidth = true;
        scroll.content = content;

        Selectable? current = null;
        for (int i = 0; i < options.Count; i++)
        {
            int index = i;
            var item = Ui.Element("Item " + i, content.Transform);
            item.sizeDelta = new Vector2(me.Width, itemHeight);
            var img = item.GameObject.AddComponent<Image>();
            img.color = i == _value ? selectedItemColor : itemColor;
            var b = item.GameObject.AddComponent<Button>();
            b.onClick.AddListener(() => Pick(index));
            var label = Ui.Element("Label", item.Transform).Stretch(24, 0, 24, 0);
            var t = label.GameObject.AddComponent<Text>();
            t.font = itemFont;
            t.fontSize = itemFontSize;
            t.color = itemTextColor;
            t.verticalAlignment = VerticalAlign.Middle;
            t.wrap = false;
            var o = options[i];
            if (o.term is not null) t.term = o.term; else t.text = o.text;
            if (i == _value) current = b;
        }
        return current;
    }

    /// <summary>Closes the list without changing the value.</summary>
    public void Hide()
    {
        if (_list is null) return;
        var list = _list;
        _list = null;
        if (!list.IsAlive) return;
        list.SetActive(false);
        Objects.Destroy(list);
        if (GameHost.HasCurrent && IsAlive && IsActiveAndEnabled)
        {
            var sys = Interface;
            if (sys.Selected is null || !sys.Selected.IsAlive || sys.Selected.rectTransform.Transform.IsChildOf(list.Transform)) sys.SetSelected(this);
        }
    }

    private void Pick(int index)
    {
        Hide();
        value = index;
    }
}

/// <summary>The open list of a drop-down; Esc or B closes it.</summary>
internal sealed class DropdownList : Component, ICancelHandler
{
    public Dropdown? Owner;

    public bool OnCancel()
    {
        Owner?.Hide();
        return true;
    }
}
