/*
 * Pairs a friend's id with the name the service gave.
 */
namespace Tarnhollow.Client.Services;

public sealed record SNSFriendData(string snsID, string snsName);
