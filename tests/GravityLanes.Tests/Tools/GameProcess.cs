using System.Diagnostics;

namespace GravityLanes.Tests.Tools;

/// <summary>The built game run as a process of its own, with its environment changed as a test asks.</summary>
internal static class GameProcess
{
    public static string Dll => Path.Combine(AppContext.BaseDirectory, "gravity-lanes.dll");

    /// <summary>
    /// Runs <c>dotnet gravity-lanes.dll ARGS</c>, or, with <paramref name="shellPrefix"/>, the same through
    /// <c>bash -c "PREFIX; exec dotnet ..."</c> (a ulimit, say). Null values in <paramref name="env"/> are removed.
    /// </summary>
    public static (int Code, string Out, string Err, TimeSpan Took) Run(IReadOnlyDictionary<string, string?> env, string[] args,
        string? shellPrefix = null, TimeSpan? limit = null)
    {
        Assert.True(File.Exists(Dll), $"the built game is missing: {Dll}");
        var dotnet = Environment.ProcessPath!;
        if (Path.GetFileNameWithoutExtension(dotnet) != "dotnet") dotnet = Window.Xvfb.Find("dotnet")!;
        ProcessStartInfo start;
        if (shellPrefix == null)
        {
            start = new ProcessStartInfo(dotnet);
            start.ArgumentList.Add(Dll);
            foreach (var a in args) start.ArgumentList.Add(a);
        }
        else
        {
            start = new ProcessStartInfo("/bin/bash");
            start.ArgumentList.Add("-c");
            start.ArgumentList.Add(shellPrefix + "; exec \"$0\" \"$@\"");
            start.ArgumentList.Add(dotnet);
            start.ArgumentList.Add(Dll);
            foreach (var a in args) start.ArgumentList.Add(a);
        }
        start.UseShellExecute = false;
        start.RedirectStandardOutput = start.RedirectStandardError = start.RedirectStandardInput = true;
        foreach (var (k, v) in env)
        {
            if (v == null) start.Environment.Remove(k);
            else start.Environment[k] = v;
        }
        var watch = Stopwatch.StartNew();
        using var p = Process.Start(start)!;
        p.StandardInput.Close();
        var o = p.StandardOutput.ReadToEndAsync();
        var e = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(limit ?? TimeSpan.FromMinutes(1)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"gravity-lanes {string.Join(' ', args)} did not end in time");
        }
        p.WaitForExit();
        return (p.ExitCode, o.Result, e.Result, watch.Elapsed);
    }
}
