using Tarnhollow.Engine;

namespace Tarnhollow.Client.Presentation;

// The banner across the board that shows the running combo ("Combo x3"). One per scene: the first copy to wake
// stays. A new count while one is showing starts its tweens on top of the running ones.
public sealed class S_ComboBanner : Component
{
    public static S_ComboBanner? instance => Singleton<S_ComboBanner>.instance;

    public Image bannerBg = null!;
    public Text foreBannerText = null!;

    const float BackdropAlpha = 0.8f;
    const float BackdropInSeconds = 0.2f;
    const float TextDelay = 0.2f;
    const float TextInSeconds = 0.3f;
    const float TextScale = 1.5f;
    const float TextScaleSeconds = 0.75f;
    const float TextOutSeconds = 0.1f;
    const float BackdropOutDelay = 0.95f;
    const float BackdropOutSeconds = 0.1f;

    Action? textGrown;
    Action? textGone;
    Action? backdropFaded;
    Action? backdropGone;

    protected override void Awake()
    {
        Singleton<S_ComboBanner>.Claim(this, keepAcrossScenes: false);
        textGrown = OnTextGrown;
        textGone = () => foreBannerText.GameObject.SetActive(false);
        backdropFaded = () => bannerBg.FadeTo(0f, BackdropOutSeconds).OnComplete(backdropGone!);
        backdropGone = () => bannerBg.GameObject.SetActive(false);
    }

    public void AnimateComboBanner(int _comboCount)
    {
        // 1. The backdrop comes up.
        bannerBg.GameObject.SetActive(true);
        bannerBg.FadeTo(BackdropAlpha, BackdropInSeconds);

        // 2. The count fades in and grows, then shrinks away.
        foreBannerText.Value = ComboText(_comboCount);
        var text = foreBannerText.GameObject;
        text.SetActive(true);
        foreBannerText.FadeTo(1f, TextInSeconds).SetDelay(TextDelay);
        text.ScaleTo(TextScale, TextScaleSeconds).SetDelay(TextDelay).OnComplete(textGrown!);

        // 3. The backdrop fades out twice over and hides.
        bannerBg.FadeTo(0f, BackdropOutSeconds).SetDelay(BackdropOutDelay).OnComplete(backdropFaded!);
    }

    // The counts a cascade reaches, each text made once.
    static readonly string[] ComboTexts = [.. Enumerable.Range(0, 64).Select(n => ComboPrefix + n)];
    const string ComboPrefix = "Combo x";

    static string ComboText(int count) => (uint)count < ComboTexts.Length ? ComboTexts[count] : ComboPrefix + count;

    void OnTextGrown()
    {
        foreBannerText.FadeTo(0f, TextOutSeconds).OnComplete(textGone!);
        foreBannerText.GameObject.ScaleTo(1f, TextOutSeconds);
    }
}
