/*
 * Checks how cached pictures are counted, kept and destroyed, on a headless host whose clock the
 * tests advance frame by frame. Most tests put an entry in the cache, move time with StepTo, and
 * then read the entry's reference count and whether its texture is destroyed. A second group loads
 * pictures through RawImage widgets, whose load agents take and give back references on that same
 * cache. The last test covers the main-scene pool, which counts uses per URL.
 */
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.Hosting;
using Tintaro.Engine.UI;
using Tintaro.Game.Data;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Framework;
using Tintaro.Game.Tests.Framework;

namespace Tintaro.Game.Tests.Pictures;

/// <summary>The texture cache on a fake clock: frames of 1/8 s, so every instant below is exact.</summary>
public sealed class ResourcesTextureCacheTests : FrameworkTest
{
    /// <summary>
    /// 1/8 is a power of two, so adding frames causes no rounding error: four steps make one 0.5 s
    /// tick and 80 steps make exactly 10.0.
    /// </summary>
    private const float Frame = 0.125f;
    /// <summary>
    /// Field initializers run before the base constructor, so the host exists before the
    /// FrameworkTest constructor runs, while _cache is read only after both.
    /// </summary>
    private readonly HeadlessHost _host = new(Frame);
    private readonly DataCacheManager _cache;

    public ResourcesTextureCacheTests()
    {
        // Made at time 0, so its tick passes fall on 0.5, 1.0, 1.5 ...
        _cache = DataCacheManager.Instance!;
    }

    public override void Dispose()
    {
        _host.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Takes an absolute time, not a duration. The small tolerance prevents one frame too many when
    /// the clock is already at the target.
    /// </summary>
    private void StepTo(double seconds)
    {
        while (Time.ScaledTimeAsDouble < seconds - 1e-9) _host.Step();
        // Fails if the target is not a multiple of Frame or already lies in the past, so a
        // mistyped instant cannot pass unnoticed.
        Assert.Equal(seconds, Time.ScaledTimeAsDouble, 9);
    }

    private static Texture2D Tex(string name = "t") => new(2, 2) { Name = name };

    /// <summary>
    /// Caching alone leaves the count at 0, and the Retain here makes it 1. With a key and kind
    /// already cached, the existing entry comes back and the given texture is not used.
    /// </summary>
    private TextureCache Held(string key, PicTextureType type, Texture2D texture)
    {
        var entry = _cache.CacheTexture(key, type, texture, false)!;
        entry.Retain();
        return entry;
    }

    /// <summary>
    /// Each row gives the last tick the texture survives and the tick that destroys it. For
    /// Paint_Low, released at 10.0, the pass at 11.5 still spares it and the one at 12.0 does not;
    /// the high kinds go a full second earlier.
    /// </summary>
    [Theory]
    [InlineData(PicTextureType.Paint_Low, 11.5, 12.0)]
    [InlineData(PicTextureType.NoPaint_Low, 11.5, 12.0)]
    [InlineData(PicTextureType.AlbumIcon, 11.5, 12.0)]
    [InlineData(PicTextureType.NoPaint_Middle, 11.0, 11.5)]
    [InlineData(PicTextureType.NoPaint_High, 10.5, 11.0)]
    [InlineData(PicTextureType.Paint_High, 10.5, 11.0)]
    public void A_texture_released_at_10_lives_through_its_delay_and_dies_at_the_next_tick(PicTextureType type, double lastAlive, double gone)
    {
        var texture = Tex();
        var entry = Held("key", type, texture);
        StepTo(10.0);
        entry.Release();

        StepTo(lastAlive);
        Assert.False(texture.IsDestroyed);
        Assert.Same(entry, _cache.GetTextureCache("key", type));
        // One frame before the fatal tick the texture must still live, which shows that
        // destruction happens in the tick pass and not between passes.
        StepTo(gone - Frame);
        Assert.False(texture.IsDestroyed);
        StepTo(gone);
        Assert.True(texture.IsDestroyed);
        Assert.Null(_cache.GetTextureCache("key", type));
    }

    [Fact]
    public void Retaining_during_the_countdown_cancels_the_destruction()
    {
        var texture = Tex();
        var entry = Held("key", PicTextureType.Paint_Low, texture);
        StepTo(10.0);
        entry.Release();
        StepTo(11.0);
        entry.Retain();

        // Well past 12.0, when the release at 10.0 would have destroyed this kind.
        StepTo(15.0);
        Assert.False(texture.IsDestroyed);
        Assert.Equal(1, entry.referenceCount);
    }

    [Fact]
    public void Caching_keeps_one_texture_per_key_and_kind_and_ignores_empty_keys_and_missing_textures()
    {
        var first = Tex("first");
        var second = Tex("second");
        // With false as the last argument an existing entry wins: the second call returns the
        // first entry, still holding the first texture. The kind is part of the identity, so "k"
        // as Paint_Low is a separate entry.
        var a = _cache.CacheTexture("k", PicTextureType.NoPaint_Low, first, false);
        var b = _cache.CacheTexture("k", PicTextureType.NoPaint_Low, second, false);
        var other = _cache.CacheTexture("k", PicTextureType.Paint_Low, second, false);

        Assert.Same(a, b);
        Assert.Same(first, b!.GetTexture());
        Assert.NotSame(a, other);
        Assert.Null(_cache.CacheTexture("", PicTextureType.NoPaint_Low, first, false));
        Assert.Null(_cache.CacheTexture("k2", PicTextureType.NoPaint_Low, null, false));
        Assert.Null(_cache.GetTextureCache("", PicTextureType.NoPaint_Low));

        // Nobody retained this entry, so the count is already 0 and an extra release must not take
        // it below that.
        a!.Release();
        Assert.Equal(0, a.referenceCount);
    }

    /// <summary>
    /// With true as the last argument the new texture takes over the key, and the old entry moves
    /// to the removed list, held or not. There the count decides: "b" at 0 is destroyed by 2.0,
    /// while "a" at 1 stays until its holder releases it.
    /// </summary>
    [Fact]
    public void A_replaced_cache_waits_in_the_removed_list_until_nobody_holds_it()
    {
        var oldHeld = Tex("old held");
        var oldFree = Tex("old free");
        var held = Held("a", PicTextureType.NoPaint_Low, oldHeld);
        _cache.CacheTexture("b", PicTextureType.NoPaint_Low, oldFree, false);

        var newA = _cache.CacheTexture("a", PicTextureType.NoPaint_Low, Tex("new a"), true);
        _cache.CacheTexture("b", PicTextureType.NoPaint_Low, Tex("new b"), true);
        Assert.NotSame(held, newA);
        Assert.Equal(2, _cache.RemovedCount);

        StepTo(2.0);
        Assert.True(oldFree.IsDestroyed);
        Assert.False(oldHeld.IsDestroyed);

        held.Release();
        StepTo(4.0);
        Assert.True(oldHeld.IsDestroyed);
        Assert.Equal(0, _cache.RemovedCount);
    }

    [Fact]
    public void Releasing_everything_destroys_shown_textures_too_and_an_old_holder_cannot_end_a_new_one()
    {
        var shown = Tex("shown");
        var counting = Tex("counting");
        var oldEntry = Held("k", PicTextureType.NoPaint_Low, shown);
        // Released at once, so this entry is in its countdown when everything is cleared, while
        // "k" still has a count of 1.
        Held("c", PicTextureType.NoPaint_Low, counting).Release();

        _cache.ReleaseAllUnusedTextures();

        Assert.True(shown.IsDestroyed);
        Assert.True(counting.IsDestroyed);
        Assert.Null(_cache.GetTextureCache("k", PicTextureType.NoPaint_Low));

        var fresh = Tex("fresh");
        var newEntry = Held("k", PicTextureType.NoPaint_Low, fresh);
        // The old entry and the new one share a key but not a count, so this late release must not
        // start a countdown for the fresh texture.
        oldEntry.Release();
        StepTo(5.0);
        Assert.False(fresh.IsDestroyed);
        Assert.Same(fresh, newEntry.GetTexture());
        Assert.Equal(0, _cache.RemovedCount);
    }

    [Fact]
    public void An_entry_whose_texture_was_destroyed_elsewhere_takes_the_next_texture_offered()
    {
        var lost = Tex("lost");
        var entry = Held("k", PicTextureType.NoPaint_Low, lost);
        EngineObject.DestroyImmediate(lost);
        var again = Tex("again");

        // The entry is still cached under "k" with a dead texture. The load puts the new texture
        // into that same entry and adds its own reference to the one from Held, which gives 2.
        ResourceManager.Instance!.DoLoadPicture("k", PicTextureType.NoPaint_Low, again, null);

        Assert.Same(again, entry.GetTexture());
        Assert.Equal(2, entry.referenceCount);
    }

    // ---- agents and widgets -------------------------------------------------------------------------

    private static RawImage Widget(string name) => new GameObject(name).AddComponent<RawImage>();

    public static TheoryData<int, PicTextureType> Kinds => new()
    {
        { -1, PicTextureType.AlbumIcon },
        { -2, PicTextureType.EventIcon },
        { -3, PicTextureType.Paint_Low },
        { 50, PicTextureType.Paint_Low },   // half painted
        { 51, PicTextureType.Paint_Low },   // finished in the synced record
        { 52, PicTextureType.NoPaint_Low },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_list_loader_picks_the_kind_from_the_id_and_the_players_progress(int picId, PicTextureType expected)
    {
        // Picture 50 has only a local record, 5 of 10 filled, and 51 only a synced one; 52 has
        // neither and so counts as unpainted. Negative ids get their kind from the id alone.
        TotalSaveData.Instance.picSaveCells.AddData(new PicSaveCell { m_imageId = 50, m_totalFillCount = 10, m_filledCount = 5 });
        ServerPlayerPicInfoModel.Instance.SetPicInfoState(51, PlayerPicInfoState.Finished);
        var widget = Widget("cell");
        var texture = Tex();

        var shown = widget.LoadPictureSmart("preview-key", texture, picId);

        Assert.Same(texture, shown);
        Assert.Same(texture, widget.Texture);
        var entry = _cache.GetTextureCache("preview-key", expected);
        Assert.NotNull(entry);
        Assert.Equal(1, entry!.referenceCount);
    }

    [Fact]
    public void An_agent_gives_back_a_late_answer_for_an_older_request()
    {
        var widget = Widget("cell");
        // Added before the load so that the widget uses this agent, which the last assertion
        // confirms through CurrentCache.
        var agent = widget.GameObject.AddComponent<TextureLoadAgent>();
        var older = _cache.CacheTexture("old", PicTextureType.NoPaint_Low, Tex(), false)!;
        widget.LoadPictureSmart("new", Tex(), 52);
        var before = older.referenceCount;

        // An answer arrives with one reference already taken. As the agent now wants "new", it
        // must release that reference, or the old texture would never reach 0.
        older.Retain(); // the reference that comes with the answer
        agent.LoadTextFinish("old", PicTextureType.NoPaint_Low, older);

        Assert.Equal(before, older.referenceCount);
        Assert.Equal("new", agent.CurrentCache!.GetPicNameID());
    }

    [Fact]
    public void A_widget_showing_another_texture_or_nothing_lets_go_and_a_disabled_one_comes_back_while_cached()
    {
        var widget = Widget("cell");
        var texture = Tex();
        widget.LoadPictureSmart("k", texture, 52);
        var entry = _cache.GetTextureCache("k", PicTextureType.NoPaint_Low)!;

        // Assigning the texture already shown must neither release it nor count it twice.
        widget.SetTexture(texture);
        Assert.Equal(1, entry.referenceCount);

        widget.GameObject.SetActive(false);
        Assert.Equal(0, entry.referenceCount);
        // No frame has passed since the widget was disabled, so the entry is still cached and can
        // be retained again.
        widget.GameObject.SetActive(true);
        Assert.Equal(1, entry.referenceCount);

        widget.SetTexture(Tex("other"));
        Assert.Equal(0, entry.referenceCount);

        // "k" is still cached at 0, so the load takes a reference on the existing entry.
        widget.LoadPictureSmart("k", Tex("duplicate"), 52);
        Assert.Equal(1, entry.referenceCount);
        widget.SetTexture(null);
        Assert.Equal(0, entry.referenceCount);
        Assert.Null(widget.Texture);
    }

    [Fact]
    public void Clearing_all_widgets_empties_them_and_releases_every_reference()
    {
        var a = Widget("a");
        var b = Widget("b");
        a.LoadPictureSmart("x", Tex(), 52);
        b.LoadPictureSmart("y", Tex(), -1);

        TextureLoadAgentManager.Instance.RemoveAllTextures();
        _cache.ReleaseAllUnusedTextures();

        Assert.Null(a.Texture);
        Assert.Null(b.Texture);
        Assert.Equal(0, _cache.CachedCount);
        Assert.Equal(0, _cache.RemovedCount);
        // A destroyed widget must leave the manager's list. After the step only "b" is counted.
        EngineObject.Destroy(a.GameObject);
        _host.Step();
        Assert.Equal(1, TextureLoadAgentManager.Instance.Count);
    }

    // ---- the main-scene pool ------------------------------------------------------------------------

    [Fact]
    public void The_pool_destroys_textures_it_does_not_hold_and_those_nobody_uses()
    {
        var pool = MainScenePoolManager.Instance!;
        var stray = Tex("stray");
        // The pool has no item for this URL, so it destroys the texture it is handed.
        pool.RemoveTex("http://nowhere", stray);
        _host.Step();
        Assert.True(stray.IsDestroyed);

        Assert.Null(pool.LoadTex("http://a"));

        var pooled = Tex("pooled");
        // Storing counts as a use, also when the same texture is stored again, and so does
        // loading: 1, 2, then 3. It therefore takes three removals to free it.
        pool.StoreTex("http://a", pooled);
        pool.StoreTex("http://a", pooled);
        Assert.Same(pooled, pool.LoadTex("http://a"));
        Assert.Equal(3, pool.Items[0].useCount);
        pool.RemoveTex("http://a", pooled);
        pool.RemoveTex("http://a", pooled);
        pool.RemoveTex("http://a", pooled);
        _host.Step();
        Assert.True(pooled.IsDestroyed);
        Assert.Empty(pool.Items);

        var gone = Tex("gone");
        // A pooled texture destroyed elsewhere is found on the next load, which returns null and
        // drops the dead item.
        pool.StoreTex("http://b", gone);
        EngineObject.DestroyImmediate(gone);
        Assert.Null(pool.LoadTex("http://b"));
        Assert.Empty(pool.Items);

        // A second texture offered for a pooled URL would never be freed: the pool destroys it.
        var kept = Tex("kept");
        var duplicate = Tex("duplicate");
        pool.StoreTex("http://c", kept);
        pool.StoreTex("http://c", duplicate);
        _host.Step();
        Assert.True(duplicate.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.Equal(1, pool.GetUsedTexturePoolList());

        // Takes effect without a frame step and does not wait for the remaining use to be given
        // back.
        pool.DeleteAllTexture();
        Assert.True(kept.IsDestroyed);
        Assert.Empty(pool.Items);
    }
}
