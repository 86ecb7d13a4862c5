using Avtopark.Ads;

namespace Avtopark.Game.Services;

/// <summary>The game's calls into the mediation SDK's interstitials.</summary>
public static class InterstitialAdScript
{
    private sealed class Subscribed
    {
    }

    /// <summary>Listens to the SDK's interstitial events and asks for the first interstitial. Safe to call again.</summary>
    public static void init()
    {
        if (ContextLocal<Subscribed>.Peek() is null)
        {
            ContextLocal<Subscribed>.Set(new Subscribed());
            // Ready, shown, opened and clicked change nothing here; only the end of one ad asks for the next.
            Kesta.InterstitialAdLoadFailed += InterstitialAdLoadFailedEvent;
            Kesta.InterstitialAdShowFailed += InterstitialAdShowFailedEvent;
            Kesta.InterstitialAdClosed += InterstitialAdClosedEvent;
        }
        Kesta.LoadInterstitial();
    }

    public static bool IsReady() => Kesta.IsInterstitialReady();

    public static void ShowInterstitial() => Kesta.ShowInterstitial();

    // Without a new load a single empty answer would leave the mediation side dry for the rest of the game.
    private static void InterstitialAdLoadFailedEvent(KestaError error) => Kesta.LoadInterstitial();

    private static void InterstitialAdShowFailedEvent(KestaError error) => Kesta.LoadInterstitial();

    private static void InterstitialAdClosedEvent() => Kesta.LoadInterstitial();
}
