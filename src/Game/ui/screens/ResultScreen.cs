/*
 * Lays out one window that serves both a won and a lost run and returns its UI_Win_Lose with the
 * widgets, clock and map data stored in its fields. Each outcome has its own opening animation,
 * title and content block, while the map name, best time, kills, reward and buttons are common to
 * both. The paired titles and blocks occupy the same place, so one of each pair has to be hidden
 * whenever the other is shown. The breakdown screen is built last, from the same root.
 */
using GlimmerVigil.Host.Tweening;
using System.Numerics;
using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Host.UI;
using GlimmerVigil.World;

namespace GlimmerVigil.UI;

/// <summary>Builds the result of a run, won or lost: the map, the time or the best time, the kills, the coins earned, and the way to the breakdown.</summary>
public static class ResultScreen
{
    public static UI_Win_Lose Build(Transform root, DigitalClock? clock, MapData? mapData)
    {
        var (go, w, anim) = ScreenKit.Screen(root, "UI_Win_Lose", new Vector2(940f, 1240f));
        var s = go.AddComponent<UI_Win_Lose>();
        // A win grows from 0.6 to full size; a loss slides in from an offset of -80. Both fade in
        // from transparent.
        anim.AddState(Animations.Play_Start_Win, 0.5f).Scale(0.6f, 1f, Ease.OutBack).Alpha(0f, 1f);
        anim.AddState(Animations.Play_Start_Lose, 0.45f).Move(new Vector2(0f, -80f), Vector2.Zero, Ease.OutCubic).Alpha(0f, 1f);
        s.m_Animator = anim;
        s.m_DigitalClock = clock;
        s.m_Data_Map = mapData;

        var winTitle = ScreenKit.Title(w.Transform, "Result_Win", 50f, ScreenKit.Gold, 96f);
        var titleAnim = winTitle.GameObject.AddComponent<UiAnimator>();
        titleAnim.AddState(Animations.Name_Anim_Start, 0.6f).Scale(1.6f, 1f, Ease.OutBack).Rotate(-8f, 0f, Ease.OutCubic);
        var idle = titleAnim.AddState(Animations.Name_Anim_Idle, 1.6f);
        // The swell takes the first 0.8 s and the return the second, filling the 1.6 s state. It
        // starts and ends at scale 1, where the start animation also lands, so neither the
        // hand-over nor the loop jumps.
        idle.Scale(1f, 1.05f, Ease.InOutQuad, 0f, 0.8f).Scale(1.05f, 1f, Ease.InOutQuad, 0.8f, 0.8f);
        idle.Loop = true;
        s.m_Anim_Win = titleAnim;
        var loseTitle = ScreenKit.Title(w.Transform, "Result_Lose", 50f, ScreenKit.Danger, 96f);
        // The losing title has no animator of its own, so the field holds its plain object,
        // whereas m_Anim_Win holds an animator.
        s.m_Anim_Lose = loseTitle.GameObject;

        s.m_Txt_Title_Map = ScreenKit.Label(w.Transform, "Map", "", 48f, "bold", new Vector2(0f, 180f), new Vector2(820f, 70f), ScreenKit.Paper);

        // What both layouts share: the best time and the kills.
        var win = Ui.Element("ContentWin", w.Transform);
        win.Place(new Vector2(0.5f, 0f), new Vector2(0f, 280f), new Vector2(860f, 200f));
        ScreenKit.Label(win.Transform, "Label", "Result_Survived_All", 44f, "semibold", new Vector2(0f, 20f), new Vector2(820f, 70f), ScreenKit.Muted);
        s.m_Content_Win = win.GameObject;
        var lose = Ui.Element("ContentLose", w.Transform);
        lose.Place(new Vector2(0.5f, 0f), new Vector2(0f, 280f), new Vector2(860f, 200f));
        // Offsets here count from the block's top at 280: 20 and 90 become 300 and 370, level with
        // the best time's label and value in the other column.
        ScreenKit.Label(lose.Transform, "Label", "Result_Time", 44f, "semibold", new Vector2(-200f, 20f), new Vector2(420f, 70f), ScreenKit.Muted);
        s.m_Txt_Time_Play = ScreenKit.Label(lose.Transform, "Value", "", 64f, "display", new Vector2(-200f, 90f), new Vector2(420f, 90f), ScreenKit.Paper);
        s.m_Content_Lose = lose.GameObject;

        var bestX = 200f;
        // Parented to the window rather than to either block, so switching blocks leaves the best
        // time in view.
        ScreenKit.Label(w.Transform, "BestLabel", "Result_Best", 44f, "semibold", new Vector2(bestX, 300f), new Vector2(420f, 70f), ScreenKit.Muted);
        s.m_Txt_Highest_Score = ScreenKit.Label(w.Transform, "Best", "", 64f, "display", new Vector2(bestX, 370f), new Vector2(420f, 90f), ScreenKit.Gold);

        ScreenKit.Icon(w.Transform, "KillIcon", "mon/undead/flying_skull", new Vector2(0.5f, 0f), new Vector2(-140f, 520f), new Vector2(90f, 90f));
        ScreenKit.Label(w.Transform, "KillsLabel", "Result_Kills", 44f, "semibold", new Vector2(60f, 500f), new Vector2(300f, 60f), ScreenKit.Muted, TextAlign.Left);
        s.m_Txt_Enemy = ScreenKit.Label(w.Transform, "Kills", "", 56f, "display", new Vector2(60f, 556f), new Vector2(300f, 70f), ScreenKit.Paper, TextAlign.Left);

        // The reward line.
        var line = Ui.Image(w.Transform, "Reward", null, new Color(0.12f, 0.13f, 0.2f, 1f));
        line.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 700f), new Vector2(700f, 180f));
        line.raycastTarget = false;
        ScreenKit.Label(line.Transform, "Label", "Result_Coins", 40f, "semibold", new Vector2(0f, 10f), new Vector2(640f, 56f), ScreenKit.Muted);
        var reward = line.GameObject.AddComponent<Item_Reward>();
        // The component's icon list has one entry, the same sprite its icon is built with.
        reward.icons = [ScreenKit.Sprite("item/gold/19")];
        reward.m_Icon = ScreenKit.Icon(line.Transform, "Icon", "item/gold/19", new Vector2(0.5f, 0f), new Vector2(-120f, 76f), new Vector2(90f, 90f));
        reward.m_Txt_Value = ScreenKit.Label(line.Transform, "Value", "", 72f, "display", new Vector2(80f, 76f), new Vector2(300f, 90f), ScreenKit.Gold, TextAlign.Left);
        s.m_Item_Reward = reward;

        s.okButton = ScreenKit.Btn(w.Transform, "OK", "OK", true, new Vector2(0f, 1000f), new Vector2(480f, 130f));
        // Although built after OK, this button sits above it: it ends at 892 + 92 = 984 and OK
        // starts at 1000.
        s.breakdownButton = ScreenKit.Btn(w.Transform, "Breakdown", "Breakdown_Open", false, new Vector2(0f, 892f), new Vector2(480f, 92f));
        // Receives root, not this window's object, so hiding the result does not hide the
        // breakdown with it.
        s.breakdown = BreakdownScreen.Build(root);
        go.SetActive(false);
        return s;
    }
}
