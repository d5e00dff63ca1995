using System.Diagnostics;

namespace Featherfall.Server.Tests;

/// <summary>
/// scripts/cluster's short trial: hosts in network namespaces of its own behind HAProxy, three instances, a primary
/// and a streaming replica, under a steady load of genuine posts while an instance is killed, another is cut off
/// from the database with nftables, the replica stops, and the primary fails over. The script fails when a run is
/// lost, a board differs from a recomputation, or the balancer keeps a dead instance in. It needs root.
/// </summary>
public sealed class ClusterTests
{
    [Fact]
    public void Under_load_every_fault_loses_no_run_and_the_balancer_takes_the_dead_instance_out()
    {
        Assert.True(Environment.UserName == "root", "the cluster trial needs root for its network namespaces and nftables");
        var environment = new Dictionary<string, string>
        {
            ["CLUSTER_NAME"] = $"fft{Environment.ProcessId % 10000}",
            ["CLUSTER_SUBNET"] = "10.232.0",
        };
        environment["CLUSTER_DIR"] = $"/tmp/featherfall-cluster-{environment["CLUSTER_NAME"]}";
        try
        {
            var (code, output) = Cluster(environment, TimeSpan.FromMinutes(8), "trial", "--short");
            Assert.True(code == 0, output);
            foreach (var fault in new[] { "kill-instance app1", "cut-db app2", "stop-replica db2", "failover db1" })
                Assert.Matches($@"(?m)^{fault} +\d+ +\d+ +0 ", output);
            // The instances see the standby's lag while it runs, and see it gone while it is stopped.
            Assert.Matches(@"(?m)^kill-instance app1 .* \d+\.\d\d s$", output);
            Assert.Matches(@"(?m)^stop-replica db2 .*\(down\)$", output);
            Assert.Contains("the boards equal a recomputation from the runs", output);
            Assert.Contains("the balancer took app1 out", output);
            Assert.Contains("the balancer took app2 out", output);
        }
        finally
        {
            var (code, output) = Cluster(environment, TimeSpan.FromMinutes(2), "down");
            Assert.True(code == 0, output);
        }
    }

    private static (int Code, string Output) Cluster(Dictionary<string, string> environment, TimeSpan limit, params string[] args)
    {
        var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(Postgres.RepoRoot(), "scripts", "cluster"));
        foreach (var arg in args) start.ArgumentList.Add(arg);
        foreach (var (key, value) in environment) start.Environment[key] = value;
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            return (-1, $"scripts/cluster {string.Join(' ', args)} did not finish within {limit}:\n{stdout.Result}\n{stderr.Result}");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
