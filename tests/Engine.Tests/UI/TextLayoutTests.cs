/*
 * Checks line wrapping and the width estimate it is given here. Both are called as static
 * functions on plain strings, so no canvas or host is needed.
 */
using SkyMech.Engine.UI;

namespace SkyMech.Engine.Tests.UI;

public sealed class TextLayoutTests
{
    // At size 10 a narrow character is 5.5 wide and a CJK one 10.
    [Theory]
    [InlineData("aaa bbb ccc", 40f, new[] { "aaa bbb", "ccc" })]
    [InlineData("aaa   bbb", 20f, new[] { "aaa", "bbb" })]
    [InlineData("你好世界", 25f, new[] { "你好", "世界" })]
    [InlineData("ab你好", 25f, new[] { "ab你", "好" })]
    [InlineData("abcdefghij", 20f, new[] { "abc", "def", "ghi", "j" })]
    [InlineData("one\ntwo three", 1000f, new[] { "one", "two three" })]
    [InlineData("", 10f, new[] { "" })]
    public void Wrap_breaks_at_spaces_around_wide_characters_and_inside_overlong_words(string text, float width, string[] expected)
    {
        // The measuring function is passed in, so the widths are exact. "aaa bbb" is 7 * 5.5 =
        // 38.5 and fits in 40, while "abcd" is 22 and does not fit in 20. Spaces at a break are
        // dropped, and empty text still yields one empty line.
        Assert.Equal(expected, TextLayout.Wrap(text, width, s => TextLayout.EstimateWidth(s, 10f)));
    }

    [Fact]
    public void Headless_estimate_counts_cjk_as_one_em_and_other_characters_as_055()
    {
        Assert.Equal(2 * 0.55f * 20f + 20f + 20f, TextLayout.EstimateWidth("Ab你한", 20f), 4);
        // The emoji is two UTF-16 units in the string but must count as one wide character: 20,
        // not 40 or 22.
        Assert.Equal(20f, TextLayout.EstimateWidth("😀", 20f), 4);
    }
}
