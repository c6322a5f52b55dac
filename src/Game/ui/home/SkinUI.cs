using System.Globalization;
using GlimmerVigil.Host;
using GlimmerVigil.Host.UI;
using GlimmerVigil.Persistence;

namespace GlimmerVigil.UI;

/// <summary>
/// The skin shop: a list of the character's looks, a large preview of the one picked, and one of
/// three buttons under it: buy (with the price, usable only with coins enough), wear, or worn.
/// Skin 0 is owned from the start.
/// </summary>
public sealed class SkinUI : Component
{
    /// <summary>Raised with the skin id when a skin is worn.</summary>
    public static event Action<int>? OnSelectingSkinChange { add => OnSelectingSkinChangeHandlers.Add(value); remove => OnSelectingSkinChangeHandlers.Remove(value); }
    private static readonly HostEvent<Action<int>> OnSelectingSkinChangeHandlers = new(typeof(SkinUI), nameof(OnSelectingSkinChange));

    public Image? characterShow;
    public Sprite?[] characterForShowSprites = [];
    /// <summary>The preview figure.</summary>
    public Image? characterAnimShow;
    /// <summary>The preview's idle and swap animation.</summary>
    public UiAnimator? characterAnimShowAnimator;
    /// <summary>Sprite names of each skin's preview, by skin id.</summary>
    public string[] characterForShowAnimDatas = [];
    public int[] skinPrices = [];
    /// <summary>Text terms of the skins' names, by skin id.</summary>
    public string[] skinNames = [];
    public Text? m_Txt_Skin_Name;
    public Button? buyButton;
    public Text? buyButtonText;
    public Button? useButton;
    public Button? usingButton;
    public Toggle?[] skinItemToggles = [];
    /// <summary>Under each skin of the list: its price, or that it is owned or worn.</summary>
    public Text?[] skinItemCaptions = [];
    public int currentSelectSkinID;

    private Action? _onCoins;

    /// <summary>Skins the shop offers: those with both a look and a price.</summary>
    public int SkinCount => Math.Min(skinPrices.Length, characterForShowAnimDatas.Length);

    protected override void Awake()
    {
        buyButton?.onClick.AddListener(BuySkin);
        useButton?.onClick.AddListener(UseSkin);
        for (int i = 0; i < skinItemToggles.Length; i++)
        {
            int id = i;
            skinItemToggles[i]?.onValueChanged.AddListener(on => { if (on) OnSkinItemChange(id); });
        }
        // The balance can change under the shop (a revive coin bought, a video's coins): the buy
        // button follows it.
        _onCoins = () => { if (IsAlive) Refresh_Buttons(); };
        Live_Data_Channels.Coin_Change.OnValueChanged += _onCoins;
    }

    protected override void OnDestroy()
    {
        if (_onCoins is not null) Live_Data_Channels.Coin_Change.OnValueChanged -= _onCoins;
    }

    protected override void Start()
    {
        int worn = Worn_Skin();
        OnSkinItemChange(worn);
        if (worn < skinItemToggles.Length && skinItemToggles[worn] is { } t)
        {
            t.SetIsOnWithoutNotify(false);
            t.SetIsOnWithoutNotify(true);
        }
    }

    /// <summary>The worn skin, or 0 when the record names a skin the shop does not have.</summary>
    public int Worn_Skin()
    {
        int worn = DataSaved.Get_Using_Skin();
        if (worn >= 0 && worn < SkinCount) return worn;
        if (worn != 0) Log.Warning($"The worn skin {worn} is not one of the {SkinCount} skins; the shop shows skin 0.");
        return 0;
    }

    public static bool Is_Owned(int skinID) => skinID == 0 || DataSaved.Check_Buy_Skin(skinID);

    public int Price_Of(int skinID) => skinID >= 0 && skinID < skinPrices.Length ? skinPrices[skinID] : 0;

    /// <summary>Shows a skin in the preview and the button that fits it.</summary>
    public void OnSkinItemChange(int skinID)
    {
        if (skinID < 0 || skinID >= SkinCount) return;
        bool changed = skinID != currentSelectSkinID;
        currentSelectSkinID = skinID;
        Load_Preview(skinID, changed);
        Refresh_Buttons();
    }

    private void Load_Preview(int skinID, bool changed)
    {
        if (characterAnimShow is not null && GameHost.HasCurrent)
        {
            var atlas = GameHost.Current.Render.Atlas;
            string name = characterForShowAnimDatas[skinID];
            characterAnimShow.sprite = atlas.Has(name) ? atlas.Get(name) : null;
        }
        if (characterShow is not null && skinID < characterForShowSprites.Length) characterShow.sprite = characterForShowSprites[skinID];
        if (m_Txt_Skin_Name is not null && skinID < skinNames.Length) m_Txt_Skin_Name.term = skinNames[skinID];
        if (changed) Play_Then_Idle("Swap");
    }

    private void Play_Then_Idle(string state)
    {
        if (characterAnimShowAnimator is not { } anim || !anim.HasState(state)) return;
        anim.Play(state, () => { if (anim.IsAlive && anim.HasState(Animations.Idle)) anim.Play(Animations.Idle); });
    }

    private void Refresh_Buttons()
    {
        int id = currentSelectSkinID;
        bool worn = id == Worn_Skin();
        bool owned = Is_Owned(id);
        var focus = UiSystem.Current.Selected;
        bool focusOnAction = focus is not null && (focus == buyButton || focus == useButton || focus == usingButton);
        usingButton?.GameObject.SetActive(worn);
        useButton?.GameObject.SetActive(!worn && owned);
        buyButton?.GameObject.SetActive(!worn && !owned);
        if (!worn && !owned)
        {
            int price = Price_Of(id);
            if (buyButtonText is not null) buyButtonText.text = price.ToString(CultureInfo.InvariantCulture);
            if (buyButton is not null) buyButton.interactable = DataSaved.Get_Sum_Coin() >= price;
        }
        Refresh_Items(worn ? id : Worn_Skin());
        // The button pressed went away under the keyboard: keep it on whichever replaced it.
        if (focusOnAction && focus is not null && !focus.GameObject.ActiveInHierarchy)
        {
            if (useButton is { } u && u.GameObject.ActiveInHierarchy) u.Select();
            else if (usingButton is { } w && w.GameObject.ActiveInHierarchy) w.Select();
        }
    }

    private void Refresh_Items(int wornSkin)
    {
        for (int i = 0; i < skinItemCaptions.Length; i++)
        {
            if (skinItemCaptions[i] is not { } caption) continue;
            if (i == wornSkin) { caption.term = "Skin_Using"; caption.color = ScreenKit.Paper; }
            else if (Is_Owned(i)) { caption.term = "Skin_Owned"; caption.color = ScreenKit.Muted; }
            else
            {
                caption.text = Price_Of(i).ToString(CultureInfo.InvariantCulture);
                caption.color = DataSaved.Get_Sum_Coin() >= Price_Of(i) ? ScreenKit.Gold : ScreenKit.Danger;
            }
        }
    }

    /// <summary>Buys the skin on show when the balance covers its price; otherwise nothing changes.</summary>
    public void BuySkin()
    {
        int id = currentSelectSkinID;
        if (Is_Owned(id)) return;
        int price = Price_Of(id);
        if (DataSaved.Get_Sum_Coin() < price) return;
        ScreenServices.Play_Sound_Click();
        DataSaved.Set_Buy_Skin(id);
        DataSaved.Decrease_Coin(price, true);
        OnSkinItemChange(id);
        UI_Notice.Instance?.Play_Anim_Start_Pack(characterAnimShow?.sprite, null);
    }

    /// <summary>Wears the skin on show (when owned); map cards and the next run follow.</summary>
    public void UseSkin()
    {
        int id = currentSelectSkinID;
        if (!Is_Owned(id)) return;
        ScreenServices.Play_Sound_Click();
        DataSaved.Set_Using_Skin(id);
        OnSkinItemChange(id);
        Play_Then_Idle("Wear");
        OnSelectingSkinChangeHandlers.Handlers?.Invoke(id);
    }
}
