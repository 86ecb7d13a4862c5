/*
 * Guards the rule that Orleans stays out of the client and of a plain server in two ways. One test
 * reads the references recorded in the client's assemblies. The other starts a real server process
 * without the cluster option, waits until it reports that it is listening, and looks through the
 * files Linux has mapped into it. The second catches what is loaded at run time, which a list of
 * references cannot show.
 */
using System.Diagnostics;
using System.Reflection;

namespace Avtopark.EndToEnd.Tests.App;

/// <summary>The game and the plain servers never load Orleans: only <c>avtopark server --cluster</c> does.</summary>
public sealed class ClusterLoadingTests
{
    [Fact]
    public void No_assembly_of_the_game_client_references_the_cluster_or_Orleans()
    {
        // GetReferencedAssemblies gives direct references only, so an assembly missing from this
        // list is not checked through the ones that use it. Add new client assemblies here.
        var game = new[] { "Nuvex", "Nuvex.Core", "Game", "Content", "Engine", "Engine.Desktop", "Vehicles", "Characters", "Ads" };
        foreach (var name in game)
        {
            var references = Assembly.Load(name).GetReferencedAssemblies().Select(a => a.Name!).ToList();
            Assert.DoesNotContain(references, r => r.StartsWith("Orleans", StringComparison.Ordinal) || r == "Nuvex.Cluster" || r.StartsWith("StackExchange", StringComparison.Ordinal));
        }
    }

    [SkippableFact]
    public void A_server_without_cluster_runs_with_no_Orleans_assembly_loaded()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "reads the process's mapped files from /proc");
        var dll = Path.Combine(AppContext.BaseDirectory, "avtopark.dll");
        // A random high port makes a clash with another process or a parallel run unlikely.
        int port = System.Random.Shared.Next(40_000, 60_000);
        var start = new ProcessStartInfo("dotnet", ["exec", dll, "server", "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bind", "127.0.0.1"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var process = Process.Start(start)!;
        try
        {
            var listening = new TaskCompletionSource();
            // Output lines arrive on another thread, and e.Data is null once the stream ends.
            // TrySetResult does not mind a second matching line.
            process.OutputDataReceived += (_, e) => { if (e.Data?.Contains("listening on", StringComparison.Ordinal) == true) listening.TrySetResult(); };
            process.BeginOutputReadLine();
            // Nothing reads the error text, but the redirected pipe has to be drained or a server
            // that writes much would block on it.
            process.BeginErrorReadLine();
            Assert.True(listening.Task.Wait(TimeSpan.FromSeconds(30)), "the server did not start");
            // Leaves time for assemblies loaded just after the listening message to show up in the
            // map.
            Thread.Sleep(500);
            var mapped = File.ReadAllLines($"/proc/{process.Id}/maps");
            // Shows that loaded assemblies do appear in the map under their file names; without
            // this, the absence checked next would prove nothing.
            Assert.Contains(mapped, line => line.EndsWith("/Nuvex.Core.dll", StringComparison.Ordinal));
            Assert.DoesNotContain(mapped, line => line.Contains("/Orleans.", StringComparison.Ordinal) || line.EndsWith("/Nuvex.Cluster.dll", StringComparison.Ordinal));
        }
        finally
        {
            // The server does not end by itself, so it is stopped here even when an assertion has
            // failed.
            process.Kill();
            process.WaitForExit(10_000);
        }
    }
}
