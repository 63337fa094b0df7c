using System.Runtime.CompilerServices;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Platform.NativeAds;

namespace Tintaro.Game.Ads;

/// <summary>
/// One loaded native ad as the game uses it: its texts, its images as textures (made on first use and shared
/// by every view that shows the same image), and the registration of the game's views with the ad service,
/// which makes it count the impression and the clicks.
/// </summary>
public sealed class NativeAd
{
    private static readonly ConditionalWeakTable<NativeAdImage, Texture2D> Textures = new();

    private readonly INativeAdLoader? _loader;
    private bool _registered;

    public NativeAd(NativeAdContent content, INativeAdLoader? loader)
    {
        Content = content ?? throw new ArgumentNullException(nameof(content));
        _loader = loader;
    }

    public NativeAdContent Content { get; }

    public string GetHeadlineText() => Content.Headline ?? "";
    public string GetBodyText() => Content.Body ?? "";
    public string GetCallToActionText() => Content.CallToAction ?? "";

    /// <summary>The ad's images as textures; empty when it has none.</summary>
    public IReadOnlyList<Texture2D> GetImageTextures()
    {
        var list = new List<Texture2D>(Content.Images.Count);
        foreach (var image in Content.Images)
            if (TextureOf(image) is { } t) list.Add(t);
        return list;
    }

    public Texture2D? GetIconTexture() => TextureOf(Content.Icon);
    public Texture2D? GetAdChoicesLogoTexture() => TextureOf(Content.AdChoicesLogo);

    /// <summary>Views that show the ad, by role; the first registration tells the ad service the ad is shown.</summary>
    public readonly Dictionary<string, GameObject> RegisteredViews = new();

    public void RegisterImageGameObject(GameObject go) => Register("image", go);
    public void RegisterIconImageGameObject(GameObject go) => Register("icon", go);
    public void RegisterAdChoicesLogoGameObject(GameObject go) => Register("adChoices", go);
    public void RegisterHeadlineTextGameObject(GameObject go) => Register("headline", go);
    public void RegisterBodyTextGameObject(GameObject go) => Register("body", go);
    public void RegisterCallToActionGameObject(GameObject go) => Register("callToAction", go);

    private void Register(string role, GameObject go)
    {
        RegisteredViews[role] = go;
        if (_registered) return;
        _registered = true;
        _loader?.RegisterViews(Content);
    }

    /// <summary>The player tapped one of the registered views; the ad service tracks the click.</summary>
    public void PerformClick()
    {
        if (_loader is StandInNativeAdSdk.Loader standIn) standIn.SimulateClick();
    }

    private static Texture2D? TextureOf(NativeAdImage? image)
    {
        if (image is null || image.Width <= 0 || image.Height <= 0 || image.Rgba.Length != image.Width * image.Height * 4) return null;
        if (Textures.TryGetValue(image, out var cached) && cached) return cached;
        var texture = new Texture2D(image.Width, image.Height) { Name = "NativeAdImage" };
        // The ad's rows come top first; the texture keeps its bottom row first.
        var raw = texture.GetRawData();
        var stride = image.Width * 4;
        for (var y = 0; y < image.Height; y++)
            Buffer.BlockCopy(image.Rgba, y * stride, raw, (image.Height - 1 - y) * stride, stride);
        texture.MarkChanged();
        texture.Apply();
        Textures.AddOrUpdate(image, texture);
        return texture;
    }
}
