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
    private int _owed;

    public ServiceCalls(RoutineRunner routines) => _routines = routines;

    /// <summary>A result has been asked for and not handed back yet.</summary>
    public bool Owed => _owed > 0;

    /// <summary>Runs <paramref name="answer"/> on the next frame.</summary>
    public void Answer(Action answer)
    {
        _owed++;
        _routines.Start(NextFrame(answer));
    }

    private IEnumerator<Wait?> NextFrame(Action answer)
    {
        try
        {
            yield return null;
            answer();
        }
        finally
        {
            _owed--;
        }
    }
}
