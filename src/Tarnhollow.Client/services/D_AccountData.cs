/*
 * Pure data: text starts empty and numbers at zero, so an absent value reads as those, while
 * player stays null.
 */
namespace Tarnhollow.Client.Services;

// The account inside a social sign-in's answer.
public sealed record D_AccountData
{
    public int id;
    public int type;
    public int facebook_id;
    public int google_id;
    public string username = "";
    public string email = "";
    public string name = "";
    public int mobile_number;
    public string type_name = "";
    public string status_name = "";
    public D_PlayerData? player;
}
