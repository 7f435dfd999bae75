using Tarnhollow.Client.Board;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Battle;

/// <summary>One hero on the battlefield; here only what the board's skill placement asks of it.</summary>
public sealed class S_Commander : Component
{
    public bool newSkillCastType = true;
    public bool isMain;
    public bool isSub;
    public SkillTypeTemp skillType = SkillTypeTemp.NONE;
    public SkillTypeTemp subSkillType = SkillTypeTemp.NONE;

    /// <summary>Raised when a placed skill has its cell: (skill, x, y, subMain).</summary>
    public event Action<SkillTypeTemp, int, int, bool>? SkillPlaced;

    public void FinishSkillPlacement(SkillTypeTemp whichSkill, int positionX, int positionY, bool subMain) =>
        SkillPlaced?.Invoke(whichSkill, positionX, positionY, subMain);
}
