/*
 * Pins the rules SettingsValues applies to stored or outside values, and what UrlOpener agrees to
 * open. Most tests feed one value to a static method and compare the result. Where a bad value
 * must also be reported, a TempDataFolder is made first and its Logged list is read afterwards.
 * The address test swaps the static UrlOpener.Launch for a recorder and must put it back.
 */
using System.Text;
using Bellmoor.Engine;
using Bellmoor.Tests.Persistence;

namespace Bellmoor.Tests.UI;

/// <summary>The settings' rules: quality levels, first start, stored values out of range, the mail link, the region answer, safe addresses.</summary>
public class SettingsValuesTests
{
    /// <summary>
    /// The rows sit on both sides of each limit: 2047 is still level 0 and 2048 is level 1, 3071 is
    /// level 1 and 3072 is level 2. A higher level sees farther and has a smaller divider.
    /// </summary>
    [Theory]
    [InlineData(1536, 0, 30, 3)]
    [InlineData(2047, 0, 30, 3)]
    [InlineData(2048, 1, 60, 2)]
    [InlineData(3071, 1, 60, 2)]
    [InlineData(3072, 2, 90, 1)]
    [InlineData(32768, 2, 90, 1)]
    public void A_first_start_chooses_the_level_from_memory(long megabytes, int level, int far, int divider)
    {
        int q = SettingsValues.FirstRunQuality(megabytes);
        Assert.Equal(level, q);
        Assert.Equal(far, SettingsValues.FarPlane(q));
        Assert.Equal(divider, SettingsValues.Divider(q));
    }

    [Fact]
    public void The_quality_button_cycles_back_to_where_it_started()
    {
        Assert.Equal([1, 2, 0], new[] { 0, 1, 2 }.Select(SettingsValues.NextQuality));
        Assert.Equal(90, SettingsValues.FarPlane(7)); // any other value is High
    }

    /// <summary>
    /// -1 is accepted as it stands and is not logged, so it must not be treated like -9, which
    /// becomes 2 with one message.
    /// </summary>
    [Theory]
    [InlineData(-1, -1, false)]
    [InlineData(1, 1, false)]
    [InlineData(7, 2, true)]
    [InlineData(-9, 2, true)]
    public void A_stored_quality_outside_the_levels_is_High(int stored, int sane, bool logged)
    {
        using var tmp = new TempDataFolder();
        Assert.Equal(sane, SettingsValues.SaneQuality(stored));
        Assert.Equal(logged, tmp.Logged.Count == 1);
    }

    /// <summary>
    /// Two different repairs: a number that is not finite or is negative falls back to 2, while a
    /// positive one is moved to the nearer end of 0.1 to 10. Infinity therefore gives 2, not 10.
    /// </summary>
    [Theory]
    [InlineData(2f, 2f)]
    [InlineData(float.NaN, 2f)]
    [InlineData(float.PositiveInfinity, 2f)]
    [InlineData(-3f, 2f)]
    [InlineData(0.01f, 0.1f)]
    [InlineData(500f, 10f)]
    public void A_stored_sensitivity_is_kept_in_range(float stored, float sane)
    {
        using var tmp = new TempDataFolder();
        Assert.Equal(sane, SettingsValues.SaneSensitivity(stored));
    }

    [Fact]
    public void The_mail_subject_names_the_game_and_version()
    {
        string link = SettingsValues.ContactLink("help@bellmoor.example", "1.9.2", "Box", "Desktop", "Linux 6.1");
        Assert.StartsWith("mailto:help@bellmoor.example?subject=Bellmoor%201.9.2&body=", link);
        // The 6 skips the length of "&body=", leaving the escaped body to be decoded and compared.
        Assert.Equal(" MODEL Box TYPE Desktop OS Linux 6.1", Uri.UnescapeDataString(link[(link.IndexOf("&body=") + 6)..]));
    }

    [Theory]
    [InlineData("Evil&cc=boss@example.com")]
    [InlineData("Evil\r\nBcc: all@example.com")]
    [InlineData("x?subject=spam#frag")]
    public void Machine_text_cannot_add_headers_or_recipients_to_the_mail(string hostile)
    {
        // The same text goes into all three machine fields, so each one has to be escaped. A raw &
        // would make a third query part, and a raw # would cut the link off at a fragment.
        string link = SettingsValues.ContactLink("help@bellmoor.example", "1.0", hostile, hostile, hostile);
        string query = link[(link.IndexOf('?') + 1)..];
        Assert.Equal(2, query.Split('&').Length); // subject and body, nothing more
        Assert.DoesNotContain('\n', link);
        Assert.DoesNotContain('#', link);
        Assert.True(UrlOpener.IsAllowed(link, out _));
    }

    /// <summary>
    /// Null means that no answer was found. The text "false" and the number 0 are not converted, so
    /// neither can pass for a real false.
    /// </summary>
    [Theory]
    [InlineData("{\"is_request_in_eea_or_unknown\": false}", false)]
    [InlineData("{\"is_request_in_eea_or_unknown\": true, \"other\": [1,2]}", true)]
    [InlineData("{\"is_request_in_eea_or_unknown\": \"false\"}", null)]
    [InlineData("{\"is_request_in_eea_or_unknown\": 0}", null)]
    [InlineData("[true]", null)]
    [InlineData("<html>", null)]
    [InlineData("", null)]
    [InlineData("{}", null)]
    public void The_region_answer_is_read_only_when_it_is_a_boolean(string body, bool? expected)
        => Assert.Equal(expected, SettingsValues.ParseRegionAnswer(body, out _));

    [Fact]
    public void An_oversized_region_answer_is_refused_unread()
    {
        // The JSON is well formed and holds a real boolean, so only its size, a little over 70,000
        // bytes, can be the reason for the null.
        var big = Encoding.UTF8.GetBytes("{\"is_request_in_eea_or_unknown\": false, \"pad\": \"" + new string('x', 70_000) + "\"}");
        Assert.Null(SettingsValues.ParseRegionAnswer(big, out string? problem));
        Assert.Contains("longer than", problem);
    }

    [Theory]
    [InlineData("https://bellmoor.example/privacy", true)]
    [InlineData("http://bellmoor.example/terms", true)]
    [InlineData("mailto:help@bellmoor.example?subject=Hi", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("https://x.example/a b", false)]
    [InlineData("ftp://bellmoor.example", false)]
    [InlineData("", false)]
    [InlineData("https:///nohost", false)]
    public void Only_web_and_mail_addresses_are_opened(string url, bool allowed)
    {
        using var tmp = new TempDataFolder();
        var opened = new List<string>();
        var before = UrlOpener.Launch;
        // Records the address instead of starting a program, and returns true as a launch that
        // worked would. Launch is static, so without the finally below later tests would keep this
        // recorder.
        UrlOpener.Launch = u =>
        {
            opened.Add(u);
            return true;
        };
        try
        {
            Assert.Equal(allowed, UrlOpener.Open(url));
        }
        finally
        {
            UrlOpener.Launch = before;
        }
        // An allowed address must reach the launcher once and unchanged; a refused one must not
        // reach it at all and must leave a log line.
        Assert.Equal(allowed ? [url] : [], opened);
        Assert.Equal(!allowed, tmp.Logged.Any(l => l.Contains("UrlOpener: not opening")));
    }
}
