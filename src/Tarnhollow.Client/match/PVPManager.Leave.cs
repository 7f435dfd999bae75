using Tarnhollow.Client.Presentation;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Match;

// The keys of the battle screen: Escape asks before leaving the match, Enter presses the end screen's Return.
public sealed partial class PVPManager
{
    public const string LeaveQuestion = "Leave the match?";

    // A popup in front answers the keys itself.
    void AnswerKeys()
    {
        var keys = World.Keys;
        if (GenericPopup.HasPopupActive()) return;
        if (IsEndScreenShowing)
        {
            if (keys.Consume(Key.Enter)) returnButton?.OnClick.Invoke();
            return;
        }
        // Escape first lets go of what the keyboard holds (a tile, a hero, a target).
        if (Keyboard.BattleKeys.instance is { PickInProgress: true }) return;
        if (keys.Consume(Key.Escape)) GenericPopup.ShowPopup(LeaveQuestion, LeaveMatch, null);
    }

    // Leaving goes the way of the end screen's Return: online it counts as a left match once it has started.
    void LeaveMatch()
    {
        if (instance != this || IsEndScreenShowing) return;
        World.Log.Info("The player left the match");
        ReturnMenu();
    }
}
