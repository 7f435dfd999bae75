/*
 * Checks the online title for all four flag pairs: turbo decides first, and draft matters only
 * without it.
 */
using Tarnhollow.Client.Match;

namespace Tarnhollow.Client.Tests.Match;

public class MatchModeTitleTests
{
    [Theory]
    [InlineData(false, false, "Quickplay Mode")]
    [InlineData(true, false, "Deathmatch Mode")]
    [InlineData(true, true, "Standard Mode")]
    [InlineData(false, true, "Standard Mode")]
    public void Online_titles(bool draft, bool turbo, string title) => Assert.Equal(title, MatchModeTitle.ForOnline(draft, turbo));
}
