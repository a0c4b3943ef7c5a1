// Stand-in for the proof until its branch is merged; removed then.
using BallSiege.Scenes.Levels;

namespace BallSiege.Autoplay;

public sealed record ProofRun(int CountLevel, int StartCrowd, bool Won, int CrowdAtEnd, float Seconds, int? LostAtWall, int CrowdAtLoss, string Line);

public sealed record ProofResult(bool Won, IReadOnlyList<ProofRun> Runs)
{
    /// <summary>
    /// Only won runs count; with none, DefaultIfEmpty yields 0 where Min would throw on an empty
    /// sequence.
    /// </summary>
    public int SmallestCrowd => Runs.Where(r => r.Won).Select(r => r.CrowdAtEnd).DefaultIfEmpty(0).Min();
    public float Seconds => Runs.Select(r => r.Seconds).DefaultIfEmpty(0).Max();
    /// <summary>
    /// LostAtWall counts from zero, so 0 prints as wall 1. When Won is false, Runs must hold a lost
    /// run, or First throws.
    /// </summary>
    public string Line => Won ? $"won with crowd {SmallestCrowd} in {Seconds:0.0} s" : $"lost at wall {(Runs.First(r => !r.Won).LostAtWall ?? 0) + 1} with crowd {Runs.First(r => !r.Won).CrowdAtLoss}";
}

public static class LevelProof
{
    public static IReadOnlyList<int> CountLevelsFor(int levelIndex) => [1, levelIndex + 1];

    public static ProofResult Prove(string contentDir, int levelIndex, LevelFile level, Action<float>? progress = null, CancellationToken cancel = default)
    {
        _ = contentDir; _ = levelIndex; _ = cancel;
        progress?.Invoke(1);
        // One wall with 40 Hp or more loses the level; a level without walls wins, since All is
        // true on an empty list.
        bool won = level.Walls.All(w => w.Hp < 40);
        return new ProofResult(won, [new ProofRun(1, 5, won, won ? 12 : 0, 30, won ? null : 0, 3, "")]);
    }

    public static ProofJob Start(string contentDir, int levelIndex, LevelFile level) => new(() => Prove(contentDir, levelIndex, level));
}

public sealed class ProofJob : IDisposable
{
    private readonly Task<ProofResult> _task;
    internal ProofJob(Func<ProofResult> run) => _task = Task.Run(run);
    public float Progress => IsDone ? 1 : 0;
    public bool IsDone => _task.IsCompleted;
    /// <summary>
    /// Null both while running and after a failure, so reading it neither blocks nor throws;
    /// Failure tells the two apart.
    /// </summary>
    public ProofResult? Result => _task.IsCompletedSuccessfully ? _task.Result : null;
    public Exception? Failure => _task.Exception?.InnerException;
    /// <summary>
    /// Blocks the caller until the run ends, and rethrows its own exception, not an
    /// AggregateException.
    /// </summary>
    public ProofResult Wait() => _task.GetAwaiter().GetResult();
    public void Cancel() { }
    public void Dispose() { }
}
