using System.Globalization;
using System.Numerics;
using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Host.UI;
using GlimmerVigil.Persistence;
using GlimmerVigil.Skills;

namespace GlimmerVigil.UI;

/// <summary>One line of the breakdown table: what it shows, as built.</summary>
public sealed class BreakdownRow
{
    public required GameObject Root;
    public required Image Icon;
    public required Text Name, Level, Damage, Share, Kills, PerSecond;
}

/// <summary>
/// What the run did, opened from the result: the skills by damage (icon, name, level, damage,
/// share, kills and damage per second while owned) and a chart of the level and the live enemies
/// over the run. Back (Esc, the gamepad's B) returns to the result.
/// </summary>
public sealed class UI_Run_Breakdown : Base_UI, ICancelHandler
{
    /// <summary>At most this many lines: the least damaging sources beyond them are left out.</summary>
    public const int MaxRows = 12;

    public BreakdownRow[] rows = [];
    public Text? m_Txt_Total;
    public Text? m_Txt_Empty;
    public LineChart? chart;
    public Text? m_Txt_Level_Max, m_Txt_Enemies_Max, m_Txt_Time_End;
    public Button? backButton;
    public Sprite? minionIcon, bombIcon;

    /// <summary>What the table showed last, best first: source indices of the tally.</summary>
    public readonly List<int> Shown = new();

    private readonly int[] _order = new int[RunTally.SourceCount];

    protected override void Awake() => backButton?.onClick.AddListener(_Btn_Close_OnClick);

    public override void OnReadyOpenUI()
    {
        Fill(RunTally.Instance);
        backButton?.Select();
    }

    public void Fill(RunTally? tally)
    {
        Shown.Clear();
        long total = tally?.EnemiesTook ?? 0;
        if (tally is not null)
        {
            int n = 0;
            for (int s = 0; s < RunTally.SourceCount; s++)
                if (s != RunTally.Other && (tally.DamageBy(s) > 0 || tally.KillsBy(s) > 0)) _order[n++] = s;
            Array.Sort(_order, 0, n, Comparer<int>.Create((a, b) =>
            {
                int c = tally.DamageBy(b).CompareTo(tally.DamageBy(a));
                return c != 0 ? c : a.CompareTo(b);
            }));
            for (int i = 0; i < n && i < rows.Length; i++) Shown.Add(_order[i]);
        }
        for (int i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            bool used = i < Shown.Count;
            row.Root.SetActive(used);
            if (used) FillRow(row, tally!, Shown[i], total);
        }
        m_Txt_Empty?.GameObject.SetActive(Shown.Count == 0);
        if (m_Txt_Total is not null) m_Txt_Total.text = Number(total);
        FillChart(tally);
    }

    private void FillRow(BreakdownRow row, RunTally tally, int source, long total)
    {
        long damage = tally.DamageBy(source);
        row.Damage.text = Number(damage);
        row.Share.text = total <= 0 ? "–" : (damage * 100.0 / total).ToString("0.#", CultureInfo.InvariantCulture) + "%";
        row.Kills.text = Number(tally.KillsBy(source));
        if (source < RunTally.SkillSources)
        {
            var type = RunTally.SkillOf(source);
            var entry = SkillCatalogue.Texts.Get_Data_Skill(type);
            // The English name is the term: the line follows a change of language by itself.
            row.Name.term = entry.name_Skill_EN;
            row.Level.text = tally.SkillLevel(source).ToString(CultureInfo.InvariantCulture);
            float owned = tally.OwnedSeconds(source);
            row.PerSecond.text = owned < 1f ? "–" : (damage / owned).ToString("0.#", CultureInfo.InvariantCulture);
            Utils.Updat_Icon(type, row.Icon, row.Icon.rectTransform, 56f);
        }
        else
        {
            row.Name.term = source == RunTally.Minion ? "Breakdown_Minions" : "Breakdown_Bombs";
            row.Level.text = "–";
            float played = tally.PlaySeconds;
            row.PerSecond.text = played < 1f ? "–" : (damage / played).ToString("0.#", CultureInfo.InvariantCulture);
            row.Icon.sprite = source == RunTally.Minion ? minionIcon : bombIcon;
            row.Icon.rectTransform.SetSize(new Vector2(56f, 56f));
        }
    }

    private void FillChart(RunTally? tally)
    {
        if (chart is null) return;
        chart.Clear();
        var samples = tally is null ? ReadOnlySpan<RunSample>.Empty : tally.Samples;
        int maxLevel = 1, maxLive = 1;
        foreach (var s in samples)
        {
            maxLevel = Math.Max(maxLevel, s.Level);
            maxLive = Math.Max(maxLive, s.LiveEnemies);
        }
        // The run starts at level 1 with the field empty.
        var level = new Vector2[samples.Length + 1];
        var live = new Vector2[samples.Length + 1];
        float end = samples.Length == 0 ? 1f : samples[^1].Second;
        level[0] = new Vector2(0f, 1f / maxLevel);
        live[0] = Vector2.Zero;
        for (int i = 0; i < samples.Length; i++)
        {
            float x = samples[i].Second / end;
            level[i + 1] = new Vector2(x, samples[i].Level / (float)maxLevel);
            live[i + 1] = new Vector2(x, samples[i].LiveEnemies / (float)maxLive);
        }
        chart.SetSeries(0, live, LiveColor);
        chart.SetSeries(1, level, LevelColor);
        if (m_Txt_Level_Max is not null) m_Txt_Level_Max.text = maxLevel.ToString(CultureInfo.InvariantCulture);
        if (m_Txt_Enemies_Max is not null) m_Txt_Enemies_Max.text = maxLive.ToString(CultureInfo.InvariantCulture);
        if (m_Txt_Time_End is not null) m_Txt_Time_End.text = MyExtensions.Time_Text(samples.Length == 0 ? 0 : samples[^1].Second);
    }

    public static readonly Color LevelColor = new(0.96f, 0.77f, 0.3f, 1f);
    public static readonly Color LiveColor = new(0.9f, 0.32f, 0.3f, 1f);

    private static string Number(long n) => n.ToString("#,0", CultureInfo.InvariantCulture);

    public bool OnCancel()
    {
        _Btn_Close_OnClick();
        return true;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // Back on the result, its OK is where the keys and the pad are.
        if (GameplayUI.Instance?.m_UI_Win_Lose is { IsAlive: true } result && result.GameObject.ActiveInHierarchy) result.okButton?.Select();
    }
}
