using GravityLanes.Game.flow;
using GravityLanes.Platform;

namespace GravityLanes.Tests.Platform;

/// <summary>
/// The second process of <see cref="StoreKillTests"/>: writes one settings file as fast as it can and
/// prints "KEY VALUE" for each value once the store says it is in the file.
/// </summary>
public static class StoreWriter
{
    public const string Verb = "store-writer";

    /// <summary>The key only writer <paramref name="id"/> writes.</summary>
    public static string OwnKey(int id) => $"writer{id}";

    /// <summary>FILE ID FIRST: writes the progress keys and its own key with FIRST, FIRST + 1, ... until killed.</summary>
    public static int Run(string[] args)
    {
        if (args.Length != 3 || !int.TryParse(args[1], out int id) || !int.TryParse(args[2], out int n))
        {
            Console.Error.WriteLine($"usage: {Verb} FILE ID FIRST");
            return 2;
        }
        var store = new KeyValueStore(args[0]);
        store.KeepHighest(StoreKeys.Progress);
        // Standard input closes when the test is done with this writer, however it ended.
        new Thread(() => { Console.In.ReadToEnd(); Environment.Exit(0); }) { IsBackground = true }.Start();
        for (; ; n++)
        {
            Write(store, StoreKeys.LevelOpened, n);
            Write(store, OwnKey(id), n);
            if (n % 3 == 0) Write(store, StoreKeys.SecretLevel, n);
            store.SetString($"note{id}", $"pass {n}");
        }
    }

    private static void Write(KeyValueStore store, string key, int value)
    {
        store.SetInt(key, value);
        if (store.AllSaved) Console.Out.WriteLine($"{key} {value}");
    }
}
