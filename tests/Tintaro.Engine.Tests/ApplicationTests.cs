/*
 * Tests the engine's view of the machine it runs on: opening web addresses, the device id, the
 * data folder, language and region, frame rate, screen and log file. Much of this is static state,
 * so a test makes a HeadlessHost for a fresh world and often a second one to show what a restart
 * resets or keeps. ScratchDataFolder points the data path at a folder of its own and collects the
 * warnings logged meanwhile. Tests that change the environment or the culture put the old values
 * back in a finally block.
 */
using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using Tintaro.Engine.Hosting;

namespace Tintaro.Engine.Tests;

public class ApplicationTests
{
    /// <summary>
    /// Takes the place of the process starter, so that no program is launched, and records what
    /// would have been. The tests create it after their host, because a new world puts the default
    /// starter back.
    /// </summary>
    private sealed class FakeStarter
    {
        public readonly List<ProcessStartInfo> Started = new();
        /// <summary>
        /// Read again at each call, so a test can change the outcome after the starter is
        /// installed.
        /// </summary>
        public Func<ProcessStartInfo, bool> Result = _ => true;

        public FakeStarter() => Application.StartProcess = psi => { Started.Add(psi); return Result(psi); };
    }

    /// <summary>
    /// The cases cover other schemes, missing schemes or hosts, shell text, and web addresses with
    /// a stray space, line break or leading character. Each must be refused with a single warning
    /// and before the starter is reached.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("; rm -rf ~")]
    [InlineData("$(reboot)")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("example.com")]
    [InlineData("/etc/passwd")]
    [InlineData("ftp://example.com/file")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("data:text/html,<script>alert(1)</script>")]
    [InlineData("http://")]
    [InlineData("https://exa mple.com")]
    [InlineData("https://example.com/\n; rm -rf /")]
    [InlineData(" https://example.com")]
    [InlineData("-https://example.com")]
    public void OpenUrlRefusesAnythingButWebAddressesAndStartsNothing(string? url)
    {
        using var host = new HeadlessHost();
        using var data = new ScratchDataFolder();
        var starter = new FakeStarter();

        Assert.False(Application.OpenURL(url));

        Assert.Empty(starter.Started);
        Assert.Single(data.Warnings);
    }

    /// <summary>
    /// The address passed on is the normalised one: scheme and host in lower case, a slash for an
    /// empty path, backticks escaped. Shell characters such as ; and $( may stay, since no shell
    /// reads them.
    /// </summary>
    [Theory]
    [InlineData("https://example.com", "https://example.com/")]
    [InlineData("HTTP://Example.com/a?b=c&d=e#top", "http://example.com/a?b=c&d=e#top")]
    [InlineData("https://example.com/a;b$(c)`d`'e'", "https://example.com/a;b$(c)%60d%60'e'")]
    public void OpenUrlHandsTheAddressToTheOpenerAsOneArgumentWithoutAShell(string url, string passed)
    {
        using var host = new HeadlessHost();
        using var data = new ScratchDataFolder();
        var starter = new FakeStarter();

        Assert.True(Application.OpenURL(url));

        var psi = Assert.Single(starter.Started);
        Assert.Equal("xdg-open", psi.FileName);
        Assert.False(psi.UseShellExecute);
        // The address travels in ArgumentList, which hands it over as one argument without
        // splitting. Arguments must stay empty, as Process.Start refuses a start info that fills
        // both.
        Assert.Equal("", psi.Arguments);
        Assert.Equal(new[] { passed }, psi.ArgumentList);
        Assert.Empty(data.Warnings);
    }

    [Fact]
    public void OpenUrlReportsAnOpenerThatCannotStart()
    {
        using var host = new HeadlessHost();
        using var data = new ScratchDataFolder();
        // Opening can fail in two ways, and both must come back as false: the starter throws, as
        // Process.Start does for a missing program, or it returns false, as set below.
        var starter = new FakeStarter { Result = _ => throw new Win32Exception(2, "No such file or directory") };

        Assert.False(Application.OpenURL("https://example.com"));
        starter.Result = _ => false;
        Assert.False(Application.OpenURL("https://example.com"));

        // One warning for each failure; the first must carry the text of the exception.
        Assert.Equal(2, data.Warnings.Count);
        Assert.Contains("No such file", data.Warnings[0]);
    }

    [Fact]
    public void ANewWorldPutsTheRealProcessStarterBack()
    {
        using (new HeadlessHost()) _ = new FakeStarter();
        using var host = new HeadlessHost();
        // Compared by method name, so renaming the default starter means changing this string as
        // well.
        Assert.Equal("DefaultStartProcess", Application.StartProcess.Method.Name);
    }

    [Fact]
    public void DeviceIdIsMadeOnceAndSurvivesRestarts()
    {
        using var data = new ScratchDataFolder();
        string id;
        using (new HeadlessHost())
        {
            Application.SetDataPath(data.Path);
            id = Application.DeviceId;
            Assert.True(Guid.TryParse(id, out _));
            Assert.Equal(id, Application.DeviceId);
            // The file holds the bare id, without even a line break at the end.
            Assert.Equal(id, File.ReadAllText(data.File("device-id")));
        }
        // The second host plays the restarted program: with the same data folder it must read the
        // id from the file and not make a new one.
        using (new HeadlessHost())
        {
            Application.SetDataPath(data.Path);
            Assert.Equal(id, Application.DeviceId);
        }

        // Creating the second scratch folder moves the data path, and an empty folder gets an id
        // of its own.
        using var other = new ScratchDataFolder();
        Assert.NotEqual(id, Application.DeviceId);
    }

    [Fact]
    public void ADamagedDeviceIdFileIsReplacedWithAGoodOne()
    {
        using var host = new HeadlessHost();
        using var data = new ScratchDataFolder();
        // Written before DeviceId is first read, so that read meets the damaged text, warns once
        // and stores a new id over it.
        File.WriteAllText(data.File("device-id"), "not-a-guid");

        var id = Application.DeviceId;

        Assert.True(Guid.TryParse(id, out _));
        Assert.Equal(id, File.ReadAllText(data.File("device-id")));
        Assert.Single(data.Warnings);
    }

    [Fact]
    public void DataFolderComesFromTheOverrideThenTheEnvironmentThenXdg()
    {
        // Environment variables belong to the whole process, so they are saved here. Setting one
        // back to null removes it, which restores a variable that was not set before.
        var savedData = Environment.GetEnvironmentVariable("TINTARO_DATA_DIR");
        var savedXdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var savedHome = Environment.GetEnvironmentVariable("HOME");
        var root = Directory.CreateTempSubdirectory("tintaro-path-").FullName;
        try
        {
            var fromEnv = Path.Combine(root, "env");
            var xdg = Path.Combine(root, "xdg");
            var given = Path.Combine(root, "given");
            Environment.SetEnvironmentVariable("TINTARO_DATA_DIR", fromEnv);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);

            Application.SetDataPath(given);
            Assert.Equal(given, Application.PersistentDataPath);
            Assert.True(Directory.Exists(given));

            // Null drops the override. It is passed again after each change of the environment so
            // that the next read works the folder out afresh.
            Application.SetDataPath(null);
            Assert.Equal(fromEnv, Application.PersistentDataPath);
            Assert.True(Directory.Exists(fromEnv));

            Environment.SetEnvironmentVariable("TINTARO_DATA_DIR", null);
            Application.SetDataPath(null);
            // XDG_DATA_HOME is shared by many programs, so Tintaro gets a subfolder there, while
            // TINTARO_DATA_DIR is used just as given.
            Assert.Equal(Path.Combine(xdg, "Tintaro"), Application.PersistentDataPath);

            // A relative XDG_DATA_HOME counts as not set, and the folder falls back to
            // .local/share below HOME.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/ignored");
            Environment.SetEnvironmentVariable("HOME", Path.Combine(root, "home"));
            Application.SetDataPath(null);
            Assert.Equal(Path.Combine(root, "home", ".local", "share", "Tintaro"), Application.PersistentDataPath);

            Application.SetDataPath(given);
            Assert.Equal(Path.Combine(given, "cache"), Application.TemporaryCachePath);
            Assert.True(Directory.Exists(Application.TemporaryCachePath));
        }
        finally
        {
            Environment.SetEnvironmentVariable("TINTARO_DATA_DIR", savedData);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", savedXdg);
            Environment.SetEnvironmentVariable("HOME", savedHome);
            Application.SetDataPath(null);
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// The last two cases have no region of their own: the neutral "ja" must still give JP, and the
    /// invariant culture, whose name is empty, gives en and US.
    /// </summary>
    [Theory]
    [InlineData("fr-CA", "fr", "CA")]
    [InlineData("de-DE", "de", "DE")]
    [InlineData("pt-BR", "pt", "BR")]
    [InlineData("ja", "ja", "JP")]
    [InlineData("", "en", "US")]
    public void LanguageAndRegionComeFromTheCurrentCulture(string culture, string language, string region)
    {
        var (ui, current) = (CultureInfo.CurrentUICulture, CultureInfo.CurrentCulture);
        try
        {
            // Both cultures get the same value, so the test does not tell which of them each
            // property reads.
            CultureInfo.CurrentUICulture = CultureInfo.CurrentCulture = new CultureInfo(culture);
            Assert.Equal(language, Application.SystemLanguage);
            Assert.Equal(region, Application.Region);
        }
        finally
        {
            (CultureInfo.CurrentUICulture, CultureInfo.CurrentCulture) = (ui, current);
        }
    }

    [Fact]
    public void MachineFactsAreSensible()
    {
        // The upper bound is in megabytes: 64 × 1024 × 1024 MB is 64 TB.
        Assert.InRange(Application.SystemMemoryMB, 64, 64 * 1024 * 1024);
        Assert.Equal(RuntimePlatform.LinuxPlayer, Application.Platform);
        Assert.Equal("LinuxPlayer", Application.PlatformName);
        // Under the test runner no Tintaro program is the entry point.
        Assert.Equal("1.0.0", Application.Version);
    }

    [Fact]
    public void ApplicationActionsReachTheLoop()
    {
        using var host = new HeadlessHost();
        Application.TargetFrameRate = 30;
        Assert.Equal(30, Time.TargetFrameRate);
        Assert.True(Application.IsFocused);
        EngineLoop.SetFocused(false);
        Assert.False(Application.IsFocused);
        Application.Quit();
        Assert.True(EngineLoop.QuitRequested);

        // Focus was lost and the rate set to 30 above, so these values show that a new host resets
        // both.
        using var next = new HeadlessHost();
        Assert.True(Application.IsFocused);
        Assert.Equal(60, Application.TargetFrameRate);
    }

    [Fact]
    public void A_held_off_frame_limiter_ignores_later_rates_until_the_next_host()
    {
        using (new HeadlessHost())
        {
            Time.FrameLimiterHeldOff = true;
            Application.TargetFrameRate = 60; // a manager made later asks for its usual rate
            // While the limiter is held off the rate reads −1, but the 60 asked for meanwhile is
            // remembered and applies once the hold ends.
            Assert.Equal(-1, Time.TargetFrameRate);
            Time.FrameLimiterHeldOff = false;
            Assert.Equal(60, Time.TargetFrameRate);
            // Left on when the host ends, so that the check below shows the next host clearing it.
            Time.FrameLimiterHeldOff = true;
        }
        using var next = new HeadlessHost();
        Assert.False(Time.FrameLimiterHeldOff);
        Assert.Equal(60, Time.TargetFrameRate);
    }

    [Fact]
    public void ScreenStartsEachWorldAtTheHeadlessSize()
    {
        using (new HeadlessHost())
        {
            // A height of 0 is raised to 1, so the screen size never becomes empty.
            Screen.SetSize(800, 0);
            Assert.Equal((800, 1), (Screen.Width, Screen.Height));
            Screen.SleepTimeout = SleepTimeout.NeverSleep;
        }
        using var host = new HeadlessHost();
        Assert.Equal((576, 1026), (Screen.Width, Screen.Height));
        Assert.Equal(160f, Screen.Dpi);
        Assert.Equal(SleepTimeout.SystemSetting, Screen.SleepTimeout);
    }

    [Fact]
    public void TheLogFileOfThePreviousRunIsKeptAsTheOldLog()
    {
        using var data = new ScratchDataFolder();
        try
        {
            var path = LogSetup.Start();
            Assert.Equal(Path.Combine(data.Path, "logs", "tintaro.log"), path);
            Log.Info("first run");
            // The second Start plays the next run: it moves the first log to tintaro.old.log and
            // begins a new file under the same path.
            Assert.Equal(path, LogSetup.Start());
            Log.Info("second run");
            // Stopped before the files are read, so that the last lines are in them.
            LogSetup.Stop();

            var old = File.ReadAllText(Path.Combine(data.Path, "logs", "tintaro.old.log"));
            var current = File.ReadAllText(path!);
            Assert.Contains("first run", old);
            Assert.DoesNotContain("second run", old);
            Assert.Contains("second run", current);
            Assert.DoesNotContain("first run", current);
            Assert.Contains("[info] Tintaro 1.0.0 (LinuxPlayer)", current);
        }
        finally
        {
            // Runs after the Stop above as well when the test passes, so Stop has to bear being
            // called twice.
            LogSetup.Stop();
        }
    }
}
