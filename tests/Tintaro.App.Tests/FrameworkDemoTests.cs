/*
 * Runs the framework demo once per language in a real window and checks pixels of the two
 * resulting screenshots. The fixture does both runs in its constructor and keeps the outcomes;
 * xUnit creates a new test object per case but hands each the same fixture, so the probes don't
 * restart the game. Tests get a bitmap through Require, which turns a failed run into a readable
 * assertion. Expected positions and colours are computed from FrameworkDemoLayout and UIStyle, so
 * they follow changes made there.
 */
using System.Numerics;
using SkiaSharp;
using Tintaro.Engine;
using Tintaro.Game.Framework;
using Tintaro.Game.Framework.Demo;

namespace Tintaro.App.Tests;

/// <summary>The framework demo run to its 120th frame, in English and in German, with screenshots.</summary>
public sealed class FrameworkDemoRun : IDisposable
{
    /// <summary>
    /// Without a display both outcomes stay at their all-null default, and Require reports the
    /// reason later. Dir must be set before Run, which builds its paths from it.
    /// </summary>
    public FrameworkDemoRun()
    {
        Dir = Path.Combine(Path.GetTempPath(), "tintaro-fwdemo-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
        if (!AppProcess.HasDisplay) return;
        English = Run(FrameworkDemoLayout.SceneName);
        German = Run(FrameworkDemoLayout.GermanSceneName);
    }

    /// <summary>
    /// Exceptions are returned rather than thrown, so a failed run doesn't break the fixture and
    /// the other language still gets its turn.
    /// </summary>
    private (AppProcess.Result? result, SKBitmap? shot, Exception? error) Run(string scene)
    {
        var shotPath = Path.Combine(Dir, scene + ".png");
        try
        {
            var result = AppProcess.Run(Dir, ["--scene", scene, "--frames", "120", "--screenshot", shotPath, "--data-dir", Path.Combine(Dir, "data")]);
            return (result, File.Exists(shotPath) ? SKBitmap.Decode(shotPath) : null, null);
        }
        catch (Exception e)
        {
            return (null, null, e);
        }
    }

    public string Dir { get; }
    public (AppProcess.Result? result, SKBitmap? shot, Exception? error) English { get; }
    public (AppProcess.Result? result, SKBitmap? shot, Exception? error) German { get; }

    /// <summary>
    /// The display check comes first because a skipped run has neither error nor result, and would
    /// otherwise be reported as a bad exit code. The fixture keeps ownership of the bitmap: callers
    /// share it and must not dispose it.
    /// </summary>
    public static SKBitmap Require((AppProcess.Result? result, SKBitmap? shot, Exception? error) run)
    {
        Assert.True(AppProcess.HasDisplay, "DISPLAY is not set: the window tests need a display (run them under xvfb-run)");
        if (run.error is not null) throw new Xunit.Sdk.XunitException($"running the game failed: {run.error}");
        Assert.True(run.result is { ExitCode: 0 }, $"the game exited with {run.result?.ExitCode}:\n{run.result?.Output}");
        Assert.True(run.shot is not null, $"no screenshot:\n{run.result?.Output}");
        Assert.DoesNotContain("[error]", run.result!.Output);
        return run.shot!;
    }

    public void Dispose()
    {
        English.shot?.Dispose();
        German.shot?.Dispose();
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}

public class FrameworkDemoTests : IClassFixture<FrameworkDemoRun>
{
    private readonly FrameworkDemoRun _run;

    public FrameworkDemoTests(FrameworkDemoRun run) { _run = run; }

    /// <summary>
    /// Gives the colour left under a black mask, where k is one minus the mask's alpha: a channel
    /// of 200 at k = 0.5 becomes 100. k must stay within 0 to 1 for the byte casts to hold.
    /// </summary>
    private static Color32 Scale(Color32 c, float k) => new((byte)MathF.Round(c.R * k), (byte)MathF.Round(c.G * k), (byte)MathF.Round(c.B * k), 255);

    private static Vector2 Screen(Vector2 offsetFromCentre) => FrameworkDemoLayout.ToScreen(FrameworkDemoLayout.FromCentre(offsetFromCentre));

    public static TheoryData<string, float, float, string, int> Probes()
    {
        var d = new TheoryData<string, float, float, string, int>();
        void Add(string what, Vector2 p, Color32 c, int tol) => d.Add(what, p.X, p.Y, $"#{c.R:X2}{c.G:X2}{c.B:X2}", tol);
        // Stacked masks multiply: alphas of 0.5 and 0.4 would leave 0.5 × 0.6 = 0.3 of the colour.
        var both = (1 - FrameworkDemoLayout.SettingsMaskAlpha) * (1 - FrameworkDemoLayout.RewardMaskAlpha);

        Add("main background under both masks", new Vector2(10, 10), Scale(UIStyle.Background, both), 3);
        var reward = FrameworkDemoLayout.RewardSize;
        Add("reward panel, left padding", Screen(FrameworkDemoLayout.RewardOffset + new Vector2(-reward.X / 2 + 24, 20)), UIStyle.Panel, 2);
        Add("reward panel, right padding", Screen(FrameworkDemoLayout.RewardOffset + new Vector2(reward.X / 2 - 24, 20)), UIStyle.Panel, 2);
        // This panel lies above its own mask, so only the reward mask's factor applies.
        var settings = FrameworkDemoLayout.SettingsSize;
        Add("settings panel under the reward mask", Screen(FrameworkDemoLayout.SettingsOffset + new Vector2(-settings.X / 2 + 16, settings.Y / 2 - 24)),
            Scale(UIStyle.Panel, 1 - FrameworkDemoLayout.RewardMaskAlpha), 3);
        Add("collect button", Screen(FrameworkDemoLayout.RewardOffset + new Vector2(-200, -reward.Y / 2 + 88)), UIStyle.Accent, 3);
        return d;
    }

    [WindowTheory]
    [MemberData(nameof(Probes))]
    public void TheMasksDarkenAndThePopUpPanelsShowWhite(string what, float x, float y, string expected, int tolerance)
    {
        var shot = FrameworkDemoRun.Require(_run.English);
        var c = shot.GetPixel((int)x, (int)y);
        var e = Color.Hex(expected);
        Color32 e32 = e;
        // The worst channel decides: differences of 1, 3 and 2 give 3, which passes a tolerance of
        // 3 but not 2.
        var diff = Math.Max(Math.Abs(c.Red - e32.R), Math.Max(Math.Abs(c.Green - e32.G), Math.Abs(c.Blue - e32.B)));
        Assert.True(diff <= tolerance, $"{what} at ({(int)x},{(int)y}): got #{c.Red:X2}{c.Green:X2}{c.Blue:X2}, expected {expected} (±{tolerance})");
    }

    /// <summary>The dark toast strip's left and right ends on a row just inside its top edge.</summary>
    private static (int left, int right) ToastSpan(SKBitmap shot)
    {
        var y = (int)FrameworkDemoLayout.ToScreen(new Vector2(0, 136 + 88 - 10)).Y;
        Color32 dark = UIStyle.TextPrimary;
        // Both stay -1 when no pixel matches. Gaps between dark pixels are ignored, since only the
        // first and last match count.
        int left = -1, right = -1;
        for (var x = 0; x < shot.Width; x++)
        {
            var c = shot.GetPixel(x, y);
            var isDark = Math.Abs(c.Red - dark.R) <= 6 && Math.Abs(c.Green - dark.G) <= 6 && Math.Abs(c.Blue - dark.B) <= 6;
            if (!isDark) continue;
            if (left < 0) left = x;
            right = x;
        }
        return (left, right);
    }

    [WindowFact]
    public void TheToastSitsAtTheBottomCentreAndFitsItsGermanText()
    {
        var english = ToastSpan(FrameworkDemoRun.Require(_run.English));
        var german = ToastSpan(FrameworkDemoRun.Require(_run.German));

        Assert.True(english.left > 0, "no toast strip at the bottom");
        // The midpoint may lie up to 4 pixels from column 288; ends at 100 and 476 give exactly
        // 288.
        Assert.InRange((english.left + english.right) / 2f, 284f, 292f); // centred
        // A missing German strip has width 0 and fails here too.
        Assert.True(german.right - german.left > english.right - english.left + 20,
            $"the German message should make a wider strip: {german} vs {english}");
    }
}
