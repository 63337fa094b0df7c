using Tintaro.Game.Data.Server;

namespace Tintaro.Game.Data.Records;

/// <summary>
/// The catalogue questions that the player's records ask: a picture's record by id (free-colour ids
/// above 100000 reduced), its category and tags, the size of a category, the ad-locked pictures, and
/// the picture state flags record that travels with the catalogue.
/// </summary>
public interface ICatalogueLookup
{
    /// <summary>The catalogue record of the picture, or none; ids above 100000 are free-colour ids of id - 100000.</summary>
    ResourcesItem? GetItemData(int id);

    /// <summary>The record's catalogue category (an <c>E_categoryType</c> value).</summary>
    int GetCategory(ResourcesItem item);

    /// <summary>The record's comma-separated tags.</summary>
    string GetTag(ResourcesItem item);

    /// <summary>The number of pictures of the category; 0 when the catalogue has no such list.</summary>
    int GetCategoryCount(int category);

    /// <summary>The ids of the total catalogue's pictures whose ad lock or perk lock is set.</summary>
    IReadOnlyList<int> GetRvIds();

    /// <summary>The live picture state flags record.</summary>
    DataStore dataStore { get; }
}

/// <summary>
/// Where the records find the catalogue. The catalogue owner installs itself with <see cref="Install"/>;
/// until then an empty catalogue answers, whose picture state flags come from their own file.
/// </summary>
public static class CatalogueLookup
{
    private static ICatalogueLookup? _current;

    static CatalogueLookup() => Framework.FrameworkReset.Register(static () => _current = null);

    public static ICatalogueLookup Current => _current ??= new EmptyCatalogue();

    public static void Install(ICatalogueLookup lookup) => _current = lookup ?? throw new ArgumentNullException(nameof(lookup));

    /// <summary>Knows no pictures; keeps the picture state flags loaded from their file (or empty).</summary>
    private sealed class EmptyCatalogue : ICatalogueLookup
    {
        private DataStore? _dataStore;

        public ResourcesItem? GetItemData(int id) => null;
        public int GetCategory(ResourcesItem item) => -1;
        public string GetTag(ResourcesItem item) => "";
        public int GetCategoryCount(int category) => 0;
        public IReadOnlyList<int> GetRvIds() => Array.Empty<int>();
        public DataStore dataStore => _dataStore ??= DataUtility<DataStore>.LoadFromJSONorDefault(new DataStore(), "")!;
    }
}
