namespace GravityLanes.App.Tools;

public static class SolveVerb
{
    public static int RunBoard(string[] args, TextWriter stdout, TextWriter stderr) => ToolVerbs.Usage(stderr, "solve: not yet");
    public static int RunLevel(string[] args, TextWriter stdout, TextWriter stderr) => ToolVerbs.Usage(stderr, "solve: not yet");
}
