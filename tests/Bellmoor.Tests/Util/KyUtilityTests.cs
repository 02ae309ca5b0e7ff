/*
 * Pins the results of KyUtility's static helpers for numbers, text, dates, curves and a scripted
 * mesh. Nearly all the tests are independent calls with literal inputs, so a changed row means
 * changed behaviour for callers. The plane test is the exception: it replaces the engine's active
 * scene before it calls the helper.
 */
using System.Numerics;

namespace Bellmoor.Tests.Util;

public class KyUtilityTests
{
    /// <summary>
    /// For 25 and 10 the result is 2 * 10 = 20. -5 gives 0 and not -10, so the rule of the largest
    /// multiple not above holds from zero up.
    /// </summary>
    [Theory]
    [InlineData(25, 10, 20)]
    [InlineData(9, 10, 0)]
    [InlineData(10, 10, 10)]
    [InlineData(0, 7, 0)]
    [InlineData(-5, 10, 0)]
    public void RoundToNumber_gives_the_largest_multiple_not_above(int val, int target, int expected)
        => Assert.Equal(expected, KyUtility.RoundToNumber(val, target));

    [Fact]
    public void RoundToNumber_refuses_a_target_that_is_not_positive()
        => Assert.Throws<ArgumentOutOfRangeException>(() => KyUtility.RoundToNumber(5, 0));

    /// <summary>
    /// Negative digits round to the left of the point: 1250 at -2 is 12.5 hundreds, and the half
    /// goes to the even 12, giving 1200. 0.125 and 0.375 are exact in binary, so they are true
    /// halves: 12.5 goes to 12 and 37.5 to 38.
    /// </summary>
    [Theory]
    [InlineData(123.4, -1, 120)]
    [InlineData(0.125, 2, 0.12)]
    [InlineData(0.375, 2, 0.38)]
    [InlineData(2.5, 0, 2)]
    [InlineData(3.5, 0, 4)]
    [InlineData(1250, -2, 1200)]
    [InlineData(-1.25, 1, -1.2)]
    public void Round_rounds_halves_to_even(double value, int digits, double expected)
        => Assert.Equal(expected, KyUtility.Round(value, digits), 10);

    [Theory]
    [InlineData(16)]
    [InlineData(-16)]
    public void Round_refuses_digits_outside_the_range(int digits)
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => KyUtility.Round(1, digits));
        // Only the start is compared, because the exception can add the parameter's name after the
        // message.
        Assert.StartsWith("Rounding digits must be between -15 and 15, inclusive.", e.Message);
    }

    [Theory]
    [InlineData(2.1f, 3)]
    [InlineData(-2.1f, -2)]
    [InlineData(2f, 2)]
    public void RoundUp_gives_the_smallest_integer_not_below(float val, int expected)
        => Assert.Equal(expected, KyUtility.RoundUp(val));

    /// <summary>
    /// The fraction must be above a half, so 2.5 stays 2. Negative values are only truncated: -2.7
    /// gives -2, where ordinary rounding would give -3.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(2.6f, 3)]
    [InlineData(-2.7f, -2)]
    [InlineData(-2.2f, -2)]
    [InlineData(0.4f, 0)]
    public void RoundFloatToInt_truncates_and_rounds_up_a_fraction_above_a_half(float val, int expected)
        => Assert.Equal(expected, KyUtility.RoundFloatToInt(val));

    [Fact]
    public void Md5Sum_of_abc_is_the_published_digest()
        => Assert.Equal("900150983cd24fb0d6963f7d28e17f72", KyUtility.Md5Sum("abc"));

    /// <summary>
    /// The last row holds accented letters and a control character, yet the result must still lie
    /// between space and tilde, one output character for each input character.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("a")]
    [InlineData("Stone")]
    [InlineData("12345")]
    [InlineData("-2147483648")]
    [InlineData("ünïcødé ~ \u0001")]
    public void ScrambleStringFlip_keeps_the_length_and_stays_printable(string src)
    {
        string s = KyUtility.ScrambleStringFlip(src);
        Assert.Equal(src.Length, s.Length);
        Assert.All(s, c => Assert.InRange(c, ' ', '~'));
        // The same input must give the same output again, so no random or changing state may
        // enter.
        Assert.Equal(s, KyUtility.ScrambleStringFlip(src));
    }

    [Fact]
    public void ScrambleStringFlip_changes_its_input_and_tells_close_inputs_apart()
    {
        Assert.NotEqual("Stone", KyUtility.ScrambleStringFlip("Stone"));
        // The set mixes swapped order, different lengths and a change of case. Equal counts before
        // and after Distinct mean that no two of them collide.
        var scrambled = new[] { "10", "01", "11", "100", "Basic", "basic" }.Select(KyUtility.ScrambleStringFlip).ToList();
        Assert.Equal(scrambled.Count, scrambled.Distinct().Count());
    }

    [Fact]
    public void ScrambleString_keeps_the_length_and_stays_printable()
    {
        string s = KyUtility.ScrambleString("Hello !");
        Assert.Equal(7, s.Length);
        Assert.All(s, c => Assert.InRange(c, ' ', '~'));
        Assert.NotEqual("Hello !", s);
    }

    /// <summary>
    /// Width 0 returns the text untouched, while in the other rows each line, the last included,
    /// ends in a newline. A word longer than the width is cut: ten letters at width 4 give pieces
    /// of 4, 4 and 2. Spaces at a break are dropped, but an empty line is kept.
    /// </summary>
    [Theory]
    [InlineData("aaa bbb ccc", 7, "aaa bbb\nccc\n")]
    [InlineData("aaa bbb ccc", 0, "aaa bbb ccc")]
    [InlineData("abcdefghij", 4, "abcd\nefgh\nij\n")]
    [InlineData("one\n\ntwo", 10, "one\n\ntwo\n")]
    [InlineData("a  b", 1, "a\nb\n")]
    public void WordWrap_breaks_at_whitespace_within_the_width(string text, int width, string expected)
        => Assert.Equal(expected, KyUtility.WordWrap(text, width));

    /// <summary>
    /// The result is a length. In the first row a space follows the seventh character, so all 7
    /// fit; in the second the break would fall inside a word, so it goes back to 3, without the
    /// space. With no whitespace the full width is used, and with only whitespace the result is 0.
    /// </summary>
    [Theory]
    [InlineData("aaa bbb ccc", 0, 7, 7)]
    [InlineData("aaa bbbbbbb", 0, 7, 3)]
    [InlineData("aaaaaaaaaaa", 0, 7, 7)]
    [InlineData("       x", 0, 5, 0)]
    public void BreakLine_gives_the_piece_up_to_the_last_fitting_word(string text, int pos, int max, int expected)
        => Assert.Equal(expected, KyUtility.BreakLine(text, pos, max));

    /// <summary>
    /// "John Smith" is too long for 8, but "John S." has 7 characters and fits. "Jonathan S." would
    /// still exceed 5, so the name is cut to "Jonat".
    /// </summary>
    [Theory]
    [InlineData("John Smith", 20, "John Smith")]
    [InlineData("John Smith", 8, "John S.")]
    [InlineData("Jonathan Smith", 5, "Jonat")]
    [InlineData("Bartholomew", 4, "Bart")]
    public void ShortenName_shortens_the_second_word_then_cuts(string name, int length, string expected)
        => Assert.Equal(expected, KyUtility.ShortenName(name, length));

    [Fact]
    public void Bezier_interpolates_and_clamps_t()
    {
        Vector3[] line = [Vector3.Zero, new(10, 0, 0)];
        Assert.Equal(new Vector3(5, 0, 0), KyUtility.Bezier(line, 0.5f));
        Assert.Equal(new Vector3(10, 0, 0), KyUtility.Bezier(line, 3f));
        Vector3[] curve = [Vector3.Zero, new(0, 10, 0), new(10, 10, 0)];
        // At t = 0.5 the three points weigh 0.25, 0.5 and 0.25, so x = 0.25 * 10 = 2.5 and y = 0.5
        // * 10 + 0.25 * 10 = 7.5.
        Assert.Equal(new Vector3(2.5f, 7.5f, 0), KyUtility.Bezier(curve, 0.5f));
        Assert.Equal(Vector3.Zero, KyUtility.Bezier(null, 0.5f));
    }

    [Fact]
    public void URLEscape_escapes_spaces_but_keeps_reserved_characters()
        => Assert.Equal("http://a.b/c%20d?e=f&g=h#i", KyUtility.URLEscape("http://a.b/c d?e=f&g=h#i"));

    [Fact]
    public void NumberWithCommas_groups_thousands()
        => Assert.Equal("12,345", KyUtility.NumberWithCommas(12345));

    /// <summary>
    /// The week runs from Sunday to Saturday, so the result can lie before the source date. The
    /// time of day is dropped.
    /// </summary>
    [Theory]
    [InlineData("2024-05-15T10:00:00", DayOfWeek.Sunday, "2024-05-12T00:00:00")] // a Wednesday: Sunday lies before
    [InlineData("2024-05-15T10:00:00", DayOfWeek.Saturday, "2024-05-18T00:00:00")]
    public void GetNextOccurringDay_stays_in_the_week(string src, DayOfWeek dow, string expected)
        => Assert.Equal(DateTime.Parse(expected), KyUtility.GetNextOccurringDay(DateTime.Parse(src), dow));

    [Fact]
    public void GetNextOccurringDay_with_a_time_moves_a_past_result_a_week_on()
    {
        var src = DateTime.Parse("2024-05-15T10:00:00");
        // This week's Sunday at 9:00 is 12 May, already past, so the result moves to the 19th.
        // Wednesday at 11:00 is still an hour ahead and stays.
        Assert.Equal(DateTime.Parse("2024-05-19T09:00:00"), KyUtility.GetNextOccurringDay(src, DayOfWeek.Sunday, TimeSpan.FromHours(9)));
        Assert.Equal(DateTime.Parse("2024-05-15T11:00:00"), KyUtility.GetNextOccurringDay(src, DayOfWeek.Wednesday, TimeSpan.FromHours(11)));
    }

    [Fact]
    public void CreatePlane_builds_two_triangles_facing_the_same_way()
    {
        // This class has no engine set-up from a base class, so the test supplies a scene before
        // the plane's object is made.
        Bellmoor.Engine.SceneManager.ActiveScene = new Bellmoor.Engine.Scene("test");
        var plane = KyUtility.CreatePlane(2f);
        Assert.Equal("New_Plane_Fom_Script", plane.name);
        var mesh = plane.GetComponent<Bellmoor.Engine.MeshFilter>()!.mesh!;
        Assert.Equal("Scripted_Plane_New_Mesh", mesh.name);
        // Two triangles need six corners but there are four vertices, so some are shared. Equal
        // normals at all four show one facing.
        Assert.Equal(4, mesh.vertexCount);
        Assert.All(mesh.normals, n => Assert.Equal(mesh.normals[0], n));
    }
}
