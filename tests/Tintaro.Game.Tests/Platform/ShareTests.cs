/*
 * Checks that sharing copies the picture and its text into a new folder and opens that folder with
 * the desktop's opener. The launcher is passed in as a delegate, so the tests record or fake the
 * start of the program and nothing is really opened.
 */
using System.ComponentModel;
using System.Diagnostics;
using Tintaro.Platform.Share;
using Tintaro.Game.Tests.Framework;

namespace Tintaro.Game.Tests.Platform;

public class ShareTests : FrameworkTest
{
    /// <summary>
    /// The space and the apostrophe in the name show that it survives copying unchanged.
    /// </summary>
    private string Image()
    {
        var path = Path.Combine(DataFolder, "ScreenShot", "5 it's.png");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, new byte[] { 1, 2, 3 });
        return path;
    }

    [Fact]
    public void TheImageAndTextGoIntoAShareFolderWhichIsOpenedAsOneArgument()
    {
        var started = new List<ProcessStartInfo>();
        var share = new DesktopShareService(Path.Combine(DataFolder, "Share"), info => { started.Add(info); return true; });

        var result = share.Share(Image(), "Look what I coloured; rm -rf $HOME");

        Assert.True(result.Success);
        var folder = result.SharedFolder!;
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(Path.Combine(folder, "5 it's.png")));
        Assert.Equal("Look what I coloured; rm -rf $HOME", File.ReadAllText(Path.Combine(folder, DesktopShareService.TextFileName)));
        var info = Assert.Single(started);
        Assert.Equal("xdg-open", info.FileName);
        Assert.False(info.UseShellExecute);
        // The path is one entry of ArgumentList and no shell is used, so spaces or quotes in it
        // cannot split it.
        Assert.Equal(new[] { Path.GetFullPath(folder) }, info.ArgumentList);

        // A second share right after gets its own folder.
        var again = share.Share(Image(), "again");
        Assert.True(again.Success);
        Assert.NotEqual(folder, again.SharedFolder);
    }

    /// <summary>
    /// The missing image has no launcher because the service must give up before it would call one.
    /// Win32Exception is what Process.Start throws when the program cannot be found.
    /// </summary>
    public static TheoryData<string, Func<ProcessStartInfo, bool>?> Failures => new()
    {
        { "missing image", null },
        { "opener did not start", _ => false },
        { "no opener", _ => throw new Win32Exception(2) },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void EveryFailureIsReportedAsFailure(string kind, Func<ProcessStartInfo, bool>? launcher)
    {
        var calls = 0;
        var share = new DesktopShareService(Path.Combine(DataFolder, "Share"), info => { calls++; return launcher!(info); });
        var image = kind == "missing image" ? Path.Combine(DataFolder, "none.png") : Image();
        var result = share.Share(image, "text");
        Assert.False(result.Success, kind);
        Assert.False(string.IsNullOrEmpty(result.Error));
        // The counter rises before the launcher is invoked, so zero proves that the service never
        // reached it.
        if (kind == "missing image") Assert.Equal(0, calls);
    }
}
