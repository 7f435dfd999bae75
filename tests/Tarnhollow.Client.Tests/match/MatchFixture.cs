/*
 * Builds a test world holding one match controller and ten commanders with simple stats, for tests
 * that do not need the whole battle scene. The constructor gives the commanders ids, colour and
 * health only; slots, rows and lanes come from Field or from the controller's own team setup.
 * Events the client sends are read back through Sent and SentWith, and disposing the fixture
 * disposes the world beneath it.
 */
using Tarnhollow.Client.Battle;
using Tarnhollow.Client.Board;
using Tarnhollow.Client.Match;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Tests.Match;

/// <summary>A headless battle scene's match controller with two teams of five commanders; sent events are recorded.</summary>
sealed class MatchFixture : IDisposable
{
    public MatchFixture(bool online = true)
    {
        Game = new TestWorld();
        // An offline fixture stays unseated; a test that needs a seat there calls Game.Seat
        // itself.
        if (online) Game.Seat();
        Pvp = World.Create("PVPManager").AddComponent<PVPManager>();
        Pvp.playerTeamCommanders = Team("Player");
        Pvp.enemyTeamCommanders = Team("Enemy");
    }

    public TestWorld Game { get; }
    public World World => Game.World;
    public PVPManager Pvp { get; }
    public S_Commander[] Players => Pvp.playerTeamCommanders;
    public S_Commander[] Enemies => Pvp.enemyTeamCommanders;
    public List<(byte Code, object[]? Content)> Sent => Game.Sent;

    /// <summary>
    /// Keeps the order of sending and is evaluated lazily, so a stored result also sees events sent
    /// later.
    /// </summary>
    public IEnumerable<object[]?> SentWith(byte code) => Sent.Where(e => e.Code == code).Select(e => e.Content);

    S_Commander[] Team(string side)
    {
        var team = new S_Commander[PVPManager.TeamSize];
        for (var i = 0; i < team.Length; i++)
        {
            team[i] = World.Create($"{side}{i}").AddComponent<S_Commander>();
            // Player ids run from 10 to 14 and enemy ids from 20 to 24, so a commander's id tells
            // its side and slot.
            Dress(team[i], id: 10 * (side == "Player" ? 1 : 2) + i, ColorType.RED, health: 100, unitDamage: 10);
        }
        return team;
    }

    public static void Dress(S_Commander c, int id, ColorType colour, int health, int unitDamage)
    {
        c.commanderID = id;
        c.commanderName = $"Hero{id}";
        c.commanderColor = colour;
        c.totalHealth = health;
        c.currentHealth = health;
        c.unitDamage = unitDamage;
    }

    /// <summary>Fills both teams in slot order, as team setup does, and gives them their lanes.</summary>
    public void Field(Formation player = Formation.Vfin, Formation enemy = Formation.Vfin)
    {
        // The order matters: Init takes each commander's row from the formation info, and the
        // lanes are worked out once all ten are initialised.
        Pvp.playerFormation = player;
        Pvp.enemyFormation = enemy;
        FormationTable.ApplyRows((int)player, Pvp.playerFormationInfo);
        FormationTable.ApplyRows((int)enemy, Pvp.enemyFormationInfo);
        for (var i = 0; i < PVPManager.TeamSize; i++)
        {
            Players[i].Init(true, i, Colour.White, Pvp.playerFormationInfo[i], false, null);
            Enemies[i].Init(false, i, Colour.White, Pvp.enemyFormationInfo[i], false, null);
        }
        Pvp.UpdateLanesOccupiedPlayer();
        Pvp.UpdateLanesOccupiedEnemy();
    }

    /// <summary>
    /// Writes the lanes by slot, as in "0,1 | 2 | 3 | 4 | 5,6", with "-" for a commander that
    /// occupies none.
    /// </summary>
    public static string Lanes(S_Commander[] team) =>
        string.Join(" | ", team.Select(c => c.lanesOccupied.Count == 0 ? "-" : string.Join(",", c.lanesOccupied)));

    public void Dispose() => Game.Dispose();
}
