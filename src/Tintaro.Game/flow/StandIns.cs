// Stand-ins for members of classes that other parts of the game own and have not built yet. Each is the
// least the game flow calls; they give way to the real members when those exist.
using System.Globalization;
using Tintaro.Engine;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Flow;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Data.Server
{
    /// <summary>The merge of the player's pictures with the server copy.</summary>
    public sealed partial class ServerPlayerDataController : PlainSingleton<ServerPlayerDataController>
    {
        public Task CombineSeverDataWithLocalData(int timeoutSeconds)
        {
            ServiceCalls.Record("ServerPlayerDataController.CombineSeverDataWithLocalData");
            return Task.CompletedTask;
        }
    }

    /// <summary>The player API's account calls.</summary>
    public static partial class LoginSeverManager
    {
        /// <summary>Binds the social account to the player's server record.</summary>
        public static Task BindUserAccount(string id, string name)
        {
            ServiceCalls.Record("LoginSeverManager.BindUserAccount");
            return Task.CompletedTask;
        }
    }

    /// <summary>The stored social login.</summary>
    public static partial class LoginHelper
    {
        public static string GetFBLoginID() => Prefs.GetString(AppConst.USERFACEBOOKIDOFFICIAL, "");

        public static string GetFBLoginName() => Prefs.GetString(AppConst.USERFACEBOOKNAmeOFFICIAL, "");
    }
}

namespace Tintaro.Game.Analytics
{
    /// <summary>The daily statistics; for now the launch's decision whether it syncs with the server.</summary>
    public sealed partial class StatisticInfoModel
    {
        /// <summary>When this launch last synced with the server (invariant ISO 8601, UTC).</summary>
        public const string LastSyncKey = "LAST_SYNC_SERVER_TIME";

        private bool _loaded;

        /// <summary>
        /// Decides once per run whether this launch syncs (never on the very first run; otherwise when it never
        /// synced, or the last sync was before 00:30 UTC today or at least 8 hours ago), sets
        /// <see cref="GameConfig.isSyncServerData"/> and raises <see cref="EventManager.ValideSyncServerAction"/>.
        /// Only a launch that syncs records its time. Later calls do nothing.
        /// </summary>
        public void LoadStatisticData()
        {
            if (_loaded) return;
            _loaded = true;
            var now = DateTime.SpecifyKind(DateManager.Clock.UtcNow, DateTimeKind.Utc);
            var firstRun = Prefs.GetInt(AppConst.FIRST_ENTER_GAME, 0) == 0;
            var sync = false;
            if (!firstRun)
            {
                var text = Prefs.GetString(LastSyncKey, "");
                if (!DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var last))
                    sync = true;
                else
                    sync = last < now.Date.AddMinutes(30) || now - last >= TimeSpan.FromHours(8);
            }
            if (sync) Prefs.SetString(LastSyncKey, now.ToString("o", CultureInfo.InvariantCulture));
            GameConfig.isSyncServerData = sync;
            EventManager.ValideSyncServerAction.Invoke();
        }
    }
}
