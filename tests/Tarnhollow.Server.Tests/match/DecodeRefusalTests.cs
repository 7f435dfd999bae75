/*
 * Holds the match plugin to the protocol's own refusals by crossing each client code with a table
 * of payload shapes and comparing the two reasons. The other tests send payloads whose values are
 * out of range, in a skill phase and in a draft, and check that the match stands as it did. They
 * reach those phases through MatchDriver, whose calls must follow the order of a real match.
 */
using Tarnhollow.Protocol.Events;
using Tarnhollow.Server.Match;
using static Tarnhollow.Server.Tests.Match.MatchDriver;

namespace Tarnhollow.Server.Tests.Match;

/// <summary>
/// The plugin reads each event with its code's protocol decoder: whatever the protocol refuses for a code, the plugin
/// refuses with the protocol's reason, sending nothing; and the rules past the payload's shape hold in every phase.
/// </summary>
public class DecodeRefusalTests
{
    // Payloads of every shape a client sends, each valid for some code: crossed with the codes, most are not theirs.
    static readonly object?[][] Shapes =
    [
        null!,
        [],
        [1],
        [2, 3],
        [5, 1],
        [1, 2, 7],
        ["Ann", 1],
        ["Ann", 2],
        [new string('a', 33), 1],
        new TileSwap(new Cell(0, 0), new Cell(1, 0)).ToPayload(),
        [0, 0, 7, 0],
        new SkillCast(3, 1, SkillCast.NoTarget, CastVariant.Main).ToPayload(),
        new PlacedCast(1, 5, new Cell(6, 5), CastVariant.SubSkill).ToPayload(),
        [1, 5, 6, 6, 0],
        new ColourReport([8, 9, 8, 7, 7], [0, 1, 1]).ToPayload(),
        [new[] { 8, 9, 8, 7, 7 }, 2, new[] { 0, 1, 1 }],
        new TeamFormation(1, HeroesA).ToPayload(),
        [1, new[] { 1, 2, 3 }],
        Team(HeroesA),
        OwnTeam(HeroesA, "Ann"),
        [.. Team(HeroesA), "Ann", 1],
        [new[] { 1, 0, 2, 3, 4 }, new[] { 0, 1, 2, 3, 8 }, new[] { 9, 9, 9, 9, 9 }, new[] { 1, 1, 1, 1, 1 }, new[] { 1, 1, 1, 1, 1 }, new[] { 0, 1, 2, 3, 4 }, new[] { 9, 9, 9, 9, 9 }],
        [new[] { 1, 0, 2, 3, 4 }, new[] { 0, 1, 2, 3, 9 }, new[] { 9, 9, 9, 9, 9 }, new[] { 1, 1, 1, 1, 1 }, new[] { 1, 1, 1, 1, 1 }, new[] { 0, 1, 2, 3, 4 }, new[] { 9, 9, 9, 9, 9 }],
        TurnDigest.Of(1, TurnDigest.HandOver, 5, new int[10]).ToPayload(),
        [1, 0, new[] { 1 }, new int[10]],
        [1.5],
        [new[] { 1, 2 }],
    ];

    public static TheoryData<byte> ClientCodes()
    {
        var codes = new TheoryData<byte>();
        // The counter is an int because a byte would wrap from 255 to 0 and the loop would not
        // end.
        for (var code = 0; code < 256; code++)
            if (EventCode.IsClientCode(code)) codes.Add((byte)code);
        return codes;
    }

    [Theory]
    [MemberData(nameof(ClientCodes))]
    public void What_the_protocol_refuses_for_a_code_the_plugin_refuses_for_the_same_reason(byte code)
    {
        var refused = 0;
        foreach (var payload in Shapes)
        {
            // A null reason means the protocol accepts this shape for the code, so there is no
            // refusal to compare.
            if (EventValidator.Refusal(code, payload) is not { } reason) continue;
            refused++;
            var driver = new MatchDriver();
            driver.QuickOpening();
            // The side not on turn must get the same reason as the mover, so the payload has to be
            // judged before whose turn it is.
            foreach (var side in new[] { driver.Match.Mover, driver.Other })
            {
                // Calls OnEvent directly because the driver's Send turns an empty payload into
                // null, and the table holds both as separate shapes.
                var decision = driver.Match.OnEvent(side, code, (object[]?)payload);
                Assert.Equal(reason, decision.Refusal);
                Assert.Empty(decision.Sends);
            }
        }
        // Without this floor a validator that refused nothing would skip each shape and the test
        // would pass with nothing compared.
        Assert.True(refused >= 3, $"only {refused} shapes are refused for {code}");
    }

    // A driver in its mover's skill phase, the mover's own slot 0 hit for 30.
    static MatchDriver InSkillPhase()
    {
        var driver = new MatchDriver();
        driver.QuickOpening();
        // Takes slot 0 from 100 to 70. On a team at full health a heal wrongly let through could
        // be capped and leave no trace.
        driver.Send(driver.Match.Mover, EventCode.Damage, 0, 30, DamageReport.OwnTeam);
        driver.UseMoves();
        driver.BothSettled();
        // The answer counts only after both boards have settled; HasSkill opens the skill phase,
        // where NoSkill would pass the turn on.
        driver.Send(driver.Match.Mover, EventCode.SkillAnswer, SkillAnswer.HasSkill);
        Assert.Equal(MatchPhase.SkillPhase, driver.Match.Phase);
        return driver;
    }

    /// <summary>
    /// Each row is a payload with one value just outside its range, such as MaxAmount + 1, or a
    /// count of 0 or 43 tiles. Heal takes the amount first and then the slot, so the rows for one
    /// commander aim at the wounded slot 0.
    /// </summary>
    public static TheoryData<string, byte, object[]> OutOfRangeInSkillPhase => new()
    {
        { "a heal of all below zero", EventCode.HealAll, [-5] },
        { "a heal of all past the most", EventCode.HealAll, [PluginRules.MaxAmount + 1] },
        { "a heal of one below zero", EventCode.Heal, [-5, 0] },
        { "a heal of one past the most", EventCode.Heal, [PluginRules.MaxAmount + 1, 0] },
        { "a shuffle naming health past the most", EventCode.EnemyShuffled, [new[] { 1, 0, 2, 3, 4 }, new[] { 0, 1, 2, 3, 4 }, new[] { 9, 9, 9, 9, 9 },
            new[] { 1, 1, 1, 1, 1 }, new[] { 1, 1, 1, 1, 1 }, new[] { 0, 1, 2, 3, 4 }, new[] { 9, 9, PluginRules.MaxHealth + 1, 9, 9 }] },
        { "a refill report of no tiles", EventCode.ColourReport, [new[] { 8, 9, 8, 7, 7 }, 0, Array.Empty<int>()] },
        { "a refill report of more tiles than the board has", EventCode.ColourReport, [new[] { 8, 9, 8, 7, 7 }, 43, new int[43]] },
    };

    [Theory]
    [MemberData(nameof(OutOfRangeInSkillPhase))]
    public void Amounts_past_the_plugins_range_are_refused_and_change_nothing(string what, byte code, object[] data)
    {
        var driver = InSkillPhase();
        var mover = driver.Match.Mover;
        // Cloned so that a change made in place to the match's array could not alter the expected
        // values as well.
        var own = (int[])driver.Match.Team(mover)!.Health.Clone();
        // The shuffle row swaps the first two commanders, so the other side's hero order shows
        // whether any of it was applied.
        var heroes = (int[])driver.Match.Team(1 - mover)!.HeroIds.Clone();

        var decision = driver.Send(mover, code, data);

        Assert.True(decision.IsRefused, what);
        Assert.Empty(decision.Sends);
        Assert.Equal(own, driver.Match.Team(mover)!.Health);
        Assert.Equal(heroes, driver.Match.Team(1 - mover)!.HeroIds);
        Assert.Equal(MatchPhase.SkillPhase, driver.Match.Phase);
    }

    /// <summary>
    /// The two values sit just outside the hero ids 1 to HeroCount.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(PluginRules.HeroCount + 1)]
    public void A_draft_pick_of_no_hero_is_refused_and_the_picker_picks_again(int hero)
    {
        var driver = new MatchDriver();
        driver.Send(0, EventCode.DraftOpening, "Ann", 1);
        driver.Send(1, EventCode.DraftOpening, "Bob", 1);
        driver.Send(0, EventCode.DraftScreenReady);
        // Who picks first is read from the turn event, so the test holds whichever side the match
        // chooses.
        var picker = driver.Send(1, EventCode.DraftScreenReady).Sends.Single(s => s.Code == EventCode.DraftPickTurn).To;

        var refused = driver.Send(picker, EventCode.DraftPick, 0, hero);
        // Same picker and same slot 0 as the refused pick: it goes through only if the refusal did
        // not use up the turn.
        var pick = driver.Send(picker, EventCode.DraftPick, 0, 3);

        Assert.True(refused.IsRefused);
        Assert.Empty(refused.Sends);
        Assert.Equal((1 - picker, EventCode.OpponentPick), (pick.Sends[0].To, pick.Sends[0].Code));
    }
}
