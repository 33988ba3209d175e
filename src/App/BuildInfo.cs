using System.Reflection;

namespace GravityLanes.App;

/// <summary>
/// The version and the commit this build was made from, both written into the program when it was built
/// (the commit by the build from the checkout it ran in): nothing is asked of git while the game runs.
/// </summary>
public static class BuildInfo
{
    /// <summary>What a build made outside a git checkout (or without git) says for its commit.</summary>
    public const string UnknownCommit = "unknown";

    private static readonly Assembly Program = typeof(BuildInfo).Assembly;

    /// <summary>The game's version, as the project gives it (for example 1.0.0).</summary>
    public static string Version { get; } =
        Program.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? UnknownCommit;

    /// <summary>The short hash of the commit built, or <see cref="UnknownCommit"/>.</summary>
    public static string Commit { get; } =
        Program.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "BuildCommit")?.Value is { Length: > 0 } commit
            ? commit
            : UnknownCommit;

    /// <summary>The line --version prints.</summary>
    public static string Line => $"gravity-lanes {Version} ({Commit})";
}
