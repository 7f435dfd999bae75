/*
 * Runs a search screen as timed routines that share two flags. Show clears both flags, fades the
 * body in and starts AnimateSearching, which launches the text roll and the emblem loop side by
 * side. CueMatchFound raises gameFound, which ends each loop at its next check, and plays the
 * closing sequence up to Hide. Hide raises ready, fades the body out, then deactivates the object
 * and has ResetUI restore the layout for the next Show.
 */
using System.Collections;
using System.Numerics;
using Tarnhollow.Client.Content;
using Tarnhollow.Client.Presentation;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Menu;

/// <summary>
/// The splash over the menu and the battle scene while a search runs: the title slides aside, a text rolls
/// across and hero emblems fade in and out; when the opponent is found it says who, covers the screen and goes.
/// One per world, kept across scene loads.
/// </summary>
public sealed class MatchmakingSplash : Component
{
    public const string MatchFoundText = "Match found!";
    public const string SearchingText = "Searching for an opponent...";
    public const string OpponentPrefix = "Opponent: ";

    public static MatchmakingSplash? instance => Singleton<MatchmakingSplash>.instance;

    /// <summary>
    /// False from Show until Hide begins, so it turns true while the splash is still fading out.
    /// </summary>
    public bool ready;
    /// <summary>
    /// Read by the two rolling loops only after their waits, so a loop can outlive the change by
    /// almost a full cycle.
    /// </summary>
    public bool gameFound;
    public GameObject body = null!;
    public Image mask = null!;
    public Text matchmakingTitle = null!;
    public Text matchmakingText = null!;
    public Text matchFound = null!;
    public Text opponentName = null!;
    public Image heroImageDisplay = null!;
    public PixelImage[] heroImageList = [];

    /// <summary>
    /// Resting X positions read in Start; RollingText and ResetUI write them back after the slides.
    /// </summary>
    public float mmTitleDefaultPosX, mmTextDefaultPosX, mfDefaultPosX, opDefaultPosX;

    protected override void Awake()
    {
        if (Singleton<MatchmakingSplash>.Claim(this, keepAcrossScenes: true)) GameObject.SetActive(false);
    }

    protected override void Start()
    {
        mmTitleDefaultPosX = matchmakingTitle.GameObject.LocalPosition.X;
        mmTextDefaultPosX = matchmakingText.GameObject.LocalPosition.X;
        mfDefaultPosX = matchFound.GameObject.LocalPosition.X;
        opDefaultPosX = opponentName.GameObject.LocalPosition.X;
    }

    /// <summary>The world's splash, made from its template when there is none yet, shown.</summary>
    public static MatchmakingSplash ShowFor(World world)
    {
        var splash = Singleton<MatchmakingSplash>.Of(world) ?? MenuTemplates.AddMatchmakingSplash(world);
        splash.Show();
        return splash;
    }

    public void Show()
    {
        ready = false;
        gameFound = false;
        GameObject.SetActive(true);
        // The zero-length fade makes the body transparent first, so the next one starts from
        // nothing.
        body.FadeTo(0f, 0f);
        body.FadeTo(1f, 0.25f);
        StartRoutine(AnimateSearching());
    }

    IEnumerator AnimateSearching()
    {
        matchmakingTitle.GameObject.MoveLocalX(-105f, 0.25f);
        StartRoutine(RollingText());
        StartRoutine(RollingHeroes(-1));
        yield return Wait.Until(() => AudioManager.instance != null);
    }

    /// <summary>
    /// One cycle lasts 4.25 s: 2 s of sliding, then 2.25 s parked at the starting X. A match found
    /// mid-cycle lets it finish, unseen once AnimateMatchFound has faded the text.
    /// </summary>
    IEnumerator RollingText()
    {
        while (true)
        {
            var text = matchmakingText.GameObject;
            text.LocalPosition = text.LocalPosition with { X = mmTextDefaultPosX };
            text.MoveLocalX(-1500f, 2f);
            yield return Wait.Seconds(2f);
            text.LocalPosition = text.LocalPosition with { X = mmTextDefaultPosX };
            yield return Wait.Seconds(2.25f);
            if (gameFound) yield break;
        }
    }

    /// <summary>
    /// An emblem takes 4 s: in over 1 s, held until 3 s, out by 4 s. The first call passes -1,
    /// which matches no index, so any emblem may come first.
    /// </summary>
    IEnumerator RollingHeroes(int excluded)
    {
        while (heroImageList.Length > 1)
        {
            heroImageDisplay.GameObject.SetActive(true);
            int index;
            // Draws again until the emblem differs from the last one. With a single image this
            // would never end, hence the loop's demand for more than one.
            do index = World.Random.Range(0, heroImageList.Length);
            while (index == excluded);
            heroImageDisplay.Sprite = heroImageList[index];
            heroImageDisplay.Colour = heroImageDisplay.Colour.WithAlpha(0f);
            heroImageDisplay.FadeTo(1f, 1f);
            heroImageDisplay.FadeTo(0f, 1f).SetDelay(3f);
            yield return Wait.Seconds(4f);
            // Leaving here, before the loop reactivates the emblem, keeps it hidden once
            // AnimateMatchFound has switched it off.
            if (gameFound) yield break;
            excluded = index;
        }
    }

    /// <summary>The opponent is known: the match-found sequence runs, then the splash goes.</summary>
    public void CueMatchFound(string name)
    {
        gameFound = true;
        StartRoutine(AnimateMatchFound(name));
    }

    /// <summary>
    /// Hide comes after 0.25 + 0.25 + 2 + 2 = 4.5 s, longer than either rolling cycle.
    /// </summary>
    IEnumerator AnimateMatchFound(string name)
    {
        heroImageDisplay.GameObject.SetActive(false);
        matchmakingTitle.FadeTo(0f, 0.25f);
        matchmakingText.FadeTo(0f, 0.25f);
        opponentName.Value = OpponentPrefix + name;
        matchFound.GameObject.MoveLocalX(0f, 0.25f);
        yield return Wait.Seconds(0.25f);
        opponentName.GameObject.MoveLocalX(0f, 0.25f);
        yield return Wait.Seconds(0.25f);
        yield return Wait.Seconds(2f);
        mask.FadeTo(1f, 2f);
        yield return Wait.Seconds(2f);
        AudioManager.instance?.StopEffectSound(AudioCategory.BGM);
        Hide();
    }

    public void Hide()
    {
        matchFound.GameObject.SetActive(false);
        opponentName.GameObject.SetActive(false);
        ready = true;
        matchmakingTitle.FadeTo(0f, 0.05f);
        matchmakingText.FadeTo(0f, 0.05f);
        mask.FadeTo(0f, 0.5f);
        body.FadeTo(0f, 0.5f).OnComplete(() =>
        {
            // Deactivated before the reset, so the texts are not seen jumping back.
            GameObject.SetActive(false);
            ResetUI();
        });
    }

    public void ResetUI()
    {
        SetX(matchmakingTitle.GameObject, mmTitleDefaultPosX);
        SetX(matchmakingText.GameObject, mmTextDefaultPosX);
        SetX(matchFound.GameObject, mfDefaultPosX);
        SetX(opponentName.GameObject, opDefaultPosX);
        mask.Colour = mask.Colour.WithAlpha(0f);
        matchmakingTitle.Colour = matchmakingTitle.Colour.WithAlpha(1f);
        matchmakingText.Colour = matchmakingText.Colour.WithAlpha(1f);
        matchFound.GameObject.SetActive(true);
        opponentName.GameObject.SetActive(true);
    }

    static void SetX(GameObject o, float x) => o.LocalPosition = o.LocalPosition with { X = x };
}
