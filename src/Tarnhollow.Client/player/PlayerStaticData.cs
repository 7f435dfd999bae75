using Tarnhollow.Engine;

namespace Tarnhollow.Client.Player;

/// <summary>The long-lived player profile: for now the mode flags the board and the match read.</summary>
public sealed class PlayerStaticData : Component
{
    public static PlayerStaticData? instance => Singleton<PlayerStaticData>.instance;

    public bool isOnlineMatch;
    public bool isPracticeMode;

    protected override void Awake() => Singleton<PlayerStaticData>.Claim(this, keepAcrossScenes: true);
}
