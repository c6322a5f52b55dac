using System.Globalization;
using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Host.UI;
using GlimmerVigil.Persistence;

namespace GlimmerVigil.UI;

/// <summary>The run's coins, redrawn whenever the run-coins channel fires.</summary>
public sealed class Layout_Coin_Bar : Component
{
    public Bool_Global_Variable? m_Live_Data_Coin_In_game = Live_Data_Channels.Coin_In_Game;
    public Text? m_Txt_Sum_Coin;

    private Action? _redraw;

    protected override void Awake()
    {
        _redraw = Redraw;
        if (m_Live_Data_Coin_In_game is not null) m_Live_Data_Coin_In_game.OnValueChanged += _redraw;
        Redraw();
    }

    protected override void Start() => Redraw();

    protected override void OnDestroy()
    {
        // _redraw is null if Awake never ran, and then there is no subscription to remove.
        if (m_Live_Data_Coin_In_game is not null && _redraw is not null) m_Live_Data_Coin_In_game.OnValueChanged -= _redraw;
    }

    public void Redraw()
    {
        if (m_Txt_Sum_Coin is not null) m_Txt_Sum_Coin.text = CountText.Of(DataSaved.Get_Coin_In_Game());
    }
}

/// <summary>The run's kills; the count last shown is what the result screen reports.</summary>
public sealed class Layout_Kill_Bar : Component
{
    /// <summary>The kill count last shown.</summary>
    public static int enemyKilledNumber
    {
        get => PerHost<Kills>.Current.Count;
        set => PerHost<Kills>.Current.Count = value;
    }

    private sealed class Kills
    {
        public int Count;
    }

    public Bool_Global_Variable? m_Live_Data_Sum_Enemy_Die = Live_Data_Channels.Sum_Enemy_Die;
    public Text? m_Txt_Sum_Enemy_Die;

    private Action? _redraw;

    protected override void Awake()
    {
        _redraw = Redraw;
        if (m_Live_Data_Sum_Enemy_Die is not null) m_Live_Data_Sum_Enemy_Die.OnValueChanged += _redraw;
        Redraw();
    }

    protected override void Start() => Redraw();

    protected override void OnDestroy()
    {
        if (m_Live_Data_Sum_Enemy_Die is not null && _redraw is not null) m_Live_Data_Sum_Enemy_Die.OnValueChanged -= _redraw;
    }

    public void Redraw()
    {
        enemyKilledNumber = DataSaved.Get_Sum_Enemy_Die();
        if (m_Txt_Sum_Enemy_Die is not null) m_Txt_Sum_Enemy_Die.text = CountText.Of(enemyKilledNumber);
    }
}

/// <summary>The notice after the character's minions were upgraded; it holds the run while shown.</summary>
public sealed class UI_Minion : Base_UI, ICancelHandler
{
    public Text? levelText;
    public Text? description;
    public Text? numberMinionText;
    public string levelStr = "Level ";
    public string numberMinionStr = "X";
    public Button? okButton;
    public UiAnimator? m_Animator;

    protected override void Awake() => okButton?.onClick.AddListener(_Btn_Close_OnClick);

    /// <summary>
    /// Number formats differ: level 3 gives "Level 3", while number 2 gives "2X", with the suffix
    /// last.
    /// </summary>
    public void Set_Data(int level, int number, string text)
    {
        if (levelText is not null) levelText.text = levelStr + level.ToString(CultureInfo.InvariantCulture);
        if (description is not null) description.text = text;
        if (numberMinionText is not null) numberMinionText.text = number.ToString(CultureInfo.InvariantCulture) + numberMinionStr;
    }

    /// <summary>
    /// On the first showing this runs from Base_UI.Start rather than inside Open_UI, so the pause
    /// begins only then.
    /// </summary>
    public override void OnReadyOpenUI()
    {
        GameplayTime.PauseGame();
        Animations.Play_Animation(m_Animator, Animations.Open);
        okButton?.Select();
    }

    /// <summary>
    /// Close_UI calls this before hiding the object, which releases the pause taken in
    /// OnReadyOpenUI.
    /// </summary>
    public override void Perpare_Before_Close_UI() => GameplayTime.UnPauseGame();

    /// <summary>
    /// Takes the OK button's path, so cancelling also plays the click and resumes the run.
    /// </summary>
    public bool OnCancel()
    {
        _Btn_Close_OnClick();
        return true;
    }
}

/// <summary>
/// The HUD's counters as text. A kill or a coin changes its counter, thousands of times a night;
/// the texts of the counts a night reaches are made once, when the HUD is first drawn, instead
/// of a new string for every kill.
/// </summary>
public static class CountText
{
    public const int Kept = 16_384;

    private static readonly string[] Texts = Make();

    private static string[] Make()
    {
        var texts = new string[Kept];
        for (int i = 0; i < Kept; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture);
        return texts;
    }

    public static string Of(int count) => (uint)count < Kept ? Texts[count] : count.ToString(CultureInfo.InvariantCulture);
}
