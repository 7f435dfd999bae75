using Tarnhollow.Client.Battle;
using Tarnhollow.Client.Board;
using Tarnhollow.Client.Content;
using Tarnhollow.Client.Match;
using Tarnhollow.Client.Presentation;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Keyboard;

/// <summary>
/// The battle screen by keyboard: the roster or draft while it shows, the ability panel in the own skill phase,
/// the board cursor otherwise. Escape lets go of a pick or a target first; with none, the match's own Escape asks
/// to leave. A popup in front, and the end screen (whose Enter presses Return), answer their own keys.
/// </summary>
public sealed class BattleKeys : Component
{
    public const int FrameSortingOrder = 950;

    public static BattleKeys? instance => Singleton<BattleKeys>.instance;

    public PVPManager pvp = null!;
    public C_AbilityPanelController? panel;
    public BoardCursor board = null!;
    public RosterKeys roster = null!;
    public SkillKeys skills = null!;
    public FocusFrame frame = null!;
    public FocusFrame pickFrame = null!;

    public static BattleKeys Add(World world, PVPManager pvp, C_Grid grid, C_AbilityPanelController panel)
    {
        var root = world.Create("BattleKeys");
        var keys = root.AddComponent<BattleKeys>();
        keys.pvp = pvp;
        keys.panel = panel;
        keys.frame = FocusFrame.Create(world, "BattleFocus", FrameSortingOrder, Palette.Gold);
        keys.pickFrame = FocusFrame.Create(world, "BattlePick", FrameSortingOrder, BoardCursor.FreeColour);
        keys.board = BoardCursor.Add(world, grid);
        keys.roster = new RosterKeys(world, keys.frame, keys.pickFrame);
        keys.skills = new SkillKeys(world, keys.frame);
        return keys;
    }

    protected override void Awake() => Singleton<BattleKeys>.Claim(this, keepAcrossScenes: false);

    /// <summary>A tile, a card, a slot or a target is held: Escape lets it go rather than asking to leave.</summary>
    public bool PickInProgress => board.picked != null || roster.Picking || skills.Aiming;

    public enum Mode { None, Roster, Skills, Board }

    /// <summary>What the keys act on now.</summary>
    public Mode Current
    {
        get
        {
            if (pvp.IsEndScreenShowing) return Mode.None;
            if (pvp.draftCanvas is { ActiveSelf: true }) return Mode.Roster;
            if (board.grid.isInSkillPlacement) return Mode.Board;
            if (pvp is { whosePlayerTurn: true, enablePostPhaseSkill: true } && panel is { isShown: true }) return Mode.Skills;
            if (pvp.matchStarted && board.grid._gridStarted) return Mode.Board;
            return Mode.None;
        }
    }

    protected override void Update()
    {
        var keys = World.Keys;
        var mode = Current;
        if (mode != Mode.Roster) roster.Cancel(pvp);
        if (mode != Mode.Skills && panel != null) skills.Cancel(panel);
        if (mode != Mode.Board) board.Cancel();
        if (GenericPopup.HasPopupActive() || mode == Mode.None)
        {
            Hide();
            return;
        }
        if (keys.WasPressed(Key.Escape) && CancelPick(mode)) keys.Consume(Key.Escape);
        else
        {
            switch (mode)
            {
                case Mode.Roster: roster.Answer(keys, pvp); break;
                case Mode.Skills: skills.Answer(keys, pvp, panel!); break;
                default: board.Answer(keys); break;
            }
        }
        if (mode != Mode.Board && frame.target != null && !KeyTargets.Reachable(World, frame.target) && !skills.Aiming) frame.target = null;
        if (mode == Mode.Board) frame.target = null;
    }

    protected override void LateUpdate() => board.Show(Current == Mode.Board && !GenericPopup.HasPopupActive());

    bool CancelPick(Mode mode) => mode switch
    {
        Mode.Roster => roster.Cancel(pvp),
        Mode.Skills => panel != null && skills.Cancel(panel),
        _ => board.Cancel(),
    };

    void Hide()
    {
        frame.target = null;
        pickFrame.target = null;
    }
}
