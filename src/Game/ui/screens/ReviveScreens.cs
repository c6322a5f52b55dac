/*
 * Builds the two windows of the revive flow, both hidden, and returns the components that run
 * them. Build needs the finished second-chance screen as an argument, so BuildRetry has to be
 * called first. The offer keeps that reference in m_UI_Retry_Revive.
 */
using System.Numerics;
using GlimmerVigil.Host;
using GlimmerVigil.Host.UI;

namespace GlimmerVigil.UI;

/// <summary>Builds the revive offer (by coin or by a video) and the second chance offered after a declined or failed one.</summary>
public static class ReviveScreens
{
    public static UI_Revive Build(Transform root, UI_Retry_Revive retry)
    {
        var (go, w, anim) = ScreenKit.Screen(root, "UI_Revive", new Vector2(900f, 820f));
        var s = go.AddComponent<UI_Revive>();
        s.m_Animator = anim;
        s.m_UI_Retry_Revive = retry;
        ScreenKit.Title(w.Transform, "Revive_Title", 50f);
        ScreenKit.Label(w.Transform, "Body", "Revive_Body", 42f, "body", new Vector2(0f, 170f), new Vector2(780f, 120f), ScreenKit.Muted);
        ScreenKit.Icon(w.Transform, "Heart", "gui/abilities/heal_wounds", new Vector2(0.5f, 0f), new Vector2(0f, 300f), new Vector2(130f, 130f));

        var coin = ScreenKit.Btn(w.Transform, "ReviveByCoin", "Revive_Coin", true, new Vector2(0f, 470f), new Vector2(620f, 120f), "item/gold/19");
        s.reviveByCoinButton = coin;
        // Fetched before the count is added, while the button's own caption is the text to be
        // found.
        var coinLabel = coin.GetComponentInChildren<Text>(includeInactive: true)!;
        // Keeps 190 free on the right for the count, which is 170 wide and set 20 in from the
        // edge. The caption is left with 620 - 110 - 190 = 320.
        coinLabel.rectTransform.Stretch(110, 0, 190, 0);
        var count = ScreenKit.Label(coin.Transform, "Count", "", 48f, "display", Vector2.Zero, new Vector2(170f, 120f), ScreenKit.Ink);
        count.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(170f, 100f));
        s.reviveByCoinText = count;

        // Same position and size as the coin button, so the two are alternatives and showing both
        // would stack them.
        s.reviveByAdButton = ScreenKit.Btn(w.Transform, "ReviveByVideo", "Revive_Video", true, new Vector2(0f, 470f), new Vector2(620f, 120f));
        // Starts at 590, exactly where the buttons above end (470 + 120). The field takes the
        // object, so the whole line can be switched on or off.
        s.noVideoHint = ScreenKit.Label(w.Transform, "NoVideo", "Revive_No_Video", 36f, "body", new Vector2(0f, 590f), new Vector2(760f, 44f), ScreenKit.Muted).GameObject;
        s.cancelButton = ScreenKit.Btn(w.Transform, "NoThanks", "Revive_No", false, new Vector2(0f, 656f), new Vector2(520f, 110f));
        go.SetActive(false);
        return s;
    }

    public static UI_Retry_Revive BuildRetry(Transform root)
    {
        var (go, w, anim) = ScreenKit.Screen(root, "UI_Retry_Revive", new Vector2(860f, 640f));
        var s = go.AddComponent<UI_Retry_Revive>();
        s.m_Animator = anim;
        ScreenKit.Title(w.Transform, "Retry_Title", 50f, size: 64f);
        ScreenKit.Label(w.Transform, "Body", "Retry_Body", 42f, "body", new Vector2(0f, 180f), new Vector2(760f, 120f), ScreenKit.Muted);
        s.retryButton = ScreenKit.Btn(w.Transform, "Retry", "Retry_Button", true, new Vector2(0f, 330f), new Vector2(560f, 110f));
        // Shares its wording, the Revive_No term, with the first offer's refusal, so changing that
        // text alters both windows.
        s.cancelButton = ScreenKit.Btn(w.Transform, "Cancel", "Revive_No", false, new Vector2(0f, 470f), new Vector2(520f, 110f));
        go.SetActive(false);
        return s;
    }
}
