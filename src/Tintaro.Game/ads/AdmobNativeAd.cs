using Tintaro.Engine;

namespace Tintaro.Game.Ads;

/// <summary>A native-ad view; <see cref="Dispose"/> marks it as no longer shown.</summary>
public sealed class AdmobNativeAd : Behaviour
{
    public bool IsDisposed { get; private set; }

    public void Dispose() => IsDisposed = true;
}
