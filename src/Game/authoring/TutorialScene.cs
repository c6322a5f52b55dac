using GlimmerVigil.Host;
using GlimmerVigil.Skills;
using GlimmerVigil.Tutorial;
using GlimmerVigil.UI;

namespace GlimmerVigil.Authoring;

/// <summary>
/// The tutorial run (build index 3): the gameplay scene on the tutorial's creep scenario, with the
/// tutorial character, its hints and the revenge screen that ends it.
/// </summary>
public static class TutorialScene
{
    public const int BuildIndex = 3;
    public const string Name = "Tutorial";
    public const string ScenarioFile = "scenarios/tutorial.json";

    public static SceneDefinition Definition => new(BuildIndex, Name, Build);

    public static void Build(Scene scene)
    {
        var ui = GameplayScene.BuildRun(tutorial: true);
        TutorialScreens.Build(ui);
        var setting = new GameObject("TutorialSetting").AddComponent<TutorialSetting>();
        // The starting spell, and a second one so the first fight shows what spells do together.
        setting.playerSkills = [Type_Skill.SA003, Type_Skill.SA001];
        setting.skipTutorialWhenQuitApp = true;
        setting.expGreenMBonusValue = 6;
        setting.expOrangeBonusValue = 15;
        setting.expVioletBonusValue = 40;
    }
}
