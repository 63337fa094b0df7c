namespace Tintaro.Game.Ads;

// The analytics services' start as the login statistics wait for it.
public sealed partial class IRSourceSdkManager
{
    /// <summary>
    /// True once the analytics services have started. Firebase starts with the remote-configuration
    /// service here, before its fetch ends.
    /// </summary>
    public bool isFireBaseInitEnd => IsRemoteConfigStarted;
}
