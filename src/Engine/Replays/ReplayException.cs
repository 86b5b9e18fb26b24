namespace Engine.Replays;

/// <summary>A replay refused: <see cref="Exception.Message"/> says why in a sentence a player can read.</summary>
public sealed class ReplayException : Exception
{
    public ReplayException(ReplayProblem problem, string message)
        : base(message)
    {
        Problem = problem;
    }

    public ReplayProblem Problem { get; }
}
