using GravityLanes.App.Tools;
using GravityLanes.App.Window;

if (ToolVerbs.Handles(args)) return ToolVerbs.Run(args, Console.In, Console.Out, Console.Error);
return Launcher.Run(args, Console.Out, Console.Error);
