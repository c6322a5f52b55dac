using GlimmerVigil.Host;
using GlimmerVigil.Host.Services;
using GlimmerVigil.Persistence;
using GlimmerVigil.UI;

namespace GlimmerVigil.Services;

/// <summary>
/// The desktop's review flow: there is no store to review the game in, so the flow is our own
/// question (<see cref="UI_Rate_App"/>), answered here or put off, and kept in the player's records.
/// A player who has given stars is not asked again, as a store's flow would not show twice.
/// </summary>
public sealed class HouseReview : IInAppReview
{
    public const string AlreadyRated = "the player has rated the game already";

    public void RequestReviewFlow(Action<string?> done) => done(DataSaved.Get_Review_Stars() > 0 ? AlreadyRated : null);

    public void LaunchReviewFlow(Action done)
    {
        if (!GameHost.HasCurrent) { done(); return; }
        UI_Rate_App.Build().Open_UI_For(done);
    }
}
