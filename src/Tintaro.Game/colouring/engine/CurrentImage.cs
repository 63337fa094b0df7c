using System.Globalization;
using Tintaro.Engine;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Colouring.Engine;

/// <summary>
/// The picture being opened or coloured, one for the whole run and never written to disk. Whoever opens a
/// picture sets <see cref="id"/> and <see cref="resItem"/> before the colouring scene starts.
/// </summary>
public static class CurrentImage
{
    /// <summary>The picture's id.</summary>
    public static int id;

    /// <summary>The picture's catalogue record, when known.</summary>
    public static ResourcesItem? resItem;

    static CurrentImage() => FrameworkReset.Register(static () =>
    {
        id = 0;
        resItem = null;
    });

    /// <summary>The picture's folder "Bundles/&lt;id&gt;" under the persistent data folder.</summary>
    public static string BundleDownloadPath() => ResourceManager.BundleFolderPath(id);

    /// <summary>"WaterMark/&lt;n&gt;.png" under the persistent data folder; n is id + 100000 in free colour, id otherwise.</summary>
    public static string CurrentWaterMarkPath() => ModePath(AppConst.WATERMARK_PATH);

    /// <summary>"ScreenShot/&lt;n&gt;.png" under the persistent data folder, n as for <see cref="CurrentWaterMarkPath"/>.</summary>
    public static string CurrentScreenShotPath() => ModePath(AppConst.SCREEN_SHOT_PATH);

    /// <summary>A story or study picture (label 5 or 6) that the server copy lists as finished; false without a record.</summary>
    public static bool IsFinishStoryOrStudy()
    {
        var item = resItem;
        if (item is null || (item.label != 5 && item.label != 6)) return false;
        return ServerPlayerPicInfoModel.Instance.IsFinishedById(id);
    }

    private static string ModePath(string folder)
    {
        var n = EventManager.chooseModeType == ChooseModeType.colorByFree ? id + AppConst.FreeColorOffsetID : id;
        return Application.PersistentDataPath + "/" + folder + "/" + n.ToString(CultureInfo.InvariantCulture) + ".png";
    }
}
