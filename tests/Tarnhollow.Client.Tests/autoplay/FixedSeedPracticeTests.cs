/*
 * Plays whole practice matches between the automatic player and the game's opponent in a headless
 * world, one per seed, and compares a one-line text of each outcome with a stored line. The theory
 * hands each stored row to Play, which steps the world frame by frame and folds the text Frame
 * builds for each battle frame into a running hash through Fold. The finish event then joins frame
 * count, summary, end state, one random draw and that hash into the line. Nothing is shared
 * between cases through this class, and its collection keeps them from running beside one another.
 */
using Tarnhollow.Client.Autoplay;
using Tarnhollow.Client.Match;
using Tarnhollow.Client.Scenes;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Tests.Autoplay;

/// <summary>
/// Thirty practice matches on fixed seeds end on the same frame, with the same summary, the same match state, the
/// same next number from the world's random source and the same pictures of the turn cycle frame by frame as
/// recorded: a change that moves a single draw or a single routine step of the match shows here.
/// </summary>
[Collection(BackendRoundTrips.Name)]
public class FixedSeedPracticeTests
{
    /// <summary>
    /// Comes to 108,000 frames, about five times the longest recorded match (seed 22, 21,041
    /// frames), so only a match that is stuck or badly slowed reaches it.
    /// </summary>
    const int FrameLimit = 30 * 60 * 60;

    // What a frame of the battle screen shows of the turn cycle: the timers, the turn, the pips, casting, the board's
    // resolving and the commanders' health.
    static string Frame(PVPManager pvp) => string.Join(" ",
        pvp.currentTimer, pvp.turnCount, pvp.whosePlayerTurn, pvp.justReceivedTurn, pvp.enablePostPhaseSkill, pvp.returnFillStatus,
        pvp.alreadySentPostPhaseEvent, pvp.timerRunning is { IsRunning: true }, pvp.timerBar?.FillAmount, pvp.timerBarOpponent?.FillAmount,
        pvp.timerText?.Value, pvp.timerTextOpponent?.Value, pvp.draftInteract, string.Join(",", pvp.arrangementID),
        string.Join(",", pvp.playerTurnObject.Concat(pvp.opponentTurnObject).Select(p => p.Children.Count > 0 ? p.Children[0].LocalScale.X : -1f)),
        string.Join(",", pvp.playerTeamCommanders.Concat(pvp.enemyTeamCommanders).Select(c => c.currentHealth)));

    // FNV-1a over every frame's picture, so a single frame that differs changes the whole match's figure.
    static ulong Fold(ulong hash, string frame)
    {
        // Each UTF-16 character goes in whole, not byte by byte. The xor comes before the
        // multiplication, which makes the result depend on the order of characters, and the
        // product is meant to wrap at 64 bits. Changing either step changes every recorded hash.
        foreach (var ch in frame) hash = (hash ^ ch) * 1099511628211UL;
        // The bar closes the frame, so the same characters split differently between two frames
        // give another hash: "ab" then "c" does not fold like "a" then "bc".
        return (hash ^ '|') * 1099511628211UL;
    }

    /// <summary>
    /// Returns five parts split by " | ". For seed 1 they are 11694 frames, the summary, the end
    /// state starting 18,True,10,10, the draw 921745 and the hash d733e9db65f2d7db.
    /// </summary>
    static string Play(int seed)
    {
        using var game = new TestWorld(seed);
        var player = AutoPlayer.Begin(game.World, 1);
        // Both the result and the stop signal: the loop below runs until the finish handler fills
        // it.
        string? seen = null;
        var frame = 0;
        // The standard 64-bit FNV starting value. Despite its name this is the running hash, while
        // frame is the count.
        var frames = 14695981039346656037UL;
        // Runs inside a call to Frames, before the count goes up, so the recorded number is of
        // frames completed before the finishing one: 11694 means the match ended during the
        // 11,695th. Building the text here also pins the state to the moment of the finish, before
        // the rest of that frame can alter it.
        player.MatchFinished += s =>
        {
            var pvp = PVPManager.instance!;
            // Hand-overs begun and ticked are kept apart because a match can end between the two:
            // seed 10 finishes with 11 begun and 10 ticked. The healths list the player's
            // commanders first, then the enemy's.
            var state = string.Join(",", pvp.currentTimer, pvp.whosePlayerTurn, pvp.handOversBegun, pvp.handOversTicked,
                string.Join("/", pvp.playerTeamCommanders.Concat(pvp.enemyTeamCommanders).Select(c => c.currentHealth)));
            // The draw depends on how far the random source has advanced, so one extra or missing
            // draw earlier in the match shows up even if play looked the same. The x16 format
            // keeps leading zeros, as in seed 5's 0c712b6f98ffcb62.
            seen = $"{frame} | {s} | {state} | {game.World.Random.Range(0, 1_000_000)} | {frames:x16}";
        };
        // Started only once the automatic player is in place and the handler attached, so the
        // finish cannot be missed.
        MainMenuScene.StartPractice(game.World);
        while (seen == null)
        {
            // Checked before each step, so a match that never ends fails with its seed named
            // instead of hanging the run.
            Assert.True(frame < FrameLimit, $"seed {seed}: the match did not end");
            game.Frames(1);
            frame++;
            // Frames before the battle manager exists count towards the total but add nothing to
            // the hash. The finishing frame is left out too, since its handler has already written
            // the hash into the text.
            if (seen == null && PVPManager.instance is { } pvp) frames = Fold(frames, Frame(pvp));
        }
        return seen;
    }

    /// <summary>
    /// The whole line must match, and the part that differs narrows the search: a changed hash
    /// beside equal other parts means the match ended alike but some frame on the way looked
    /// different.
    /// </summary>
    [Theory]
    [MemberData(nameof(Recorded))]
    public void A_fixed_seed_practice_match_plays_out_as_recorded(int seed, string recorded) => Assert.Equal(recorded, Play(seed));

    // Recorded before the match controller's turn cycle and draft moved into classes of their own.
    public static TheoryData<int, string> Recorded => new()
    {
        { 1, "11694 | You won! 11 turns, match time 3:01, damage dealt: you 5350, Enemy AI 276 | 18,True,10,10,882/1400/1150/1032/1070/0/0/0/0/0 | 921745 | d733e9db65f2d7db" },
        { 2, "10467 | You won! 9 turns, match time 2:41, damage dealt: you 5250, Enemy AI 578 | 13,True,8,8,1123/973/607/1400/1019/0/0/0/0/0 | 193346 | 69763b75b056209f" },
        { 3, "11362 | You won! 9 turns, match time 2:55, damage dealt: you 5600, Enemy AI 507 | 18,True,8,8,1150/973/683/987/1050/0/0/0/0/0 | 997555 | 9fc7c08d9669b256" },
        { 4, "18588 | You won! 17 turns, match time 4:56, damage dealt: you 5200, Enemy AI 674 | 13,True,16,16,1019/1400/1000/911/715/0/0/0/0/0 | 980885 | b47d89acb2261782" },
        { 5, "20294 | You won! 21 turns, match time 5:24, damage dealt: you 5750, Enemy AI 867 | 13,True,20,20,764/1400/961/1124/924/0/0/0/0/0 | 553417 | 0c712b6f98ffcb62" },
        { 6, "15206 | You won! 15 turns, match time 4:00, damage dealt: you 5650, Enemy AI 198 | 13,True,14,14,1000/950/1020/1066/1116/0/0/0/0/0 | 406919 | e7a6708fbf5c2215" },
        { 7, "20486 | You won! 17 turns, match time 5:27, damage dealt: you 5400, Enemy AI 540 | 18,True,16,16,1000/919/1000/1400/1100/0/0/0/0/0 | 508072 | 0edf7d91405dfa84" },
        { 8, "11774 | You won! 11 turns, match time 3:03, damage dealt: you 5650, Enemy AI 0 | 13,True,10,10,1000/1000/1100/1150/950/0/0/0/0/0 | 132105 | c2462a568516d1fc" },
        { 9, "15494 | You won! 17 turns, match time 4:05, damage dealt: you 5200, Enemy AI 1054 | 13,True,16,16,1000/1150/626/957/1000/0/0/0/0/0 | 974282 | 3cd4bc3b5bde389a" },
        { 10, "10873 | You won! 11 turns, match time 2:47, damage dealt: you 4900, Enemy AI 135 | 14,True,11,10,1100/950/1000/1050/1150/0/0/0/0/0 | 275883 | 6b9e53054730a1f3" },
        { 11, "9632 | You won! 9 turns, match time 2:27, damage dealt: you 5550, Enemy AI 282 | 13,True,8,8,1050/949/1000/919/1100/0/0/0/0/0 | 498912 | a30a7188bded6fda" },
        { 12, "15707 | You won! 15 turns, match time 4:08, damage dealt: you 5100, Enemy AI 914 | 13,True,14,14,1050/1126/305/950/1100/0/0/0/0/0 | 482543 | 14b9c7d47a2ba60b" },
        { 13, "16649 | You won! 17 turns, match time 4:24, damage dealt: you 5650, Enemy AI 0 | 13,True,16,16,1100/1150/1100/1400/1150/0/0/0/0/0 | 250892 | 0e51acddb58ea597" },
        { 14, "13885 | You won! 15 turns, match time 3:38, damage dealt: you 5550, Enemy AI 265 | 13,True,14,14,1100/1050/1000/1000/1150/0/0/0/0/0 | 661786 | 454a7340f8510bb8" },
        { 15, "14605 | You won! 15 turns, match time 3:49, damage dealt: you 5550, Enemy AI 180 | 18,True,14,14,1000/920/1000/1400/1100/0/0/0/0/0 | 578189 | 4fb241840db0a17c" },
        { 16, "14048 | You won! 15 turns, match time 3:40, damage dealt: you 5550, Enemy AI 0 | 13,True,14,14,950/1050/1000/1000/1150/0/0/0/0/0 | 7001 | 4549c4166c7d6be4" },
        { 17, "16000 | You won! 15 turns, match time 4:13, damage dealt: you 5700, Enemy AI 711 | 13,True,14,14,918/924/662/985/1000/0/0/0/0/0 | 499954 | 38a7ea9e72c8cf35" },
        { 18, "13732 | You won! 13 turns, match time 3:35, damage dealt: you 5000, Enemy AI 295 | 17,True,12,12,1100/1100/990/1100/1150/0/0/0/0/0 | 161665 | 2275c4b62642ef79" },
        { 19, "19646 | You won! 17 turns, match time 5:14, damage dealt: you 5250, Enemy AI 1720 | 13,True,16,16,377/764/1000/1000/1026/0/0/0/0/0 | 111234 | cfc1cb691f04ad86" },
        { 20, "11349 | You won! 11 turns, match time 2:55, damage dealt: you 5150, Enemy AI 297 | 13,True,10,10,1000/1150/1000/1400/950/0/0/0/0/0 | 651698 | 4353b8ef6e473031" },
        { 21, "14237 | You won! 15 turns, match time 3:44, damage dealt: you 5700, Enemy AI 417 | 13,True,14,14,1000/1100/845/988/1000/0/0/0/0/0 | 653030 | 9cb18a942445859d" },
        { 22, "21041 | You won! 23 turns, match time 5:37, damage dealt: you 5250, Enemy AI 639 | 13,True,22,22,1000/1150/1333/950/1000/0/0/0/0/0 | 624077 | 3f97e8409c11bb70" },
        { 23, "12845 | You won! 11 turns, match time 3:20, damage dealt: you 5700, Enemy AI 234 | 18,True,10,10,1000/1100/1147/1150/1000/0/0/0/0/0 | 314887 | 49406b18752b7e04" },
        { 24, "15635 | You won! 15 turns, match time 4:07, damage dealt: you 5650, Enemy AI 1582 | 13,True,14,14,980/954/1400/976/263/0/0/0/0/0 | 569084 | f9907175de237b1f" },
        { 25, "13157 | You won! 11 turns, match time 3:26, damage dealt: you 5300, Enemy AI 1548 | 13,True,10,10,922/357/972/889/1272/0/0/0/0/0 | 593511 | e25a5406c8953b39" },
        { 26, "12520 | You won! 11 turns, match time 3:15, damage dealt: you 5600, Enemy AI 1284 | 19,True,10,10,879/864/398/1000/1400/0/0/0/0/0 | 990957 | 9f409a30b1aa04bc" },
        { 27, "12537 | You won! 11 turns, match time 3:15, damage dealt: you 5300, Enemy AI 105 | 13,True,10,10,1100/1100/1400/929/966/0/0/0/0/0 | 528679 | a6aa89a8941ba139" },
        { 28, "20842 | You won! 19 turns, match time 5:34, damage dealt: you 5200, Enemy AI 2108 | 13,True,18,18,1000/1006/0/862/1078/0/0/0/0/0 | 197383 | 749387752d3447a3" },
        { 29, "16130 | You won! 15 turns, match time 4:15, damage dealt: you 5700, Enemy AI 64 | 13,True,14,14,968/1400/1118/950/1100/0/0/0/0/0 | 528485 | 37b27f3f898d1e19" },
        { 30, "15742 | You won! 15 turns, match time 4:09, damage dealt: you 5100, Enemy AI 352 | 13,True,14,14,950/974/975/1075/1100/0/0/0/0/0 | 795169 | 1d33b5a6d21c86ce" },
    };
}
