using GlimmerVigil.Host;

namespace GlimmerVigil.Persistence;

/// <summary>
/// A shared change channel: whoever changes a record sets <see cref="Value"/>, and every display
/// that shows the record hears it and reads the record again. The value itself means nothing;
/// setting it always raises the event, even to the same value.
/// </summary>
public sealed class Bool_Global_Variable
{
    /// <summary>Authoring note: who raises this channel. Not read at run time.</summary>
    public string m_List_Notify = "";

    /// <summary>Authoring note: who listens. Not read at run time.</summary>
    public string m_List_Listener = "";

    public bool m_InitialValue;
    public bool m_Value;
    public bool m_EnableDebugging;

    public event Action? OnValueChanged;

    public bool Value
    {
        get => m_Value;
        set
        {
            m_Value = value;
            OnValueChanged?.Invoke();
            if (m_EnableDebugging) Log.Info("Value was changed : " + (value ? "True" : "False"));
        }
    }

    /// <summary>Puts the value back to where it was authored before the asset is written out.</summary>
    public void OnBeforeSerialize() => m_Value = m_InitialValue;
}

/// <summary>
/// The game's change channels, one each for the running game (its host) like any shared asset:
/// the record holder raises them and the displays listen on the same objects.
/// </summary>
public static class Live_Data_Channels
{
    public static Bool_Global_Variable Coin_Change => PerHost<Channels>.Current.Coin_Change;
    public static Bool_Global_Variable Sum_Enemy_Die => PerHost<Channels>.Current.Sum_Enemy_Die;
    public static Bool_Global_Variable Coin_In_Game => PerHost<Channels>.Current.Coin_In_Game;
    public static Bool_Global_Variable Change_Language => PerHost<Channels>.Current.Change_Language;

    private sealed class Channels
    {
        public readonly Bool_Global_Variable Coin_Change = new()
        {
            m_List_Notify = "DataSaved (coin balance)",
            m_List_Listener = "ShowCoinNumber",
        };

        public readonly Bool_Global_Variable Sum_Enemy_Die = new()
        {
            m_List_Notify = "DataSaved (kills of the run)",
            m_List_Listener = "in-run kill bar",
        };

        public readonly Bool_Global_Variable Coin_In_Game = new()
        {
            m_List_Notify = "DataSaved (coins of the run)",
            m_List_Listener = "in-run coin bar, result screen",
        };

        public readonly Bool_Global_Variable Change_Language = new()
        {
            m_List_Notify = "UI_Setting (language change)",
            m_List_Listener = "texts that follow the language",
        };
    }
}
