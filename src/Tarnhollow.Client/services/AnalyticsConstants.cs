/*
 * Supplies the words AnalyticsWrapper puts into events, such as the login method for a login type
 * and a currency's name.
 */
namespace Tarnhollow.Client.Services;

public static class AnalyticsConstants
{
    public const string ParamPassword = "password";
    public const string ParamFacebook = "facebook";
    public const string ParamGoogle = "google";
    public const string ParamGold = "gold";
    public const string ParamGems = "gems";
    public const string ParamPurchaseProduct = "product_purchased";
}
