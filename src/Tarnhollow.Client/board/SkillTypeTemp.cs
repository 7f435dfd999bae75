namespace Tarnhollow.Client.Board;

/// <summary>The kind of a commander's skill. The values travel on the wire and are binding.</summary>
public enum SkillTypeTemp
{
    SINGLE = 0,
    SINGLE_VAMPIRE = 1,
    SINGLE_TOXIC = 2,
    MULTIPLE = 3,
    HEAL_ALL = 4,
    HEAL_ADJACENT = 5,
    RESTORE_CHARGE = 6,
    PANACEA = 7,
    RIPOSTE = 8,
    BARRIER = 9,
    TRAP = 10,
    SMOKE = 11,
    SILENCE = 12,
    DISRUPT = 13,
    COLORCHANGE = 14,
    DISCO = 15,
    SHUFFLE = 16,
    BUFF_DEFENSE_SELF = 17,
    BUFF_DAMAGE_ALL = 18,
    BUFF_DAMAGE_SELF = 19,
    DEBUFF_DAMAGE_ALL = 20,
    DEBUFF_MANA_GAIN = 21,
    ALL = 22,
    NONE = 23,
}
