namespace GravityLanes.Tests.Platform;

/// <summary>A test of file permissions: root reads and writes whatever the mode says, and Windows has no such modes.</summary>
public sealed class UnixNotRootFactAttribute : FactAttribute
{
    public UnixNotRootFactAttribute()
    {
        if (OperatingSystem.IsWindows()) Skip = "Unix file modes do not exist on Windows";
        else if (Environment.IsPrivilegedProcess)
            Skip = "running as root, which reads a file of mode 000; the folder and link cases of An_entry_it_must_not_replace_... cover an unreadable entry under root";
    }
}
