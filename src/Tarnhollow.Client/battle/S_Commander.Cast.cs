namespace Tarnhollow.Client.Battle;

public sealed partial class S_Commander
{
    /// <summary>Raised when the ability panel fires this commander's main skill, with the chosen opposing lane.</summary>
    public event Action<S_Commander, int>? MainSkillRequested;

    /// <summary>Raised when the ability panel fires this commander's sub skill, with the chosen opposing lane.</summary>
    public event Action<S_Commander, int>? SubSkillRequested;

    // The panel's way into a cast; the cast itself hangs off these events until the skills take them over.
    public void RequestMainSkill(int lane) => MainSkillRequested?.Invoke(this, lane);

    public void RequestSubSkill(int lane) => SubSkillRequested?.Invoke(this, lane);
}
