/*
 * Checks that a cast starts the clip belonging to its skill kind, by connecting an audio manager
 * to the battle before the cast and looking for the clip by name among the voices 2.5 seconds
 * later.
 */
using Tarnhollow.Client.Board;
using Tarnhollow.Client.Content;

namespace Tarnhollow.Client.Tests.Battle;

public class SkillSoundTests
{
    [Theory]
    [InlineData(SkillTypeTemp.BARRIER, "barrierSkill")]
    [InlineData(SkillTypeTemp.HEAL_ALL, "healSkill")]
    [InlineData(SkillTypeTemp.RIPOSTE, "riposteSkill")]
    public void A_cast_plays_its_skill_sound_on_the_gameplay_channel(SkillTypeTemp kind, string clip)
    {
        using var fx = new SkillTests.Fixture();
        var manager = PresentationTemplates.AddAudioManager(fx.World);
        fx.Battle.Pvp.thisAudioManager = manager;
        var c = fx.Arm(1, kind);

        c.OnMainSkillUsed(0);
        fx.Run(2.5);

        Assert.Contains(fx.Battle.Game.Audio.Voices, v => v.Clip.Name == clip);
    }
}
