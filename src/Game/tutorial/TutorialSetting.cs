using System.Collections;
using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Host.UI;
using GlimmerVigil.Persistence;
using GlimmerVigil.Progression;
using GlimmerVigil.Skills;
using GlimmerVigil.UI;

namespace GlimmerVigil.Tutorial;

/// <summary>
/// The scripted first run: hands out the starting skills, holds the controls until the movement
/// hint, explains the first level-up choice, and tops up the experience of collected droplets so
/// levels come quickly.
/// </summary>
public sealed class TutorialSetting : Component
{
    public Type_Skill[] playerSkills = [];
    public int playerLevel;
    public int playerHp;
    public bool skipTutorialWhenQuitApp;
    public int expGreenMBonusValue;
    public int expOrangeBonusValue;
    public int expVioletBonusValue;
    /// <summary>The run's on-screen joystick (the in-run interface's when not set); while it is
    /// switched off no key, stick or drag moves the character.</summary>
    public VirtualJoystick? joystick;
    public bool isFirstTimeShowSelectSkill = true;

    private Action<int>? _onExpUse;
    private Action? _onSelectSkillEnd;
    private bool _listening;

    private VirtualJoystick? Joystick => joystick ??= GameplayUI.Instance?.m_Obj_Joystick?.GetComponent<VirtualJoystick>();

    protected override void Start()
    {
        StartCoroutine(DelaySetup(0.5f));
        _onExpUse = OnExpUseHandle;
        _onSelectSkillEnd = OnSelectSkillEndAnimationHandle;
        ExpDroplet.OnExpUse += _onExpUse;
        UI_Select_Skill.OnEndAnimation += _onSelectSkillEnd;
        _listening = true;
        // The component, not its object: pauses hide and show the object, and must not hand the
        // controls back before the hint does.
        if (Joystick is { } j) j.Enabled = false;
        Invoke(nameof(ShowMoveAroundTutorial), 1f);
    }

    protected override void OnDestroy()
    {
        if (_listening)
        {
            ExpDroplet.OnExpUse -= _onExpUse;
            UI_Select_Skill.OnEndAnimation -= _onSelectSkillEnd;
            _listening = false;
        }
        if (skipTutorialWhenQuitApp && GameHost.HasCurrent) DataSaved.Set_Is_Complete_Tutorial(true);
    }

    // Closing the window ends the program without destroying the run's objects.
    protected override void OnApplicationQuit()
    {
        if (skipTutorialWhenQuitApp) DataSaved.Set_Is_Complete_Tutorial(true);
    }

    /// <summary>Waits <paramref name="time"/> seconds of game time, then gives the starting skills.</summary>
    public IEnumerator DelaySetup(float time)
    {
        yield return new WaitForSeconds(time);
        var player = GameplayManager.Instance?.Player;
        var skills = SkillSystem.Instance;
        var select = GameplayUI.Instance?.m_UI_Select_Skill as UI_Select_Skill;
        for (int i = 0; i < playerSkills.Length; i++)
        {
            if (player is not null) skills?.AddSkill(playerSkills[i].ToString(), player);
            select?.Remove_Skill_From_Pool(playerSkills[i]);
        }
    }

    public void ShowMoveAroundTutorial()
    {
        GameplayUI.Instance?.UI_Tutorial_MoveAround?.Open_UI();
        if (Joystick is { } j) j.Enabled = true;
    }

    /// <summary>Extra experience for the larger droplets (kinds 1, 2 and 3).</summary>
    public void OnExpUseHandle(int value)
    {
        int bonus = value switch
        {
            1 => expGreenMBonusValue,
            2 => expOrangeBonusValue,
            3 => expVioletBonusValue,
            _ => 0,
        };
        if (bonus <= 0) return;
        GameplayManager.Instance?.Player?.xPReceiver?.ReceiveXP(bonus);
    }

    /// <summary>The first level-up screen of the run gets the hint over it; later ones do not.</summary>
    public void OnSelectSkillEndAnimationHandle()
    {
        if (!isFirstTimeShowSelectSkill) return;
        isFirstTimeShowSelectSkill = false;
        GameplayUI.Instance?.UI_Tutorial_UpgradeSpell?.Open_UI();
    }
}
