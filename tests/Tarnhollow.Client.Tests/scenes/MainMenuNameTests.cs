/*
 * Drives the menu's name field the way a player would and checks the three places a new name must
 * reach: the backend request, the profile and the stored preferences. The queue fixture supplies
 * the world and records the requests sent.
 */
using Tarnhollow.Client.Player;
using Tarnhollow.Client.Scenes;
using Tarnhollow.Client.Tests.Services;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Tests.Scenes;

public class MainMenuNameTests
{
    static void Type(QueueFixture q, string text)
    {
        q.Game.Click(MainMenuScene.NameField);
        q.World.Keys.QueueText(text);
        // The queued text needs a frame to reach the field before Enter ends the edit.
        q.Frames(1);
        q.World.Keys.Tap(Key.Enter);
        q.Frames(3);
    }

    [Fact]
    public void A_new_name_is_kept_sent_to_the_backend_as_update_1_and_an_unchanged_or_empty_one_sends_nothing()
    {
        using var q = new QueueFixture();
        q.World.Scene.Load(MainMenuScene.Name);
        var profile = PlayerStaticData.instance!;
        profile.thisPlayer.id = "42";
        profile.thisPlayer.playername = "Wren";
        q.Frames(2);

        // Typing appends to the name already shown, so "Wren" becomes "Wren the Bold"; the form
        // body then carries its spaces as plus signs.
        Type(q, " the Bold");
        var sent = Assert.Single(q.Http.sent);
        Assert.EndsWith("/api/UpdatePlayerInfo.php", sent.Url);
        Assert.Equal("id=42&updatetype=1&playername=Wren+the+Bold", sent.Body);
        Assert.Equal("Wren the Bold", profile.thisPlayer.playername);
        Assert.Equal("Wren the Bold", q.World.Preferences.GetString(PlayerStaticData.PlayerNameKey));

        Type(q, "");
        var field = q.World.Scene.Find("PlayerNameField")!.GetComponent<TextField>()!;
        // Sets a blank value directly and ends the edit by hand. The field must fall back to the
        // kept name, with the request count still at one.
        field.Value = "   ";
        field.OnEndEdit.Invoke(field.Value);
        q.Frames(3);
        Assert.Single(q.Http.sent);
        Assert.Equal("Wren the Bold", field.Value);
    }
}
