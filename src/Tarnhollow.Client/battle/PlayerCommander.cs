using System.Globalization;
using Tarnhollow.Client.Board;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Battle;

// One hero definition, read from one comma-separated line of the hero catalogue.
public sealed class PlayerCommander
{
    public const int FieldCount = 16;

    public PixelImage? commanderSprite;
    public string commanderName = "";
    public int commanderID;
    public ColorType commanderColor;
    public int totalHealth;
    public int unitDamage;
    public int maxCharges;
    public SkillTypeTemp skillType;
    public SkillTypeTemp subSkillType;
    public int skillCost;
    public int subSkillCost;
    public int skillDamage;
    public int subSkillDamage;
    public int skillDuration;
    public int subSkillDuration;
    public string skillName = "";
    public string subSkillName = "";

    static readonly string[] FieldNames =
    [
        nameof(commanderID), nameof(commanderName), nameof(commanderColor), nameof(totalHealth), nameof(unitDamage),
        nameof(maxCharges), nameof(skillType), nameof(subSkillType), nameof(skillDamage), nameof(subSkillDamage),
        nameof(skillDuration), nameof(subSkillDuration), nameof(skillCost), nameof(subSkillCost), nameof(skillName),
        nameof(subSkillName),
    ];

    // Fills every field but the sprite from one catalogue line. A malformed line throws a FormatException naming the
    // first bad field and leaves the record exactly as it was: every field is converted before any is stored, so a
    // half-read hero can never reach a team.
    public void ReturnCommanderParamInit(string paramLine)
    {
        // 1. Split at every comma; empty fields count, fields past the sixteenth are ignored.
        var fields = paramLine.Split(',');
        if (fields.Length < FieldCount)
            throw new FormatException($"Hero line has {fields.Length} fields, needs {FieldCount}: missing field {fields.Length} ({FieldNames[fields.Length]})");

        // 2. Convert the numbers.
        Span<int> numbers = stackalloc int[FieldCount];
        for (var i = 0; i < FieldCount; i++)
        {
            if (i is 1 or 14 or 15) continue;
            if (!int.TryParse(fields[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out numbers[i]))
                throw new FormatException($"Hero line field {i} ({FieldNames[i]}) is not a decimal integer: \"{fields[i]}\"");
        }

        // 3. Store; the catalogue counts colours and skill kinds from 1. No range check: values off the
        // enumerations are kept as they are.
        commanderID = numbers[0];
        commanderName = fields[1];
        commanderColor = (ColorType)(numbers[2] - 1);
        totalHealth = numbers[3];
        unitDamage = numbers[4];
        maxCharges = numbers[5];
        skillType = (SkillTypeTemp)(numbers[6] - 1);
        subSkillType = (SkillTypeTemp)(numbers[7] - 1);
        skillDamage = numbers[8];
        subSkillDamage = numbers[9];
        skillDuration = numbers[10];
        subSkillDuration = numbers[11];
        skillCost = numbers[12];
        subSkillCost = numbers[13];
        skillName = fields[14];
        subSkillName = fields[15];
    }

    // The colour a hero of that colour is framed and tinted in. Reads no field: callers use it on any record.
    public Colour ReturnColorType(ColorType _colourType) => _colourType switch
    {
        ColorType.BLUE => new Colour(0, 0, 1, 1),
        ColorType.GREEN => new Colour(0, 1, 0, 1),
        ColorType.PURPLE => new Colour(0.65f, 0, 1, 1),
        ColorType.RED => new Colour(1, 0, 0, 1),
        ColorType.YELLOW => new Colour(1, 0.9215686f, 0.01568628f, 1),
        _ => new Colour(1, 1, 1, 1),
    };
}
