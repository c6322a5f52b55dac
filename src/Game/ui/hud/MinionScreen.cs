/*
 * Lays out the minion notice as a hidden window and returns the UI_Minion that drives it. Build
 * hands that component its animator, texts and OK button; the texts start empty and are filled by
 * UI_Minion.Set_Data.
 */
using System.Numerics;
using GlimmerVigil.Host;

namespace GlimmerVigil.UI;

/// <summary>Builds the screen that greets a freed minion: its level, how many fight beside the character, and what it does.</summary>
public static class MinionScreen
{
    public static UI_Minion Build(Transform root)
    {
        var (go, w, anim) = ScreenKit.Screen(root, "UI_Minion", new Vector2(860f, 620f));
        var s = go.AddComponent<UI_Minion>();
        s.m_Animator = anim;
        ScreenKit.Title(w.Transform, "Minion_Title", 40f);
        s.levelText = ScreenKit.Label(w.Transform, "Level", "", 56f, "bold", new Vector2(0f, 170f), new Vector2(760f, 80f), ScreenKit.Paper);
        s.numberMinionText = ScreenKit.Label(w.Transform, "Count", "", 56f, "display", new Vector2(0f, 250f), new Vector2(760f, 80f), ScreenKit.Gold);
        s.description = ScreenKit.Label(w.Transform, "Description", "", 40f, "body", new Vector2(0f, 330f), new Vector2(760f, 120f), ScreenKit.Muted);
        s.description.bestFit = true;
        s.okButton = ScreenKit.Btn(w.Transform, "OK", "OK", true, new Vector2(0f, 480f), new Vector2(420f, 110f));
        // Left active, the screen would reach Base_UI.Start, which runs the opening step and so
        // pauses the run.
        go.SetActive(false);
        return s;
    }
}
