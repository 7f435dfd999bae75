/*
 * Carries one bug report and its screenshot to BugReportStore.AddAsync.
 */
namespace Tarnhollow.Server.Backend.Rest;

public sealed record BugReport(int Category, string Title, string Description, string DeviceModel, string Uuid, byte[] Image, int Width, int Height);
