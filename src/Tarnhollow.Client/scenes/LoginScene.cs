/*
 * Builds the form the game opens with and wires its controls to the C_Login component, which
 * receives the presses. Build creates the camera, audio, player data, backend and social manager
 * first, then fills a switched-off canvas and switches it on last. Login and registration are two
 * overlapping groups, of which only the login one starts active, while the two text fields and the
 * message sit on the canvas itself and so serve both. Action and Field are the helpers that make
 * the buttons and the inputs.
 */
using System.Numerics;
using Tarnhollow.Client.Content;
using Tarnhollow.Client.Presentation;
using Tarnhollow.Client.Services;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Scenes;

/// <summary>
/// The login screen: the name and password fields, the login panel (log in, the two social services, the way to
/// register) and the registration panel (register, back to login), and the message line under the form.
/// </summary>
public static class LoginScene
{
    public const string Name = "01_Login";

    /// <summary>Where the controls sit, in design pixels (tests and window runs press them).</summary>
    public static readonly Vector2 UsernameField = new(360, 420);
    public static readonly Vector2 PasswordField = new(360, 530);
    public static readonly Vector2 LoginButton = new(360, 660);
    /// <summary>
    /// Shares its place with LoginButton, as the two switch buttons share theirs, so a press there
    /// depends on which panel is active.
    /// </summary>
    public static readonly Vector2 RegisterButton = new(360, 660);
    public static readonly Vector2 SwitchToRegisterButton = new(360, 770);
    public static readonly Vector2 SwitchToLoginButton = new(360, 770);
    /// <summary>
    /// The pair sits 122 pixels either side of the centre line at 360. Each is ModeButtonSize.X / 2
    /// - 6 wide, so they stay apart only while that X is below 500.
    /// </summary>
    public static readonly Vector2 FacebookButton = new(238, 900);
    public static readonly Vector2 GoogleButton = new(482, 900);
    /// <summary>
    /// The label is 110 high, so it spans 950 to 1060: below the social buttons, which end at 940,
    /// and above the backdrop's lower edge at 1070.
    /// </summary>
    public static readonly Vector2 MessageLine = new(360, 1005);

    public static void Build(World world)
    {
        MenuTemplates.AddMenuCamera(world);
        PresentationTemplates.AddAudioManager(world);
        PlayerTemplates.AddPlayerData(world);
        ServiceTemplates.AddBackend(world);
        SocialTemplates.AddSNSManager(world);

        var canvas = UiKit.Canvas(world, "LoginCanvas", 0);
        // Kept off while C_Login is added and handed its fields, panels and message label, so it
        // does not wake with them unset.
        canvas.SetActive(false);
        var login = canvas.AddComponent<C_Login>();
        UiKit.Panel(canvas, "Backdrop", new Vector2(360, 690), new Vector2(600, 760), Palette.Slate, Shape.RoundedRectangle);
        UiKit.Label(canvas, "Title", "Tarnhollow", new Vector2(360, 170), new Vector2(680, 110), 84f, Palette.Gold, bold: true);
        UiKit.Label(canvas, "Subtitle", "Sign in to play", new Vector2(360, 255), new Vector2(680, 50), 32f, Palette.Parchment);

        login.username = Field(canvas, "Username", "User name", UsernameField, ContentType.Standard);
        login.password = Field(canvas, "Password", "Password", PasswordField, ContentType.Password);

        // The group sits at zero, so its buttons use the same design pixels as the canvas.
        login.loginObject = UiKit.Group(canvas, "LoginPanel", Vector2.Zero);
        Action(login.loginObject, "LoginButton", "LOG IN", LoginButton, MenuTemplates.ModeButtonSize, Palette.Confirm, login.LoginUser);
        Action(login.loginObject, "SwitchToRegisterButton", "NEW PLAYER? REGISTER", SwitchToRegisterButton, new Vector2(480, 70), Palette.SlateLight, login.SwitchMode);
        var half = new Vector2(MenuTemplates.ModeButtonSize.X / 2 - 6, 80);
        Action(login.loginObject, "FacebookButton", "FACEBOOK", FacebookButton, half, Palette.Neutral, login.LoginFacebook);
        Action(login.loginObject, "GoogleButton", "GOOGLE", GoogleButton, half, Palette.Neutral, login.LoginGoogle);

        login.registerObject = UiKit.Group(canvas, "RegisterPanel", Vector2.Zero);
        Action(login.registerObject, "RegisterButton", "REGISTER", RegisterButton, MenuTemplates.ModeButtonSize, Palette.Confirm, login.RegisterUser);
        Action(login.registerObject, "SwitchToLoginButton", "BACK TO LOG IN", SwitchToLoginButton, new Vector2(480, 70), Palette.SlateLight, login.SwitchMode);
        // Runs the same handler as the login panel's Google button.
        Action(login.registerObject, "GoogleRegisterButton", "REGISTER WITH GOOGLE", new Vector2(360, 900), new Vector2(480, 80), Palette.Neutral, login.LoginGoogle);
        login.registerObject.SetActive(false);

        // Inside the form's panel, under its last buttons; a long message shrinks rather than leave it.
        login.errorText = UiKit.Label(canvas, "Message", "", MessageLine, new Vector2(540, 110), 28f, C_Login.ErrorColour.WithAlpha(0f));
        // The label starts empty and with zero alpha, so a message needs a visible colour as well
        // as text.
        login.errorText.BestFit = true;
        BugReporterTemplates.AddBugReporter(world);
        canvas.SetActive(true);
    }

    /// <summary>
    /// The instance is looked up at each press; without an audio manager the sound is skipped and
    /// the action still runs.
    /// </summary>
    static void Action(GameObject parent, string name, string label, Vector2 centre, Vector2 size, Colour colour, Action action) =>
        UiKit.Button(parent, name, label, centre, size, colour, () =>
        {
            AudioManager.instance?.PlaySoundOneShot(AudioClipSetUIEnum.menuEnter, AudioCategory.SFXUI);
            action();
        });

    static TextField Field(GameObject canvas, string name, string placeholder, Vector2 centre, ContentType type)
    {
        // The labels below are children of this face, so their zero centre is the middle of the
        // field, and 450 of its 480 pixels leaves 15 free at each side.
        var face = UiKit.Panel(canvas, name + "Field", centre, new Vector2(480, 80), Palette.Night, Shape.RoundedRectangle);
        var field = face.GameObject.AddComponent<TextField>();
        field.ContentType = type;
        field.CharacterLimit = 32;
        var text = UiKit.Label(face.GameObject, "Text", "", Vector2.Zero, new Vector2(450, 70), 32f, Palette.Parchment, alignment: TextAlign.MiddleLeft);
        // Typed markup is shown as plain characters instead of styling the text.
        text.RichText = false;
        text.BestFit = true;
        field.TextComponent = text;
        field.Placeholder = UiKit.Label(face.GameObject, "Placeholder", placeholder, Vector2.Zero, new Vector2(450, 70), 32f,
            Palette.Parchment.WithAlpha(0.4f), alignment: TextAlign.MiddleLeft).GameObject;
        return field;
    }
}
