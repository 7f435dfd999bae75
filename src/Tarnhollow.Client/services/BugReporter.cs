/*
 * Opening the menu hides the reporter's own parts, waits for the end of the frame, asks the screen
 * for a picture and only then shows the menu, so the picture holds the game and not the overlay.
 * Submitting checks the two text fields and hands everything to BackendInterface; the answer
 * returns to the SubmitBugReport overload that takes a WWWResult, which tells the player the
 * outcome and closes the menu. The static methods act on the claimed instance; without one they do
 * nothing or answer false.
 */
using System.Collections;
using System.Globalization;
using Tarnhollow.Client.Player;
using Tarnhollow.Client.Presentation;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Services;

/// <summary>
/// The bug reporter: a long-lived overlay whose button opens a menu with a picture of the game as it was, a title
/// and a description, sent with the device model and the installation's id to the feedback resource.
/// </summary>
public sealed class BugReporter : Component
{
    public const string NotLoggedIn = "You need to be logged in to report a bug";
    public const string NeedTitle = "Please enter a title.";
    public const string NeedDescription = "Please enter a description.";
    public const string ThankYou = "Thank you for submitting a report - Your feedback is very much appreciated!";
    public const string NotStoredPrefix = "Your report could not be sent: ";

    public delegate bool CanOpenDelegate();

    public static BugReporter? instance => Singleton<BugReporter>.instance;

    public GameObject[] obj_menu = [];
    public GameObject obj_wait = null!;
    public GameObject obj_buttonEnable = null!;
    public Text text_details = null!;
    public Image image_screenshot = null!;
    public DateTime dt_menuOpened;
    public TextField if_title = null!;
    public TextField if_descrption = null!;
    public Toggle[] dd_category = [];
    public GameObject obj_feedback = null!;
    public Text text_feedback = null!;
    /// <summary>
    /// Null from the moment the menu is asked for until the capture answers, and still null
    /// afterwards when there was no window to capture.
    /// </summary>
    public CapturedFrame? storedScreenshot;
    /// <summary>
    /// Asked at each opening of the menu; null lets it open without a check.
    /// </summary>
    public CanOpenDelegate? delegateCanOpen;

    protected override void Awake()
    {
        if (!Singleton<BugReporter>.Claim(this, keepAcrossScenes: true)) return;
        delegateCanOpen = () => PlayerStaticData.instance is { isLoggedIn: true };
    }

    public static void OpenMenu() => instance?.OpenLocalMenu();

    public static void CloseMenu() => instance?.CloseLocalMenu();

    /// <summary>
    /// Answers false while a capture is still under way, because the parts are shown only once the
    /// picture has arrived.
    /// </summary>
    public static bool IsMenuOpen() => instance is { } reporter && reporter.obj_menu.Any(o => o.ActiveInHierarchy);

    public void OpenLocalMenu()
    {
        // 1.
        if (delegateCanOpen != null && !delegateCanOpen())
        {
            GenericPopup.ShowPopup(NotLoggedIn);
            return;
        }

        // 2.
        GameObject.SetActive(true);
        obj_buttonEnable.SetActive(false);
        foreach (var part in obj_menu) part.SetActive(false);
        obj_wait.SetActive(false);
        obj_feedback.SetActive(false);

        // 3.
        storedScreenshot = null;
        image_screenshot.Sprite = null;
        dt_menuOpened = DateTime.Now;
        text_details.Value = "<b>Screenshot captured.</b>\n\nDate: " + dt_menuOpened.ToString("D", CultureInfo.CurrentCulture) + "\nModel: " + World.Device.Model;

        // 4.
        if_descrption.Value = "";

        // 5.
        StopAllRoutines();
        // Earlier routines are stopped first, so a capture left from a previous opening cannot
        // overwrite this one's picture.
        StartRoutine(CaptureScreen());
    }

    IEnumerator CaptureScreen()
    {
        yield return Wait.EndOfFrame;
        CapturedFrame? frame = null;
        // A separate flag is needed because a null frame is a valid answer: waiting for a non-null
        // frame would never end without a window.
        var arrived = false;
        World.Screen.CaptureFrame(f => { frame = f; arrived = true; });
        yield return Wait.Until(() => arrived);
        storedScreenshot = frame;
        image_screenshot.Sprite = frame?.Image;
        if (frame == null) text_details.Value = "<b>No screenshot: there is no window to capture.</b>\n\nModel: " + World.Device.Model;
        foreach (var part in obj_menu) part.SetActive(true);
    }

    public void CloseLocalMenu()
    {
        // Stopping the routines keeps a pending capture from showing the menu again after it was
        // closed.
        StopAllRoutines();
        foreach (var part in obj_menu) part.SetActive(false);
        obj_buttonEnable.SetActive(true);
    }

    public void SubmitBugReport()
    {
        // 1.
        if (if_title.Value.Length == 0)
        {
            GenericPopup.ShowPopup(NeedTitle);
            return;
        }
        if (if_descrption.Value.Length == 0)
        {
            GenericPopup.ShowPopup(NeedDescription);
            return;
        }

        // 2.
        obj_wait.SetActive(true);

        // 3. The backend keeps one category whatever is chosen here. The match is named, not copied: the server
        // attaches its own log of it.
        var backend = BackendInterface.instance ?? World.Create("BackendInterface").AddComponent<BackendInterface>();
        // Without a picture the bytes are null and BackendInterface sends an empty image, so the
        // report still goes out.
        backend.SendBugReport(storedScreenshot?.Png, SelectedCategory, if_title.Value, if_descrption.Value, World.Device.Model,
            World.Device.UniqueIdentifier, SubmitBugReport, true, 0, World.Realtime.Service?.LastMatch);
    }

    /// <summary>
    /// The first toggle that is on wins, and 0 stands when none is: off, on, on gives 1.
    /// </summary>
    int SelectedCategory
    {
        get
        {
            for (var i = 0; i < dd_category.Length; i++)
                if (dd_category[i].IsOn) return i;
            return 0;
        }
    }

    /// <summary>
    /// The message alone decides the outcome: null or empty means thanks, and other text is shown
    /// after the prefix. The menu closes in both cases.
    /// </summary>
    public void SubmitBugReport(WWWResult result)
    {
        obj_wait.SetActive(false);
        // A refusal is said, not swallowed: the player should know the report was not kept.
        GenericPopup.ShowPopup(string.IsNullOrEmpty(result.message) ? ThankYou : NotStoredPrefix + result.message);
        CloseLocalMenu();
    }

    /// <summary>
    /// The message stays up until the next OpenLocalMenu hides it.
    /// </summary>
    public void ShowFeedback(string message)
    {
        obj_feedback.SetActive(true);
        text_feedback.Value = message;
    }
}
