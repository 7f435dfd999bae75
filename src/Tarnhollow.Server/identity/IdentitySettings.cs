namespace Tarnhollow.Server.Identity;

// The development identity provider's settings, bound from the section "Identity". The client ids and the secret
// match the game's defaults; the test accounts are people a tester signs in as. None of them is logged.
public sealed class IdentitySettings
{
    public const string Section = "Identity";

    // Off unless turned on (Identity:Enabled=true): its test accounts hand a session to anyone who knows them, so
    // only the game's own server, and tests, turn it on.
    public bool Enabled { get; set; }

    public static bool IsEnabled(Microsoft.Extensions.Configuration.IConfiguration configuration) =>
        configuration.GetSection(Section).GetValue<bool>(nameof(Enabled));

    public string FacebookClientId { get; set; } = "tarnhollow-facebook-desktop";
    public string GoogleClientId { get; set; } = "tarnhollow-google-desktop";
    public string GoogleClientSecret { get; set; } = "tarnhollowdevgooglesecret";

    // The provider's own data (its database and its keys); empty: the backends' data folder.
    public string DataFolder { get; set; } = "";

    public List<TestAccount> TestAccounts { get; set; } = [];

    // Used when no account is configured, so the provider is usable out of the box.
    public static readonly TestAccount[] DefaultAccounts =
    [
        new() { Id = "100000000000000000001", UserName = "tester", Password = "tester-password", Name = "Tess Tester", Email = "tester@example.test" },
        new() { Id = "100000000000000000002", UserName = "friend", Password = "friend-password", Name = "Fred Friend", Email = "friend@example.test" },
    ];

    public IReadOnlyList<TestAccount> Accounts => TestAccounts.Count > 0 ? TestAccounts : DefaultAccounts;
}
