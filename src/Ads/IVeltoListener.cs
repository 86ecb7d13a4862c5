namespace Avtopark.Ads;

/// <summary>What the ad service tells the game; every call comes from the frame loop on the main thread.</summary>
public interface IVeltoListener
{
    /// <summary>A placement has an ad ready to show.</summary>
    void OnVeltoReady(string placementId);

    /// <summary>The service could not do what it was asked (set-up, or a show of a placement that was not ready).</summary>
    void OnVeltoDidError(string message);

    /// <summary>An ad of the placement is now on screen.</summary>
    void OnVeltoDidStart(string placementId);

    /// <summary>An ad of the placement has ended, or could not be shown at all.</summary>
    void OnVeltoDidFinish(string placementId, ShowResult result);
}
