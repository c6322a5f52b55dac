using System.Globalization;
using System.Numerics;
using GlimmerVigil.Autoplay;
using GlimmerVigil.Host;
using GlimmerVigil.Host.UI;
using GlimmerVigil.Persistence;

namespace GlimmerVigil.UI;

/// <summary>
/// The desktop's review flow: our own question, one to five stars or "later". Nothing opens a store
/// page and nothing leaves the machine; the answer is kept in the player's records, and a player who
/// has rated is not asked again.
/// </summary>
public sealed class UI_Rate_App : Base_UI, ICancelHandler, IAutoplayChoice
{
    public const int CanvasOrder = 800;

    public readonly Button?[] starButtons = new Button?[5];
    public Button? laterButton;
    public UiAnimator? m_Animator;
    private Action? _done;

    /// <summary>Shows the question; <paramref name="done"/> runs once it is answered.</summary>
    public void Open_UI_For(Action done)
    {
        _done = done;
        Open_UI();
    }

    public override void OnReadyOpenUI()
    {
        AutoplayChoices.Add(this);
        Animations.Play_Animation(m_Animator, Animations.Open);
        // No star is pressed for the player: the keyboard starts on "later".
        laterButton?.Select();
    }

    /// <summary>The player gave <paramref name="stars"/> (1 … 5).</summary>
    public void On_Star_Clicked(int stars)
    {
        ScreenServices.Play_Sound_Click();
        DataSaved.Set_Review_Stars(Math.Clamp(stars, 1, 5));
        Log.Info($"Rating: {stars} of 5, kept in the player's records.");
        Finish();
    }

    public void On_Later_Clicked()
    {
        ScreenServices.Play_Sound_Click();
        DataSaved.Set_Review_Stars(-1);
        Finish();
    }

    private void Finish()
    {
        AutoplayChoices.Remove(this);
        var done = _done;
        _done = null;
        Close_UI();
        // The question came with its own canvas; both go.
        Objects.Destroy(GameObject.Transform.Parent?.GameObject ?? GameObject);
        done?.Invoke();
    }

    public bool OnCancel()
    {
        On_Later_Clicked();
        return true;
    }

    protected override void OnDestroy() => AutoplayChoices.Remove(this);

    // ---- the bot answers "later": it has no opinion of its own.
    public bool IsAwaitingChoice => IsShown;
    public AutoplayQuestion Question => AutoplayQuestion.Dismiss;
    public int OptionCount => 1;
    public string OptionId(int index) => "later";
    public bool TryChoose(int index)
    {
        if (!IsShown) return false;
        On_Later_Clicked();
        return true;
    }

    private static readonly Template Template = new("RateApp", BuildCanvas);

    /// <summary>Builds the question over the screen of the moment (hidden until opened).</summary>
    public static UI_Rate_App Build() => Template.Instantiate().GetComponentInChildren<UI_Rate_App>(includeInactive: true)!;

    private static GameObject BuildCanvas()
    {
        var canvas = Ui.Canvas("RateApp", CanvasOrder);
        var (go, w, anim) = ScreenKit.Screen(canvas.Transform, "UI_Rate_App", new Vector2(900f, 760f));
        var s = go.AddComponent<UI_Rate_App>();
        s.m_Animator = anim;
        ScreenKit.Title(w.Transform, "Rate_Title", 50f);
        ScreenKit.Label(w.Transform, "Body", "Rate_Body", 44f, "semibold", new Vector2(0f, 190f), new Vector2(800f, 130f), ScreenKit.Muted);
        for (int i = 0; i < 5; i++)
        {
            int stars = i + 1;
            var b = ScreenKit.Btn(w.Transform, "Star" + stars, "", false, new Vector2((i - 2) * 160f, 350f), new Vector2(144f, 160f));
            var label = b.GetComponentInChildren<Text>(includeInactive: true)!;
            label.term = null;
            label.text = stars.ToString(CultureInfo.InvariantCulture);
            label.bestFit = false;
            label.fontSize = 40f;
            label.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 106f), new Vector2(120f, 48f));
            ScreenKit.Icon(b.Transform, "Star", "UNUSED/monsters/silver_star", new Vector2(0.5f, 0f), new Vector2(0f, 12f), new Vector2(92f, 92f));
            b.onClick.AddListener(() => s.On_Star_Clicked(stars));
            s.starButtons[i] = b;
        }
        var later = ScreenKit.Btn(w.Transform, "Later", "Rate_Later", true, new Vector2(0f, 570f), new Vector2(440f, 120f));
        later.onClick.AddListener(s.On_Later_Clicked);
        s.laterButton = later;
        go.SetActive(false);
        return canvas.GameObject;
    }
}
