namespace Tarnhollow.Server.Identity;

// A person who may sign in at the development provider: the id the services hand out, the sign-in name and
// password typed on its page, the display name and the e-mail.
public sealed class TestAccount
{
    public string Id { get; set; } = "";
    public string UserName { get; set; } = "";
    public string Password { get; set; } = "";
    public string Name { get; set; } = "";
    public string Email { get; set; } = "";
}
