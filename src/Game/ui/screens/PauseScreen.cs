/*
 * Assembles the pause window in code and returns the UI_Pause that runs it. Build creates the
 * widgets and stores them in that component's fields, SlotRow fills its two slot arrays in place,
 * and BuildConfirm makes the leave-the-run question as a child of the pause object. No game state
 * is read here: UI_Pause sets the slots and sound marks each time it opens. Its Awake attaches the
 * click handlers and skips null buttons, so the button fields must be filled before Awake runs.
 */
using System.Numerics;
using GlimmerVigil.Host;
using GlimmerVigil.Host.UI;

namespace GlimmerVigil.UI;

/// <summary>Builds the pause screen (the owned skills, continue, settings, sound, home) and its leave-the-run confirmation.</summary>
public static class PauseScreen
{
    public static UI_Pause Build(Transform root)
    {
        var (go, w, anim) = ScreenKit.Screen(root, "UI_Pause", new Vector2(940f, 1300f));
        var s = go.AddComponent<UI_Pause>();
        s.m_Animator = anim;
        ScreenKit.Title(w.Transform, "Pause_Title", 40f, size: 88f);

        ScreenKit.Label(w.Transform, "SpellsLabel", "Pause_Spells", 44f, "semibold", new Vector2(0f, 170f), new Vector2(820f, 60f), ScreenKit.Muted);
        // SlotRow writes the new slots into the array it is given. UI_Pause later pairs view i
        // with model i, padding short lists with hidden models, so a seventh skill has no slot to
        // appear in.
        s.m_Content_Spell = SlotRow(w.Transform, "Spells", 240f, s.m_All_Item_Magic_Spells);
        ScreenKit.Label(w.Transform, "BuffsLabel", "Pause_Buffs", 44f, "semibold", new Vector2(0f, 420f), new Vector2(820f, 60f), ScreenKit.Muted);
        s.m_Content_Buff = SlotRow(w.Transform, "Buffs", 490f, s.m_All_Item_Magic_Buffs);

        s.continueButton = ScreenKit.Btn(w.Transform, "Continue", "Pause_Continue", true, new Vector2(0f, 700f), new Vector2(600f, 112f));
        s.settingsButton = ScreenKit.Btn(w.Transform, "Settings", "Pause_Settings", false, new Vector2(0f, 832f), new Vector2(600f, 112f));
        var sound = ScreenKit.Btn(w.Transform, "Sound", "Pause_Sound", false, new Vector2(0f, 964f), new Vector2(600f, 112f));
        // Both sound marks sit in the same box; Refresh_Sound_Icons shows one and hides the other.
        var box = ScreenKit.CheckBox(sound.Transform, "Sound", out var on);
        var off = ScreenKit.Icon(box.Transform, "SoundOff", "gui/prompt_no", new Vector2(0.5f), Vector2.Zero, new Vector2(50f, 50f));
        s.m_Icon_Sound_On = on;
        s.m_Icon_Sound_Off = off.GameObject;
        s.soundButton = sound;
        s.homeButton = ScreenKit.Btn(w.Transform, "Home", "Pause_Home", false, new Vector2(0f, 1096f), new Vector2(600f, 112f));

        s.m_UI_Confirm_Back_Home = BuildConfirm(go.Transform);
        s.m_UI_Confirm_Back_Home.returnFocus = s.homeButton;
        go.SetActive(false);
        // The settings open over the pause screen, on the same canvas, so they take Esc first.
        s.m_UI_Setting = SettingsScreens.Build(root);
        s.m_UI_Setting.returnFocus = s.settingsButton;
        return s;
    }

    private static Transform SlotRow(Transform parent, string name, float y, Item_Skill_Slot?[] slots)
    {
        var row = Ui.Element(name, parent);
        row.Place(new Vector2(0.5f, 0f), new Vector2(0f, y), new Vector2(840f, 150f));
        for (int i = 0; i < slots.Length; i++)
        {
            var frame = Ui.Image(row.Transform, "Slot" + i, ScreenKit.Sprite("gui/skills/enabled-base"));
            frame.raycastTarget = false;
            // With a step of 140, a width of 130 and a margin of 5, the sixth slot spans 705 to
            // 835 of the 840 wide row; a seventh would stick out.
            frame.rectTransform.Place(Vector2.Zero, new Vector2(i * 140f + 5f, 0f), new Vector2(130f, 130f));
            var slot = frame.GameObject.AddComponent<Item_Skill_Slot>();
            var icon = Ui.Image(frame.Transform, "Icon", null);
            icon.raycastTarget = false;
            icon.preserveAspect = true;
            icon.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 8f), new Vector2(84f, 84f));
            slot.m_Icon = icon;
            // Set_Data hands this height to the icon update, so it must agree with the 84 high
            // rectangle above, not the field's default of 92.
            slot.m_Icon_Height = 84f;
            var stars = new Image?[5];
            for (int k = 0; k < 5; k++)
            {
                // The fifth star ends at 4 + 4 * 24.4 + 24 = 125.6, just inside the 130 wide
                // frame.
                var star = ScreenKit.Icon(frame.Transform, "Star" + k, "UNUSED/monsters/silver_star", Vector2.Zero, new Vector2(4f + k * 24.4f, 98f), new Vector2(24f, 24f));
                star.raycastTarget = false;
                stars[k] = star;
            }
            slot.m_Stars = stars;
            slots[i] = slot;
            frame.GameObject.SetActive(false);
        }
        return row.Transform;
    }

    private static UI_Confirm_Back_Home BuildConfirm(Transform pauseRoot)
    {
        var (go, w, anim) = ScreenKit.Screen(pauseRoot, "UI_Confirm_Back_Home", new Vector2(860f, 620f));
        var s = go.AddComponent<UI_Confirm_Back_Home>();
        s.m_Animator = anim;
        ScreenKit.Title(w.Transform, "Confirm_Title", 40f, size: 68f);
        ScreenKit.Label(w.Transform, "Body", "Confirm_Body", 42f, "body", new Vector2(0f, 170f), new Vector2(760f, 130f), ScreenKit.Muted);
        // This button is wired to the confirmation's _Btn_Continue_OnClick, which there means
        // leaving the run, not resuming it.
        s.leaveButton = ScreenKit.Btn(w.Transform, "Leave", "Confirm_Leave", false, new Vector2(-200f, 360f), new Vector2(340f, 120f));
        s.stayButton = ScreenKit.Btn(w.Transform, "Stay", "Confirm_Stay", true, new Vector2(200f, 360f), new Vector2(340f, 120f));
        go.SetActive(false);
        return s;
    }
}
