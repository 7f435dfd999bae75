using Microsoft.EntityFrameworkCore;

namespace Tarnhollow.Server.Identity;

// The provider's store: OpenIddict's applications, authorisations and tokens, on SQLite.
public sealed class IdentityDatabase(DbContextOptions<IdentityDatabase> options) : DbContext(options);
