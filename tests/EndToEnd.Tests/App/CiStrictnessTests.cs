/*
 * Checks that a desktop test which cannot get its window skips on a workstation but fails under
 * CI, and that the CI script holds to the same rule. The first two tests call DesktopRun directly
 * and look at the type and text of the exception. The last two run the real .ci/run under bash
 * with a PATH that holds nothing but one temporary folder. LinkScriptTools and Stub must fill that
 * folder before the process starts, and a marker file written by the fake dotnet then tells
 * whether, and with what arguments, the tests would have run.
 */
using System.Diagnostics;
using Avtopark.EndToEnd.Tests.Desktop;

namespace Avtopark.EndToEnd.Tests.App;

/// <summary>CI must not pass a broken window path as "skipped".</summary>
public sealed class CiStrictnessTests : IDisposable
{
    /// <summary>
    /// Each test gets its own folder, because xUnit builds a new instance of the class per test;
    /// Dispose then removes the links, stubs and marker with it.
    /// </summary>
    private readonly string bin = Directory.CreateTempSubdirectory("avtopark-ci-").FullName;

    public void Dispose() => Directory.Delete(bin, recursive: true);

    [Theory]
    [InlineData("true", false)]
    [InlineData("TRUE", false)]
    [InlineData("1", false)]
    [InlineData(null, true)]
    [InlineData("", true)]
    [InlineData("false", true)]
    public void A_desktop_test_without_its_window_skips_on_a_workstation_and_fails_under_ci(string? ci, bool skips)
    {
        // NoWindow hands the exception back instead of throwing it, so a SkipException can be
        // examined here without skipping this test. Null, empty and "false" count as no CI; "true"
        // in either case and "1" count as CI.
        var thrown = DesktopRun.NoWindow("no display", ci);
        Assert.Equal(skips, thrown is SkipException);
        Assert.Contains("no display", thrown.Message);
    }

    [SkippableTheory]
    [InlineData(null, true)]
    [InlineData("true", false)]
    public void A_display_where_no_x_server_answers_is_found_before_a_window_is_opened_on_it(string? ci, bool skips)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "X displays are a Linux matter here");
        // A display number no X server uses: the socket of display 65000 is never there.
        var thrown = Record.Exception(() => DesktopRun.CheckDisplay(":65000", ci));
        // Record.Exception has caught the SkipException of the workstation case; if it escaped,
        // SkippableTheory would report this test as skipped and the assertions below would not
        // run.
        Assert.NotNull(thrown);
        Assert.Equal(skips, thrown is SkipException);
        Assert.Contains(":65000 does not answer", thrown.Message);
    }

    [SkippableFact]
    public void The_ci_script_fails_when_it_cannot_have_a_virtual_screen()
    {
        Skip.If(OperatingSystem.IsWindows(), "The CI script is a bash script for Linux machines");
        // A machine with no xvfb-run where installing it fails: only the tools the script needs, a package
        // manager that fails, and a dotnet that leaves a mark if it is ever run.
        LinkScriptTools();
        var mark = Path.Combine(bin, "dotnet-ran");
        // No xvfb-run is put in the folder, so the script has to try an install, and this makes it
        // fail.
        Stub("apt-get", "exit 100");
        Stub("fc-list", "echo 'DejaVu Sans'");
        Stub("dotnet", $"touch '{mark}'");

        var script = Path.Combine(RepositoryRoot(), ".ci", "run");
        var start = new ProcessStartInfo(Path.Combine(bin, "bash"), [script]) { RedirectStandardError = true, RedirectStandardOutput = true };
        // Replaces the whole PATH instead of adding to it, so an xvfb-run or dotnet installed on
        // the machine cannot be found by name. bash itself is started by its full path.
        start.Environment["PATH"] = bin;
        using var run = Process.Start(start)!;
        var error = run.StandardError.ReadToEnd();
        run.StandardOutput.ReadToEnd();
        Assert.True(run.WaitForExit(30_000));

        Assert.NotEqual(0, run.ExitCode);
        Assert.Contains("xvfb-run", error);
        Assert.False(File.Exists(mark), "the tests ran without a virtual screen");
    }

    [SkippableFact]
    public void The_ci_script_runs_the_tests_under_ci_whatever_ci_it_inherits_and_with_a_hang_guard()
    {
        Skip.If(OperatingSystem.IsWindows(), "The CI script is a bash script for Linux machines");
        LinkScriptTools();
        var mark = Path.Combine(bin, "dotnet-ran");
        Stub("fc-list", "echo 'DejaVu Sans'");
        // Drops its own arguments up to the word dotnet and then runs the rest: "-a dotnet test x"
        // becomes "dotnet test x", which finds the dotnet stub through the same PATH.
        Stub("xvfb-run", "while [ \"$1\" != dotnet ]; do shift; done; exec \"$@\"");
        // The shell expands $CI and $* when the stub runs, so the marker records the environment
        // and arguments the script really passed; only the marker's path is filled in here.
        Stub("dotnet", $"echo \"CI=$CI $*\" > '{mark}'");

        var start = new ProcessStartInfo(Path.Combine(bin, "bash"), [Path.Combine(RepositoryRoot(), ".ci", "run")]) { RedirectStandardError = true, RedirectStandardOutput = true };
        start.Environment["PATH"] = bin;
        // A value that would count as no CI, so the "CI=true" found in the marker can only have
        // been set by the script.
        start.Environment["CI"] = "false";
        using var run = Process.Start(start)!;
        var error = run.StandardError.ReadToEnd();
        run.StandardOutput.ReadToEnd();
        Assert.True(run.WaitForExit(30_000));
        // The script's error output serves as the failure message, since an exit code alone would
        // not tell which step failed.
        Assert.True(run.ExitCode == 0, error);

        var ran = File.ReadAllText(mark);
        Assert.StartsWith("CI=true test ", ran);
        Assert.Contains("--blame-hang-timeout", ran);
    }

    /// <summary>Puts the plain tools the CI script uses, and nothing else, on the test's own path.</summary>
    private void LinkScriptTools()
    {
        foreach (var tool in new[] { "bash", "dirname", "id", "grep", "cat" })
        {
            var real = Which(tool);
            // A tool not found on the machine is left out without an error here; the script then
            // meets its absence when it calls it.
            if (real is not null) File.CreateSymbolicLink(Path.Combine(bin, tool), real);
        }
    }

    private void Stub(string name, string body)
    {
        var path = Path.Combine(bin, name);
        // The first line names the linked bash by its full path, so the stub does not depend on
        // where the machine keeps its shell. Line ends are plain \n, as a \r would become part of
        // that path.
        File.WriteAllText(path, "#!" + Path.Combine(bin, "bash") + "\n" + body + "\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>
    /// Takes the first match in PATH order, as a shell would, or null when no folder has the tool.
    /// The colon is the Unix separator; both callers skip on Windows.
    /// </summary>
    private static string? Which(string tool)
        => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists);

    private static string RepositoryRoot()
    {
        // Climbs from the test's output folder to the nearest ancestor with .ci/run, so the depth
        // of the build output does not matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, ".ci", "run"))) return dir.FullName;
        throw new InvalidOperationException("The repository's .ci/run was not found above " + AppContext.BaseDirectory);
    }
}
