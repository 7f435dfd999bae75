/*
 * Names the stages of a match; values count from 0 in declared order, so inserting one renumbers
 * those after it.
 */
namespace Tarnhollow.Server.Match;

public enum MatchPhase
{
    Opening,
    DraftScreens,
    DraftPicking,
    DraftFormation,
    DraftClearing,
    Moves,
    Resolving,
    SkillCheck,
    SkillPhase,
    Ended,
}
