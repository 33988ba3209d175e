using GravityLanes.Platform;

namespace GravityLanes.Game.services;

/// <summary>
/// How a services client hands its results back: each one on the frame loop, in the frame after it
/// was asked for, as a frame routine. Counts the results still owed, so whoever waits for the game to
/// come to rest waits for them too; a result dropped with the routines (the scene built again) is no
/// longer owed.
/// </summary>
public sealed class ServiceCalls
{
    private readonly RoutineRunner _routines;
    private readonly Track _owed;

    public ServiceCalls(RoutineRunner routines)
    {
        _routines = routines;
        _owed = new Track(routines, "service result");
    }

    /// <summary>A result has been asked for and not handed back yet.</summary>
    public bool Owed => _owed.Busy;

    /// <summary>Runs <paramref name="answer"/> on the next frame.</summary>
    public void Answer(Action answer) => _routines.Start(_owed.Run(NextFrame(answer)).GetEnumerator());

    private static IEnumerable<Wait?> NextFrame(Action answer)
    {
        yield return null;
        answer();
    }
}
