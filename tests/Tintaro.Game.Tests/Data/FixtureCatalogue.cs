/*
 * Serves catalogue lookups from an in-memory dictionary, so record tests need no server or
 * built-in asset. A test chains Add calls and then Install, which makes this instance the one
 * CatalogueLookup uses.
 */
using Tintaro.Game.Data.Records;
using Tintaro.Game.Data.Server;

namespace Tintaro.Game.Tests.Data;

/// <summary>A small catalogue for the record tests: pictures with a category, tags and an ad lock.</summary>
public sealed class FixtureCatalogue : ICatalogueLookup
{
    /// <summary>
    /// Category, tag and ad lock are kept beside the item because Add sets nothing but the id on
    /// the item itself.
    /// </summary>
    private sealed record Entry(ResourcesItem Item, int Category, string Tag, bool Rv);

    private readonly Dictionary<int, Entry> _items = new();
    private DataStore? _dataStore;

    public FixtureCatalogue Add(int id, int category = 1, string tag = "", bool rv = false)
    {
        _items[id] = new Entry(new ResourcesItem { id = id }, category, tag, rv);
        return this;
    }

    /// <summary>Installs the catalogue for the records and returns it.</summary>
    public FixtureCatalogue Install()
    {
        CatalogueLookup.Install(this);
        return this;
    }

    public ResourcesItem? GetItemData(int id)
    {
        // Strictly greater: 101001 becomes 1001, while 100000 is looked up as it stands.
        if (id > 100000) id -= 100000;
        return _items.TryGetValue(id, out var e) ? e.Item : null;
    }

    /// <summary>
    /// Throws for an item whose id was not added, unlike GetItemData, which returns null.
    /// </summary>
    public int GetCategory(ResourcesItem item) => _items[item.id].Category;

    public string GetTag(ResourcesItem item) => _items[item.id].Tag;

    public int GetCategoryCount(int category) => _items.Values.Count(e => e.Category == category);

    public IReadOnlyList<int> GetRvIds() => _items.Values.Where(e => e.Rv).Select(e => e.Item.id).ToList();

    public DataStore dataStore => _dataStore ??= DataUtility<DataStore>.LoadFromJSONorDefault(new DataStore(), "")!;
}
