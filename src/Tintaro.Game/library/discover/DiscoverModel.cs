using Tintaro.Game.Framework;

namespace Tintaro.Game.Library;

/// <summary>
/// The discover feed's model. It is installed from its built-in asset at start-up and refreshed from the
/// catalogue's discover rows; the feed's view grows on it.
/// </summary>
public sealed class DiscoverModel
{
    private static DiscoverModel? _instance;

    static DiscoverModel() => FrameworkReset.Register(static () => _instance = null);

    /// <summary>The live copy; an empty one when start-up installed none.</summary>
    public static DiscoverModel Instance => _instance ??= new DiscoverModel();

    /// <summary>How many rows the feed shows per page.</summary>
    public int pageSize = 10;

    /// <summary>How many times the rows were refreshed in this run.</summary>
    public int UpdateCount { get; private set; }

    /// <summary>Installs a run-time copy of the built-in asset as the live copy.</summary>
    public static DiscoverModel CreatFromDefault(DiscoverModel defaultData)
    {
        ArgumentNullException.ThrowIfNull(defaultData);
        _instance = new DiscoverModel { pageSize = defaultData.pageSize };
        return _instance;
    }

    /// <summary>Takes the catalogue's current discover rows.</summary>
    public void UpdateData() => UpdateCount++;
}
