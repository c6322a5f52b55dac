using GlimmerVigil.Persistence;
using GlimmerVigil.Skills;
using GlimmerVigil.UI;

namespace GlimmerVigil.Core;

/// <summary>Hands the in-run screens the look-up assets they share, authored on the gameplay scene.</summary>
public sealed class Pool_InGame : Singleton_One_Scene<Pool_InGame>
{
    public Data_Sprite_Icon? m_Data_Sprite_Icon;
    public Data_Ratio? m_Data_Ratio;
    public Data_Manager_Skill? m_Data_Manager_Skill;
    public Data_Color? m_Data_Color;

    public Data_Sprite_Icon? Get_Data_Sprite_Icon() => m_Data_Sprite_Icon;
    public Data_Ratio? Get_Data_Ratio() => m_Data_Ratio;
    public Data_Manager_Skill? Get_Data_Manager_Skill() => m_Data_Manager_Skill;
    public Data_Color? Get_Data_Color() => m_Data_Color;
}
