/*
 * Follows the feedback banner, a dark band with two sliding texts, through its timeline in
 * simulated time. WithBanner prepares an offline match with the band in place; CueFeedback starts
 * a banner, and the tests step the clock to just before and just after its changes. The flag
 * animCueFinished is what holds back casts, so the tests watch when it falls and when it returns.
 */
using Tarnhollow.Client.Content;
using Tarnhollow.Client.Match;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Tests.Match;

public class FeedbackTests
{
    static readonly Colour Gold = Colour.FromHex(0xFFD54A);

    static MatchFixture WithBanner()
    {
        var match = new MatchFixture(online: false);
        FeedbackTemplates.AddFeedbackBanner(match.World, match.Pvp);
        match.Game.Frames(2);
        return match;
    }

    static float UpperX(PVPManager pvp) => pvp.upperText!.GameObject.LocalPosition.X;
    static float LowerX(PVPManager pvp) => pvp.lowerText!.GameObject.LocalPosition.X;

    /// <summary>
    /// The duration stretches only the hold; the slides and fades keep their length, so a banner
    /// lasts duration + 1.2 s, or 2.7 s for 1.5.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(1.5f)]
    public void The_banner_darkens_slides_in_holds_slides_out_and_then_lets_casts_go_on(float duration)
    {
        using var match = WithBanner();
        var pvp = match.Pvp;
        var waiting = (UpperX(pvp), LowerX(pvp));
        Assert.True(pvp.animCueFinished);
        Assert.Equal(FeedbackTemplates.WaitingX, waiting.Item1);

        pvp.CueFeedback("Hero casts", "Firestorm", Gold, duration);

        // 1.
        Assert.False(pvp.animCueFinished);
        Assert.Equal(("Hero casts", "Firestorm"), (pvp.upperText!.Value, pvp.lowerText!.Value));
        Assert.True(pvp.blackScreenBG!.GameObject.ActiveSelf);
        Assert.Equal(0f, pvp.blackScreenBG.Colour.A);
        // The band reaches its full darkness in these 0.2 s while the texts have yet to move.
        match.Game.RunFor(0.2);
        Assert.Equal(PVPManager.FeedbackBackdropAlpha, pvp.blackScreenBG.Colour.A);
        Assert.Equal(waiting.Item1, UpperX(pvp), 3);
        Assert.Equal(waiting.Item2, LowerX(pvp), 3);

        // 2.
        match.Game.RunFor(0.15);
        Assert.Equal((PVPManager.FeedbackTextX, PVPManager.FeedbackTextX), (UpperX(pvp), LowerX(pvp)));
        Assert.Equal(Gold, pvp.upperText.Colour);

        // 3. Held until duration + 0.8 s, back by duration + 0.9 s.
        match.Game.RunFor(duration + 0.8 - 0.35 - 0.05);
        // The clock stands at duration + 0.75 s, 0.05 s before the texts leave.
        Assert.Equal(PVPManager.FeedbackTextX, UpperX(pvp));
        match.Game.RunFor(0.2);
        // Now at duration + 0.95 s: the texts are back where they waited, while the band is still
        // up.
        Assert.Equal(waiting, (UpperX(pvp), LowerX(pvp)));

        // 4. The band fades from duration + 1 s and is gone at duration + 1.2 s.
        Assert.True(pvp.blackScreenBG.GameObject.ActiveSelf);
        Assert.False(pvp.animCueFinished);
        // Reaches duration + 1.15 s, just short of the end; the next 0.1 s crosses it.
        match.Game.RunFor(0.2);
        Assert.False(pvp.animCueFinished);
        match.Game.RunFor(0.1);
        Assert.True(pvp.animCueFinished);
        Assert.False(pvp.blackScreenBG.GameObject.ActiveSelf);
        Assert.Equal(0f, pvp.blackScreenBG.Colour.A);
    }

    [Fact]
    public void A_later_banner_starts_over_and_the_earlier_one_no_longer_ends_it()
    {
        using var match = WithBanner();
        var pvp = match.Pvp;

        pvp.CueFeedback("", "Opponent's turn", Colour.White, 0f);
        match.Game.RunFor(0.5);
        pvp.CueFeedback("Your turn", "3 turns left", Gold, 2f);

        // The first banner would have ended at 1.2 s.
        match.Game.RunFor(1.5);
        // The first banner's end must neither raise the flag nor hide the band that the second one
        // is using.
        Assert.False(pvp.animCueFinished);
        Assert.True(pvp.blackScreenBG!.GameObject.ActiveSelf);
        Assert.Equal(PVPManager.FeedbackBackdropAlpha, pvp.blackScreenBG.Colour.A);
        Assert.Equal(PVPManager.FeedbackTextX, UpperX(pvp));
        Assert.Equal(("Your turn", "3 turns left"), (pvp.upperText!.Value, pvp.lowerText!.Value));

        // The second ends 3.2 s after it began.
        match.Game.RunFor(1.65);
        // 1.5 + 1.65 = 3.15 s into the second banner, and the next step makes it 3.25 s.
        Assert.False(pvp.animCueFinished);
        match.Game.RunFor(0.1);
        Assert.True(pvp.animCueFinished);
    }

    /// <summary>
    /// No banner template is added here, so the cue has no band or texts to move; casts would stay
    /// blocked if the flag depended on them.
    /// </summary>
    [Fact]
    public void Without_its_band_the_banner_still_finishes_on_time()
    {
        using var match = new MatchFixture(online: false);
        match.Pvp.CueFeedback("Hero casts", "", Colour.White, 0f);
        match.Game.RunFor(1.15);
        Assert.False(match.Pvp.animCueFinished);
        match.Game.RunFor(0.1);
        Assert.True(match.Pvp.animCueFinished);
    }
}
