namespace BallSiege.Autoplay;

/// <summary>A level proof running on a background thread: the editor reads its progress each frame and its result
/// when it is done. Every member may be used from any thread.</summary>
public sealed class ProofJob : IDisposable
{
    private readonly CancellationTokenSource _cancel = new();
    private readonly Thread _thread;
    private readonly ManualResetEventSlim _done = new();
    private int _progressBits;
    private int _disposed;
    private volatile ProofResult? _result;
    private volatile Exception? _failure;

    internal ProofJob(Func<Action<float>, CancellationToken, ProofResult> prove)
    {
        _thread = new Thread(() =>
        {
            try
            {
                _result = prove(SetProgress, _cancel.Token);
            }
            catch (OperationCanceledException) when (_cancel.IsCancellationRequested)
            {
            }
            catch (Exception e)
            {
                _failure = e;
            }
            finally
            {
                _done.Set();
            }
        })
        {
            IsBackground = true,
            Name = "Level proof",
        };
        _thread.Start();
    }

    /// <summary>How far the proof is, 0 to 1.</summary>
    public float Progress => BitConverter.Int32BitsToSingle(Volatile.Read(ref _progressBits));

    /// <summary>True once the proof has ended: finished, failed or cancelled.</summary>
    public bool IsDone => _done.IsSet;

    /// <summary>The result, once done and not cancelled.</summary>
    public ProofResult? Result => _result;

    /// <summary>What the proof threw, if it did.</summary>
    public Exception? Failure => _failure;

    /// <summary>True when the proof was cancelled before it finished.</summary>
    public bool Cancelled => IsDone && _result is null && _failure is null;

    /// <summary>Blocks until the proof has ended and returns its result; throws what the proof threw, or
    /// <see cref="OperationCanceledException"/> when it was cancelled.</summary>
    public ProofResult Wait()
    {
        _done.Wait();
        if (_failure is { } failure) throw new InvalidOperationException($"the level proof failed: {failure.Message}", failure);
        return _result ?? throw new OperationCanceledException("the level proof was cancelled");
    }

    /// <summary>Asks the proof to stop; it ends within a few frames of game time.</summary>
    public void Cancel()
    {
        if (!_done.IsSet) _cancel.Cancel();
    }

    /// <summary>Cancels the proof and waits for its thread to end; later calls do nothing.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) == 1) return;
        Cancel();
        _done.Wait();
        _thread.Join();
        // The token source and the event hold no handle (no timer, no wait handle asked for) and stay usable, so
        // that a late Cancel or IsDone from another thread is harmless.
    }

    private void SetProgress(float value) => Volatile.Write(ref _progressBits, BitConverter.SingleToInt32Bits(value));
}
