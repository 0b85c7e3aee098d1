using System.Globalization;
using Engine.Device;

namespace Engine.Tests.Device;

public class DeviceTests
{
    [Theory]
    [InlineData("ko-KR", "Korean")]
    [InlineData("ko", "Korean")]
    [InlineData("en-US", "English")]
    [InlineData("en_GB.UTF-8", "English")]
    [InlineData("ja-JP", "Japanese")]
    [InlineData("zh-CN", "ChineseSimplified")]
    [InlineData("zh-Hans", "ChineseSimplified")]
    [InlineData("zh-SG", "ChineseSimplified")]
    [InlineData("zh-TW", "ChineseTraditional")]
    [InlineData("zh-Hant-HK", "ChineseTraditional")]
    [InlineData("zh", "Chinese")]
    [InlineData("pt-BR", "Portuguese")]
    [InlineData("nb-NO", "Norwegian")]
    [InlineData("nn", "Norwegian")]
    [InlineData("sr-Latn-RS", "SerboCroatian")]
    [InlineData("hr-HR", "SerboCroatian")]
    [InlineData("he-IL", "Hebrew")]
    [InlineData("iw", "Hebrew")]
    [InlineData("id-ID", "Indonesian")]
    [InlineData("eu-ES", "Basque")]
    [InlineData("fo", "Faroese")]
    [InlineData("sl-SI", "Slovenian")]
    [InlineData("uk-UA", "Ukrainian")]
    [InlineData("vi-VN", "Vietnamese")]
    [InlineData("ga-IE", "Unknown")]
    [InlineData("", "Unknown")]
    [InlineData("C", "Unknown")]
    public void Cultures_map_to_the_language_names(string culture, string language)
    {
        Assert.Equal(language, SystemLanguages.FromCultureName(culture));
        Assert.Contains(language, SystemLanguages.Names);
    }

    [Fact]
    public void The_name_list_has_the_43_names_once_each()
    {
        Assert.Equal(43, SystemLanguages.Names.Count);
        Assert.Equal(43, SystemLanguages.Names.Distinct().Count());
        Assert.Equal("Unknown", SystemLanguages.Names[^1]);
    }

    [Fact]
    public void Without_an_override_the_language_follows_the_current_ui_culture()
    {
        var previous = CultureInfo.CurrentUICulture;
        try
        {
            CultureInfo.CurrentUICulture = new CultureInfo("ko-KR");
            using (var w = new TestWorld())
                Assert.Equal("Korean", w.Runtime.Device.SystemLanguage);
            CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
            using (var w = new TestWorld())
                Assert.Equal("Unknown", w.Runtime.Device.SystemLanguage);
        }
        finally
        {
            CultureInfo.CurrentUICulture = previous;
        }
    }

    [Theory]
    [InlineData("Korean", "Korean")]
    [InlineData("korean", "Korean")]
    [InlineData("ChineseTraditional", "ChineseTraditional")]
    [InlineData("ja-JP", "Japanese")]
    [InlineData("Unknown", "Unknown")]
    public void The_override_picks_a_language_by_name_or_culture(string lang, string expected)
    {
        using var w = new TestWorld(language: lang);
        Assert.Equal(expected, w.Runtime.Device.SystemLanguage);
        Assert.Empty(w.Log);
    }

    [Fact]
    public void An_unknown_override_gives_Unknown_with_one_log_line()
    {
        using var w = new TestWorld(language: "Klingon");
        Assert.Equal("Unknown", w.Runtime.Device.SystemLanguage);
        Assert.Equal("Unknown", w.Runtime.Device.SystemLanguage);
        Assert.StartsWith("Unknown language 'Klingon'; the system language is Unknown.", Assert.Single(w.Log));
    }

    [Fact]
    public void Offline_reports_no_network()
    {
        using var off = new TestWorld(offline: true);
        Assert.False(off.Runtime.Device.IsNetworkReachable);
        using var on = new TestWorld();
        _ = on.Runtime.Device.IsNetworkReachable; // whatever the machine has; it must not throw or log
        Assert.Empty(on.Log);
    }

    [Fact]
    public void The_sleep_timeout_is_the_screens()
    {
        using var w = new TestWorld();
        w.Runtime.Device.SleepTimeout = DeviceServices.NeverSleep;
        Assert.Equal(-1, w.Runtime.Screen.SleepTimeout);
        w.Runtime.Screen.SleepTimeout = 30;
        Assert.Equal(30, w.Runtime.Device.SleepTimeout);
    }

    private sealed class QuitProbe : Component
    {
        public int Quits;

        protected internal override void OnApplicationQuit() => Quits++;
    }

    [Fact]
    public void Quit_raises_the_quit_moment_and_ends_the_loop()
    {
        using var w = new TestWorld();
        var probe = w.Runtime.CreateObject("probe").AddComponent<QuitProbe>();
        w.Step();
        w.Runtime.Device.Quit();
        Assert.Equal(0, probe.Quits);
        w.Step(5);
        Assert.Equal(1, probe.Quits);
        Assert.True(w.Runtime.HasQuit);
    }

    [Theory]
    [InlineData("Tovik", "tovik")]
    [InlineData("Card Match!", "card-match-")]
    [InlineData("../..", "-")]
    [InlineData("  ", "game")]
    public void The_apps_name_names_its_data_folder_lock_log_and_ads(string appName, string stem)
    {
        var home = Path.Combine(Path.GetTempPath(), "velkor-xdg-" + Guid.NewGuid().ToString("N"));
        var dir = Path.Combine(home, "data");
        try
        {
            var options = new RuntimeOptions { AppName = appName, DataDir = dir, LogToStandardError = false, CaptureLog = true };
            Assert.Equal(stem, options.FileStem);
            Assert.Equal(RuntimeOptions.DefaultDataDir(stem), new RuntimeOptions { AppName = appName }.DataDirOrDefault);
            Assert.EndsWith("saves", new RuntimeOptions { AppName = appName, DataFolderName = "saves" }.DataDirOrDefault);
            using (var runtime = new Runtime(options))
            {
                runtime.Log.Info("one");
                Assert.Equal($"{appName} house ads", runtime.Ads.Name);
            }
            Assert.Equal([$"{stem}.lock", $"{stem}.log"], Directory.GetFiles(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        }
        finally
        {
            if (Directory.Exists(home))
                Directory.Delete(home, recursive: true);
        }
    }

    [Fact]
    public void The_log_file_gets_timestamped_lines_appended_across_runs()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tovik-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            for (var run = 1; run <= 2; run++)
            {
                using var r = new Runtime(new RuntimeOptions { AppName = "Tovik", DataDir = dir, LogToStandardError = false, CaptureLog = true });
                r.Log.Info($"run {run}");
                r.Log.Warning("careful");
                Assert.Equal(new[] { $"run {run}", "careful" }, r.Log.Texts);
            }
            var lines = File.ReadAllLines(Path.Combine(dir, "tovik.log"));
            Assert.Equal(4, lines.Length);
            var stamp = @"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z ";
            Assert.Matches(stamp + @"\[info\] run 1$", lines[0]);
            Assert.Matches(stamp + @"\[warning\] careful$", lines[1]);
            Assert.Matches(stamp + @"\[info\] run 2$", lines[2]);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_is_a_warning_not_a_crash()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tovik-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "game.log"));
        try
        {
            using var r = new Runtime(new RuntimeOptions { DataDir = dir, LogToStandardError = false, CaptureLog = true });
            r.Log.Info("still running");
            Assert.StartsWith($"Cannot write the log file {Path.Combine(dir, "game.log")}: ", r.Log.Texts[0]);
            Assert.Equal("still running", r.Log.Texts[1]);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
