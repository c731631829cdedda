namespace Nestward.Platform.Services.Ads;

/// <summary>
/// Hears every placement's callbacks from the <see cref="AdService"/>, always on the engine's
/// main thread. Each callback names its placement, the error one included, so that a failure of
/// one placement cannot be taken for a failure of another.
/// </summary>
public interface IAdListener
{
    void OnAdReady(string placement);
    void OnAdStarted(string placement);
    void OnAdError(string placement, string message);
    void OnAdFinished(string placement, AdResult result);
}
