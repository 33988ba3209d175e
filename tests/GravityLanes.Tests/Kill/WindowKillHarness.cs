namespace GravityLanes.Tests.Kill;

internal sealed class WindowKillHarness(string profile, int copies, int seed, TextWriter? progress)
{
    public KillFigures Run(int kills) => throw new NotImplementedException($"{profile} {copies} {seed} {progress} {kills}");
}
