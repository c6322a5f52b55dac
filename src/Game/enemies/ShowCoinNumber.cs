/*
 * Writes the saved coin sum into a text field on waking, on starting and whenever the coin-change
 * channel fires; the subscription taken in Awake is dropped in OnDestroy.
 */
using System.Globalization;
using GlimmerVigil.Host;
using GlimmerVigil.Host.UI;
using GlimmerVigil.Persistence;

namespace GlimmerVigil.Enemies;

/// <summary>The coin balance on a screen, redrawn whenever the balance's change channel is raised.</summary>
public sealed class ShowCoinNumber : Component
{
    public Bool_Global_Variable? m_Live_Data_Coin_Change = Live_Data_Channels.Coin_Change;
    public Text? coinText;

    private Action? _update;
    private Bool_Global_Variable? _listening;

    protected override void Awake()
    {
        Add_Listener();
        Update_UI_Coin();
    }

    protected override void Start() => Update_UI_Coin();

    protected override void OnDestroy()
    {
        if (_listening is not null && _update is not null) _listening.OnValueChanged -= _update;
        _listening = null;
    }

    public void Add_Listener()
    {
        // While _listening is set a further call does nothing, so one change redraws once. Keeping
        // the channel there lets OnDestroy unsubscribe from the right one even if the public field
        // has been reassigned.
        if (m_Live_Data_Coin_Change is null || _listening is not null) return;
        _update ??= Update_UI_Coin;
        _listening = m_Live_Data_Coin_Change;
        _listening.OnValueChanged += _update;
    }

    public void Update_UI_Coin()
    {
        if (coinText is not null) coinText.text = DataSaved.Get_Sum_Coin().ToString(CultureInfo.InvariantCulture);
    }
}
