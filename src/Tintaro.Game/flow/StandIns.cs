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
