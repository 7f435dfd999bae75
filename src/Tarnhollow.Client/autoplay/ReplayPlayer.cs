using System.Collections;
using Tarnhollow.Client.Battle;
using Tarnhollow.Client.Board;
using Tarnhollow.Client.Match;
using Tarnhollow.Client.Platform;
using Tarnhollow.Client.Scenes;
using Tarnhollow.Engine;
using Tarnhollow.Protocol.Events;
using Tarnhollow.Protocol.Rooms;

namespace Tarnhollow.Client.Autoplay;

/// <summary>
/// Plays one side of a stored match again: the room is a <see cref="ReplayRoomService"/>, and this side's own
/// choices are the ones its log records, made through the same operations the roster, the draft and the ability
/// panel use, each once its logged time has come and the screen allows it. Swaps need nothing here: the mover's
/// board plays a swap when the server's echo (51) comes, and the echoes are in the log. Ends at the end screen.
/// </summary>
public sealed class ReplayPlayer : Component
{
    ReplayRoomService service = null!;
    Action feed = null!;

    /// <summary>Raised as the end screen shows.</summary>
    public event Action<MatchSummary>? MatchFinished;

    /// <summary>Raised once the side that left has played its log to its leave.</summary>
    public event Action? PlayedToLeave;

    bool toldLeave;

    public MatchSummary? Summary { get; private set; }

    /// <summary>The side left the room before its match ended; its log stops there.</summary>
    public bool SideLeft => service.SideLeft;

    /// <summary>Every logged step of the side has been played.</summary>
    public bool Drained => service.Drained;

    /// <summary>Replays side <paramref name="side"/> (0 or 1) of <paramref name="log"/> in <paramref name="world"/>, which uses its room from now on.</summary>
    public static ReplayPlayer Begin(World world, RoomLog log, int side) => Begin(world, log, new ReplayRoomService(world, log, side));

    /// <summary>Replays the side of <paramref name="service"/>, whose steps may still be coming (<see cref="ReplayRoomService.Append"/>).</summary>
    public static ReplayPlayer Begin(World world, RoomLog log, ReplayRoomService service)
    {
        world.Realtime.Use(service);
        return Follow(world, log, service);
    }

    /// <summary>Plays the side of <paramref name="service"/>, which the world reaches through a room service of its own (a resume's).</summary>
    public static ReplayPlayer Follow(World world, RoomLog log, ReplayRoomService service)
    {
        var root = world.Create("ReplayPlayer");
        world.Scene.DontDestroyOnLoad(root);
        var player = root.AddComponent<ReplayPlayer>();
        player.service = service;
        player.feed = service.Feed;
        var draft = ModeOf(log) != Menu.MainMenuAction.QUICKPLAY;
        service.Makes = entry => Makes(entry, draft);
        return player;
    }

    /// <summary>The public mode the logged room was made for.</summary>
    public static Menu.MainMenuAction ModeOf(RoomLog log) =>
        log.Props.GetValueOrDefault(RoomProperties.QuickPlay) == RoomProperties.True ? Menu.MainMenuAction.QUICKPLAY
        : log.Props.GetValueOrDefault(RoomProperties.Turbo) == RoomProperties.True ? Menu.MainMenuAction.STANDARD
        : Menu.MainMenuAction.DEATHMATCH;

    /// <summary>The speeds a window replay plays at, chosen with the keys 1, 2 and 3.</summary>
    public static readonly int[] Speeds = [1, 4, 16];

    /// <summary>Frames stepped for each drawn frame while skipping to the next turn (N).</summary>
    public const int SkipSteps = 240;

    /// <summary>The frames played at every drawn frame; 1, 4 or 16.</summary>
    public int Speed { get; private set; } = 1;

    /// <summary>Paused (the key 0): the clock stands still, the screen goes on drawing.</summary>
    public bool Paused { get; private set; }

    int skipPast = -1;

    /// <summary>How many frames a window host steps for this drawn frame.</summary>
    public int StepsPerFrame => Paused ? 1 : skipPast >= 0 ? SkipSteps : Speed;

    protected override void Update()
    {
        var keys = World.Keys;
        for (var i = 0; i < Speeds.Length; i++)
            if (keys.Consume(Key.D1 + i)) Speed = Speeds[i];
        if (keys.Consume(Key.D0))
        {
            Paused = !Paused;
            World.Clock.TimeScale = Paused ? 0f : 1f;
        }
        var pvp = PVPManager.instance;
        if (keys.Consume(Key.N) && pvp is { matchStarted: true } && !Paused) skipPast = pvp.turnCount;
        if (skipPast >= 0 && (pvp == null || pvp.IsEndScreenShowing || pvp.turnCount > skipPast)) skipPast = -1;
        if (!toldLeave && SideLeft && Drained)
        {
            toldLeave = true;
            PlayedToLeave?.Invoke();
        }
    }

    // The logged events are handed over at the start of the next frame, after its clock has moved.
    protected override void LateUpdate() => World.MainLoop.Post(feed);

    protected override void Start() => StartRoutine(Play());

    IEnumerator Play()
    {
        yield return Wait.Until(() => World.Scene.ActiveSceneName == BattleScreenScene.Name && PVPManager.instance != null);
        var pvp = PVPManager.instance!;
        if (!pvp.draftMode) yield return FillRoster(pvp);
        while (!pvp.IsEndScreenShowing && PVPManager.instance == pvp)
        {
            // An action its screen does not take within a while of its time is let go, so the match goes on.
            while (service.NextAction is { } action && Due(action))
            {
                if (TryAct(pvp, action)) service.Performed();
                else if (service.SecondsInRoom > service.SecondsAfterJoin(action) + GiveUpSeconds)
                {
                    World.Log.Warning($"Replay: event {action.Code} at {action.T} ms could not be made");
                    service.Performed();
                }
                else break;
            }
            yield return null;
        }
        if (PVPManager.instance != pvp) yield break;
        Summary = MatchSummary.Of(pvp);
        World.Log.Info(AutoPlayer.SummaryPrefix + Summary);
        MatchFinished?.Invoke(Summary);
    }

    const double GiveUpSeconds = 10;

    // The own actions made here; the rest the replayed game raises by itself.
    static bool Makes(RoomLogEntry entry, bool draft) => entry.Code switch
    {
        EventCode.DraftPick or EventCode.Formation => draft,
        EventCode.Cast or EventCode.PlacedCast or EventCode.EnemyShuffled => true,
        EventCode.SkillAnswer => SkillAnswer.Decode(entry.Data) is { IsRefused: false, Value.Answer: SkillAnswer.Skip },
        _ => false,
    };

    bool Due(RoomLogEntry action) => service.SecondsInRoom is { } now && now >= service.SecondsAfterJoin(action);

    // Quick play: the roster the side sent (45) is set before the search starts, as its player set it.
    IEnumerator FillRoster(PVPManager pvp)
    {
        var team = service.OwnActions.Select(Team).FirstOrDefault(t => t != null);
        if (team is not { } chosen)
        {
            World.Log.Error("Replay: the log has no team of this side");
            yield break;
        }
        yield return Wait.Until(() => pvp.NUMBER_OF_HEROES > 0 && pvp.heroList.Count >= pvp.NUMBER_OF_HEROES);
        for (var slot = 0; slot < chosen.HeroIds.Length && slot < PVPManager.TeamSize; slot++)
            if (Hero(pvp, chosen.HeroIds[slot]) is { } hero) pvp.SetUserHero(hero, slot);
        pvp.QpSetFormation(chosen.Formation);
        yield return null;
        if (pvp.quickplayStartMatchmaking is { Interactable: true } matchmaking) matchmaking.OnClick.Invoke();
        else World.Log.Error("Replay: the logged roster does not open matchmaking");
    }

    static TeamFormation? Team(RoomLogEntry entry) =>
        entry.Code == EventCode.Formation && TeamFormation.Decode(entry.Data) is { IsRefused: false, Value: var team } ? team : null;

    static PlayerCommander? Hero(PVPManager pvp, int id) => pvp.heroList.FirstOrDefault(h => h.commanderID == id);

    // One logged action, when the screen takes it now; false to try again next frame. Events the game raises by
    // itself (reports, settles, timers) are skipped: the replayed world raises its own.
    bool TryAct(PVPManager pvp, RoomLogEntry action)
    {
        var code = (byte)action.Code!.Value;
        switch (code)
        {
            case EventCode.DraftPick when pvp.draftMode:
                if (!pvp.draftInteract || HeroPick.Decode(action.Data) is not { IsRefused: false, Value: var pick }) return false;
                if (Hero(pvp, pick.HeroId) is { } picked) pvp.SetUserHero(picked, pick.Slot);
                return true;
            case EventCode.Formation when pvp.draftMode:
                if (!pvp.draftInteract || Team(action) is not { } formation) return false;
                pvp.SendFormationData(formation.Formation);
                return true;
            case EventCode.Cast:
                if (!CanCast(pvp) || SkillCast.Decode(action.Data) is not { IsRefused: false, Value: var cast }) return false;
                if (Own(pvp, cast.CasterSlot) is not { } caster) return true;
                Request(caster, cast.Variant, cast.Target);
                return true;
            case EventCode.PlacedCast:
                if (!CanCast(pvp) || PlacedCast.Decode(action.Data) is not { IsRefused: false, Value: var placed }) return false;
                if (Own(pvp, placed.CasterSlot) is not { } placer || pvp.gridRef is not { } grid) return true;
                Request(placer, placed.Variant, -1);
                grid.tiles[placed.Cell.X, placed.Cell.Y].OnPlayerPressed(false);
                return true;
            // A shuffle is not told as a cast: only its new order (30) is, once it has landed. Its caster is the
            // one that can cast a shuffle now.
            case EventCode.EnemyShuffled:
                if (!CanCast(pvp)) return false;
                // A shuffle's order is drawn by the caster's client, which tells it (30): the logged order replaces the draw.
                if (EnemyShuffle.Decode(action.Data) is { IsRefused: false, Value: var shuffle }) pvp.replayedEnemyOrders.Enqueue(shuffle.RelativeOrder);
                if (Shuffler(pvp) is { } shuffler) Request(shuffler.Caster, shuffler.Variant, SkillCast.NoTarget);
                else pvp.ReInitCommanderPosition(true, null, null);
                return true;
            case EventCode.SkillAnswer when SkillAnswer.Decode(action.Data) is { IsRefused: false, Value.Answer: SkillAnswer.Skip }:
                if (!CanCast(pvp)) return false;
                pvp.SkipPostPhase(true);
                return true;
            default:
                return true;
        }
    }

    static (S_Commander Caster, int Variant)? Shuffler(PVPManager pvp)
    {
        foreach (var c in pvp.playerTeamCommanders)
        {
            if (c.isDefeated || !c.ReturnSkillAvailability()) continue;
            if (c.skillType == SkillTypeTemp.SHUFFLE && c.charges >= c.skillCost) return (c, S_Commander.CastMain);
            if (c.subSkillType == SkillTypeTemp.SHUFFLE && c.charges >= c.subSkillCost) return (c, S_Commander.CastSub);
        }
        return null;
    }

    static bool CanCast(PVPManager pvp) => pvp is { whosePlayerTurn: true, enablePostPhaseSkill: true, returnFillStatus: false };

    static S_Commander? Own(PVPManager pvp, int slot) => slot >= 0 && slot < pvp.playerTeamCommanders.Length ? pvp.playerTeamCommanders[slot] : null;

    static void Request(S_Commander caster, int variant, int target)
    {
        if (variant == S_Commander.CastSub) caster.RequestSubSkill(target);
        else caster.RequestMainSkill(target);
    }
}
