using System.Globalization;
using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Host.UI;

namespace GlimmerVigil.UI;

public enum Type_Notice
{
    Not_Enough_Coin = 0,
    Receive_Reward = 1,
    Start_Pack = 2,
}

/// <summary>
/// The short notices that pop over every screen: "not enough coins", a reward received, a new
/// skin. One plays at a time; each hides itself when its animation ends.
/// </summary>
public sealed class UI_Notice : Singleton<UI_Notice>
{
    public UiAnimator? m_Anim_Not_Enough_Coin;
    public UiAnimator? m_Anim_Start_Pack;
    public UiAnimator? m_Anim_Receive_Reward;
    public Action? m_Action_Anim_Done;
    public Image? m_Icon_Receive_Reward;
    public Text? m_Value_Receive_Reward;
    /// <summary>The new skin's figure on the start-pack notice.</summary>
    public Image? m_Icon_Start_Pack;

    public void Play_Anim_Not_Enough_Coin()
    {
        Disable_All_Anim();
        Play(m_Anim_Not_Enough_Coin);
    }

    public void Play_Anim_Receive_Reward(Sprite? icon, int number, Action? animDone) =>
        Play_Anim_Receive_Reward(icon, "+ " + number.ToString(CultureInfo.InvariantCulture), animDone);

    public void Play_Anim_Receive_Reward(Sprite? icon, string title, Action? animDone)
    {
        Disable_All_Anim();
        m_Action_Anim_Done = animDone;
        if (m_Icon_Receive_Reward is not null) m_Icon_Receive_Reward.sprite = icon;
        if (m_Value_Receive_Reward is not null) m_Value_Receive_Reward.text = title;
        Play(m_Anim_Receive_Reward);
    }

    public void Play_Anim_Start_Pack(Sprite? icon_Skin, Action? animDone)
    {
        Disable_All_Anim();
        m_Action_Anim_Done = animDone;
        if (m_Icon_Start_Pack is not null) m_Icon_Start_Pack.sprite = icon_Skin;
        Play(m_Anim_Start_Pack);
    }

    public void Anim_Notice_Done()
    {
        var done = m_Action_Anim_Done;
        m_Action_Anim_Done = null;
        done?.Invoke();
    }

    public void Disable_All_Anim()
    {
        Hide(m_Anim_Not_Enough_Coin);
        Hide(m_Anim_Start_Pack);
        Hide(m_Anim_Receive_Reward);
    }

    private static void Hide(UiAnimator? anim)
    {
        if (anim is null || !anim.IsAlive) return;
        anim.Stop();
        anim.GameObject.SetActive(false);
    }

    private static void Play(UiAnimator? anim)
    {
        if (anim is null || !anim.IsAlive) return;
        anim.GameObject.SetActive(true);
        var done = anim.GameObject.GetComponent<Anim_Notice_Done>();
        anim.Play(Animations.Play, done is null ? null : done._Anim_Done);
    }
}

/// <summary>Ends a notice animation: hides its object and, for a reward or a new skin, calls the notice's callback.</summary>
public sealed class Anim_Notice_Done : Component
{
    public UI_Notice? m_UI_Notice;
    public Type_Notice m_Type_Notice;

    public void _Anim_Done()
    {
        if (!IsAlive) return;
        GameObject.SetActive(false);
        if (m_Type_Notice is Type_Notice.Receive_Reward or Type_Notice.Start_Pack) m_UI_Notice?.Anim_Notice_Done();
    }
}

/// <summary>The interface canvas that lives for the whole application (the notices draw on it).</summary>
public sealed class Global_Canvas : Singleton<Global_Canvas>
{
}
