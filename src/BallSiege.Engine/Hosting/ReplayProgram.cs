namespace BallSiege.Engine.Hosting;

/// <summary>The program a replay file belongs to: <paramref name="Name"/> gives the file's first word
/// ("{Name}-replay"), <paramref name="Title"/> names the program in messages, and only a file recorded by
/// <paramref name="Version"/> plays back.</summary>
public sealed record ReplayProgram(string Name, string Title, string Version)
{
    /// <summary>The first word of this program's replay files.</summary>
    public string Magic => Name + "-replay";
}
