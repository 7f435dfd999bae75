/*
 * Tells the registration endpoint whether to answer success or that the name is taken.
 */
namespace Tarnhollow.Server.Backend.Accounts;

public enum RegisterOutcome
{
    Created,
    NameTaken,
}
