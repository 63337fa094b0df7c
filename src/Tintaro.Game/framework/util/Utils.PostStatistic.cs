using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Util;

public static partial class Utils
{
    /// <summary>
    /// Tells the content server that a picture was started (type 0) or liked (type 1). Pictures of
    /// categories 13 and 14 are not reported. Nobody waits for the answer; a failure is only logged.
    /// </summary>
    public static void PostStatistic(int id, string country, int category, int type, int album)
    {
        var form = MakePostStatisticForm(id, country, category, type, album, NetWorkManager.GetTimeStamp(true));
        if (form is null) return;
        NetWorkManager.Request(AppConst.OFFICE_URL + PostStatisticPath, form, null, true);
    }
}
