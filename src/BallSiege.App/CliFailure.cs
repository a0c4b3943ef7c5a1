namespace BallSiege.App;

/// <summary>A failure the command line reports as one line with its exit code: 2 for a bad command line or a bad input
/// file, 1 for a failure while running.</summary>
internal sealed class CliFailure : Exception
{
    /// <summary>Exit code of a bad command line or a bad input file.</summary>
    public const int BadInput = 2;

    /// <summary>Exit code of a failure while running.</summary>
    public const int RunFailed = 1;

    public CliFailure(int exitCode, string message, Exception? inner = null) : base(message, inner) => ExitCode = exitCode;

    /// <summary>The process exit code.</summary>
    public int ExitCode { get; }

    public static CliFailure Input(string message) => new(BadInput, message);

    public static CliFailure Running(string message, Exception? inner = null) => new(RunFailed, message, inner);
}
