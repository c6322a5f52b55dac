using System.Numerics;
using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Host.UI;
using GlimmerVigil.Persistence;
using GlimmerVigil.UI;

namespace GlimmerVigil.Skills;

// The icon, linked-icon and star layout shared by the level-up cards, its icon bars and the pause
// screen's slots. Pictures come from the scene's look-up pool when it has them.
public static partial class Utils
{
    /// <summary>Height of the linked spell's icon on a buff card.</summary>
    public const float Connect_Icon_Height = 63f;

    private static Data_Ratio? _shippedRatio;

    private static Data_Ratio Ratio => Pool_InGame.Instance?.Get_Data_Ratio() ?? (_shippedRatio ??= AuthoredLookups.Ratio());

    /// <summary>
    /// Fills a skill card (a level-up card or a prize of the wheel) with <paramref name="model"/>:
    /// its name and the text at <paramref name="textIndex"/> as terms, so the card follows a change
    /// of language by itself; its icon, its stars and its kind's title band.
    /// </summary>
    public static void Show_On_Card(Model_Item_Skill model, int textIndex, Text? title, Text? description, Image? icon, RectTransform? iconRect, float iconHeight, Image?[] stars, UiAnimator?[]? starAnimators, Image? band)
    {
        var type = model.type_Skill;
        var catalogue = Pool_InGame.Instance?.Get_Data_Manager_Skill() ?? SkillCatalogue.Texts;
        var entry = Clone_Data_Item_Skill(catalogue.Get_Data_Skill(type), model.level);
        // English texts are the terms.
        if (title is not null) title.term = entry.name_Skill_EN;
        if (description is not null) description.term = entry.Get_Descriptions_EN(textIndex);
        Updat_Icon(type, icon, iconRect, iconHeight);
        Update_Layout_Star(type, stars, starAnimators, model.level);
        if (band is not null)
        {
            var icons = Data_Sprite_Icon.Current;
            band.sprite = icons.Get_BG_Title_Select_Skill(type);
            band.color = icons.Get_Color_Title_Select_Skill(type);
        }
    }

    /// <summary>
    /// Draws a skill's or reward's icon and sizes its rectangle from the height, keeping the icon's
    /// shape; anything that has no icon leaves both as they were.
    /// </summary>
    public static void Updat_Icon(Type_Skill type_Skill, Image? image, RectTransform? rect, float height)
    {
        Log.Info(">>> Updat_Icon = " + type_Skill);
        var icons = Data_Sprite_Icon.Current;
        Sprite? sprite;
        Vector2 size;
        if (Check_Is_Skill_Spells(type_Skill))
        {
            sprite = icons.Get_Icon_Magic_Spell(type_Skill);
            size = new Vector2(Ratio.Get_Ratio_H_W_Icon_Magic_Spell((int)type_Skill) * height, height);
        }
        else if (Check_Is_Skill_Buffs(type_Skill))
        {
            sprite = icons.Get_Icon_Magic_Buff(type_Skill);
            size = new Vector2(Ratio.Get_Ratio_H_W_Icon_Magic_Buff((int)type_Skill) * height, height);
        }
        else if (Check_Is_Super(type_Skill))
        {
            sprite = icons.Get_Icon_Magic_Super(type_Skill);
            size = new Vector2(Ratio.Get_Ratio_H_W_Icon_Magic_Super((int)type_Skill) * height, height);
        }
        else if (type_Skill == Type_Skill.Restore_HP)
        {
            sprite = icons.Get_Icon_Restore_HP();
            size = new Vector2(0.9f * height * Ratio.Get_Ratio_Restore_HP(), 0.9f * height);
        }
        else if (type_Skill == Type_Skill.Coin)
        {
            sprite = icons.Get_Icon_Bag_Coin();
            size = new Vector2(0.9f * height * Ratio.Get_Ratio_Bag_Coin(), 0.9f * height);
        }
        else return;
        if (image is not null) image.sprite = sprite;
        rect?.SetSize(size);
    }

    /// <summary>On a buff's card, the icon of the spell the buff completes; nothing for any other skill.</summary>
    public static void Update_Connect_Skill_Icon(Type_Skill type_Skill, Image? image)
    {
        if (image is null || !Check_Is_Skill_Buffs(type_Skill)) return;
        var spell = Get_Spell_Connect_With_Buff(type_Skill);
        image.sprite = Data_Sprite_Icon.Current.Get_Icon_Magic_Spell(spell);
        image.rectTransform.SetSize(new Vector2(Ratio.Get_Ratio_H_W_Icon_Magic_Spell((int)spell) * Connect_Icon_Height, Connect_Icon_Height));
    }

    /// <summary>
    /// Five stars for a spell or buff with <paramref name="level"/> of them earned (the newest one
    /// animated when animators are given), a single super star for a super spell, none for a reward.
    /// </summary>
    public static void Update_Layout_Star(Type_Skill type_Skill, Image?[] stars, UiAnimator?[]? animators, int level)
    {
        if (stars is null) return;
        var icons = Data_Sprite_Icon.Current;
        if (type_Skill is Type_Skill.Coin or Type_Skill.Restore_HP)
        {
            for (int i = 0; i < stars.Length; i++) stars[i]?.GameObject.SetActive(false);
            return;
        }
        if (Check_Is_Super(type_Skill))
        {
            for (int i = 0; i < stars.Length; i++) stars[i]?.GameObject.SetActive(i == 0);
            if (stars.Length > 0 && stars[0] is { } first)
            {
                first.sprite = icons.Get_Icon_Star_Super();
                first.color = icons.Get_Color_Star_Super();
            }
            return;
        }
        for (int i = 0; i < stars.Length; i++) stars[i]?.GameObject.SetActive(true);
        int n = Math.Min(level, Max_Star);
        if (animators is { Length: > 0 })
        {
            for (int i = 0; i < animators.Length; i++) Animations.Play_Animation_Idle(animators[i]);
            int newest = level < 1 ? 0 : n - 1;
            if (newest < animators.Length) Animations.Play_Animation_Play(animators[newest]);
        }
        var on = icons.Get_Icon_Star_Active();
        var off = icons.Get_Icon_Star_Inactive();
        var onColor = icons.Get_Color_Star_Active();
        var offColor = icons.Get_Color_Star_Inactive();
        for (int i = 0; i < stars.Length && i < Max_Star; i++)
        {
            if (stars[i] is not { } star) continue;
            bool earned = i < n;
            star.sprite = earned ? on : off;
            star.color = earned ? onColor : offColor;
        }
    }
}
