using GravityLanes.Tests.Kill;
using GravityLanes.Tests.Platform;

namespace GravityLanes.Tests;

/// <summary>
/// Run by itself (dotnet GravityLanes.Tests.dll ...) the test assembly is the helper process some tests
/// start: <c>store-writer</c> for the settings store's kill test, and the long run of the kill harness (<c>kill-harness</c>). The tests themselves run under dotnet test.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == StoreWriter.Verb) return StoreWriter.Run(args[1..]);
        if (args.Length > 0 && args[0] == KillVerb.Verb) return KillVerb.Run(args[1..]);
        Console.Error.WriteLine($"GravityLanes.Tests: run the tests with dotnet test; 'store-writer FILE ID FIRST' is the helper of the store's kill test; '{KillVerb.Usage}' the long run of the kill harness.");
        return 2;
    }
}
