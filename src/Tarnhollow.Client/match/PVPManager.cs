using Tarnhollow.Engine;

namespace Tarnhollow.Client.Match;

/// <summary>
/// The match controller: whose turn it is, the move pips, the timers and the board overlay. Here are the flags and
/// calls the board relies on; the turn cycle fills in the rest.
/// </summary>
public sealed class PVPManager : Component
{
    public static PVPManager? instance => Singleton<PVPManager>.instance;

    public bool whosePlayerTurn;
    public bool practiceMode;
    public bool justReceivedTurn;
    public bool returnFillStatus;
    public bool returnClickedStatus;
    public int currentTimer;

    /// <summary>The move pips of each side; a pip is lit while its first child has a scale above 0.</summary>
    public GameObject[] playerTurnObject = [];
    public GameObject[] opponentTurnObject = [];

    /// <summary>Covers the board while the local player may not touch it.</summary>
    public GameObject? tileInteractionOverlay;

    protected override void Awake() => Singleton<PVPManager>.Claim(this, keepAcrossScenes: false);

    public static bool IsPipLit(GameObject[] pips, int index) =>
        index >= 0 && index < pips.Length && pips[index].Children.Count > 0 && pips[index].Children[0].LocalScale.X > 0f;

    public void SetInteractOverlay(bool enabled) => tileInteractionOverlay?.SetActive(enabled);

    /// <summary>Spends the first lit pip of the side whose turn it is.</summary>
    public void RemoveTurnIndicator()
    {
        var pips = whosePlayerTurn ? playerTurnObject : opponentTurnObject;
        for (var i = 0; i < pips.Length; i++)
        {
            if (!IsPipLit(pips, i)) continue;
            pips[i].Children[0].LocalScale = System.Numerics.Vector3.Zero;
            return;
        }
    }

    public event Action<float, bool>? TimerStarted;
    public event Action<bool>? PostPhaseChecked;

    public void StartTimer(float startupDelay, bool whichSide) => TimerStarted?.Invoke(startupDelay, whichSide);

    public void PostPhaseSkillCheck(bool self) => PostPhaseChecked?.Invoke(self);

    public void HideDisco() { }

    public void HideCloud() { }
}
