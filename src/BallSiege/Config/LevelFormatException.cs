namespace BallSiege.Config;

/// <summary>A level file is refused: every message names the file, the JSON path and what is wrong.</summary>
public sealed class LevelFormatException : Exception
{
    /// <summary>An exception carrying the messages.</summary>
    public LevelFormatException(IReadOnlyList<string> messages)
        : base(string.Join(Environment.NewLine, messages)) => Messages = messages;

    /// <summary>The messages, one per fault.</summary>
    public IReadOnlyList<string> Messages { get; }
}
