using Tintaro.Engine;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Data.Server;

/// <summary>
/// The merge of the player's finished and unlocked pictures with the copy on the player server: download the
/// server copy, combine it with the local record, upload the result, and only then make it the local record.
/// A failed request ends the merge with its error and leaves the local record, flags and tags untouched.
/// Merges run one at a time: a merge asked for while another runs starts when that one has ended, so the
/// later one always sees the earlier one's result. Main thread.
/// </summary>
public sealed class ServerPlayerDataController : PlainSingleton<ServerPlayerDataController>
{
    public const string AccountType = "0";
    public const int UploadTimeout = 2;

    private Task _last = Task.CompletedTask;

    /// <summary>The merge for the logged-in account, with the request time-out in seconds.</summary>
    public Task CombineSeverDataWithLocalData(int timeout)
    {
        var run = After(_last, timeout);
        _last = run;
        return run;
    }

    private static async Task After(Task previous, int timeout)
    {
        try { await previous; }
        catch (Exception) { /* the earlier merge's caller has its failure */ }
        await Merge(timeout);
    }

    private static async Task Merge(int timeout)
    {
        var id = LoginHelper.GetFBLoginID();
        if (!LoginHelper.IsAccountId(id)) throw new InvalidOperationException("no social account to merge");
        if (LoginSeverManager.Session.Length == 0) throw new InvalidOperationException("no session with the player server");

        var response = await DownLoadUserData(id, AccountType, timeout);
        var server = new ServerPlayerPicInfo();
        if (!string.IsNullOrEmpty(response.picInfo)) EngineJson.FromJsonOverwrite(response.picInfo, server);
        server.FillMissing();

        var model = ServerPlayerPicInfoModel.Instance;
        var merged = model.CombinePlayerPicInfoByServerData(server);
        var mergedText = EngineJson.ToJson(merged);
        Log.Info("[ServerData] Info========================" + mergedText);
        var upload = new ServerPlayerData
        {
            accountId = id,
            accountType = AccountType,
            picInfo = mergedText,
            total = merged.finished.Count.ToString(System.Globalization.CultureInfo.InvariantCulture),
            session = LoginSeverManager.Session,
            nonce = LoginSeverManager.Nonce(),
        };
        await UpLoadUserData(id, AccountType, EngineJson.ToJson(upload), UploadTimeout);

        // What the player did while the requests ran stays: combine once more with the current record.
        var before = new HashSet<string>(model.Data.finished, StringComparer.Ordinal);
        var final = model.CombinePlayerPicInfoByServerData(merged);
        model.SavePlayerPicInfoByServerData(final);
        var newlyFinished = server.finished.Where(s => !before.Contains(s)).ToList();
        if (newlyFinished.Count > 0) model.AddTagByIds(newlyFinished);
        ServerPlayerPicInfoModel.RestoreStoryAndStudy(server.finished);
    }

    /// <summary>The info request for the account: the server's answer.</summary>
    public static async Task<DownLoadResponseData> DownLoadUserData(string accountId, string accountType, int timeout)
    {
        var request = new DownLoadUserData
        {
            accountId = accountId,
            accountType = accountType,
            session = LoginSeverManager.Session,
            nonce = LoginSeverManager.Nonce(),
        };
        var body = await LoginSeverManager.DownloadPicData(EngineJson.ToJson(request), timeout);
        return EngineJson.FromJson<DownLoadResponseData>(body);
    }

    public static Task UpLoadUserData(string accountId, string accountType, string serverPlayerData, int timeout)
    {
        Log.Info("LoginServerManager Updaloadpicdata");
        return LoginSeverManager.UploadPicData(serverPlayerData, timeout);
    }

    /// <summary>
    /// Developer builds only: empties the account's copy on the server and resets its bind; the local files
    /// stay. Other builds do nothing.
    /// </summary>
    public async Task ClearSeverData()
    {
        if (!Application.IsDeveloperBuild)
        {
            Log.Warning("[ServerData] the server data wipe exists in developer builds only");
            return;
        }
        var id = LoginHelper.GetFBLoginID();
        if (string.IsNullOrWhiteSpace(id))
        {
            Toast.Show("删除数据失败 没有id", E_toastType.top);
            return;
        }
        // The server takes the clear only with the session secret of this account's login.
        if (LoginSeverManager.Session.Length == 0)
        {
            Log.Warning("[ServerData] the server data wipe needs a login session");
            Toast.Show("删除数据失败 没有id", E_toastType.top);
            return;
        }
        var empty = EngineJson.ToJson(new ServerPlayerPicInfo());
        Log.Info("[ServerData] ClearDara========================" + empty);
        var upload = new ServerPlayerData
        {
            accountId = id,
            accountType = AccountType,
            picInfo = empty,
            total = "",
            session = LoginSeverManager.Session,
            nonce = LoginSeverManager.Nonce(),
        };
        await UpLoadUserData(id, AccountType, EngineJson.ToJson(upload), UploadTimeout);
        await LoginSeverManager.ClearUserAccount(id);
        Toast.Show("删除数据成功", E_toastType.top);
    }
}
