using GravityLanes.App.Tools;
using GravityLanes.Game.level;

// The bench on its own: `gravity-lanes bench ARGS` runs this program beside the game with the same ARGS.
LevelTable table;
try { table = LevelTable.ReadBuiltIn(); }
catch (LevelTableException e)
{
    Console.Error.WriteLine("gravity-lanes-bench: " + e.Message);
    return 1;
}
return BenchVerb.Run(args, table, Console.Out, Console.Error);
