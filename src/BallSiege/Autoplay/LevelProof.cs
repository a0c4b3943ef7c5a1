using System.Globalization;
using BallSiege.Engine.Hosting;
using BallSiege.Engine.Storage;
using BallSiege.Game;
using BallSiege.Scenes;
using BallSiege.Scenes.Levels;

namespace BallSiege.Autoplay;

/// <summary>One autoplayed run of the level from its start screen with one starting "Count" level: won when the
/// leader reached the end zone with a crowd, else lost at a wall (<see cref="LostAtWall"/>, an index into
/// <see cref="LevelFile.Walls"/>) or elsewhere (null). <see cref="Seconds"/> is the game time from the start tap to
/// the end zone or the loss.</summary>
public sealed record ProofRun(int CountLevel, int StartCrowd, bool Won, int CrowdAtEnd, float Seconds,
    int? LostAtWall, int CrowdAtLoss, string Line);

/// <summary>The whole proof of a level: won only when every run won.</summary>
public sealed record ProofResult(bool Won, IReadOnlyList<ProofRun> Runs)
{
    /// <summary>The smallest crowd at the end zone over the won runs (0 when none won).</summary>
    public int SmallestCrowd => Runs.Where(r => r.Won).Select(r => r.CrowdAtEnd).DefaultIfEmpty(0).Min();

    /// <summary>The game time of the slowest run, in seconds.</summary>
    public float Seconds => Runs.Select(r => r.Seconds).DefaultIfEmpty(0f).Max();

    /// <summary>"won with crowd C in T s", or the first lost run's line ("lost at wall W with crowd C", W counted
    /// from 1).</summary>
    public string Line => Won
        ? string.Create(CultureInfo.InvariantCulture, $"won with crowd {SmallestCrowd} in {Seconds:0.0} s")
        : Runs.FirstOrDefault(r => !r.Won)?.Line ?? "lost: no run";
}

/// <summary>Proves that a level can be won: the autoplayer plays it headless from its start screen, once for each
/// starting "Count" level of <see cref="CountLevelsFor"/>, from a fresh in-memory store with no money and a fixed
/// seed, so that a proof repeats exactly. A run ends at the end zone (the launchers are not played), on the fail
/// panel, or after <see cref="TimeLimit"/> seconds of game time.</summary>
public static class LevelProof
{
    /// <summary>The random seed of every run.</summary>
    public const int Seed = 12345;

    /// <summary>Game seconds a run may take before it counts as lost ("did not reach the end").</summary>
    public const float TimeLimit = 180f;

    private const float FrameTime = 1f / 60f;

    // The "Count" level a player has at each level index who starts from a fresh store and buys whenever the
    // autoplayer would (one purchase on each start screen, Count first while it is at most twice Income's price),
    // worked out from the money each level of a ten-level autoplay from a fresh store earned.
    private static readonly int[] UsualCount = [1, 1, 2, 3, 4, 5, 6, 6, 7, 8];

    /// <summary>The starting Count levels a level is proven with: the lowest (1) and the usual one for that level
    /// index (once when they are the same).</summary>
    public static IReadOnlyList<int> CountLevelsFor(int levelIndex)
    {
        if (levelIndex < 0 || levelIndex >= UsualCount.Length) throw new ArgumentOutOfRangeException(nameof(levelIndex));
        int usual = UsualCount[levelIndex];
        return usual == 1 ? [1] : [1, usual];
    }

    /// <summary>Runs the proof on this thread. <paramref name="contentDir"/>: the content folder (game.json,
    /// buildings, renderer.json, the other levels); <paramref name="level"/>: the level to prove (already read by
    /// <see cref="LevelLoader"/>), played as level <paramref name="levelIndex"/>. <paramref name="progress"/> hears
    /// 0..1 over all runs, by the leader's way along the track.</summary>
    public static ProofResult Prove(string contentDir, int levelIndex, LevelFile level,
        Action<float>? progress = null, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(level);
        var counts = CountLevelsFor(levelIndex);
        var factory = new GameSceneFactory(contentDir);
        factory.UseLevel(levelIndex, level);
        var runs = new List<ProofRun>(counts.Count);
        for (int i = 0; i < counts.Count; i++)
        {
            int done = i;
            runs.Add(Run(factory, levelIndex, level, counts[i],
                progress is null ? null : f => progress((done + f) / counts.Count), cancel));
        }
        progress?.Invoke(1f);
        return new ProofResult(runs.TrueForAll(r => r.Won), runs);
    }

    /// <summary>The same proof on a background thread, for the editor.</summary>
    public static ProofJob Start(string contentDir, int levelIndex, LevelFile level) =>
        new((progress, cancel) => Prove(contentDir, levelIndex, level, progress, cancel));

    private static ProofRun Run(GameSceneFactory factory, int levelIndex, LevelFile level, int count,
        Action<float>? progress, CancellationToken cancel)
    {
        var settings = StoredSettings.InMemory();
        settings.SetInt(Main.LevelKey, levelIndex);
        settings.SetInt(Main.CountKey, count);
        settings.SetInt(Main.IncomeKey, 1);
        using var host = new HeadlessHost(factory, settings, FrameTime, Seed);
        var player = new AutoPlayer(levels: 1);
        var view = new AutoplayView();
        long maxFrames = (long)(TimeLimit / FrameTime);
        float? startedAt = null;
        int startCrowd = 0;
        for (long frame = 0; ; frame++)
        {
            if ((frame & 63) == 0) cancel.ThrowIfCancellationRequested();
            var scene = host.Scene;
            var state = view.State(scene);
            float now = scene.Clock.Time;
            if (state == LevelState.Running)
            {
                if (startedAt is null)
                {
                    startedAt = now;
                    startCrowd = scene.Single<Main>()?.SpawnCount ?? 0;
                }
                progress?.Invoke(Math.Clamp(view.TrackOf(scene).LeaderZ / MathF.Max(1f, level.EndZ), 0f, 1f));
            }
            float seconds = now - (startedAt ?? now);
            if (state is LevelState.Finishing or LevelState.EndPanel)
            {
                // The crowd that reached the end zone is the last one seen while running.
                int crowd = player.Levels.Count > 0 ? player.Levels[0].crowd : 0;
                return crowd > 0
                    ? new ProofRun(count, startCrowd, true, crowd, seconds, null, 0,
                        string.Create(CultureInfo.InvariantCulture, $"won with crowd {crowd} in {seconds:0.0} s"))
                    : new ProofRun(count, startCrowd, false, 0, seconds, null, 0, "lost: no crowd reached the end");
            }
            if (state == LevelState.Failed)
            {
                int crowd = view.Crowd(scene);
                int? wall = scene.Single<Main>()?.FailedAt?.index;
                string line = wall is { } w
                    ? string.Create(CultureInfo.InvariantCulture, $"lost at wall {w + 1} with crowd {crowd}")
                    : string.Create(CultureInfo.InvariantCulture, $"lost with crowd {crowd}");
                return new ProofRun(count, startCrowd, false, 0, seconds, wall, crowd, line);
            }
            if (frame >= maxFrames)
            {
                int crowd = view.Crowd(scene);
                return new ProofRun(count, startCrowd, false, 0, seconds, null, crowd,
                    string.Create(CultureInfo.InvariantCulture, $"lost: did not reach the end in {TimeLimit:0} s, crowd {crowd}"));
            }
            player.BeforeFrame(scene);
            host.Step();
        }
    }
}
