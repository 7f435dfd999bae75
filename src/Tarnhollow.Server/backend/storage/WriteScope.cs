using System.Data.Common;

namespace Tarnhollow.Server.Backend.Storage;

// A connection with a write transaction open on it; disposing it rolls back what was not committed and lets the
// next writer in.
public sealed class WriteScope(DbConnection connection, DbTransaction transaction, SemaphoreSlim? gate) : IAsyncDisposable
{
    public DbConnection Connection { get; } = connection;
    public DbTransaction Transaction { get; } = transaction;

    public Task CommitAsync(CancellationToken ct = default) => Transaction.CommitAsync(ct);

    public async ValueTask DisposeAsync()
    {
        await Transaction.DisposeAsync();
        await Connection.DisposeAsync();
        gate?.Release();
    }
}
