/*
 * Loads ServiceSettings from a settings file in the temporary data folder that ServicesTest
 * supplies, and compares the result with the class defaults. The tests write the text first, call
 * Load, then look at the fields, at the Warnings list the base class fills from the log, and at
 * the file itself. Bad input must cost no more than the setting it belongs to, and must leave the
 * text on disk as the user typed it. The address from the command line is static state, so the
 * test that sets it also clears it.
 */
namespace Bellmoor.Tests.Services;

/// <summary>The services settings file: defaults, values read, malformed values and broken files left as they are.</summary>
public sealed class ServiceSettingsTests : ServicesTest
{
    private string FilePath => Path.Combine(Data.Root, ServiceSettings.FileName);

    [Fact]
    public void Without_a_file_the_defaults_apply_and_an_editable_copy_is_written()
    {
        var s = ServiceSettings.Load();
        Assert.Equal(1f, s.advertLoadSeconds);
        Assert.False(s.advertLoadFails);
        Assert.Equal(0, s.revenuePerImpression);
        Assert.Equal(15f, s.rewardedVideoSeconds);
        Assert.Null(s.RemoteUrl);
        Assert.Equal(86, s.sdkKey.Length);
        Assert.True(File.Exists(FilePath));
        // Whatever the first load logged is dropped here, so the empty list below speaks for the
        // second load, which reads the copy the first one wrote.
        Warnings.Clear();
        var again = ServiceSettings.Load();
        Assert.Empty(Warnings);
        Assert.Equal(s.ToJson(), again.ToJson());
    }

    [Fact]
    public void The_values_of_the_file_are_used()
    {
        // The leading // line and the comma after the last member are not strict JSON, so this
        // also shows that a file edited by hand may contain both.
        File.WriteAllText(FilePath, """
            // tried by hand
            { "advertLoadSeconds": 4, "advertLoadFails": true, "revenuePerImpression": 0.002,
              "rewardedVideoSeconds": 30, "remoteConfigUrl": "http://127.0.0.1:9/tuning.json", "rewardedUnitId": "abcdef0123456789", }
            """);
        var s = ServiceSettings.Load();
        Assert.Equal((4f, true, 0.002, 30f, "abcdef0123456789"), (s.advertLoadSeconds, s.advertLoadFails, s.revenuePerImpression, s.rewardedVideoSeconds, s.rewardedUnitId));
        Assert.Equal("http://127.0.0.1:9/tuning.json", s.RemoteUrl);
        Assert.Empty(Warnings);
    }

    /// <summary>
    /// 1e309 is well-formed JSON but lies beyond the largest double, about 1.8e308, so it stands
    /// for a number that parses as text and still cannot be used.
    /// </summary>
    [Theory]
    [InlineData("advertLoadSeconds", "\"soon\"")]
    [InlineData("advertLoadSeconds", "-1")]
    [InlineData("revenuePerImpression", "1e309")]
    [InlineData("advertLoadFails", "\"yes\"")]
    [InlineData("rewardedUnitId", "\"not-hex\"")]
    [InlineData("remoteConfigUrl", "\"file:///etc/passwd\"")]
    [InlineData("sdkKey", "\"key with spaces\"")]
    public void A_malformed_value_keeps_its_default_and_names_the_file_and_setting(string setting, string value)
    {
        // The good rewardedVideoSeconds comes after the bad value, so reading 20 proves that one
        // malformed member does not stop the rest from loading.
        string text = $"{{ \"{setting}\": {value}, \"rewardedVideoSeconds\": 20 }}";
        File.WriteAllText(FilePath, text);
        var s = ServiceSettings.Load();
        var defaults = new ServiceSettings();
        Assert.Equal(20f, s.rewardedVideoSeconds);
        // The name in the file is also the name of the public field, which lets one test body
        // serve settings of different types.
        var field = typeof(ServiceSettings).GetField(setting)!;
        Assert.Equal(field.GetValue(defaults), field.GetValue(s));
        var line = Assert.Single(Warnings);
        Assert.Contains(FilePath, line);
        Assert.Contains($"'{setting}'", line);
        Assert.Equal(text, File.ReadAllText(FilePath));
    }

    [Theory]
    [InlineData("{ \"advertLoadSeconds\": 4")]
    [InlineData("[1, 2]")]
    [InlineData("\u0000\u0001garbage")]
    public void A_broken_file_gives_the_defaults_with_one_line_and_is_left_alone(string text)
    {
        File.WriteAllText(FilePath, text);
        var s = ServiceSettings.Load();
        Assert.Equal(new ServiceSettings().ToJson(), s.ToJson());
        var line = Assert.Single(Warnings);
        Assert.StartsWith($"ServiceSettings: {FilePath}", line);
        Assert.Equal(text, File.ReadAllText(FilePath));
    }

    [Fact]
    public void The_command_line_address_wins_over_the_file()
    {
        try
        {
            ServiceSettings.RemoteConfigUrlFromCommandLine = "http://127.0.0.1:1/other.json";
            Assert.Equal("http://127.0.0.1:1/other.json", new ServiceSettings { remoteConfigUrl = "http://127.0.0.1:2/file.json" }.RemoteUrl);
        }
        finally
        {
            // Being static, the address would outlive this test and override RemoteUrl in later
            // ones, so it is cleared even when the assertion fails.
            ServiceSettings.RemoteConfigUrlFromCommandLine = null;
        }
    }
}
