/*
 * Checks how AppConfig merges its sources and how GameConfig returns to its starting values.
 * AppConfig.Load takes the file text and a lookup for environment variables, so most tests pass
 * both in and never touch the real environment. A variable beats the file, and a missing or
 * unusable value falls back to the built-in one. The last tests read static state: the addresses
 * in AppConst and the fields that FrameworkReset.ResetAll restores.
 */
using Tintaro.Engine;
using Tintaro.Engine.Hosting;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Tests.Framework;

public class ConfigTests : FrameworkTest
{
    /// <summary>
    /// Stands in for the process environment. For an unknown name FirstOrDefault yields the default
    /// tuple, whose value is null, which reads as a variable that is not set; Env() with no
    /// arguments is therefore an empty environment.
    /// </summary>
    private static Func<string, string?> Env(params (string name, string value)[] vars) =>
        name => vars.FirstOrDefault(v => v.name == name).value;

    [Fact]
    public void TheShippedConfigurationPointsAtTheLocalServerAndHoldsUsableKeys()
    {
        using var host = new HeadlessHost();
        var shipped = AppConfig.Load(Resources.LoadText(AppConfig.AssetPath), Env());
        var builtIn = AppConfig.Load(null, Env());

        foreach (var c in new[] { shipped, builtIn })
        {
            Assert.Equal($"http://127.0.0.1:{AppConfig.LocalServerPort}", c.ApiHost);
            Assert.Matches("^[0-9a-f]{32}$", c.Salt);
            Assert.Matches("^[0-9a-f]{32}$", c.PlayerSecret);
            // Only the low sixteen bits are checked: they must be non-zero and fit in ten bits.
            Assert.InRange(c.ScrambleKey & 0xFFFF, 1, 0x03FF);
            Assert.True(c.ReverseLength > 0);
        }
        // The file and the built-in values must carry the same keys, so falling back when the file
        // is unreadable does not change them.
        Assert.Equal(builtIn.Salt, shipped.Salt);
        Assert.Equal(builtIn.ReverseLength, shipped.ReverseLength);
        Assert.Equal(builtIn.ScrambleKey, shipped.ScrambleKey);
        Assert.DoesNotContain(shipped.Salt, shipped.ToString());
    }

    [Fact]
    public void EnvironmentVariablesWinOverTheFile()
    {
        // The key is hexadecimal text in the file and decimal in the variable, and both forms are
        // accepted. No variable is given for reverseLength, so its 10 has to come from the file.
        var c = AppConfig.Load("{\"apiHost\":\"http://file:1\",\"reverseLength\":10,\"scrambleKey\":\"0x0100\"}",
            Env(("TINTARO_API_HOST", "http://env:2"), ("TINTARO_SALT", "00112233445566778899aabbccddeeff"), ("TINTARO_SCRAMBLE_KEY", "513")));

        Assert.Equal("http://env:2", c.ApiHost);
        Assert.Equal("00112233445566778899aabbccddeeff", c.Salt);
        Assert.Equal(10, c.ReverseLength);
        Assert.Equal(513, c.ScrambleKey);
    }

    /// <summary>
    /// Each key breaks the range in its own way: 0xD800 is too large, 0x0000 is zero, 987654 is
    /// 0xF1206 with low bits 0x1206, 0x10000 has low bits of zero, and the last is no number.
    /// </summary>
    [Theory]
    [InlineData("0xD800")]
    [InlineData("0x0000")]
    [InlineData("987654")]
    [InlineData("0x10000")]
    [InlineData("banana")]
    public void AScrambleKeyThatCouldMakeSurrogatesIsRefusedWithoutLoggingIt(string key)
    {
        using var host = new HeadlessHost();
        var c = AppConfig.Load(null, Env(("TINTARO_SCRAMBLE_KEY", key), ("TINTARO_REVERSE_LENGTH", "-4")));

        // A refused value is replaced by the built-in one, and the negative reverse length is
        // treated the same way.
        Assert.Equal(AppConfig.Load(null, Env()).ScrambleKey, c.ScrambleKey);
        Assert.Equal(AppConfig.Load(null, Env()).ReverseLength, c.ReverseLength);
        Assert.DoesNotContain(LogLines, l => l.text.Contains(key, StringComparison.Ordinal));
    }

    [Fact]
    public void UnreadableFileFallsBackToTheBuiltInValues()
    {
        using var host = new HeadlessHost();
        var c = AppConfig.Load("{ broken", Env());
        Assert.Equal(AppConfig.Load(null, Env()).ApiHost, c.ApiHost);
        Assert.Contains(LogLines, l => l.level == LogLevel.Warning);
    }

    [Fact]
    public void AddressesAreBuiltFromTheHosts()
    {
        using var host = new HeadlessHost();
        var api = AppConfig.Current.ApiHost;
        var cdn = AppConfig.Current.CdnHost;
        // Expected addresses are built from the current hosts, so the test still holds when the
        // environment names another server.
        Assert.Equal(api + "/prod", AppConst.OFFICE_URL);
        Assert.Equal(cdn + "/", AppConst.FETCH_DATA_URL_BASE);
        Assert.Equal(cdn + "/preview_orvune_128/p_", AppConst.COMPLETE_PREVIEW_URL);
        Assert.EndsWith("/12345/picture?type=large", AppConst.FBLargeIconUrl("12345"));
        Assert.Equal("mailto:" + AppConfig.Current.FeedbackEmail + "?subject=My feedback for Velbrix, app version : 1.0.5",
            AppConst.EMAIL_TEMPLATE + AppConst.CurrentVersion);
    }

    [Fact]
    public void GameConfigHoldsItsBuiltInValuesUntilChangedAndTheResetRestoresThem()
    {
        Assert.Equal(new[] { "texture", "firstday", "dailyupdate" }, GameConfig.ExcludeTagValue);
        Assert.Equal(new[] { 55, 24, 29, 52, 63, 54, 27, 67 }, GameConfig.ForYouAlbum);
        Assert.Equal((1000, 100, 200, 20, 10, 5), (GameConfig.preview_del_count, GameConfig.preview_del_remain,
            GameConfig.color_preview_del_count, GameConfig.color_preview_del_remain, GameConfig.bundle_del_count, GameConfig.bundle_del_remain));
        Assert.Equal(PageRefreshType.Enter, GameConfig.PageRefreshType);
        Assert.Equal(TAEnterShopType.GamingUI, GameConfig.EnterShopType);
        Assert.Equal(0.65f, GameConfig.ltv_1day_top10);
        Assert.Equal("1.0.0", GameConfig.remoteVersion);

        GameConfig.remoteVersion = "2.0.0";
        // This changes the list in place rather than assigning a new one, so the reset has to
        // restore the contents as well as the field.
        GameConfig.ExcludeTagValue.Add("x");
        GameConfig.isSyncServerData = true;
        GameConfig.footMenuType = FootMenuType.My;
        FrameworkReset.ResetAll();

        Assert.Equal("1.0.0", GameConfig.remoteVersion);
        Assert.Equal(3, GameConfig.ExcludeTagValue.Count);
        Assert.False(GameConfig.isSyncServerData);
        Assert.Equal(FootMenuType.Gallery, GameConfig.footMenuType);
    }
}
