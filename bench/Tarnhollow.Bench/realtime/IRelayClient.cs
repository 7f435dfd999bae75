namespace Tarnhollow.Bench.Realtime;

/// <summary>One side of a relay room under load: it sends marks, and records how long its partner's took to arrive.</summary>
interface IRelayClient
{
    /// <summary>Sends a mark for the partner to receive, remembering when.</summary>
    Task SendMarkAsync(int slot);

    /// <summary>Arrival delays of the partner's marks, in stopwatch ticks, while recording.</summary>
    List<long> Delays { get; }

    bool Recording { get; set; }
}
