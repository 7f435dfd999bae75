/*
 * Runs the combo banner's animation in a test world and checks its text, visibility, alpha and
 * scale at chosen frames. xUnit creates a new instance of the class for each test, so the
 * constructor supplies a fresh world and banner and Dispose ends that world. The tests call
 * AnimateComboBanner, step time with game.Frames and read the outcome from the banner's two parts.
 */
using Tarnhollow.Client.Content;
using Tarnhollow.Client.Presentation;

namespace Tarnhollow.Client.Tests.Presentation;

public class ComboBannerTests : IDisposable
{
    readonly TestWorld game = new();
    readonly S_ComboBanner banner;

    public ComboBannerTests() => banner = EffectTemplates.AddComboBanner(game.World);

    public void Dispose() => game.Dispose();

    bool BackdropShown => banner.bannerBg.GameObject.ActiveSelf;
    bool TextShown => banner.foreBannerText.GameObject.ActiveSelf;
    float TextScale => banner.foreBannerText.GameObject.LocalScale.X;

    [Fact]
    public void Both_parts_wait_hidden_until_a_combo()
    {
        game.Frames(120);
        Assert.False(BackdropShown);
        Assert.False(TextShown);
        Assert.Same(banner, S_ComboBanner.instance);
    }

    [Theory]
    [InlineData(1, "Combo x1")]
    [InlineData(7, "Combo x7")]
    [InlineData(12, "Combo x12")]
    public void The_text_reads_combo_x_and_the_count(int count, string text)
    {
        banner.AnimateComboBanner(count);
        Assert.Equal(text, banner.foreBannerText.Value);
    }

    // At 60 frames a second: the text shows at once, grows from 0.2 s to 0.95 s and is gone 0.1 s later; the
    // backdrop starts fading at 0.95 s, fades again for 0.1 s and is gone at 1.15 s.
    [Theory]
    [InlineData(0, true, true)]
    [InlineData(30, true, true)]
    [InlineData(62, true, true)]
    [InlineData(63, true, false)]
    [InlineData(68, true, false)]
    [InlineData(69, false, false)]
    public void Visibility_over_time(int frames, bool backdrop, bool text)
    {
        // The rows 62/63 and 68/69 straddle the two hiding moments: 63 / 60 = 1.05 s for the text
        // and 69 / 60 = 1.15 s for the backdrop.
        banner.AnimateComboBanner(3);
        game.Frames(frames);
        Assert.Equal(backdrop, BackdropShown);
        Assert.Equal(text, TextShown);
    }

    [Fact]
    public void Fades_and_scales_follow_the_timeline()
    {
        banner.AnimateComboBanner(2);
        Assert.Equal(0f, banner.foreBannerText.Colour.A);

        // The steps add up to frames 12, 30, 57 and 63, which are 0.2, 0.5, 0.95 and 1.05 s after
        // the call.
        game.Frames(12);
        Assert.Equal(0.8f, banner.bannerBg.Colour.A);
        Assert.Equal(0f, banner.foreBannerText.Colour.A, 3);
        Assert.Equal(1f, TextScale, 3);

        game.Frames(18);
        Assert.Equal(1f, banner.foreBannerText.Colour.A);
        // Halfway through the growth only a range is required, so the easing curve may change
        // without breaking the test.
        Assert.InRange(TextScale, 1.05f, 1.49f);

        game.Frames(27);
        Assert.Equal(1.5f, TextScale);
        Assert.Equal(0.8f, banner.bannerBg.Colour.A, 3);

        game.Frames(6);
        Assert.Equal(0f, banner.foreBannerText.Colour.A);
        // The scale is back at 1 when the text goes, so the next run starts from its normal size.
        Assert.Equal(1f, TextScale);
        Assert.Equal(0f, banner.bannerBg.Colour.A);
    }

    [Fact]
    public void A_new_count_while_showing_runs_its_tweens_on_top_without_cancelling_the_first()
    {
        banner.AnimateComboBanner(1);
        game.Frames(30);
        // Starts at frame 30, so this run reaches full scale at frame 30 + 57 = 87 and its end at
        // 30 + 63 = 93.
        banner.AnimateComboBanner(2);
        Assert.Equal("Combo x2", banner.foreBannerText.Value);

        // The first call's schedule still hides both parts on time...
        game.Frames(33);
        Assert.False(TextShown);
        game.Frames(6);
        Assert.False(BackdropShown);

        // ...while the second call's own timeline plays out 0.5 s later.
        game.Frames(18);
        // Only scale and alpha are checked for the second run; its tweens go on after the first
        // schedule has hidden the parts.
        Assert.Equal(1.5f, TextScale);
        game.Frames(6);
        Assert.Equal(1f, TextScale);
        Assert.Equal(0f, banner.foreBannerText.Colour.A);
    }

    [Fact]
    public void A_second_banner_in_the_scene_destroys_itself()
    {
        // The copy is gone before any frame has run, so nothing can find two banners in between.
        var copy = EffectTemplates.AddComboBanner(game.World);
        Assert.True(copy.IsDestroyed);
        Assert.Same(banner, S_ComboBanner.instance);
        Assert.Single(game.World.Scene.Roots, r => r.Name == "ComboBanner");
    }
}
