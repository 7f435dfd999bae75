/*
 * Pins two text rules: how a name is escaped before it is logged, and which strings count as a
 * version.
 */
using Tarnhollow.Protocol.Rooms;

namespace Tarnhollow.Protocol.Tests.Rooms;

public class NameRulesTests
{
    [Theory]
    [InlineData("a\nb", @"a\u000Ab")]
    [InlineData("nul\0", @"nul\u0000")]
    [InlineData("back\\slash\\u000A", @"back\\slash\\u000A")]
    [InlineData("rtl\u202Eover", @"rtl\u202Eover")]
    [InlineData("zero\u200Bwidth", @"zero\u200Bwidth")]
    [InlineData("line\u2028sep", @"line\u2028sep")]
    [InlineData("Zoë 李 👍", "Zoë 李 👍")]
    public void Names_are_logged_with_every_character_that_could_break_or_disguise_a_line_escaped(string name, string logged) =>
        Assert.Equal(logged, NameRules.Escaped(name));

    [Fact]
    public void A_lone_surrogate_is_escaped_and_a_pair_kept()
    {
        // Built in code rather than in an attribute, whose strings are stored as UTF-8 and cannot
        // hold a lone surrogate.
        Assert.Equal(@"lone\uD800 end", NameRules.Escaped("lone" + '\uD800' + " end"));
        Assert.Equal(@"\uDC00", NameRules.Escaped(((char)0xDC00).ToString()));
    }

    /// <summary>
    /// The last case is an Arabic-Indic digit, which char.IsDigit accepts, so a check built on that
    /// would fail here.
    /// </summary>
    [Theory]
    [InlineData("1", true)]
    [InlineData("1.0", true)]
    [InlineData("2.10.3", true)]
    [InlineData("", false)]
    [InlineData("1.", false)]
    [InlineData(".1", false)]
    [InlineData("1..0", false)]
    [InlineData("v1", false)]
    [InlineData("1,0", false)]
    [InlineData("\u0661", false)]
    public void A_version_is_groups_of_digits_joined_by_single_dots(string text, bool version) =>
        Assert.Equal(version, GameVersion.IsVersion(text));
}
