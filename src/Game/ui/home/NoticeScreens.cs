/*
 * Builds two kinds of notice with different lifetimes. NotEnoughCoin makes a new hidden window
 * under the root it is given, with its reward amount taken from HomeContent. EnsureGlobalCanvas
 * makes one canvas with three toasts and returns the living UI_Notice on later calls, so a scene
 * can call it without checking first. The toasts share the Toast builder, which gives each its
 * band, its animation and a component naming its owner and type.
 */
using System.Numerics;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Tweening;
using GlimmerVigil.Host.UI;

namespace GlimmerVigil.UI;

/// <summary>
/// Builds the notices: home's "not enough coins" window with its video for free coins, and, once
/// per application, the canvas of the toasts that any scene raises (not enough coins, a reward
/// received, a new look).
/// </summary>
public static class NoticeScreens
{
    public const int GlobalCanvasOrder = 60;

    public static Notice_Not_Enough_Coin NotEnoughCoin(Transform root, HomeContent content)
    {
        var (go, w, anim) = ScreenKit.Screen(root, "Notice_Not_Enough_Coin", new Vector2(900f, 940f));
        var s = go.AddComponent<Notice_Not_Enough_Coin>();
        s.m_Animator = anim;
        s.m_Number_Coin_Reward = content.noticeCoinReward;
        ScreenKit.Title(w.Transform, "Notice_Title", 50f, size: 70f);
        s.m_Txt_Des_Notifications = ScreenKit.Label(w.Transform, "Description", "Notice_Need_Coin_To_Revive", 44f, "body", new Vector2(0f, 180f), new Vector2(780f, 120f), ScreenKit.Muted);
        ScreenKit.Label(w.Transform, "FreeCoins", "Notice_Free_Coins", 44f, "semibold", new Vector2(0f, 320f), new Vector2(780f, 60f), ScreenKit.Paper);
        var icon = ScreenKit.Icon(w.Transform, "RewardIcon", "item/gold/19", new Vector2(0.5f, 0f), new Vector2(-110f, 392f), new Vector2(110f, 110f));
        // Empty here, since the amount comes from m_Number_Coin_Reward and not from a fixed term.
        s.m_Txt_Value_Coin_Rewards = ScreenKit.Label(w.Transform, "Reward", "", 72f, "display", new Vector2(70f, 392f), new Vector2(260f, 110f), ScreenKit.Gold, TextAlign.Left);
        s.m_Btn_Ads_Coin = ScreenKit.Btn(w.Transform, "Video", "Revive_Video", true, new Vector2(0f, 540f), new Vector2(620f, 120f));
        // Sits in the gap between the video button, which ends at 660, and the close button at
        // 752, so showing or hiding it moves nothing else.
        s.m_Obj_No_Video = ScreenKit.Label(w.Transform, "NoVideo", "Revive_No_Video", 36f, "body", new Vector2(0f, 664f), new Vector2(760f, 50f), ScreenKit.Muted).GameObject;
        s.m_Btn_Close = ScreenKit.Btn(w.Transform, "Close", "Close", false, new Vector2(0f, 752f), new Vector2(480f, 120f));
        // Built inactive, so it stays out of sight until something activates it.
        go.SetActive(false);
        s.m_Pos_Reward = icon.rectTransform;
        return s;
    }

    /// <summary>Makes the application's notice canvas once; later scenes find it alive.</summary>
    public static UI_Notice EnsureGlobalCanvas()
    {
        // Without this check each scene that calls in would add another canvas and another set of
        // toasts.
        if (UI_Notice.Instance is { } existing) return existing;
        var canvas = Ui.Canvas("Global_Canvas", GlobalCanvasOrder);
        var root = canvas.Transform;
        var notice = Objects.Build(() =>
        {
            canvas.GameObject.AddComponent<Global_Canvas>();
            var n = canvas.GameObject.AddComponent<UI_Notice>();
            n.m_Anim_Not_Enough_Coin = Toast(root, n, Type_Notice.Not_Enough_Coin, "Notice_Not_Enough_Coin_Toast", "item/gold/19", out _, out _);
            // The reward toast has no fixed term, and both its icon and its text are kept, because
            // they differ with each reward. The toast above discards both, and the one below keeps
            // only its icon.
            n.m_Anim_Receive_Reward = Toast(root, n, Type_Notice.Receive_Reward, "", "item/gold/19", out var rewardIcon, out var rewardText);
            n.m_Icon_Receive_Reward = rewardIcon;
            n.m_Value_Receive_Reward = rewardText;
            n.m_Anim_Start_Pack = Toast(root, n, Type_Notice.Start_Pack, "Notice_New_Skin", "", out var skinIcon, out _);
            n.m_Icon_Start_Pack = skinIcon;
            return n;
        });
        return notice;
    }

    private static UiAnimator Toast(Transform root, UI_Notice owner, Type_Notice type, string term, string icon, out Image iconImage, out Text text)
    {
        var band = Ui.Image(root, "Toast_" + type, null, ScreenKit.PanelColor.WithAlpha(1f));
        band.raycastTarget = false;
        // Centred on the screen, then raised 160 units above the middle.
        band.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -160f), new Vector2(820f, 200f));
        band.rectTransform.pivot = new Vector2(0.5f);
        var rim = Ui.Image(band.Transform, "Rim", null, ScreenKit.Rim);
        rim.raycastTarget = false;
        rim.rectTransform.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(820f, 8f));
        iconImage = ScreenKit.Icon(band.Transform, "Icon", icon, new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(144f, 144f));
        text = ScreenKit.Label(band.Transform, "Text", term, 60f, "display", Vector2.Zero, new Vector2(600f, 180f), ScreenKit.Gold);
        // Replaces the size given above. The 200 on the left clears the icon, which ends at 184,
        // and leaves 820 - 200 - 30 = 590 for the text.
        text.rectTransform.Stretch(200, 10, 30, 10);
        text.outlineColor = Color.black;
        text.outlineWidth = 3f;
        var anim = band.GameObject.AddComponent<UiAnimator>();
        // Pops in over 0.3 seconds, holds, then fades and rises 40 units from 1.4 to 1.8, the
        // state's full length. The two alpha steps must not overlap: the first ends at 0.2, the
        // second starts at 1.4. A longer hold means moving both late steps and the length
        // together.
        anim.AddState(Animations.Play, 1.8f)
            .Scale(0.6f, 1f, Ease.OutBack, 0f, 0.3f)
            .Alpha(0f, 1f, Ease.OutQuad, 0f, 0.2f)
            .Alpha(1f, 0f, Ease.InQuad, 1.4f, 0.4f)
            .Move(Vector2.Zero, new Vector2(0f, -40f), Ease.InQuad, 1.4f, 0.4f);
        // Sits on the same object as the animator and carries the type, so the three toasts of one
        // owner can be told apart.
        var done = band.GameObject.AddComponent<Anim_Notice_Done>();
        done.m_UI_Notice = owner;
        done.m_Type_Notice = type;
        JournalScreen.On(band.GameObject).SetActive(false);
        return anim;
    }
}
