using Tintaro.Engine;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Library;

/// <summary>
/// The library's long-lived services at start-up, once the catalogue is in: the daily list and its
/// countdown, the discover feed's rows (rebuilt when the catalogue refreshes them), and the event list
/// (by the content version, and preloaded from the file or the server).
/// </summary>
public static class LibraryServices
{
    public static void AfterCatalogue()
    {
        try
        {
            DailyModel.CreatFromDefault(null);
            DiscoverModel.CreatFromDefault(null);
            DailyController.Instance?.UpdateData();
            DiscoverModel.Instance.UpdateData();
            SODataManager.OnDailyModelChanged += OnDailyChanged;
            SODataManager.OnDiscoverModelChanged += OnDiscoverChanged;
            var events = EventPageModel.Instance;
            events.UpadteEventPageDataByVersion();
            if (events.IsWork) PreloadCtr.Instance?.PreloadEventPageModel();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("[library] start-up of the library services: " + e.Message);
        }
    }

    private static void OnDailyChanged()
    {
        DailyController.Instance?.UpdateData();
        DiscoverModel.Instance.UpdateData();
    }

    private static void OnDiscoverChanged() => DiscoverModel.Instance.UpdateData();

    /// <summary>The library windows a picture entry leaves behind, once the loading window covers them.</summary>
    public static void CloseWindowsUnderLoading(GridViewType type)
    {
        var ui = UIManager.InstanceNotAutoCreate;
        if (ui is null) return;
        switch (type)
        {
            case GridViewType.AlbumView:
            case GridViewType.AlbumsViewAndAlbumView:
                ui.DestroyWindow<AlbumClassifyViewNew>();
                break;
            case GridViewType.DailyView:
                ui.DestroyWindow<DailyView>();
                break;
        }
    }
}
