/*
 * Checks GUtility's text helpers against tables of input and expected result: display width,
 * cutting to a width, escaping of non-ASCII characters and emoji filtering. Width is counted per
 * UTF-16 code unit, one for ASCII and two for the others tried here, and cutting keeps to the same
 * measure.
 */
using Ashgrove.Shell.Update;

namespace Ashgrove.Shell.Tests.Update;

public class GUtilityTextTests
{
    [Theory]
    [InlineData(null, 0)]
    [InlineData("", 0)]
    [InlineData("ab", 2)]
    [InlineData("ab中c", 5)]
    [InlineData("é", 2)]
    [InlineData("😀", 4)] // two surrogate code units
    public void StringLength(string? text, int expected) => Assert.Equal(expected, GUtility.GetStringLength(text!));

    /// <summary>
    /// A character that would pass the limit is dropped whole. Limits under 2 count as 2, so "中中"
    /// with 1 still yields one ideograph.
    /// </summary>
    [Theory]
    [InlineData("ab中c", 3, "ab")] // the ideograph would make 4
    [InlineData("ab中c", 4, "ab中")]
    [InlineData("ab中c", 9, "ab中c")]
    [InlineData("ab", 0, "ab")] // the limit is at least 2
    [InlineData("abc", -5, "ab")]
    [InlineData("中中", 1, "中")]
    [InlineData("", 3, "")]
    [InlineData(null, 3, null)]
    public void StringCut(string? text, int length, string? expected) => Assert.Equal(expected, GUtility.GetStringCut(text!, length));

    [Theory]
    [InlineData("é", "\\u00e9")]
    [InlineData("a中b", "a\\u4e2db")]
    [InlineData("plain \\u", "plain \\u")]
    [InlineData("\u0080\uFFFF", "\\u0080\\uffff")]
    public void NonAsciiEncoding(string text, string expected) => Assert.Equal(expected, GUtility.EncodeNonAsciiCharacters(text));

    /// <summary>
    /// Percent signs come back doubled whether or not an emoji was found.
    /// </summary>
    [Theory]
    [InlineData("a😀b", "ab", true)]
    [InlineData("100%", "100%%", false)]
    [InlineData("%😀%", "%%%%", true)]
    [InlineData("中文", "中文", false)]
    public void EmojiFilter(string text, string filtered, bool hasEmoji)
    {
        Assert.Equal(filtered, GUtility.FilterEmojiString(text));
        Assert.Equal(hasEmoji, GUtility.StringHasEmoji(text));
    }

    [Fact]
    public void ALoneSurrogateHalfCountsAsEmojiToo()
    {
        // The x keeps the two halves from forming a pair.
        var text = "\uD800x\uDC00";
        Assert.True(GUtility.StringHasEmoji(text));
        Assert.Equal("x", GUtility.FilterEmojiString(text));
    }
}
