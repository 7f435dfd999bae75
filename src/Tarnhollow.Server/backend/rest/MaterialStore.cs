/*
 * Reads an account's row of player_materials and folds its three counts into one text. An account
 * without a row gives null, which LoadMaterials turns into a 404.
 */
using Dapper;
using Tarnhollow.Server.Backend.Storage;

namespace Tarnhollow.Server.Backend.Rest;

// The player's three reward materials, in the order the end screen shows them.
public sealed class MaterialStore(BackendDatabase database)
{
    public async Task<string?> DescribeAsync(long accountId, CancellationToken ct = default)
    {
        await using var connection = await database.OpenAsync(ct);
        // account_id is the table's primary key, so no more than one row can match.
        var row = await connection.QuerySingleOrDefaultAsync<MaterialRow>(
            "SELECT beer AS Beer, hamburger AS Hamburger, noodles AS Noodles FROM player_materials WHERE account_id = @accountId;",
            new { accountId });
        // Counts of 2, 0 and 5 give "beer:2,hamburger:0,noodles:5".
        return row is null ? null : $"beer:{row.Beer},hamburger:{row.Hamburger},noodles:{row.Noodles}";
    }

    sealed class MaterialRow
    {
        public int Beer { get; init; }
        public int Hamburger { get; init; }
        public int Noodles { get; init; }
    }
}
