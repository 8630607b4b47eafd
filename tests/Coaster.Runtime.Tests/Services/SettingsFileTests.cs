/*
 * Checks how settings are loaded from two JSON files into typed records. Load reads settings.json
 * from the content folder, then lets the one in the data folder override it value by value. What
 * neither file sets keeps the record's default. A bad value or file is logged and skipped, so
 * loading still yields usable settings. Names are shared by the records of one load, so two of
 * them may not claim the same one.
 */
using Coaster.Runtime.Services;

namespace Coaster.Runtime.Tests.Services;

public sealed class SettingsFileTests : IDisposable
{
    private readonly TempDirectory _content = new();
    private readonly TempDirectory _data = new();
    private readonly MemoryLog _log = new();

    public void Dispose()
    {
        _content.Dispose();
        _data.Dispose();
    }

    /// <summary>A program's own record beside the runtime's, as a game declares one.</summary>
    public sealed record SiteSettings
    {
        public string RateUrl { get; init; } = "";
        public string TermsUrl { get; init; } = "";
    }

    /// <summary>Both records of one load, read through one object so each case asserts plainly.</summary>
    private sealed record Loaded(ServiceSettings Services, SiteSettings Site)
    {
        public string RateUrl => Site.RateUrl;
        public string TermsUrl => Site.TermsUrl;
        public double WebTimeoutSeconds => Services.WebTimeoutSeconds;
        public bool RewardedVideoAvailable => Services.RewardedVideoAvailable;
    }

    private Loaded Load()
    {
        // Only the program's own record is named here; the runtime's ServiceSettings is part of
        // each load without being asked for.
        var set = SettingsFile.Load(_content.Path, _data.Path, _log, typeof(SiteSettings));
        return new Loaded(set.Get<ServiceSettings>(), set.Get<SiteSettings>());
    }

    /// <summary>
    /// Records compare by value, nested ones too, so one equality check against this covers each
    /// setting of both.
    /// </summary>
    private static readonly Loaded Defaults = new(ServiceSettings.Defaults, new SiteSettings());

    [Fact]
    public void A_name_two_records_claim_is_refused_at_once()
    {
        // Neither folder holds a file here, so the refusal comes from the declared types and not
        // from anything read.
        Assert.Throws<ArgumentException>(() => SettingsFile.Load(_content.Path, _data.Path, _log, typeof(ClashingSettings)));
    }

    public sealed record ClashingSettings
    {
        /// <summary>
        /// Repeats a name that ServiceSettings already has, which makes the clash.
        /// </summary>
        public double WebTimeoutSeconds { get; init; }
    }

    [Fact]
    public void A_record_never_loaded_reads_as_its_defaults()
    {
        Assert.Equal(new SiteSettings(), SettingsSet.Defaults.Get<SiteSettings>());
        // With returns a changed set and leaves the shared Defaults alone, as the last assertion
        // confirms.
        var changed = SettingsSet.Defaults.With(new SiteSettings { RateUrl = "https://x.example" });
        Assert.Equal("https://x.example", changed.Get<SiteSettings>().RateUrl);
        Assert.Equal(ServiceSettings.Defaults, changed.Get<ServiceSettings>());
        Assert.Equal("", SettingsSet.Defaults.Get<SiteSettings>().RateUrl);
    }

    [Fact]
    public void The_players_file_overrides_the_shipped_one_value_by_value()
    {
        File.WriteAllText(_content.File("settings.json"), """{ "RateUrl": "https://a.example/rate", "TermsUrl": "https://a.example/terms" }""");
        // A comment and a trailing comma are allowed in these files, and neither is logged.
        File.WriteAllText(_data.File("settings.json"), """
            // the player's own choices
            { "RateUrl": "https://b.example/rate", "RewardedVideoAvailable": false, "WebTimeoutSeconds": 2.5, }
            """);
        var s = Load();
        Assert.Equal("https://b.example/rate", s.RateUrl);
        // The player's file doesn't mention this one, so the shipped value stays.
        Assert.Equal("https://a.example/terms", s.TermsUrl);
        Assert.False(s.RewardedVideoAvailable);
        Assert.Equal(2.5, s.WebTimeoutSeconds);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Missing_files_give_the_defaults()
    {
        Assert.Equal(Defaults, Load());
        // Both files are missing but one line is logged. It concerns the shipped file, since a
        // player without a settings file is normal and goes unlogged.
        Assert.Contains("missing", Assert.Single(_log.Lines));
    }

    /// <summary>
    /// Names match by exact case, so "rateurl" is unknown. A file that breaks off is dropped whole,
    /// even the value that came before the break.
    /// </summary>
    [Theory]
    [InlineData("""{ "RateUrl": 5 }""", "wrong kind")]
    [InlineData("""{ "RewardedVideoAvailable": "no" }""", "wrong kind")]
    [InlineData("""{ "WebTimeoutSeconds": "4" }""", "wrong kind (a number is wanted, it is a text)")]
    [InlineData("""{ "RateUrl": null }""", "wrong kind (a text is wanted, it is null)")]
    [InlineData("""{ "rateurl": "https://x.example" }""", "Unknown setting")]
    [InlineData("""{ "RateUrl": "https://x.example" """, "could not be read")]
    [InlineData("""[ "RateUrl" ]""", "does not hold an object")]
    [InlineData("", "could not be read")]
    public void A_bad_value_or_file_is_logged_and_skipped(string userFile, string logged)
    {
        // These shipped values must survive each bad player's file, which shows that a refused
        // value falls back to the layer beneath and not to the default.
        File.WriteAllText(_content.File("settings.json"), """{ "RateUrl": "https://a.example/rate", "WebTimeoutSeconds": 4 }""");
        File.WriteAllText(_data.File("settings.json"), userFile);
        var s = Load();
        Assert.Equal("https://a.example/rate", s.RateUrl);
        Assert.Equal(4, s.WebTimeoutSeconds);
        Assert.True(s.RewardedVideoAvailable);
        Assert.Contains(logged, Assert.Single(_log.Lines));
    }

    [Fact]
    public void Good_values_beside_a_bad_one_still_apply()
    {
        File.WriteAllText(_content.File("settings.json"), """{ "TermsUrl": 1, "RateUrl": "https://a.example/rate", "Nonsense": true }""");
        var s = Load();
        Assert.Equal("https://a.example/rate", s.RateUrl);
        Assert.Equal("", s.TermsUrl);
        // One line for the number given as TermsUrl and one for the unknown name.
        Assert.Equal(2, _log.Lines.Count);
    }

    // The user file's bytes, and the timeout that must come out of it.
    public static TheoryData<byte[], double> BadNumbersAndTexts() => new()
    {
        { "{ \"WebTimeoutSeconds\": 1e300 }"u8.ToArray(), 300 },
        { "{ \"WebTimeoutSeconds\": 2147484 }"u8.ToArray(), 300 },
        { "{ \"WebTimeoutSeconds\": 1e-300 }"u8.ToArray(), 0.5 },
        { "{ \"WebTimeoutSeconds\": 1e999 }"u8.ToArray(), 4 },
        // Zero and negatives are out of range like any other number: brought to the nearer end.
        { "{ \"WebTimeoutSeconds\": 0 }"u8.ToArray(), 0.5 },
        { "{ \"WebTimeoutSeconds\": -1 }"u8.ToArray(), 0.5 },
        { "{ \"WebTimeoutSeconds\": -1e300 }"u8.ToArray(), 0.5 },
        { [.. "{ \"WebTimeoutSeconds\": 7, \"RateUrl\": \""u8, 0xC3, 0x28, 0xFF, .. "\" }"u8], 7 },
        { "{ \"WebTimeoutSeconds\": 7, \"RateUrl\": \"a\\u0000b\" }"u8.ToArray(), 7 },
        { "{ \"WebTimeoutSeconds\": 7, \"RateUrl\": \"\\ud800\" }"u8.ToArray(), 7 },
        { [.. "{ \"WebTimeoutSeconds\": 7, \"RateUrl\": \""u8, .. Enumerable.Repeat((byte)'x', 5000), .. "\" }"u8], 7 },
    };

    /// <summary>
    /// The timeout is held between 0.5 and 300. 1e999 is too large for a double, so it is refused
    /// and the shipped 4 stays. 2147484 seconds would overflow an int once in milliseconds. In the
    /// text cases RateUrl is broken UTF-8, has a zero character or half a surrogate pair, or is
    /// 5000 characters long; it alone is refused, and the 7 beside it still counts.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadNumbersAndTexts))]
    public void Numbers_are_clamped_to_their_range_and_bad_text_is_refused_per_value(byte[] userFile, double timeout)
    {
        File.WriteAllText(_content.File("settings.json"), """{ "RateUrl": "https://a.example/rate", "WebTimeoutSeconds": 4 }""");
        File.WriteAllBytes(_data.File("settings.json"), userFile);
        var s = Load();
        Assert.Equal(timeout, s.WebTimeoutSeconds);
        Assert.Equal("https://a.example/rate", s.RateUrl);
        // Clamping is reported as well as refusal, with one warning for each file here.
        Assert.Single(_log.Entries, e => e.Level == LogLevel.Warning);
        // Whatever the file held, the web client can be made from it.
        using var web = HttpWebClient.FromSettings(s.Services);
    }

    [Fact]
    public void A_file_that_starts_with_a_byte_order_mark_is_read()
    {
        File.WriteAllText(_content.File("settings.json"), """{ "WebTimeoutSeconds": 4 }""");
        // The three bytes 0xEF, 0xBB, 0xBF are the UTF-8 mark some editors put first. They must be
        // skipped, as they aren't part of the JSON.
        File.WriteAllBytes(_data.File("settings.json"), [0xEF, 0xBB, 0xBF, .. "{ \"WebTimeoutSeconds\": 9, \"RateUrl\": \"https://b.example\" }"u8]);
        var s = Load();
        Assert.Equal(9, s.WebTimeoutSeconds);
        Assert.Equal("https://b.example", s.RateUrl);
        Assert.Empty(_log.Lines);
    }

    public enum Special { Fifo, DeviceLink, Folder, Huge, Loop }

    [Theory]
    [InlineData(Special.Fifo, "not a regular file")]
    [InlineData(Special.DeviceLink, "not a regular file")]
    [InlineData(Special.Folder, "it is a folder")]
    [InlineData(Special.Huge, "larger than")]
    [InlineData(Special.Loop, "a loop")]
    public async Task A_settings_file_that_is_not_a_small_regular_file_is_refused_unread(Special special, string why)
    {
        var path = _data.File("settings.json");
        switch (special)
        {
            case Special.Fifo:
                // Opening a named pipe for reading waits for a writer, so the loader has to refuse
                // it before opening it that way.
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", path)!)
                {
                    await mkfifo.WaitForExitAsync();
                    Assert.Equal(0, mkfifo.ExitCode);
                }
                break;
            case Special.DeviceLink:
                // Reading /dev/zero never reaches an end, so a loader that read it whole would not
                // finish.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case Special.Folder:
                Directory.CreateDirectory(path);
                break;
            case Special.Huge:
                // The text alone fills the size limit, so the JSON around it puts the file over.
                File.WriteAllText(path, "{ \"RateUrl\": \"" + new string('x', (int)SettingsFile.MaxFileBytes) + "\" }");
                break;
            case Special.Loop:
                // The two links point at each other, so following them never arrives at a file.
                File.CreateSymbolicLink(path, _data.File("other.json"));
                File.CreateSymbolicLink(_data.File("other.json"), path);
                break;
        }
        File.WriteAllText(_content.File("settings.json"), """{ "WebTimeoutSeconds": 4 }""");
        // Load runs on another thread with a time limit, so a read that blocks or never ends fails
        // the test after twenty seconds.
        var s = await Task.Run(Load).WaitAsync(TimeSpan.FromSeconds(20));
        // The shipped file is still applied when the player's is refused.
        Assert.Equal(4, s.WebTimeoutSeconds);
        var line = Assert.Single(_log.Lines);
        Assert.Contains("could not be read", line);
        Assert.Contains(why, line);
    }
}
