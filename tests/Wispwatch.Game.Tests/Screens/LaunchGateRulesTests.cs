/*
 * Checks the rules behind the launch gate without opening a screen: the countdown text, the
 * reading of the date answer, the tester password hash and the settings that feed them. The
 * settings tests call LaunchGateConfiguration and then read the static fields of StartScript and
 * TestMode, so what one test applies is visible to the next. For that reason the tests that load a
 * full set of settings put the defaults back in a finally block, and the refusal tests that look
 * at the state apply the defaults first.
 */
using Microsoft.Extensions.Configuration;
using Wispwatch.Game.Tests.Support;

namespace Wispwatch.Game.Tests.Screens;

public sealed class LaunchGateRulesTests
{
    /// <summary>
    /// The plural "days" is followed by a space before the line break and the singular "day" is
    /// not. With zero days only the line break is left, so 5 h 3 min 2 s reads "\n05:03:02".
    /// </summary>
    [Theory]
    [InlineData(3, 4, 5, 6, "3 days \n04:05:06")]
    [InlineData(1, 0, 0, 9, "1 day\n00:00:09")]
    [InlineData(0, 5, 3, 2, "\n05:03:02")]
    [InlineData(1, 23, 59, 59, "1 day\n23:59:59")]
    [InlineData(12, 0, 0, 0, "12 days \n00:00:00")]
    public void The_countdown_writes_days_then_a_padded_clock(int days, int hours, int minutes, int seconds, string expected)
    {
        Assert.Equal(expected, CountdownText.Format(new TimeSpan(days, hours, minutes, seconds)));
    }

    [Fact]
    public void The_countdown_truncates_fractions_of_a_second()
    {
        // The fraction is dropped, not rounded: 9.999 s shows 9 and not 10. A countdown therefore
        // shows one second less as soon as any part of a second has passed.
        Assert.Equal("\n00:00:09", CountdownText.Format(TimeSpan.FromSeconds(9.999)));
    }

    /// <summary>
    /// The second row settles the order: 01/11/2021 must give 1 November, where a month-first
    /// reading would give 11 January.
    /// </summary>
    [Theory]
    [InlineData("23/10/2021 00:00:00", 2021, 10, 23, 0, 0, 0)]
    [InlineData("01/11/2021 12:00:01", 2021, 11, 1, 12, 0, 1)]
    [InlineData("31/12/1999 23:59:59", 1999, 12, 31, 23, 59, 59)]
    public void The_answer_is_read_as_day_month_year(string body, int y, int mo, int d, int h, int mi, int s)
    {
        Assert.True(DateAnswer.TryParse(body, out var value, out var error));
        Assert.Equal(new DateTime(y, mo, d, h, mi, s), value);
        // On success the error is an empty string, not null.
        Assert.Equal("", error);
    }

    /// <summary>
    /// Each row departs from dd/MM/yyyy HH:mm:ss in its own way: a trailing line break, a leading
    /// space, year first, month first (so the month would be 23), no seconds, hour 24, a one-digit
    /// day, and nothing at all. Neither trimming nor a second format may rescue them.
    /// </summary>
    [Theory]
    [InlineData("23/10/2021 00:00:00\n")]
    [InlineData(" 23/10/2021 00:00:00")]
    [InlineData("2021-10-23 00:00:00")]
    [InlineData("10/23/2021 00:00:00")]
    [InlineData("23/10/2021 00:00")]
    [InlineData("23/10/2021 24:00:00")]
    [InlineData("3/10/2021 00:00:00")]
    [InlineData("")]
    public void Any_other_form_is_refused_with_the_parsers_description(string body)
    {
        Assert.False(DateAnswer.TryParse(body, out _, out var error));
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    [Fact]
    public void The_demo_password_matches_exactly_and_nothing_else_does()
    {
        var password = DemoPassword.Hash;

        Assert.True(password.Matches("Wisp2021"));
        Assert.False(password.Matches("wisp2021"));
        // The password is not trimmed, so a trailing space makes it wrong. Null, two lines down,
        // must give false and not throw.
        Assert.False(password.Matches("Wisp2021 "));
        Assert.False(password.Matches("Wisp202"));
        Assert.False(password.Matches(""));
        Assert.False(password.Matches(null));
    }

    [Fact]
    public void A_new_hash_round_trips_through_its_text_and_salts_differ()
    {
        var first = TesterPassword.Create("Lantern8", iterations: 10_000);
        var second = TesterPassword.Create("Lantern8", iterations: 10_000);

        // The same password gives two different texts because each call draws its own salt. The
        // next line shows that the text carries all that is needed to check a password later.
        Assert.NotEqual(first.Encoded, second.Encoded);
        Assert.True(TesterPassword.FromHash(first.Encoded).Matches("Lantern8"));
        Assert.False(TesterPassword.FromHash(first.Encoded).Matches("Lantern9"));
        Assert.DoesNotContain("Lantern8", first.Encoded);
        // The fields of the encoded form are separated by "$", so its absence shows that ToString
        // does not print the hash.
        Assert.DoesNotContain("$", first.ToString());
    }

    /// <summary>
    /// The lengths 0, 7 and 9 lie on both sides of the one accepted length, 8.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Lantern")]
    [InlineData("Lantern88")]
    public void A_new_password_has_eight_characters(string password)
    {
        var error = Assert.Throws<ArgumentException>(() => TesterPassword.Create(password, iterations: 10_000));
        // The message must not repeat the password. The empty row is left out because every string
        // contains the empty string, and the assertion would fail.
        if (password.Length > 0) Assert.DoesNotContain(password, error.Message);
    }

    [Fact]
    public void The_shipped_settings_hold_the_event_window_and_the_demo_password()
    {
        // Reads the real settings file; with optional set to false a missing file throws here.
        var shipped = new ConfigurationBuilder().AddJsonFile(Repository.AppSettings, optional: false).Build();
        try
        {
            var warnings = LaunchGateConfiguration.Apply(shipped, new Uri("http://127.0.0.1:4321"));

            // The demonstration password stands in only with a warning that names the key an event must set.
            Assert.Contains(warnings, w => w.Contains("Tester:PasswordHash") && w.Contains("demonstration"));

            Assert.Equal(new DateTime(2021, 10, 25, 0, 0, 0), StartScript.startTime);
            Assert.Equal(new DateTime(2021, 11, 1, 12, 0, 0), StartScript.endTime);
            // The hosted address has no path, and CheckDate is joined to it with a single slash.
            Assert.Equal("http://127.0.0.1:4321/CheckDate", StartScript.checkDateUrl(StartScript.dateServiceAddress!));
            Assert.True(StartScript.password!.Matches("Wisp2021"));
            // The shipped file names no date service, which is why the hosted address passed to
            // Apply is the one in use above.
            Assert.False(LaunchGateConfiguration.HasDateServiceAddress(shipped));

            // The hosted service's demo clock lies inside that window, so a first run lets the player in.
            var demo = DateTime.Parse(shipped["DateService:DemoStart"]!, System.Globalization.CultureInfo.InvariantCulture);
            Assert.InRange(demo, StartScript.startTime, StartScript.endTime);
        }
        finally
        {
            // The applied values are static, so without this the later tests would inherit this
            // address.
            LaunchGateConfiguration.ApplyDefaults(new Uri("http://127.0.0.1:1/"), DemoPassword.Hash);
        }
    }

    /// <summary>
    /// The rows fail in turn on plain text, another scheme name, an iteration count of 10, a salt
    /// that is not base64, and a salt that is too short.
    /// </summary>
    [Theory]
    [InlineData("Wisp2021")]
    [InlineData("sha1$1000$AAAA$BBBB")]
    [InlineData("pbkdf2-sha256$10$VQSvyKpPDkz+EX2PYNl6Qw==$CmEMxEnGf3b96ZbW7G8A22DDUj14I1rBV1CnfFgtEE0=")]
    [InlineData("pbkdf2-sha256$600000$not base64!$CmEMxEnGf3b96ZbW7G8A22DDUj14I1rBV1CnfFgtEE0=")]
    [InlineData("pbkdf2-sha256$600000$AA==$CmEMxEnGf3b96ZbW7G8A22DDUj14I1rBV1CnfFgtEE0=")]
    public void A_malformed_hash_is_refused(string encoded)
    {
        Assert.Throws<FormatException>(() => TesterPassword.FromHash(encoded));
    }

    [Fact]
    public void Configuration_sets_the_window_the_address_and_the_password()
    {
        var hash = TesterPassword.Create("Lantern8", iterations: 10_000).Encoded;
        try
        {
            // The start is given in ISO form and the end as day/month/year, so both forms must be
            // accepted. The base address has a path of its own, which CheckDate must follow and
            // not replace.
            LaunchGateConfiguration.Apply(Configuration(new()
            {
                ["Event:Start"] = "2022-10-24T18:00:00",
                ["Event:End"] = "31/10/2022 23:59:59",
                ["DateService:BaseAddress"] = "https://dates.example/api/",
                ["Tester:PasswordHash"] = hash,
            }), new Uri("http://127.0.0.1:1/"));

            Assert.Equal(new DateTime(2022, 10, 24, 18, 0, 0), StartScript.startTime);
            Assert.Equal(new DateTime(2022, 10, 31, 23, 59, 59), StartScript.endTime);
            Assert.Equal("https://dates.example/api/CheckDate", StartScript.checkDateUrl(StartScript.dateServiceAddress!));
            Assert.True(StartScript.password!.Matches("Lantern8"));
            // The gate and the moon's panel must share one password object, or a new setting could
            // reach only one of them.
            Assert.Same(StartScript.password, TestMode.password);
        }
        finally
        {
            LaunchGateConfiguration.ApplyDefaults(new Uri("http://127.0.0.1:1/"), DemoPassword.Hash);
        }
    }

    [Fact]
    public void Without_settings_the_defaults_hold_and_the_hosted_service_is_asked()
    {
        // The demo hash is set here under the event's own key, and then it brings no warning.
        var warnings = LaunchGateConfiguration.Apply(Configuration(new() { ["Tester:PasswordHash"] = DemoPassword.Hash.Encoded }),
            new Uri("http://127.0.0.1:4321"));

        Assert.Empty(warnings);
        Assert.Equal(new DateTime(2021, 10, 25, 0, 0, 0), StartScript.startTime);
        Assert.Equal(new DateTime(2021, 11, 1, 12, 0, 0), StartScript.endTime);
        Assert.Equal("http://127.0.0.1:4321/CheckDate", StartScript.checkDateUrl(StartScript.dateServiceAddress!));
        Assert.True(StartScript.password!.Matches("Wisp2021"));
    }

    /// <summary>
    /// A key that is present but blank counts as a mistake and not as missing, so Apply must not
    /// fall back to the demo hash beside it.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void A_password_hash_set_but_blank_is_a_configuration_error_even_with_the_demo_beside_it(string blank)
    {
        LaunchGateConfiguration.ApplyDefaults(new Uri("http://127.0.0.1:1/"), DemoPassword.Hash);
        var error = Assert.Throws<LaunchGateSettingsException>(() => LaunchGateConfiguration.Apply(Configuration(new()
        {
            ["Tester:PasswordHash"] = blank,
            ["Tester:DemoPasswordHash"] = DemoPassword.Hash.Encoded,
        }), new Uri("http://127.0.0.1:2/")));

        Assert.Contains("Tester:PasswordHash", error.Message);
        Assert.Contains("empty", error.Message);
    }

    [Fact]
    public void No_password_hash_at_all_is_a_configuration_error()
    {
        var error = Assert.Throws<LaunchGateSettingsException>(
            () => LaunchGateConfiguration.Apply(Configuration(new()), new Uri("http://127.0.0.1:2/")));
        Assert.Contains("Tester:PasswordHash", error.Message);
    }

    [Fact]
    public void The_code_holds_no_password_hash()
    {
        // The demonstration hash lives only in app/appsettings.json, where it is marked as the demo's.
        var sources = Directory.EnumerateFiles(Path.Combine(Repository.Root, "game"), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}"));
        // Matches only a whole encoded hash: scheme, iteration count, salt and key. Code that
        // merely names the scheme or builds the text from parts does not match.
        var hash = new System.Text.RegularExpressions.Regex(@"pbkdf2-sha256\$\d+\$[A-Za-z0-9+/=]{8,}\$[A-Za-z0-9+/=]{16,}");
        foreach (var file in sources) Assert.False(hash.IsMatch(File.ReadAllText(file)), $"{file} holds a password hash");
    }

    /// <summary>
    /// The end date in the second row is a valid date, but it falls before the default start of 25
    /// October 2021. Only the last row sets a password hash, so in the others the message must name
    /// the tested key although the missing hash is an error too.
    /// </summary>
    [Theory]
    [InlineData("Event:Start", "next Tuesday")]
    [InlineData("Event:End", "2021-10-01T00:00:00")]
    [InlineData("DateService:BaseAddress", "ftp://dates.example")]
    [InlineData("DateService:BaseAddress", "dates.example")]
    [InlineData("Tester:PasswordHash", "Wisp2021")]
    public void An_unusable_setting_is_refused_by_name_and_changes_nothing(string key, string value)
    {
        LaunchGateConfiguration.ApplyDefaults(new Uri("http://127.0.0.1:1/"));
        var before = StartScript.dateServiceAddress;

        var error = Assert.Throws<LaunchGateSettingsException>(
            () => LaunchGateConfiguration.Apply(Configuration(new() { [key] = value }), new Uri("http://127.0.0.1:2/")));

        Assert.Contains(key, error.Message);
        // Apply must check everything before it stores anything. Had it stored the address first,
        // this would be the object with port 2.
        Assert.Same(before, StartScript.dateServiceAddress);
        if (key == "Tester:PasswordHash") Assert.DoesNotContain(value, error.Message);
    }

    [Fact]
    public void Without_an_address_or_a_hosted_service_the_configuration_is_refused()
    {
        // No hosted address is passed, so there is nothing to fall back on. The message must name
        // the address even though the password hash is missing as well.
        var error = Assert.Throws<LaunchGateSettingsException>(() => LaunchGateConfiguration.Apply(Configuration(new())));
        Assert.Contains("DateService:BaseAddress", error.Message);
    }

    private static IConfiguration Configuration(Dictionary<string, string?> values) =>
        new ConfigurationBuilder().AddInMemoryCollection(values).Build();
}
