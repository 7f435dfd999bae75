/*
 * Walks the bug report menu from the open button to the server's answer, using clicks on a real
 * reporter with a fake screen and scripted HTTP. Opening takes a picture first and shows the menu
 * afterwards, so the fixture's Open clicks and then steps frames before a test fills in the
 * fields. Sending goes through the backend and the request queue, and the outcome is read from the
 * newest active popup, the menu state and the recorded request.
 */
using Tarnhollow.Client.Content;
using Tarnhollow.Client.Player;
using Tarnhollow.Client.Presentation;
using Tarnhollow.Client.Services;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Tests.Services;

[Collection(BackendRoundTrips.Name)]
public class BugReporterTests
{
    /// <summary>Hands over a made-up frame after the next frame, noting whether the menu was showing then.</summary>
    sealed class FakeScreen : IScreenCapture
    {
        public int captures;
        public readonly List<bool> menuShowing = [];

        public void CapturePng(string path, Action<bool>? done = null) => done?.Invoke(false);

        public void CaptureFrame(Action<CapturedFrame?> done)
        {
            captures++;
            // Sampled at the moment of capture, so a test can prove that the menu was not yet
            // covering the screen.
            menuShowing.Add(BugReporter.IsMenuOpen());
            var image = new PixelImage(4, 3);
            // The last byte is the capture count, which lets a test tell the second picture from
            // the first. The callback runs before CaptureFrame returns.
            done(new CapturedFrame(image, [0x89, (byte)'P', (byte)'N', (byte)'G', (byte)captures]));
        }
    }

    sealed class BugReporterFixture : IDisposable
    {
        public BugReporterFixture(bool loggedIn = true)
        {
            Q = new QueueFixture();
            Screen = new FakeScreen();
            // The fake must be in place before anything opens the menu, since opening asks the
            // world's screen for a frame.
            Q.World.Screen = Screen;
            Profile = PlayerTemplates.AddPlayerData(Q.World);
            Profile.isLoggedIn = loggedIn;
            Reporter = BugReporterTemplates.AddBugReporter(Q.World);
            ServiceTemplates.AddBackend(Q.World);
            Q.Frames(1);
        }

        public QueueFixture Q { get; }
        public FakeScreen Screen { get; }
        public PlayerStaticData Profile { get; }
        public BugReporter Reporter { get; }

        /// <summary>
        /// The last active popup in the shared pool, or null when none is showing.
        /// </summary>
        public string? Popup => GenericPopup.pool.LastOrDefault(p => p.objectPopup.ActiveSelf)?.textMessage.Value;

        public void Open()
        {
            Q.Game.Click(BugReporterTemplates.OpenButton);
            Q.Frames(2);
        }

        public void Dispose() => Q.Dispose();
    }

    [Fact]
    public void Opening_captures_the_screen_without_the_menu_then_shows_the_menu_with_the_picture_and_details()
    {
        using var f = new BugReporterFixture();
        // Both fields are filled before opening because they are treated differently: the title
        // survives, the description is cleared.
        f.Reporter.if_title.Value = "Old title";
        f.Reporter.if_descrption.Value = "Old text";
        f.Open();

        Assert.True(BugReporter.IsMenuOpen());
        // A single false means exactly one capture, taken while the menu was closed.
        Assert.Equal([false], f.Screen.menuShowing);
        Assert.False(f.Reporter.obj_buttonEnable.ActiveSelf);
        Assert.Same(f.Reporter.storedScreenshot!.Image, f.Reporter.image_screenshot.Sprite);
        Assert.StartsWith("<b>Screenshot captured.</b>\n\nDate: ", f.Reporter.text_details.Value);
        Assert.EndsWith("\nModel: " + f.Q.World.Device.Model, f.Reporter.text_details.Value);
        Assert.Equal("Old title", f.Reporter.if_title.Value);
        Assert.Equal("", f.Reporter.if_descrption.Value);

        BugReporter.CloseMenu();
        f.Open();
        // The second opening must store a new picture; its last byte is 2, whereas the first
        // picture ended in 1.
        Assert.Equal(2, f.Reporter.storedScreenshot!.Png[^1]);
        Assert.Equal([false, false], f.Screen.menuShowing);
    }

    /// <summary>
    /// Without a login the popup appears on opening and the menu never shows, so that row does not
    /// click the send button. The other rows fail on sending and keep the menu open, so the player
    /// can complete the fields.
    /// </summary>
    [Theory]
    [InlineData(false, "", "", BugReporter.NotLoggedIn)]
    [InlineData(true, "", "text", BugReporter.NeedTitle)]
    [InlineData(true, "title", "", BugReporter.NeedDescription)]
    public void Missing_pieces_are_asked_for_in_a_popup_and_nothing_is_sent(bool loggedIn, string title, string description, string popup)
    {
        using var f = new BugReporterFixture(loggedIn);
        f.Open();
        f.Reporter.if_title.Value = title;
        f.Reporter.if_descrption.Value = description;
        if (loggedIn) f.Q.Game.Click(BugReporterTemplates.SendButton);
        f.Q.Frames(3);
        Assert.Equal(popup, f.Popup);
        Assert.Empty(f.Q.Http.sent);
        Assert.Equal(loggedIn, BugReporter.IsMenuOpen());
    }

    /// <summary>
    /// A readable answer closes the menu whether the report was stored or refused, with the
    /// server's message after the prefix on refusal. An unreadable one is shown as it came.
    /// </summary>
    [Theory]
    [InlineData("{\"resultCode\":0,\"message\":\"\"}", BugReporter.ThankYou, false)]
    [InlineData("{\"resultCode\":3,\"message\":\"The screenshot must be a PNG image\"}", BugReporter.NotStoredPrefix + "The screenshot must be a PNG image", false)]
    [InlineData("Bad gateway page", "Bad gateway page", true)]
    public void The_answer_is_shown_and_the_menu_closes_unless_it_was_unreadable(string answer, string popup, bool staysOpen)
    {
        using var f = new BugReporterFixture();
        f.Q.Http.Answer = _ => ScriptedHttp.Ok(answer);
        f.Open();
        f.Reporter.if_title.Value = "Stuck";
        f.Reporter.if_descrption.Value = "The board froze after a swap";
        f.Q.Game.Click(BugReporterTemplates.SendButton);
        f.Q.Frames(3);

        var sent = f.Q.Http.sent.Single();
        Assert.EndsWith("/api/feedback-reportings", sent.Url);
        Assert.Contains("The board froze after a swap", sent.Body);
        Assert.Contains(f.Q.World.Device.UniqueIdentifier, sent.Body);
        Assert.Equal(popup, f.Popup);
        Assert.Equal(staysOpen, BugReporter.IsMenuOpen());
        // The wait object goes with the menu: it is hidden once a readable answer arrives and
        // still active after an unreadable one.
        Assert.Equal(staysOpen, f.Reporter.obj_wait.ActiveSelf);
    }
}
