using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Data;

/// <summary>The kind of a cached picture texture; each kind has its own release delay.</summary>
public enum PicTextureType
{
    NoPaint_Low = 0,
    Paint_Low = 1,
    NoPaint_Middle = 2,
    NoPaint_High = 3,
    Paint_High = 4,
    NetImageIcon = 5,
    AlbumIcon = 6,
    EventIcon = 7,
    FreePaint = 8,
}

public interface ITextureCache
{
    string GetPicNameID();
    PicTextureType GetPicTextureType();
    Texture2D? GetTexture();
    void Retain();
    void Release();
}

/// <summary>
/// One cached texture of one (key, kind), owned by the cache from the moment it is cached. Holders retain
/// and release it; once nobody holds it a countdown of the kind's release delay starts, and the next tick
/// pass after that destroys it. Game time (scaled).
/// </summary>
public sealed class TextureCache : ITextureCache
{
    private Texture2D? m_Texture;
    private readonly string m_PicNameID;
    private readonly PicTextureType m_PicTextureType;
    private int m_ReferenceCount;
    private bool m_CheckRelease;
    private double m_StartCheckTime;
    private float m_ProtectedTime = -1f;
    private double m_ProtectedStartTime;
    private bool m_ReleaseFlag;

    public TextureCache(string picNameId, PicTextureType type, Texture2D? texture)
    {
        m_PicNameID = picNameId;
        m_PicTextureType = type;
        m_Texture = texture;
    }

    public int referenceCount => m_ReferenceCount;

    /// <summary>Due for destruction at the next tick pass.</summary>
    public bool releaseFlag => m_ReleaseFlag;

    /// <summary>Whether the release countdown runs.</summary>
    public bool IsCountingDown => m_CheckRelease;

    /// <summary>Whether the cache still has a live texture.</summary>
    public bool HasTexture => m_Texture is not null && !m_Texture.IsDestroyed;

    public string GetPicNameID() => m_PicNameID;

    public PicTextureType GetPicTextureType() => m_PicTextureType;

    public Texture2D? GetTexture() => HasTexture ? m_Texture : null;

    public void Retain()
    {
        m_ReferenceCount++;
        m_CheckRelease = false;
        m_ReleaseFlag = false;
    }

    public void Release()
    {
        if (m_ReferenceCount > 0) m_ReferenceCount--;
        if (m_ReferenceCount == 0 && !m_CheckRelease)
        {
            m_CheckRelease = true;
            m_StartCheckTime = Time.ScaledTimeAsDouble;
        }
    }

    /// <summary>Protects the texture from the timed release for this many seconds from now.</summary>
    public void SetProtectedTime(float seconds)
    {
        m_ProtectedTime = seconds;
        m_ProtectedStartTime = Time.ScaledTimeAsDouble;
    }

    /// <summary>The kind's release delay in seconds.</summary>
    public float GetTimeCheckForRelease() => ReleaseDelay(m_PicTextureType);

    public static float ReleaseDelay(PicTextureType type) => type switch
    {
        PicTextureType.NoPaint_Middle => 1.0f,
        PicTextureType.NoPaint_High or PicTextureType.Paint_High => 0.5f,
        _ => 1.5f,
    };

    /// <summary>Sets the release flag once the countdown has run past the delay (at once with <paramref name="instant"/>).</summary>
    public void Tick(bool instant)
    {
        if (m_ReleaseFlag) return;
        var now = Time.ScaledTimeAsDouble;
        if (!instant && now - m_ProtectedStartTime < m_ProtectedTime) return;
        if (!m_CheckRelease) return;
        if (instant || now - m_StartCheckTime > GetTimeCheckForRelease()) m_ReleaseFlag = true;
    }

    /// <summary>Destroys the texture now and forgets it.</summary>
    public void Destroy(bool flag = false)
    {
        if (m_Texture is not null) EngineObject.DestroyImmediate(m_Texture);
        m_Texture = null;
    }

    /// <summary>Takes a texture for an entry whose own texture was destroyed elsewhere.</summary>
    internal void Adopt(Texture2D texture) => m_Texture = texture;
}

/// <summary>
/// The reference-counted cache of picture textures, one per (key, kind). A tick pass every 0.5 s of game time
/// destroys the textures whose countdown ran out; caches taken out of the map while something may still hold
/// them wait in a removed list, which a pass every 0.6 s destroys one per frame once nothing holds them.
/// Kept across scene loads. Main thread.
/// </summary>
public sealed class DataCacheManager : FrameworkSingleton<DataCacheManager>
{
    public const double TickSeconds = 0.5;
    public const double RemovedPassSeconds = 0.6;

    private readonly Dictionary<string, Dictionary<PicTextureType, TextureCache>> m_TexCacheDic = new(StringComparer.Ordinal);
    private readonly List<TextureCache> m_RemovedTexCacheList = new();
    private readonly List<TextureCache> _destroying = new();
    private readonly List<(string key, PicTextureType type)> _flagged = new();
    private double _nextTick;
    private double _nextRemovedPass;

    protected override void OnInit()
    {
        DontDestroyOnLoad(GameObject);
        var now = Time.ScaledTimeAsDouble;
        _nextTick = now + TickSeconds;
        _nextRemovedPass = now + RemovedPassSeconds;
    }

    /// <summary>Caches in the map (with or without texture).</summary>
    public int CachedCount
    {
        get
        {
            var n = 0;
            foreach (var inner in m_TexCacheDic.Values) n += inner.Count;
            return n;
        }
    }

    /// <summary>Caches waiting in the removed list (and being destroyed).</summary>
    public int RemovedCount => m_RemovedTexCacheList.Count + _destroying.Count;

    public TextureCache? GetTextureCache(string key, PicTextureType type)
    {
        if (string.IsNullOrEmpty(key)) return null;
        return m_TexCacheDic.TryGetValue(key, out var inner) && inner.TryGetValue(type, out var cache) ? cache : null;
    }

    /// <summary>
    /// The cache of (key, kind) for the texture. An existing cache is returned as it is (the texture is not
    /// taken over), unless replacing was asked and its texture differs: the old one then goes to the removed
    /// list and a new one is made. An existing cache whose texture was destroyed takes the given one. Null for
    /// an empty key or no texture.
    /// </summary>
    public TextureCache? CacheTexture(string key, PicTextureType type, Texture2D? texture, bool replaceIfExistAndDifferent)
    {
        if (string.IsNullOrEmpty(key) || texture is null || texture.IsDestroyed) return null;
        if (!m_TexCacheDic.TryGetValue(key, out var inner))
        {
            inner = new Dictionary<PicTextureType, TextureCache>();
            m_TexCacheDic[key] = inner;
        }
        if (inner.TryGetValue(type, out var existing))
        {
            if (!existing.HasTexture)
            {
                existing.Adopt(texture);
                return existing;
            }
            if (!replaceIfExistAndDifferent || ReferenceEquals(existing.GetTexture(), texture)) return existing;
            m_RemovedTexCacheList.Add(existing);
        }
        var cache = new TextureCache(key, type, texture);
        inner[type] = cache;
        return cache;
    }

    /// <summary>Moves every cache of the key to the removed list and forgets the key.</summary>
    public void RemoveTextureCache(string key)
    {
        if (string.IsNullOrEmpty(key) || !m_TexCacheDic.Remove(key, out var inner)) return;
        foreach (var cache in inner.Values) m_RemovedTexCacheList.Add(cache);
    }

    /// <summary>Releases the cache of (key, kind); with <paramref name="instant"/> an immediate tick pass follows.</summary>
    public void ReleaseTexture(string key, PicTextureType type, bool instant)
    {
        GetTextureCache(key, type)?.Release();
        if (instant) DoTickTexCaches(true);
    }

    /// <summary>
    /// Destroys every cached texture: those counting down and the unheld removed ones at once, then all the
    /// others (<see cref="ReleaseAllUsedTextures"/>). Call after the widgets dropped their textures.
    /// </summary>
    public void ReleaseAllUnusedTextures()
    {
        DoTickTexCaches(true);
        for (var i = m_RemovedTexCacheList.Count - 1; i >= 0; i--)
        {
            var cache = m_RemovedTexCacheList[i];
            if (cache.referenceCount > 0) continue;
            cache.Destroy(true);
            m_RemovedTexCacheList.RemoveAt(i);
        }
        foreach (var cache in _destroying) cache.Destroy(true);
        _destroying.Clear();
        ReleaseAllUsedTextures();
    }

    /// <summary>
    /// Empties the map without destroying a texture still shown: unheld caches are destroyed now, held ones
    /// wait in the removed list until their holders let go. The next request for a key makes a fresh cache.
    /// </summary>
    public void ForgetAllTextures()
    {
        foreach (var inner in m_TexCacheDic.Values)
        {
            foreach (var cache in inner.Values)
            {
                if (cache.referenceCount > 0) m_RemovedTexCacheList.Add(cache);
                else cache.Destroy(true);
            }
        }
        m_TexCacheDic.Clear();
    }

    /// <summary>
    /// Destroys the texture of every cache in the map, held or not, and empties the map. Holders keep their
    /// (now empty) cache until they let go; it waits in the removed list meanwhile. The next request for a
    /// key makes a fresh cache with a fresh count, so an old holder's late release cannot end a new holder's
    /// texture.
    /// </summary>
    public void ReleaseAllUsedTextures()
    {
        foreach (var inner in m_TexCacheDic.Values)
        {
            foreach (var cache in inner.Values)
            {
                cache.Destroy(true);
                if (cache.referenceCount > 0) m_RemovedTexCacheList.Add(cache);
            }
        }
        m_TexCacheDic.Clear();
    }

    /// <summary>Ticks every cache and destroys and forgets those whose release flag is set.</summary>
    internal void DoTickTexCaches(bool instant)
    {
        foreach (var (key, inner) in m_TexCacheDic)
        {
            foreach (var (type, cache) in inner)
            {
                cache.Tick(instant);
                if (cache.releaseFlag) _flagged.Add((key, type));
            }
        }
        if (_flagged.Count == 0) return;
        foreach (var (key, type) in _flagged)
        {
            var inner = m_TexCacheDic[key];
            inner[type].Destroy(false);
            inner.Remove(type);
        }
        _flagged.Clear();
    }

    protected override void Update()
    {
        var now = Time.ScaledTimeAsDouble;
        if (now >= _nextTick)
        {
            // On the 0.5 s grid; a long frame runs one pass and skips the missed ones.
            do _nextTick += TickSeconds; while (_nextTick <= now);
            DoTickTexCaches(false);
        }

        if (_destroying.Count > 0)
        {
            var last = _destroying.Count - 1;
            _destroying[last].Destroy(true);
            _destroying.RemoveAt(last);
            if (_destroying.Count == 0) _nextRemovedPass = now + RemovedPassSeconds;
        }
        else if (now >= _nextRemovedPass && m_RemovedTexCacheList.Count > 0)
        {
            for (var i = m_RemovedTexCacheList.Count - 1; i >= 0; i--)
            {
                var cache = m_RemovedTexCacheList[i];
                if (cache.referenceCount > 0) continue;
                _destroying.Add(cache);
                m_RemovedTexCacheList.RemoveAt(i);
            }
            if (_destroying.Count == 0) _nextRemovedPass = now + RemovedPassSeconds;
        }
    }
}
