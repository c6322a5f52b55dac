using GlimmerVigil.App;
using GlimmerVigil.Host;
using GlimmerVigil.Persistence;

namespace GlimmerVigil.Services;

/// <summary>Asks for the banner when its screen starts.</summary>
public sealed class ShowBanner : Component
{
    protected override void Start() => AdsManager.Instance?.showBanner();
}

/// <summary>Applies a stored remove-ads flag while its screen is up (the banner goes away).</summary>
public sealed class CheckShowBanner : Component
{
    protected override void OnEnable()
    {
        if (RootManager.Instance is { is_Build_For_Marketing: true }) return;
        if (!DataSaved.Get_Is_Remove_Ads()) return;
        RootManager.Instance?.Set_Remove_Ads();
        Invoke(nameof(Retry_Show_Banner), 3f);
    }

    public void Retry_Show_Banner()
    {
        if (DataSaved.Get_Is_Remove_Ads()) RootManager.Instance?.Set_Remove_Ads();
    }

    protected override void OnDisable() => CancelInvoke(nameof(Retry_Show_Banner));
}
