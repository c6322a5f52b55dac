using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Localization;
using GlimmerVigil.Persistence;

namespace GlimmerVigil.App;

/// <summary>
/// Puts the interface in the stored language at start and stores the player's new choices. Lives
/// for the whole application.
/// </summary>
public sealed class Language_Manager : Singleton<Language_Manager>
{
    public const string English = "English";

    /// <summary>The text table; the host's own when not set.</summary>
    public LocalizationTable? languageSourceAsset;
    public int englishLanguageIndex;
    public int vietnameseLanguageIndex = 1;
    public readonly List<string> languageNames = new();
    public string currentLanguage = "";

    private LocalizationTable Table => languageSourceAsset ?? LocalizationTable.Current;

    protected override void OnEnable()
    {
        if (IsDuplicate) return;
        var table = Table;
        languageNames.Clear();
        languageNames.AddRange(table.LanguageNames);
        UseCurrentLanguage();
    }

    protected override void OnDisable()
    {
        if (IsDuplicate) return;
        SaveCurrentLanguage();
    }

    /// <summary>The stored language ("English" when none is stored); a name the table lacks is logged and English kept.</summary>
    public void UseCurrentLanguage()
    {
        var table = Table;
        string stored = DataSaved.Get_Current_Language();
        if (table.IndexOf(stored) >= 0) table.CurrentLanguage = stored;
        else Log.Warning($"Stored language '{stored}' is not in the text table; keeping {table.CurrentLanguage}.");
    }

    public void SaveCurrentLanguage()
    {
        if (!string.IsNullOrEmpty(currentLanguage)) DataSaved.Set_Current_Language(currentLanguage);
    }

    public void UseEnglish() => UseLanguage(englishLanguageIndex);

    public void UseVietNamese() => UseLanguage(vietnameseLanguageIndex);

    public void UseLanguage(int languageIndex)
    {
        var table = Table;
        table.CurrentLanguage = GetLanguageByIndex(languageIndex);
        currentLanguage = table.CurrentLanguage;
        SaveCurrentLanguage();
    }

    /// <summary>The table's enabled language at <paramref name="index"/>; English outside the list.</summary>
    public string GetLanguageByIndex(int index)
    {
        var names = languageNames.Count > 0 ? (IReadOnlyList<string>)languageNames : Table.LanguageNames;
        if (index < 0 || index >= names.Count) return English;
        return names[index];
    }
}
