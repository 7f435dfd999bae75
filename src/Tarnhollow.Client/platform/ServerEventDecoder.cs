using Tarnhollow.Protocol.Events;

namespace Tarnhollow.Client.Platform;

/// <summary>
/// Decodes a received event once into its protocol record and hands it to every receiver through
/// <see cref="IServerEvents"/>. Codes the plugin does not send are passed over, as older clients pass over new ones.
/// </summary>
/// <param name="failed">Told of a receiver that threw; the others still hear the event.</param>
sealed class ServerEventDecoder(Action<byte, IServerEvents, Exception> failed)
{
    IServerEvents[] receivers = [];
    byte code;

    /// <summary>The receivers, in the order they were added; changed between events, never during one.</summary>
    public void Use(IServerEvents[] now) => receivers = now;

    /// <summary>Why the payload was refused, or null when it was delivered (or its code is not a server event).</summary>
    public string? Deliver(byte code, object? content)
    {
        this.code = code;
        return Decode(code, content);
    }

    string? Decode(byte code, object? content) => code switch
    {
        EventCode.BoardFeed => Each(BoardFeed.Decode(content), static (r, v) => r.OnBoardFeed(v)),
        EventCode.PerformSwap => Each(TileSwap.Decode(content), static (r, v) => r.OnPerformSwap(v)),
        EventCode.RemotePress => Each(RemotePress.Decode(content), static (r, v) => r.OnRemotePress(v)),
        EventCode.RefillColours => Each(RefillColours.Decode(content), static (r, v) => r.OnRefillColours(v)),
        EventCode.OpponentName => Each(OpponentName.Decode(content), static (r, v) => r.OnOpponentName(v)),
        EventCode.EnemyTeam => Each(TeamFormation.Decode(content), static (r, v) => r.OnEnemyTeam(v)),
        EventCode.OwnTeamShuffled => Each(OwnTeamShuffle.Decode(content), static (r, v) => r.OnOwnTeamShuffled(v)),
        EventCode.SkillCheckAsked => Each(NoPayload.Decode(content), static (r, _) => r.OnSkillCheckAsked()),
        EventCode.SkillPhaseCondition => Each(SkillPhase.Decode(content), static (r, v) => r.OnSkillPhaseCondition(v)),
        EventCode.TurnHandedOver => Each(TurnOwner.Decode(content), static (r, v) => r.OnTurnHandedOver(v)),
        EventCode.CoinToss => Each(TurnOwner.Decode(content), static (r, v) => r.OnCoinToss(v)),
        EventCode.MovesUsedUp => Each(NoPayload.Decode(content), static (r, _) => r.OnMovesUsedUp()),
        EventCode.Result => Each(Result(content), static (r, v) => r.OnResult(v)),
        EventCode.LostConnection => Each(NoPayload.Decode(content), static (r, _) => r.OnLostConnection()),
        EventCode.EnemyDefeated => Each(CommanderSlot.Decode(content), static (r, v) => r.OnEnemyDefeated(v)),
        EventCode.OwnDefeated => Each(CommanderSlot.Decode(content), static (r, v) => r.OnOwnDefeated(v)),
        EventCode.TargetMarked => Each(CommanderSlot.Decode(content), static (r, v) => r.OnTargetMarked(v)),
        EventCode.TargetCleared => Each(CommanderSlot.Decode(content), static (r, v) => r.OnTargetCleared(v)),
        EventCode.CastReplayed => Each(SkillCast.Decode(content), static (r, v) => r.OnCastReplayed(v)),
        EventCode.PlacedCastReplayed => Each(PlacedCast.Decode(content), static (r, v) => r.OnPlacedCastReplayed(v)),
        EventCode.DraftOpponent => Each(OpponentName.Decode(content), static (r, v) => r.OnDraftOpponent(v)),
        EventCode.DraftPickTurn => Each(Instruction.Decode(content), static (r, v) => r.OnDraftPickTurn(v)),
        EventCode.DraftWait => Each(NoPayload.Decode(content), static (r, _) => r.OnDraftWait()),
        EventCode.OpponentPick => Each(HeroPick.Decode(content), static (r, v) => r.OnOpponentPick(v)),
        EventCode.OpponentFormation => Each(TeamFormation.Decode(content), static (r, v) => r.OnOpponentFormation(v)),
        EventCode.OpponentHighlight => Each(CommanderSlot.Decode(content), static (r, v) => r.OnOpponentHighlight(v)),
        EventCode.DigestsDisagree => Each(DigestMismatch.Decode(content), static (r, v) => r.OnDigestsDisagree(v)),
        EventCode.OpponentAway => Each(OpponentAway.Decode(content), static (r, v) => r.OnOpponentAway(v)),
        EventCode.OpponentBack => Each(NoPayload.Decode(content), static (r, _) => r.OnOpponentBack()),
        _ => null,
    };

    /// <summary>Who refuses an event in the warnings: the board its own events, the match the rest.</summary>
    public static string Receiver(byte code) => code is >= EventCode.BoardFeed and <= EventCode.RefillColours ? "Board" : "Match";

    // A result of one integer is taken whatever the outcome: one past the known three shows nothing yet still ends
    // the match for the player. Only a payload of another shape is refused, in the protocol's words.
    static Decoded<MatchResult> Result(object? content) =>
        content is object[] and [int outcome] ? Decoded<MatchResult>.Accepted(new MatchResult(outcome)) : MatchResult.Decode(content);

    string? Each<T>(Decoded<T> decoded, Action<IServerEvents, T> call) where T : struct
    {
        if (decoded.IsRefused) return decoded.Refusal;
        // Each receiver on its own: one that fails must not keep the event from the others.
        foreach (var receiver in receivers)
        {
            try { call(receiver, decoded.Value); }
            catch (Exception e) { failed(code, receiver, e); }
        }
        return null;
    }
}
