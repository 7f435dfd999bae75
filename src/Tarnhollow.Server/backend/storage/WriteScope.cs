using System.Data.Common;
using Tarnhollow.Server.Operations;

namespace Tarnhollow.Server.Backend.Storage;

// A connection with a write transaction open on it; disposing it rolls back what was not committed and lets the
// next writer in. Its commit is timed from `started`, when the write asked for its turn.
public sealed class WriteScope(DbConnection connection, DbTransaction transaction, SemaphoreSlim? gate, long started) : IAsyncDisposable
{
    public DbConnection Connection { get; } = connection;
    public DbTransaction Transaction { get; } = transaction;

    public async Task CommitAsync(CancellationToken ct = default)
    {
        await Transaction.CommitAsync(ct);
        ServerMetrics.Wrote(started);
    }

    public async ValueTask DisposeAsync()
    {
        await Transaction.DisposeAsync();
        await Connection.DisposeAsync();
        gate?.Release();
    }
}
