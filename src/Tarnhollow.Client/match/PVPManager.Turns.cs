using System.Collections;
using System.Numerics;
using Tarnhollow.Client.Battle;
using Tarnhollow.Client.Presentation;
using Tarnhollow.Client.Services;
using Tarnhollow.Engine;
using Tarnhollow.Protocol.Events;

namespace Tarnhollow.Client.Match;

// The coin toss, the hand-over of each turn with its banner and move pips, and the board overlay.
public sealed partial class PVPManager
{
    public const float PipLitScale = 0.8f;
    public const float PipSeconds = 0.1f;
    public const float OverlayAlpha = 0.6f;
    public const string YourTurn = "Your turn";

    /// <summary>The own turn's lower banner line: the very first turn has two moves, every later one three.</summary>
    public const string FirstTurnMovesLeft = "2 moves left";
    public const string TurnMovesLeft = "3 turns left";

    /// <summary>The lower line of the last own-turn banner, so the coach can put its words to it; null before one.</summary>
    public string? ownTurnBanner;

    public static readonly Colour TurnGreen = Colour.FromHex(0x5BD46A);

    public bool turnReceivedDelay;
    public bool matchStarted;
    public bool firstRoundOver { get => turns.FirstRoundOver; set => turns.FirstRoundOver = value; }

    /// <summary>Casts, placements and skill shots begun and not yet landed, the opponent's replays included.</summary>
    public int castsUnderWay;

    /// <summary>Hand-overs begun this match (each as its 59 is heard), and the last whose new turn's statuses have ticked.</summary>
    public int handOversBegun { get => turns.HandOversBegun; set => turns.HandOversBegun = value; }
    public int handOversTicked { get => turns.HandOversTicked; set => turns.HandOversTicked = value; }

    /// <summary>The board has settled and the units and casts under way have landed.</summary>
    public bool BoardAtRest => !returnFillStatus && castsUnderWay == 0 && C_GameManager.instance is not { UnitsInFlight: > 0 };

    /// <summary>
    /// A result heard after <paramref name="handOvers"/> hand-overs may show: it comes from what the other client
    /// computed, so it waits for the same hits here (the board at rest) and for the status ticks of every hand-over
    /// heard before it (a poison tick there can decide the match before this client has ticked).
    /// </summary>
    public bool SettledSince(int handOvers) => turns.SettledSince(handOvers, BoardAtRest);

    /// <summary>Turns begun this match, the first included.</summary>
    public int turnCount { get => turns.TurnCount; set => turns.TurnCount = value; }

    /// <summary>In turbo mode the coin toss's result (1: the local player); 0 otherwise.</summary>
    public int startingPlayer { get => turns.StartingPlayer; set => turns.StartingPlayer = value; }

    public GameObject? coinTossCanvas;
    public GameObject? coinTossObject;
    public Image? coinTossResult;
    public PixelImage?[] coinHeadTail = [];
    public Text? coinTossText;
    public Image? fadeInCoinToss;

    /// <summary>The bot that plays the opponent in practice; made on its first turn from the world's random source.</summary>
    public PracticeBot? practiceBot;

    /// <summary>The coin toss: 1, the local player moves first; 0, the opponent does.</summary>
    public IEnumerator CoinTossScreen(int status)
    {
        // 1. The pips show, all spent.
        ShowPips(playerTurnObject);
        ShowPips(opponentTurnObject);
        matchStarted = true;
        // Both skill-phase banners' texts, made now that both names are known: a first phase would make one mid-match.
        SkillPhaseTitle(own: true);
        SkillPhaseTitle(own: false);
        if (coinTossResult != null)
        {
            if (status >= 0 && status < coinHeadTail.Length) coinTossResult.Sprite = coinHeadTail[status];
            coinTossResult.Colour = Colour.White.WithAlpha(0f);
        }
        coinTossObject?.SetActive(true);
        coinTossCanvas?.SetActive(true);
        thisAudioManager?.PlaySoundOneShot(AudioClipSetGameplayEnum.coinToss, AudioCategory.SFXPriority);

        // 2.
        if (fadeInCoinToss != null)
        {
            fadeInCoinToss.Colour = Colour.Black.WithAlpha(0f);
            fadeInCoinToss.FadeTo(0.5f, 0.25f);
        }
        SpinCoin(status);
        coinTossResult?.ColourTo(Colour.White, 1.25f).SetDelay(0.5f);

        // 3. and 4. The coin toss never lights pip 0: the starter's first turn has two moves.
        turns.CoinToss(status, turboMode);
        if (status == 1)
        {
            if (coinTossText != null) coinTossText.Value = "You start first";
            LightPips(playerTurnObject, 1, PipLitScale, 6.5f);
        }
        else
        {
            if (coinTossText != null) coinTossText.Value = opponentName + " starts first";
            LightPips(opponentTurnObject, 1, PipLitScale, 3.75f);
        }

        // 5.
        if (coinTossText != null)
        {
            coinTossText.Colour = coinTossText.Colour.WithAlpha(0f);
            coinTossText.FadeTo(1f, 1.25f).SetDelay(2.5f);
            coinTossText.FadeTo(0f, 1.25f).SetDelay(3.75f);
        }
        coinTossResult?.FadeTo(0f, 1.25f).SetDelay(3.75f);
        fadeInCoinToss?.FadeTo(0f, 1.25f).SetDelay(3.75f);

        // 6.
        yield return Wait.Seconds(5f);
        if (status == 1) CueOwnTurn(FirstTurnMovesLeft, 1.5f);
        else CueFeedback("", opponentName + "'s turn", Colour.White, 1.5f);

        // 7.
        yield return Wait.Seconds(2f);
        startTimeRecord = true;
        coinTossCanvas?.SetActive(false);
        ReportGameStart();
    }

    // 56 quarter turns about the upright axis in 1.75 s, the picture changing at every one: it ends on the first.
    void SpinCoin(int status)
    {
        if (coinTossObject is not { } coin) return;
        const int steps = 56;
        const float stepSeconds = 0.03125f;
        var shown = -1;
        coin.Value(0f, steps, steps * stepSeconds, done =>
        {
            var step = Math.Min((int)done, steps);
            var turn = (done - step) * MathF.PI / 2f;
            // Seen edge-on the coin is a line: its width follows the cosine of the turn within the step.
            coin.LocalScale = coin.LocalScale with { X = MathF.Max(0.05f, MathF.Abs(MathF.Cos(turn))) };
            var picture = (status + step) % 2;
            if (picture == shown || coinTossResult == null || picture < 0 || picture >= coinHeadTail.Length) return;
            shown = picture;
            coinTossResult.Sprite = coinHeadTail[picture];
        }).SetEase(Ease.Linear);
    }

    // The analytics gateway is not built yet: until then the game-start event goes to the log.
    void ReportGameStart()
    {
        World.Log.Info("Game start: " + GameType);
        AnalyticsWrapper.GameStart(GameType);
    }

    /// <summary>The kind of match analytics reports: practice first, then draft.</summary>
    string GameType => practiceMode ? "practice" : draftMode ? "draft" : "quickplay";

    /// <summary>Hands the turn to the local player (1) or the opponent (0).</summary>
    public IEnumerator NewTurnIndicator(int whichPlayer)
    {
        pendingTurnPlayer = whichPlayer;
        return turnIndicatorLoop.Next();
    }

    // The turn's routines, made once per match; a run reads its player as it starts.
    int pendingTurnPlayer;
    readonly RoutineLoop turnIndicatorLoop, turnReceivedLoop;
    string? opponentsTurn, opponentsTurnOf;

    void CueOwnTurn(string movesLeft, float duration)
    {
        ownTurnBanner = movesLeft;
        CueFeedback(YourTurn, movesLeft, TurnGreen, duration);
    }

    // "<opponent>'s turn", made again only when the name changes.
    string OpponentsTurn()
    {
        if (!ReferenceEquals(opponentsTurnOf, opponentName))
        {
            opponentsTurnOf = opponentName;
            opponentsTurn = opponentName + "'s turn";
        }
        return opponentsTurn!;
    }

    IEnumerator NewTurnIndicatorSteps()
    {
        while (true)
        {
            var whichPlayer = pendingTurnPlayer;
            if (!turnCycleStopped)
            {
                // 1.
                var handOver = turns.BeginHandOver();
                StopTimer();
                yield return Wait.Seconds(0.1f);

                // 2. The board finishes resolving first, and the skill phase's casts land: the turn changes on both
                // clients after the same effects, however late a replayed cast's banner let it land. The rulings
                // heard before this hand-over then apply, before the new turn's ticks.
                while (!BoardAtRest) yield return Wait.Seconds(0.1f);
                ApplyRulings(handOver - 1);

                // 3.
                foreach (var c in playerTeamCommanders) c.HideSkillButtons();
                yield return Wait.Seconds(0.75f);

                // 4.
                turnReceivedDelay = true;
                yield return Wait.Seconds(1f);

                // 5. and 6.
                turnReceivedDelay = false;
                if (turns.HandOver(whichPlayer, turboMode))
                {
                    currentRound++;
                    if (roundCounter != null) roundCounter.Value = "Current Round:" + currentRound;
                }
                if (whichPlayer == 0)
                {
                    foreach (var c in enemyTeamCommanders) c.ReduceStatusCounter();
                    LightAllPips(opponentTurnObject);
                    SpendAllPips(playerTurnObject);
                    if (practiceMode) StartRoutine(EnemyBotTurn());
                }

                // 7.
                else if (whichPlayer == 1)
                {
                    foreach (var c in playerTeamCommanders) c.ReduceStatusCounter();
                    LightAllPips(playerTurnObject);
                    SpendAllPips(opponentTurnObject);
                }
                turns.Ticked(handOver);
                SendDigest(TurnDigest.HandOver);

                // 8.
                yield return Wait.Seconds(1f);
                if (whichPlayer == 1) CueOwnTurn(TurnMovesLeft, 1f);
                else CueFeedback("", OpponentsTurn(), Colour.White, 1f);

                // 9.
                yield return Wait.Seconds(2f);
                SetInteractOverlay(whichPlayer != 1);
                StartTimer(0f, whosePlayerTurn);
            }
            yield return RoutineLoop.RunEnd;
        }
    }

    /// <summary>How well the bot plays in practice; read from the preferences when a practice match starts.</summary>
    public PracticeDifficulty practiceDifficulty;

    /// <summary>The planning bot of the Veteran and the Champion; made on its first turn.</summary>
    public TacticalBot? tacticalBot;

    /// <summary>The Veteran and the Champion charge their heroes and cast; the Rookie does neither.</summary>
    public bool BotCasts => practiceMode && practiceDifficulty != PracticeDifficulty.Rookie;

    /// <summary>The bot's turn in practice: its swaps, half a second apart, until its moves are used up.</summary>
    public IEnumerator EnemyBotTurn()
    {
        if (practiceDifficulty != PracticeDifficulty.Rookie)
        {
            tacticalBot ??= TacticalBot.For(practiceDifficulty);
            return tacticalBot.OpponentTurn(this);
        }
        practiceBot ??= new PracticeBot(new SeededRandom(World.Random.Range(int.MinValue, int.MaxValue)));
        return practiceBot.EnemyBotTurn(this);
    }

    /// <summary>Spends one move pip of the side whose turn it is; the board calls it after every accepted swap.</summary>
    public void RemoveTurnIndicator()
    {
        if (turnCycleStopped) return;
        var pips = whosePlayerTurn ? playerTurnObject : opponentTurnObject;
        // A pip still shrinking from an earlier move counts as spent.
        foreach (var pip in pips)
            if (pip.Children.Count > 0) pip.Children[0].KillTweens(complete: true);

        // 1. to 3. The first lit pip goes. In practice the bot's first turn ends on pip 1 (practice is never turbo,
        // so startingPlayer stays 0), every other turn on pip 2.
        for (var pip = 0; pip < 3; pip++)
        {
            if (!IsPipLit(pips, pip)) continue;
            SpendPip(pips, pip);
            if (turns.SpendMove(pip, practiceMode)) StartRoutine(TurnReceived());
            return;
        }
    }

    /// <summary>The moves are used up: in swap-turn mode the board resolves now; otherwise the local player may move.</summary>
    public IEnumerator TurnReceived() => turnReceivedLoop.Next();

    IEnumerator TurnReceivedSteps()
    {
        while (true)
        {
            // 1.
            if (gridRef is { swapTurnMode: true } grid) grid.DoFill();
            else
            {
                // 2.
                if (turnReceivedDelay) yield return Wait.Seconds(0.5f);

                // 3.
                SetInteractOverlay(false);
                turns.GiveOwnTurn();
            }
            yield return RoutineLoop.RunEnd;
        }
    }

    /// <summary>Covers the board (fading in to dark) or uncovers it at once.</summary>
    public void SetInteractOverlay(bool enabled)
    {
        if (tileInteractionOverlay is not { } overlay) return;
        overlay.SetActive(enabled);
        if (overlay.GetComponent<Graphic>() is not { } picture) return;
        picture.GameObject.KillTweens();
        if (enabled) picture.ColourTo(Colour.Black.WithAlpha(OverlayAlpha), 0.25f);
        else picture.Colour = Colour.Clear;
    }

    /// <summary>True while any pip of the side is lit.</summary>
    public static bool AnyPipLit(GameObject[] pips)
    {
        for (var i = 0; i < pips.Length; i++)
            if (IsPipLit(pips, i)) return true;
        return false;
    }

    static void ShowPips(GameObject[] pips)
    {
        foreach (var pip in pips)
        {
            pip.SetActive(true);
            if (pip.Children.Count == 0) continue;
            pip.Children[0].KillTweens();
            pip.Children[0].LocalScale = Vector3.Zero;
        }
    }

    static void LightPips(GameObject[] pips, int from, float scale, float delay)
    {
        for (var i = from; i < pips.Length; i++)
            if (pips[i].Children.Count > 0) pips[i].Children[0].ScaleTo(scale, PipSeconds).SetDelay(delay);
    }

    static void LightAllPips(GameObject[] pips)
    {
        for (var i = 0; i < pips.Length; i++)
        {
            if (pips[i].Children.Count == 0) continue;
            var icon = pips[i].Children[0];
            icon.KillTweens();
            icon.ScaleTo(i == 2 ? 1f : PipLitScale, PipSeconds);
        }
    }

    static void SpendAllPips(GameObject[] pips)
    {
        foreach (var pip in pips)
        {
            if (pip.Children.Count == 0) continue;
            pip.Children[0].KillTweens();
            pip.Children[0].LocalScale = Vector3.Zero;
        }
    }

    static void SpendPip(GameObject[] pips, int index) => pips[index].Children[0].ScaleTo(0f, PipSeconds);
}
