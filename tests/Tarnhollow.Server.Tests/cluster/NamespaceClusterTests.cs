using System.Diagnostics;

namespace Tarnhollow.Server.Tests.Cluster;

/// <summary>
/// The cluster across network namespaces (ops/cluster.sh): three servers, Redis, PostgreSQL and two client hosts;
/// matches across gateways, one server killed with SIGKILL under play. It needs root and takes about a minute a
/// row, so it runs only when TARNHOLLOW_CLUSTER=1 is set.
/// </summary>
public class NamespaceClusterTests
{
    [SkippableTheory]
    [InlineData("")]
    [InlineData("10+5")]
    public void A_cluster_loses_a_server_under_play_and_keeps_every_acknowledged_result(string delay)
    {
        Skip.IfNot(Environment.GetEnvironmentVariable("TARNHOLLOW_CLUSTER") == "1", "the namespace cluster runs only with TARNHOLLOW_CLUSTER=1");
        Skip.IfNot(Environment.UserName == "root", "the namespace cluster makes network namespaces: it needs root");

        var start = new ProcessStartInfo("bash") { WorkingDirectory = RepositoryRoot(), RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "ops/cluster.sh", "--pairs", "30", "--seconds", "30", "--kill-after", "15" }) start.ArgumentList.Add(a);
        if (delay.Length > 0) foreach (var a in new[] { "--delay", delay }) start.ArgumentList.Add(a);
        using var run = Process.Start(start)!;
        var error = run.StandardError.ReadToEndAsync();
        var output = run.StandardOutput.ReadToEnd();
        Assert.True(run.WaitForExit(TimeSpan.FromMinutes(5)), "the cluster run did not end within 5 minutes");

        // The run checks what must hold and names each fault; these lines are the ones it never leaves out.
        Assert.True(run.ExitCode == 0, output + error.Result);
        Assert.Contains("listed alike by every gateway: yes", output);
        Assert.Matches(@"cluster records: [1-9]\d* results acknowledged to players, 0 missing from the shared database", output);
        Assert.Matches(@"cluster membership: s3 declared dead \d+ ms after its SIGKILL", output);
    }

    static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
            if (File.Exists(Path.Combine(folder.FullName, "Tarnhollow.sln"))) return folder.FullName;
        throw new InvalidOperationException("no Tarnhollow.sln above " + AppContext.BaseDirectory);
    }
}
