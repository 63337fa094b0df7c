using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.UI;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Data;

/// <summary>
/// Sits on an image widget and holds at most one texture cache reference for it: the reference of the
/// picture the widget shows. It gives the reference back when the widget shows something else, is
/// disabled or destroyed; a widget enabled again takes its reference back while its cache still lives.
/// </summary>
public sealed class TextureLoadAgent : Behaviour
{
    private TextureCache? m_CurTextureCache;
    private TextureCache? _suspended;
    private string m_PicNameID = "";
    private PicTextureType m_PicTextureType;
    private bool m_IsLoading;
    private bool m_IsInit;

    public bool IsLoading => m_IsLoading;

    /// <summary>The cache the agent holds a reference on.</summary>
    public TextureCache? CurrentCache => m_CurTextureCache;

    /// <summary>Key of the request in flight or of the picture shown.</summary>
    public string PicNameID => m_PicNameID;

    public PicTextureType PicTextureType => m_PicTextureType;

    protected override void Awake() => Init();

    /// <summary>Registers with the agent manager (once).</summary>
    public void Init()
    {
        if (m_IsInit) return;
        m_IsInit = true;
        TextureLoadAgentManager.Instance.Add(this);
    }

    /// <summary>
    /// Asks for the cache of (key, kind), handing over <paramref name="texture"/> to be cached when there is
    /// none; the reference held before is given back first.
    /// </summary>
    public void LoadPicture(string key, PicTextureType type, Texture2D? texture)
    {
        if (string.IsNullOrEmpty(key)) return;
        ReleaseIfNeed();
        m_PicNameID = key;
        m_PicTextureType = type;
        m_IsLoading = true;
        var resources = ResourceManager.Instance;
        if (resources is null)
        {
            m_IsLoading = false;
            return;
        }
        LoadTextFinish(key, type, resources.RetainPicture(key, type, texture));
    }

    /// <summary>
    /// The answer to a request, with one reference on <paramref name="cache"/> owned by this call: kept when it
    /// answers the current request, given back otherwise, so the agent never holds more than one.
    /// </summary>
    public void LoadTextFinish(string key, PicTextureType type, TextureCache? cache)
    {
        m_IsLoading = false;
        if (cache is null) return;
        if (m_CurTextureCache is null)
        {
            if (cache.GetPicNameID() == m_PicNameID && cache.GetPicTextureType() == m_PicTextureType) m_CurTextureCache = cache;
            else cache.Release();
        }
        else if (!ReferenceEquals(m_CurTextureCache, cache))
        {
            if (m_CurTextureCache.GetPicNameID() == cache.GetPicNameID() && m_CurTextureCache.GetPicTextureType() == cache.GetPicTextureType())
            {
                m_CurTextureCache.Release();
                m_CurTextureCache = cache;
            }
            else
            {
                cache.Release();
            }
        }
        else
        {
            cache.Release();
        }
    }

    /// <summary>
    /// The widget was given a texture directly. A texture other than the held cache's gives the reference
    /// back; no texture also forgets the key. Either way loading stops.
    /// </summary>
    public void OnSetTexture(Texture? texture)
    {
        _suspended = null;
        if (texture is not null)
        {
            if (m_CurTextureCache is not null && !ReferenceEquals(m_CurTextureCache.GetTexture(), texture)) ReleaseIfNeed();
            m_IsLoading = false;
        }
        else
        {
            ReleaseIfNeed();
            m_IsLoading = false;
            m_PicNameID = "";
        }
    }

    public void AbortIfNeed() => m_IsLoading = false;

    public void ReleaseIfNeed()
    {
        if (m_CurTextureCache is null) return;
        m_CurTextureCache.Release();
        m_CurTextureCache = null;
    }

    protected override void OnEnable()
    {
        var suspended = _suspended;
        _suspended = null;
        if (suspended is null || m_CurTextureCache is not null) return;
        var raw = GetComponent<RawImage>();
        if (suspended.HasTexture)
        {
            // Still cached: hold it again for the texture the widget kept showing.
            suspended.Retain();
            m_CurTextureCache = suspended;
        }
        else if (raw is not null && raw.Texture is { IsDestroyed: true })
        {
            raw.Texture = null;
        }
    }

    protected override void OnDisable()
    {
        _suspended = m_CurTextureCache;
        ReleaseIfNeed();
    }

    protected override void OnDestroy()
    {
        TextureLoadAgentManager.InstanceNotAutoCreate?.Remove(this);
        _suspended = null;
        ReleaseIfNeed();
        m_IsLoading = false;
        m_PicNameID = "";
    }
}

/// <summary>Knows every texture load agent, so a game start can make all widgets let go of their textures.</summary>
public sealed class TextureLoadAgentManager : Singleton<TextureLoadAgentManager>
{
    private readonly HashSet<TextureLoadAgent> m_AgentSet = new();

    public int Count => m_AgentSet.Count;

    public void Add(TextureLoadAgent agent) => m_AgentSet.Add(agent);

    public void Remove(TextureLoadAgent agent) => m_AgentSet.Remove(agent);

    /// <summary>Every live agent gives back its reference and its widget shows nothing.</summary>
    public void RemoveAllTextures()
    {
        foreach (var agent in m_AgentSet)
        {
            if (!agent) continue;
            agent.OnSetTexture(null);
            var raw = agent.GetComponent<RawImage>();
            if (raw is not null) raw.Texture = null;
        }
        m_AgentSet.RemoveWhere(static a => !a);
    }
}

/// <summary>The loader every list of pictures uses to show previews through the texture cache.</summary>
public static class CacheExtension
{
    /// <summary>
    /// Shows the picture's texture through the texture cache: the kind is chosen from the id (-1 album cover,
    /// -2 event image, -3 a picture last painted in free colour) and the player's progress, the widget's agent
    /// takes the cache of (key, kind), made from <paramref name="texture"/> when there is none, and the widget
    /// shows the cached texture. Returns that texture. When the cache already had one, the given texture is a
    /// duplicate and is destroyed here (the preview loaders make a new texture per load), so show the returned
    /// texture, not the one passed in.
    /// </summary>
    public static Texture2D? LoadPictureSmart(this RawImage? widget, string key, Texture2D? texture, int picId)
    {
        var type = KindFor(picId);
        if (widget is null || !widget) return texture;
        var agent = AgentOf(widget);
        agent.LoadPicture(key, type, texture);
        var shown = agent.CurrentCache?.GetTexture();
        if (shown is null) return texture;
        if (texture is not null && !ReferenceEquals(shown, texture) && !texture.IsDestroyed) EngineObject.DestroyImmediate(texture);
        widget.Texture = shown;
        return shown;
    }

    /// <summary>The cache kind for a picture id (see <see cref="LoadPictureSmart"/>).</summary>
    public static PicTextureType KindFor(int picId)
    {
        if (picId == -1) return PicTextureType.AlbumIcon;
        if (TotalSaveData.Instance.IsImageDirty(picId) || ServerPlayerPicInfoModel.Instance.IsFinishedById(picId)) return PicTextureType.Paint_Low;
        return picId switch
        {
            -2 => PicTextureType.EventIcon,
            -3 => PicTextureType.Paint_Low,
            _ => PicTextureType.NoPaint_Low,
        };
    }

    /// <summary>Shows the texture on the widget directly (null: nothing), telling its agent.</summary>
    public static void SetTexture(this RawImage? widget, Texture? texture)
    {
        if (widget is null || !widget) return;
        AgentOf(widget).OnSetTexture(texture);
        widget.Texture = texture;
    }

    private static TextureLoadAgent AgentOf(RawImage widget)
    {
        var agent = widget.GetComponent<TextureLoadAgent>() ?? widget.GameObject.AddComponent<TextureLoadAgent>();
        agent.Init();
        return agent;
    }
}
