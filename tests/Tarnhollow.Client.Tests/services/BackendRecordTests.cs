/*
 * Pins down how server text becomes result records: lenient about missing, extra and quoted
 * members, strict about the overall shape. Both tests call BackendJson.Read directly, with no
 * world or queue.
 */
using System.Text.Json;
using Tarnhollow.Client.Services;

namespace Tarnhollow.Client.Tests.Services;

[Collection(BackendRoundTrips.Name)]
public class BackendRecordTests
{
    [Fact]
    public void Members_are_read_by_name_missing_ones_keep_defaults_and_extra_keys_are_dropped()
    {
        var result = BackendJson.Read<WWWResult>("{\"resultCode\":1}");
        Assert.Equal(1, result.resultCode);
        Assert.Null(result.message);

        // The id stays the text "17" while the quoted wins "3" is read as the number 3, so numbers
        // may arrive in either form. The comparison below relies on the record's value equality.
        var info = BackendJson.Read<D_PlayerInfo>("{\"id\":\"17\",\"username\":\"ann\",\"playername\":\"Ann\",\"wins\":\"3\",\"lost\":2,\"startinitialize\":1,\"extra\":{\"a\":[1]}}");
        Assert.Equal(new D_PlayerInfo { id = "17", username = "ann", playername = "Ann", wins = 3, lost = 2, startinitialize = 1 }, info);

        var login = BackendJson.Read<D_LoginResult>("{\"message\":\"m\",\"user\":{\"id\":5,\"player\":{\"hero_limit\":30}}}");
        Assert.Null(login.access_token);
        Assert.Equal(30, login.user!.player!.hero_limit);

        var row = BackendJson.Read<D_ScoreList>("{\"playername\":\"Ann\",\"wins\":1,\"lost\":1,\"winratio\":0.5}");
        Assert.Equal(0.5f, row.winratio);

        var loadout = BackendJson.Read<D_PlayerLodout>("{\"static_formation_id\":2,\"player_loadout_details\":[{\"hero_id\":3},{\"hero_id\":8}]}");
        Assert.Equal([3, 8], loadout.player_loadout_details!.Select(d => d.hero_id));
    }

    /// <summary>
    /// Valid JSON is not enough: "0", "null" and an array parse but are not objects. "null" must
    /// throw too, so callers do not receive a null result.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[1,2]")]
    [InlineData("{\"resultCode\":")]
    [InlineData("{\"resultCode\":\"one\"}")]
    [InlineData("Error Code 202: Fetch result failed")]
    public void Anything_but_one_well_formed_object_fails_to_read(string text) =>
        Assert.ThrowsAny<JsonException>(() => BackendJson.Read<WWWResult>(text));
}
