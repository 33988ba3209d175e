/*
 * Gives a test a folder of its own under the system's temporary path, named with a new GUID so
 * that parallel tests never meet, and deletes it with its contents on Dispose.
 */
namespace GravityLanes.Tests.Platform;

/// <summary>A fresh directory per test, removed afterwards.</summary>
public sealed class TempDir : IDisposable
{
    public TempDir()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "gl-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public string[] FileNames() =>
        Directory.GetFiles(Path).Select(f => System.IO.Path.GetFileName(f)!).Order(StringComparer.Ordinal).ToArray();

    public void Dispose()
    {
        // An IOException, such as a file still held open, leaves the folder behind instead of
        // failing a test that passed.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
