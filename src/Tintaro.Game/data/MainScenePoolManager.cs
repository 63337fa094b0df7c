using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Data;

/// <summary>A pooled preview texture with the number of widgets using it.</summary>
[Serializable]
public struct Texture2DPool
{
    public string url;
    public Texture2D? tex;
    public int useCount;
}

/// <summary>
/// A simple keeper of preview textures by URL with a use count, for the album cells and the jigsaw picture
/// list. A widget asks for a URL's texture and gives its texture back when it shows another URL or goes
/// away; a texture given back that the pool does not hold is destroyed. Main thread.
/// </summary>
public sealed class MainScenePoolManager : ComponentSingleton<MainScenePoolManager>
{
    private readonly List<Texture2DPool> _poolItems = new();

    /// <summary>The entries, in insertion order (read-only view).</summary>
    public IReadOnlyList<Texture2DPool> Items => _poolItems;

    /// <summary>
    /// Pools the texture under the URL with one use, or adds a use to the URL's entry (taking the texture when
    /// the entry's own was destroyed). A different texture for a URL whose pooled texture still lives is a
    /// duplicate nobody would ever free, so it is destroyed; use <see cref="LoadTex"/>'s texture instead.
    /// </summary>
    public void StoreTex(string url, Texture2D? tex)
    {
        var at = IndexOf(url);
        if (at < 0)
        {
            _poolItems.Add(new Texture2DPool { url = url, tex = tex, useCount = 1 });
        }
        else
        {
            var item = _poolItems[at];
            item.useCount++;
            if (!Alive(item.tex)) item.tex = tex;
            else if (tex is not null && !ReferenceEquals(item.tex, tex)) EngineObject.Destroy(tex);
            _poolItems[at] = item;
        }
        CleanPool();
    }

    /// <summary>The URL's pooled texture with one more use, or null (an entry whose texture is gone is dropped).</summary>
    public Texture2D? LoadTex(string url)
    {
        var at = IndexOf(url);
        if (at >= 0)
        {
            var item = _poolItems[at];
            if (Alive(item.tex))
            {
                item.useCount++;
                _poolItems[at] = item;
                CleanPool();
                return item.tex;
            }
            _poolItems.RemoveAt(at);
            return null;
        }
        CleanPool();
        return null;
    }

    /// <summary>
    /// A widget gives back the texture it showed for the URL: one use less of the pooled texture; a texture
    /// the pool does not hold for that URL is destroyed (at the end of the frame).
    /// </summary>
    public void RemoveTex(string url, Texture2D? tex)
    {
        var at = IndexOf(url);
        if (at < 0)
        {
            if (tex is not null) EngineObject.Destroy(tex);
        }
        else
        {
            var item = _poolItems[at];
            if (!Alive(item.tex))
            {
                _poolItems.RemoveAt(at);
                if (tex is not null) EngineObject.Destroy(tex);
            }
            else if (tex is not null && !ReferenceEquals(item.tex, tex))
            {
                // Not the pooled texture: the widget's own, which only it held.
                EngineObject.Destroy(tex);
            }
            else
            {
                if (item.useCount == 2) Log.Info("remove url :" + url);
                item.useCount--;
                _poolItems[at] = item;
            }
        }
        CleanPool();
    }

    /// <summary>One use less of the URL's pooled texture; nothing when the URL has no entry.</summary>
    public void RemoveTex(string url)
    {
        var at = IndexOf(url);
        if (at < 0) return;
        var item = _poolItems[at];
        if (!Alive(item.tex))
        {
            _poolItems.RemoveAt(at);
        }
        else
        {
            if (item.useCount == 2) Log.Info("remove url :" + url);
            item.useCount--;
            _poolItems[at] = item;
        }
        CleanPool();
    }

    /// <summary>Drops (and destroys, at the end of the frame) every entry whose texture is gone or that nobody uses.</summary>
    public void CleanPool()
    {
        for (var i = _poolItems.Count - 1; i >= 0; i--)
        {
            var item = _poolItems[i];
            if (Alive(item.tex) && item.useCount > 0) continue;
            _poolItems.RemoveAt(i);
            if (item.tex is not null) EngineObject.Destroy(item.tex);
        }
    }

    /// <summary>Entries in use.</summary>
    public int GetUsedTexturePoolList()
    {
        var n = 0;
        foreach (var item in _poolItems)
            if (item.useCount > 0) n++;
        return n;
    }

    /// <summary>Destroys every pooled texture now and empties the pool.</summary>
    public void DeleteAllTexture()
    {
        foreach (var item in _poolItems)
            if (item.tex is not null) EngineObject.DestroyImmediate(item.tex);
        _poolItems.Clear();
    }

    private int IndexOf(string url)
    {
        for (var i = 0; i < _poolItems.Count; i++)
            if (_poolItems[i].url == url) return i;
        return -1;
    }

    private static bool Alive(Texture2D? tex) => tex is not null && !tex.IsDestroyed;
}
