using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Tweening;
using GlimmerVigil.Host.UI;
using GlimmerVigil.Persistence;

namespace GlimmerVigil.UI;

/// <summary>The banner of the ad manager; the home screen hides it. The ad manager registers itself as this service.</summary>
public interface IBannerAds
{
    void HideBanner();
}

/// <summary>The description term of each reason the not-enough-coin notice opens for.</summary>
public sealed class Data_Notice_Text
{
    public string[] m_Terms = ["Notice_Need_Coin_To_Revive"];

    public string Get_Notice_Term(Type_Notification type)
    {
        int i = (int)type;
        return i >= 0 && i < m_Terms.Length ? m_Terms[i] : "";
    }
}

/// <summary>The authored assets of the home scene.</summary>
public sealed class Pool_Home : Singleton_One_Scene<Pool_Home>
{
    public Data_Sprite_Home? m_Data_Sprite_Home;
    public Data_Map? m_Data_Map;
    public Data_Notice_Text? m_Data_Notice_Text;

    public Data_Sprite_Home? Get_Data_Sprite_Home() => m_Data_Sprite_Home;

    public Data_Map? Get_Data_Map() => m_Data_Map;

    public Data_Notice_Text? Get_Data_Notice_Text() => m_Data_Notice_Text;
}

/// <summary>The home scene's canvas: starts the menu music and holds the settings screen.</summary>
public sealed class Canvas_Home : Singleton_One_Scene<Canvas_Home>
{
    public Base_UI? m_UI_Setting;

    public Base_UI? Get_UI_Setting() => m_UI_Setting;

    protected override void Start()
    {
        RunSeams.Find<IRunSound>()?.Play_Musics("Music");
        UtilGame.SetDataBool(UtilGame.KEY_INSTALL, true, UtilGame.Child_None);
        RunSeams.Find<IBannerAds>()?.HideBanner();
    }
}

/// <summary>The notices of the home scene.</summary>
public sealed class UI_Notice_In_Home : Singleton_One_Scene<UI_Notice_In_Home>
{
    public Notice_Not_Enough_Coin? m_Notice_Not_Enough_Coin;

    public Notice_Not_Enough_Coin? Get_Notice_Not_Enough_Coin() => m_Notice_Not_Enough_Coin;
}

/// <summary>Holds the map carousel for the home screen.</summary>
public sealed class Tab_Home_Controller : Component
{
    public Layout_Map? m_Layout_Map;
}

/// <summary>A tab of the home screen's bottom bar: its look follows its toggle.</summary>
public sealed class TabButton : Component
{
    public Sprite? selectSprite;
    public Sprite? unSelectSprite;
    public Image? targetGraphic;
    public Color selectColor = ScreenKit.Gold;
    public Color unSelectColor = ScreenKit.Steel;
    /// <summary>The tab's label, inked dark on the lit tab and pale on the others.</summary>
    public Text? label;

    public void OnToggleChange(bool state)
    {
        if (targetGraphic is not null)
        {
            targetGraphic.sprite = state ? selectSprite : unSelectSprite;
            targetGraphic.color = state ? selectColor : unSelectColor;
        }
        if (label is not null) label.color = state ? ScreenKit.Ink : ScreenKit.Paper;
        if (state) Transform.DOScale(1.06f, 0.12f).SetUpdate(true).SetTarget(Transform);
        else Transform.DOScale(1f, 0.12f).SetUpdate(true).SetTarget(Transform);
    }
}
